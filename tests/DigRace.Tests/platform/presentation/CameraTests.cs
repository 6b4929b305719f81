/*
 * Checks the camera's mapping between world and screen in both projections, the choice of the main
 * and current camera, and frustum culling. Most tests get a posed camera from `CameraAt`, which
 * also sets the screen size that the mapping depends on. Two theories run the mapping in opposite
 * directions, world to screen to ray and pixel to ray to screen, while others pin down axes and
 * scale, which a round trip alone would not catch.
 */
using System.Numerics;
using DigRace.Platform.Hosting;
using DigRace.Platform.Presentation;
using DigRace.Platform.Scenes;
using DigRace.Tests.Support;

namespace DigRace.Tests.Platform.Presentation;

public class CameraTests
{
    /// <summary>
    /// Starts a scene with one camera and hands over the running host as well; the caller has to
    /// dispose it, which the tests do with `using var _ = host`.
    /// </summary>
    private static (HeadlessHost Host, Camera Camera) CameraAt(Vector3 position, Quaternion rotation, Action<Camera> configure, int width = 540, int height = 960)
    {
        Camera? camera = null;
        var host = TestWorld.Start(scene =>
        {
            var obj = scene.CreateObject("Camera");
            obj.SetPose(position, rotation);
            camera = obj.AddComponent(configure);
        });
        // The screen is resized only after the scene has started, so the camera has to work from
        // the current size and not from one read when it was added.
        host.Runtime.Screen.Resize(width, height);
        return (host, camera!);
    }

    /// <summary>
    /// Projection, screen width and height, then pitch and yaw in degrees. Wide and narrow screens
    /// are mixed so that an error in the aspect ratio shows.
    /// </summary>
    public static TheoryData<CameraProjection, int, int, float, float> Views => new()
    {
        { CameraProjection.Perspective, 540, 960, 0f, 0f },
        { CameraProjection.Perspective, 1920, 1080, 25f, -40f },
        { CameraProjection.Perspective, 333, 777, -60f, 10f },
        { CameraProjection.Orthographic, 540, 960, 0f, 0f },
        { CameraProjection.Orthographic, 1280, 720, 30f, 45f },
        { CameraProjection.Orthographic, 200, 900, -20f, -70f },
    };

    [Theory]
    [MemberData(nameof(Views))]
    public void WorldToScreenThenRay_PassesThroughThePoint(CameraProjection projection, int width, int height, float pitch, float yaw)
    {
        var rotation = Quaternion.CreateFromYawPitchRoll(yaw * MathF.PI / 180f, pitch * MathF.PI / 180f, 0f);
        var (host, camera) = CameraAt(new Vector3(2, -3, 4), rotation, c =>
        {
            c.Projection = projection;
            c.FieldOfView = 50f;
            c.OrthographicSize = 6f;
        }, width, height);
        using var _ = host;
        var forward = camera.ViewDirection;
        // Offsets in the camera's own axes, where it looks along −z: z = 2 brings a point to depth
        // 10, z = −1 to 13. Some lie off screen, as x = 1.5 does at 200 × 900, where half the
        // orthographic width is 6 · 200/900 ≈ 1.33; the mapping must hold there too.
        Vector3[] offsets = [new(0, 0, 0), new(1.5f, -2f, 0), new(-3f, 1f, 2f), new(0.2f, 2.5f, -1f)];
        foreach (var offset in offsets)
        {
            var world = camera.Object.Position + forward * 12f + Vector3.Transform(offset, rotation);
            var screen = camera.WorldToScreenPoint(world);
            var ray = camera.ScreenPointToRay(new Vector2(screen.X, screen.Y));

            // Drops a perpendicular from the point onto the ray; what remains is the ray's
            // distance from the point. This relies on `Direction` having length 1.
            var along = Vector3.Dot(world - ray.Origin, ray.Direction);
            var miss = (ray.Origin + ray.Direction * along - world).Length();
            Assert.True(miss < 1e-3f, $"ray misses {world} by {miss}");
            Assert.True(screen.Z > 0, "the point lies in front of the camera");
        }
    }

    [Theory]
    [InlineData(CameraProjection.Perspective)]
    [InlineData(CameraProjection.Orthographic)]
    public void RayThenWorldToScreen_ReturnsTheSamePixel(CameraProjection projection)
    {
        var (host, camera) = CameraAt(new Vector3(0, 0, 10), Quaternion.Identity, c => c.Projection = projection, 800, 600);
        using var _ = host;
        foreach (var pixel in new[] { new Vector2(0, 0), new Vector2(400, 300), new Vector2(799, 17), new Vector2(123, 590) })
        {
            var ray = camera.ScreenPointToRay(pixel);
            // Any distance in front of the camera would do, since all points of the ray belong to
            // one pixel.
            var back = camera.WorldToScreenPoint(ray.PointAt(7f));
            Assert.Equal(pixel.X, back.X, 2);
            Assert.Equal(pixel.Y, back.Y, 2);
        }
    }

