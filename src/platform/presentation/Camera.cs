using System.Numerics;
using DigRace.Platform.Physics;
using DigRace.Platform.Scenes;

namespace DigRace.Platform.Presentation;

public enum CameraProjection
{
    Perspective,
    Orthographic,
}

/// <summary>
/// A view into the scene. A camera looks along its object's local −Z with local +Y up, so a camera at
/// (0, 0, 10) with no rotation shows +x to the right and +y up. Screen points are window pixels with a
/// top-left origin; the window host draws with exactly the matrices computed here.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    public CameraProjection Projection { get; set; } = CameraProjection.Perspective;

    /// <summary>Vertical field of view in degrees (perspective).</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>Half the visible height in world units (orthographic).</summary>
    public float OrthographicSize { get; set; } = 5f;

    public float Near { get; set; } = 0.1f;
    public float Far { get; set; } = 1000f;
    public Color Background { get; set; } = new(0.45f, 0.7f, 0.95f);

    /// <summary>Of the enabled cameras, the one with the highest depth is drawn.</summary>
    public int Depth { get; set; }

    protected override void OnActivate() => Scene.Drawables.Cameras.Add(this);
    protected override void OnDeactivate() => Scene.Drawables.Cameras.Remove(this);

    /// <summary>The first enabled camera tagged <see cref="MainCameraTag"/>, else the first enabled camera.</summary>
    public static Camera? Main(Scene scene)
    {
        Camera? tagged = null, any = null;
        var cameras = scene.Drawables.Cameras;
        for (var i = 0; i < cameras.Count; i++)
        {
            var camera = cameras[i];
            if (any is null || camera.Object.CreationIndex < any.Object.CreationIndex) any = camera;
            if (camera.Object.Tag == MainCameraTag && (tagged is null || camera.Object.CreationIndex < tagged.Object.CreationIndex)) tagged = camera;
        }
        return tagged ?? any;
    }

    /// <summary>The enabled camera with the highest <see cref="Depth"/> (the first made on a tie): the one the window shows.</summary>
    public static Camera? Current(Scene scene)
    {
        Camera? best = null;
        var cameras = scene.Drawables.Cameras;
        for (var i = 0; i < cameras.Count; i++)
        {
            var camera = cameras[i];
            if (best is null || camera.Depth > best.Depth ||
                (camera.Depth == best.Depth && camera.Object.CreationIndex < best.Object.CreationIndex))
                best = camera;
        }
        return best;
    }

    /// <summary>The direction the camera looks in, in world space.</summary>
    public Vector3 ViewDirection => Vector3.Transform(-Vector3.UnitZ, Object.Rotation);

    public Vector3 ViewUp => Vector3.Transform(Vector3.UnitY, Object.Rotation);

    public Matrix4x4 ViewMatrix
    {
        get
        {
            var position = Object.Position;
            return Matrix4x4.CreateLookAt(position, position + ViewDirection, ViewUp);
        }
    }

    /// <summary>The projection for a drawing surface of <paramref name="aspect"/> (width over height); depth maps to 0..1.</summary>
    public Matrix4x4 ProjectionMatrix(float aspect) => Projection == CameraProjection.Perspective
        ? Matrix4x4.CreatePerspectiveFieldOfView(FieldOfView * MathF.PI / 180f, aspect, Near, Far)
        : Matrix4x4.CreateOrthographic(2f * OrthographicSize * aspect, 2f * OrthographicSize, Near, Far);

    public Matrix4x4 ViewProjection(float aspect) => ViewMatrix * ProjectionMatrix(aspect);

    public Frustum GetFrustum(float aspect) => new(ViewProjection(aspect));

    /// <summary>The ray through a window pixel (top-left origin) of the runtime's screen.</summary>
    public Ray ScreenPointToRay(Vector2 screenPixels)
    {
        var screen = Runtime.Screen;
        return ScreenPointToRay(screenPixels, screen.Width, screen.Height);
    }

    /// <summary>
    /// The ray through a pixel of a <paramref name="width"/> × <paramref name="height"/> surface. A perspective
    /// ray starts at the camera; an orthographic one starts on the near plane and runs along the view.
    /// </summary>
    public Ray ScreenPointToRay(Vector2 screenPixels, int width, int height)
    {
        var aspect = height == 0 ? 1f : (float)width / height;
        var ndcX = 2f * screenPixels.X / width - 1f;
        var ndcY = 1f - 2f * screenPixels.Y / height;
        var rotation = Object.Rotation;
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var forward = Vector3.Transform(-Vector3.UnitZ, rotation);
        if (Projection == CameraProjection.Perspective)
        {
            var halfHeight = MathF.Tan(FieldOfView * MathF.PI / 360f);
            var direction = forward + right * (ndcX * halfHeight * aspect) + up * (ndcY * halfHeight);
            return new Ray(Object.Position, direction);
        }
        var origin = Object.Position + right * (ndcX * OrthographicSize * aspect) + up * (ndcY * OrthographicSize) + forward * Near;
        return new Ray(origin, forward);
    }

    /// <summary>A world point as window pixels (x, y, top-left origin) and its distance along the view (z).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var screen = Runtime.Screen;
        return WorldToScreenPoint(world, screen.Width, screen.Height);
    }

    public Vector3 WorldToScreenPoint(Vector3 world, int width, int height)
    {
        var aspect = height == 0 ? 1f : (float)width / height;
        var view = Vector3.Transform(world, ViewMatrix);
        var clip = Vector4.Transform(new Vector4(view, 1f), ProjectionMatrix(aspect));
        var w = Projection == CameraProjection.Perspective ? clip.W : 1f;
        if (MathF.Abs(w) < 1e-12f) w = 1e-12f;
        var ndcX = clip.X / w;
        var ndcY = clip.Y / w;
        return new Vector3((ndcX + 1f) * 0.5f * width, (1f - ndcY) * 0.5f * height, -view.Z);
    }
}
