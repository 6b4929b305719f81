/*
 * Tests how the race camera closes in on the marker it follows. Each case builds a scene with a
 * marker at the origin, two cameras and a CameraController, then steps frames of 0.02 s so that
 * one frame is one move. The controller needs both SetFollowTransform and StartFollowPlayer before
 * it moves the camera.
 */
using System.Numerics;
using DigRace.Game.Race;
using DigRace.Platform.Hosting;
using DigRace.Platform.Presentation;
using DigRace.Platform.Scenes;

namespace DigRace.Tests.Game.Race;

/// <summary>The race camera following a marker, one physics step per frame.</summary>
public sealed class CameraTests
{
    private static readonly Vector3 Offset = new(0f, 0f, 10f);
    private static readonly Quaternion Tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.2f);

    /// <summary>
    /// The second case starts 8 away: a fixed 1 plus a quarter of 8 makes 3, which leaves 5. The
    /// last two must stop on the goal and not overshoot it.
    /// </summary>
    public static TheoryData<string, float, float, Vector3, float> Follows => new()
    {
        // what, speed, share of the gap, start of the camera relative to its goal, gap after one step
        { "no speed at all: never moves", 0f, 0f, new Vector3(0f, 8f, 0f), 8f },
        { "a fixed step and a share of the gap", 1f, 0.25f, new Vector3(0f, 8f, 0f), 5f },
        { "within the fixed step: lands on the goal", 1f, 0f, new Vector3(0.5f, 0f, 0f), 0f },
        { "a share of 1 or more: lands at once", 0f, 1f, new Vector3(30f, -4f, 0f), 0f },
    };

    [Theory]
    [MemberData(nameof(Follows))]
    public void EachStep_ClosesAFixedDistancePlusAShareOfTheGap_AndTakesTheSetOrientation(
        string what, float speed, float share, Vector3 start, float gapAfter)
    {
        SceneObject marker = null!, camera = null!;
        CameraController cameras = null!;
        using var host = new HeadlessHost(new SceneList().Add(0, "Cameras", scene =>
        {
            marker = scene.CreateObject("Marker");
            camera = scene.CreateObject("DigCamera");
            camera.Position = Offset + start;
            var dig = camera.AddComponent<Camera>();
            var assemble = scene.CreateObject("AssembleCamera").AddComponent<Camera>();
            cameras = scene.CreateObject("Controller").AddComponent<CameraController>(c =>
            {
                c._speed = speed;
                c._distanceSpeed = share;
                c._digCameraTransform = camera;
                c._assembleCamera = assemble;
                c._digCamera = dig;
                c._diffrence = Offset;
                c._diffrenceRotation = Tilt;
            });
        }), new RuntimeOptions { Console = TextWriter.Null }, frameTime: 0.02).Start(0);
        // Naming the marker alone must not move the camera, so one frame is stepped to show that
        // it stays put.
        cameras.SetFollowTransform(marker);
        host.StepFrame();
        Assert.Equal(Offset + start, camera.Position);

        cameras.StartFollowPlayer();
        host.StepFrame();
        Assert.True(MathF.Abs(Vector3.Distance(camera.Position, Offset) - gapAfter) < 1e-4f, $"{what}: {camera.Position}");
        Assert.Equal(Tilt, camera.Rotation);

        // Cases that are still on their way end here. For the others the marker then moves about
        // 0.36, less than the fixed step of 1, so one frame is enough to catch up.
        if (gapAfter > 0f) return;
        // On the goal, the camera stays with the marker at the offset.
        marker.Position = new Vector3(0.2f, -0.3f, 0f);
        host.StepFrame();
        Assert.True(Vector3.Distance(marker.Position + Offset, camera.Position) < 1e-4f, $"{what}: {camera.Position}");
    }
}