    [Theory]
    [InlineData(CameraProjection.Perspective)]
    [InlineData(CameraProjection.Orthographic)]
    public void UnrotatedCamera_ShowsXRightAndYUp(CameraProjection projection)
    {
        var (host, camera) = CameraAt(new Vector3(0, 0, 10), Quaternion.Identity, c => c.Projection = projection);
        using var _ = host;
        // The default screen is 540 × 960, so the origin lands at (270, 480), and its z is the
        // depth, 10. Screen y grows downwards, which is why a point higher in the world gets a
        // smaller y.
        var center = camera.WorldToScreenPoint(Vector3.Zero);
        Assert.Equal(270f, center.X, 2);
        Assert.Equal(480f, center.Y, 2);
        Assert.Equal(10f, center.Z, 3);
        Assert.True(camera.WorldToScreenPoint(Vector3.UnitX).X > center.X);
        Assert.True(camera.WorldToScreenPoint(Vector3.UnitY).Y < center.Y);
        Assert.Equal(-Vector3.UnitZ, camera.ScreenPointToRay(new Vector2(270, 480)).Direction);
    }

    [Fact]
    public void OrthographicSize_IsHalfTheVisibleHeight()
    {
        var (host, camera) = CameraAt(new Vector3(0, 0, 10), Quaternion.Identity, c =>
        {
            c.Projection = CameraProjection.Orthographic;
            c.OrthographicSize = 4f;
        });
        using var _ = host;
        // With half the height at 4, the 960 pixels cover 8 units, 120 each: y = 4 falls on the
        // top edge and y = −4 on the bottom.
        Assert.Equal(0f, camera.WorldToScreenPoint(new Vector3(0, 4, 0)).Y, 2);
        Assert.Equal(960f, camera.WorldToScreenPoint(new Vector3(0, -4, 0)).Y, 2);
    }

    [Fact]
    public void MainAndCurrent_FollowTagsDepthAndEnabling()
    {
        Camera first = null!, tagged = null!, deep = null!;
        using var host = TestWorld.Start(scene =>
        {
            first = scene.CreateObject("First").AddComponent<Camera>();
            var taggedObject = scene.CreateObject("Tagged");
            taggedObject.Tag = Camera.MainCameraTag;
            tagged = taggedObject.AddComponent<Camera>();
            // The tag decides `Main` and the greatest depth decides `Current`, so the two differ
            // while all three cameras are on.
            deep = scene.CreateObject("Deep").AddComponent<Camera>(c => c.Depth = 5);
        });
        var scene = host.Scene;
        Assert.Same(tagged, Camera.Main(scene));
        Assert.Same(deep, Camera.Current(scene));

        // One camera is switched off by its component and the other by its object; both ways must
        // take it out of the choice, leaving the plain one for both.
        tagged.Enabled = false;
        deep.Object.SetActive(false);
        Assert.Same(first, Camera.Main(scene));
        Assert.Same(first, Camera.Current(scene));

        first.Enabled = false;
        Assert.Null(Camera.Main(scene));
        Assert.Null(Camera.Current(scene));
    }

    [Fact]
    public void Frustum_KeepsWhatTheCameraSeesAndDropsTheRest()
    {
        var (host, camera) = CameraAt(new Vector3(0, 0, 10), Quaternion.Identity, c => c.FieldOfView = 60f);
        using var _ = host;
        // At distance 10, a vertical view of 60° reaches 10 · tan 30° ≈ 5.77 up and, at this
        // aspect of 0.5625, about 3.25 sideways. The box from x = 2.7 to 3.7 therefore crosses the
        // right edge, while one starting at 7.5 is clear of it.
        var frustum = camera.GetFrustum(540f / 960f);
        Bounds Box(float x, float y, float z) => new(new Vector3(x - 0.5f, y - 0.5f, z - 0.5f), new Vector3(x + 0.5f, y + 0.5f, z + 0.5f));

        Assert.True(frustum.Intersects(Box(0, 0, 0)));
        Assert.True(frustum.Intersects(Box(3.2f, 0, 0)), "a box straddling the right edge is kept");
        Assert.False(frustum.Intersects(Box(8, 0, 0)), "far to the right");
        Assert.False(frustum.Intersects(Box(0, 0, 12)), "behind the camera");
        Assert.False(frustum.Intersects(Box(0, 12, 0)), "above the view");
    }
}
