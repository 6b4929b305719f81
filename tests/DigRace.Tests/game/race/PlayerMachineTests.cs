/*
 * Follows the player's machine from a workshop layout through its build to steering, animation,
 * boosters and the rise after a win. Chain supplies the usual machine of three linked parts and a
 * loose block. Build leaves the machine waiting at the start, while BuildAndSteer also hands it to
 * the controls, so anything that changes the layout or its links must come before either. The
 * tests then press keys or switch input on the controller, step the host, and read positions,
 * roll, throttle or animation values. Roll is measured by RollDegrees, where 0 means upright.
 */
using System.Numerics;
using DigRace.Game.Core;
using DigRace.Game.Parts;
using DigRace.Game.Race;
using DigRace.Game.Workshop;
using DigRace.Platform.Animation;
using DigRace.Platform.Input;
using DigRace.Platform.Physics;
using DigRace.Tests.Game.Workshop;

namespace DigRace.Tests.Game.Race;

/// <summary>The player's machine built from a small workshop, prepared for the race and steered with the arrow keys.</summary>
public sealed class PlayerMachineTests
{
    // Engine on the top-left 2 × 2 cells, a link beside it, a drill under the link: engine ← link ← drill.
    private static TestMachine Chain(Action<PlayerMovementController>? configure = null) => TestMachine.Start(6, 4,
        [TestParts.Engine(), TestParts.Link(), TestParts.Drill(), TestParts.Block("Loose", RequiredType.Any, TestParts.Frame)],
        [("Engine", 0, 0), ("Link", 0, 2), ("Drill", 1, 2), ("Loose", 5, 3)], configure);

    [Fact]
    public void Preparation_JointsEachPartToItsLink_HalvesTheMassDownTheChain_AndPlacesTheMachineAtTheStart()
    {
        using var machine = Chain();
        // Build alone, without steering, so the waiting state can be checked before the machine is
        // set free further down.
        var root = machine.Build();
        var offset = machine.Builder.EngineToLowestDiffrence;
        var (link, drill) = (machine.Parts["Link"], machine.Parts["Drill"]);

        Assert.Equal(TestMachine.StartPoint + offset, root.Position);
        Assert.Same(root.Find<PhysicsBody>(), link.Find<FixedJoint>()!.ConnectedBody);
        Assert.Same(link.Find<PhysicsBody>(), drill.Find<FixedJoint>()!.ConnectedBody);
        // Each part weighs half of what it hangs on: 1 for the engine, 0.5 for the link, 0.25 for
        // the drill.
        Assert.Equal([1f, 0.5f, 0.25f], new[] { root, link, drill }.Select(p => p.Find<PhysicsBody>()!.Mass));
        Assert.All(new[] { root, link, drill }, part =>
        {
            Assert.Null(part.Parent);
            Assert.Equal(GameLayers.MachineParts, part.Layer);
        });
        // The root waits, kinematic as the workshop left it, until steering begins; the loose block stays behind.
        Assert.True(machine.RootBody.IsKinematic);
        Assert.True(machine.Parts["Loose"].Find<PhysicsBody>()!.IsKinematic);
        Assert.Equal(GameLayers.Forms, machine.Parts["Loose"].Layer);

        // Steered, the parts keep their places on the machine as it moves and rolls.
        var layout = Local(root, drill.Position);
        // Build does not start steering, so without this call the key would find the root still
        // kinematic.
        machine.Player.EnableDrillMovement(true);
        machine.Host.KeyDown(Key.Right);
        machine.Host.StepSeconds(1);
        Assert.True(root.Position.X > TestMachine.StartPoint.X + offset.X + 1f, $"the machine moved right: {root.Position}");
        Assert.True(RollDegrees(root.Rotation) > 45f);
        // The drill's world position changes as the machine travels and rolls; seen from the root
        // it must not, which shows the joints hold.
        Assert.True(Vector3.Distance(layout, Local(root, drill.Position)) < 0.05f, $"the drill stays in place: {layout} → {Local(root, drill.Position)}");
    }

    [Fact]
    public void StaleLinkToAWorkshopForm_JointsNothing_ThePartFallsOff_AndTheMachineStaysDynamic()
    {
        using var machine = Chain();
        var loose = machine.Workshop.Form("Loose");
        // The link is pointed at the loose block, which is no part of the machine, and this must
        // happen before the build reads the links.
        machine.Workshop.Form("Link").ConnectedRigidbody = loose.Object.Find<PhysicsBody>();
        // Fetched while the link is alive, because the link is dead by the time the joint is
        // checked.
        var joint = machine.Workshop.Form("Link").Object.Find<FixedJoint>()!;

        var root = machine.BuildAndSteer();

        // A part that hangs on nothing is knocked off when the machine is armed, with what hangs on it.
        Assert.Null(joint.ConnectedBody);
        Assert.True(machine.Parts["Link"].IsDead);
        Assert.True(machine.Parts["Drill"].IsDead);
        // The block the stale link named is left as the workshop had it, neither freed nor drawn
        // into the machine.
        Assert.True(loose.Object.Find<PhysicsBody>()!.IsKinematic);
        var start = root.Position;
        machine.Host.KeyDown(Key.Down);
        machine.Host.StepSeconds(0.5);
        Assert.True(root.Position.Y < start.Y - 0.5f, $"the machine moves: {start} → {root.Position}");
    }

    [Fact]
    public void StickHeld_RampsTheThrottleOver17Steps_Released_ItFallsBack_AndTheMachineStops()
    {
        using var machine = Chain();
        var root = machine.BuildAndSteer();
        var player = machine.Player;

        var built = root.Position;
        machine.Host.KeyDown(Key.Down);
        var steps = 0;
        // The limit of 30 ends the loop if the throttle never fills, so the count below fails
        // instead of the test hanging.
        while (player.Throttle < 1f && steps < 30)
        {
            machine.Host.StepFrame();
            steps++;
        }
        // At 0.06 a step, the rate the release shows below, 16 steps reach 0.96 and the 17th
        // reaches the cap of 1.
        Assert.Equal(17, steps);
        Assert.True(player.IsMoving);
        machine.Host.StepFrames(10);
        Assert.True(root.Position.Y < built.Y - 0.5f, $"the machine went down: {built} → {root.Position}");

        // Released, the stick reports zero at once: the machine stops while the throttle winds down.
        machine.Host.KeyUp(Key.Down);
        machine.Host.StepFrame();
        // Taken one frame after the release, so the check below covers only movement from then on,
        // while the throttle is still well above zero.
        var where = root.Position;
        Assert.False(player.IsMoving);
        // Exactly one step below 1, although the key was held ten frames longer than the ramp
        // needed: the throttle does not build up past 1.
        Assert.Equal(0.94f, player.Throttle, 4);
        machine.Host.StepFrame();
        Assert.Equal(0.88f, player.Throttle, 4);
        Assert.True(Vector3.Distance(where, root.Position) < 0.02f, $"the machine stopped: {where} → {root.Position}");
        Assert.Equal(0f, RollDegrees(root.Rotation), 0.5f);
    }

    [Fact]
    public void StickRight_RollsTheMachineTo90Degrees_NeverFasterThanTheTurnRate()
    {
        // A known base turn rate, set before the machine is built, gives the loop below a figure
        // to check against.
        using var machine = Chain(p => p._baseRotationSpeed = 100);
        var root = machine.BuildAndSteer();

        machine.Host.KeyDown(Key.Right);
        var last = 0f;
        for (var step = 0; step < 120; step++)
        {
            machine.Host.StepFrame();
            // The roll is compared frame by frame, since the final angle alone would also pass for
            // a machine that snapped round at once.
            var angle = RollDegrees(root.Rotation);
            // At most 100 degrees per second at full throttle, a frame holding one or two steps.
            Assert.True(angle - last <= 100f * TestMachine.Step * machine.Player.Throttle + 0.01f, $"turned {angle - last} degrees in one step");
            last = angle;
        }
        Assert.Equal(90f, last, 0.5f);
    }

    [Fact]
    public void LimitedRotation_StickUpPastTheLimit_MovesUpButKeepsTheOrientation()
    {
        using var machine = Chain(p =>
        {
            p._limitRotation = true;
            p._limitAmount = 0.5f;
        });
        var root = machine.BuildAndSteer();
        var start = root.Position;

        machine.Host.KeyDown(Key.Up);
        machine.Host.StepSeconds(0.5);

        Assert.True(root.Position.Y > start.Y + 0.5f, $"the machine moves up: {start} → {root.Position}");
        // The machine travels up without turning, so the limit holds back the roll and not the
        // movement.
        Assert.Equal(0f, RollDegrees(root.Rotation), 0.5f);
    }

    [Fact]
    public void AnimationSpeed_EngineFlywheelGetsTheRawSpeed_OtherPartsTimesTheEngineMultiplier()
    {
        // The test engine's multiplier is 1.5; the stick held right at full length gives speed 10.
        using var machine = Chain();
        var root = machine.BuildAndSteer();
        // The parts are detached from the root by the build, so this search cannot pick up the
        // drill's controller; the tag check confirms it found the flywheel.
        var flywheel = root.FindInChildren<AnimationController>()!;
        var bit = machine.Parts["Drill"].FindInChildren<AnimationController>()!;
        Assert.Equal(SceneTags.Engine, flywheel.Object.Tag);

        machine.Host.KeyDown(Key.Right);
        machine.Host.StepSeconds(0.1);
        // The flywheel shows 10 as it is, and the drill's bit 10 × 1.5 = 15.
        Assert.Equal((10f, 15f), (flywheel.GetFloat("Speed"), bit.GetFloat("Speed")));

        // A finger resting on the centre keeps everything turning at speed 1 without moving the machine.
        machine.Host.KeyUp(Key.Right);
        // Gives the released stick time to settle, so the speeds read next come from the resting
        // touch and not from the key.
        machine.Host.StepSeconds(0.5);
        // Switching input on without a direction stands in for a finger resting on the stick's
        // centre.
        machine.Player.EnableInput();
        machine.Host.StepSeconds(0.1);
        Assert.Equal((1f, 1.5f), (flywheel.GetFloat("Speed"), bit.GetFloat("Speed")));
        Assert.False(machine.Player.IsMoving);

        machine.Player.DisableInput();
        machine.Host.StepSeconds(0.1);
        Assert.Equal((0f, 0f), (flywheel.GetFloat("Speed"), bit.GetFloat("Speed")));
    }

    [Fact]
    public void BoosterFlames_BurnWhileTheStickIsTouched_AndGoOutWhenItIsLetGo()
    {
        // The drill sits under the engine and the turbine beside it, so both hang directly on the
        // engine.
        using var machine = TestMachine.Start(6, 4, [TestParts.Engine(), TestParts.Drill(), TestParts.Turbine()],
            [("Engine", 0, 0), ("Drill", 2, 0), ("Turbine", 0, 2)]);
        machine.BuildAndSteer();
        var booster = machine.Parts["Turbine"].Find<SingleBooster>()!;
        machine.Host.StepSeconds(0.1);
        // Steering is already enabled here, so being ready to steer does not light the flames; a
        // touch does.
        Assert.False(booster.IsActive);

        machine.Host.KeyDown(Key.Down);
        machine.Host.StepSeconds(0.2);
        Assert.True(booster.IsActive);
        Assert.True(booster.BoostParticles[0].IsPlaying);

        machine.Host.KeyUp(Key.Down);
        machine.Host.StepSeconds(0.1);
        Assert.False(booster.IsActive);
    }

    [Fact]
    public void RiseAfterAWin_Takes15StepsOf005Units()
    {
        using var machine = Chain();
        var root = machine.BuildAndSteer();
        // One frame under steering comes first, so the start height is read from a machine that
        // has already been stepped.
        machine.Host.StepFrame();
        var start = root.Position;

        machine.Player.StartMoveToFinalPosition();
        // Steering is switched off while the rise is pending, so only the rise can move the
        // machine.
        machine.Player.EnableDrillMovement(false);
        machine.Host.StepSeconds(0.45);
        Assert.Equal(start.Y, root.Position.Y, 3);
        // Stops on the first frame that lifts the machine, which makes that frame step 1 of the
        // count below.
        machine.Host.StepUntil(() => root.Position.Y > start.Y, "the rise begins half a second later", timeoutSeconds: 0.2);
        Assert.Equal(start.Y + 0.05f, root.Position.Y, 3);
        // Thirteen more make 14 steps, or 0.70 units; the next frame brings the 15th and 0.75, and
        // the ten after it show that the rise has ended.
        machine.Host.StepFrames(13);
        Assert.True(root.Position.Y < start.Y + 0.75f - 0.01f);
        machine.Host.StepFrame();
        Assert.Equal(start.Y + 0.75f, root.Position.Y, 3);
        machine.Host.StepFrames(10);
        Assert.Equal(start.Y + 0.75f, root.Position.Y, 3);
    }

    /// <summary>
    /// Undoes the root's position and then its rotation. The conjugate serves as the inverse
    /// because a rotation quaternion has unit length.
    /// </summary>
    private static Vector3 Local(DigRace.Platform.Scenes.SceneObject root, Vector3 world) =>
        Vector3.Transform(world - root.Position, Quaternion.Conjugate(root.Rotation));

    /// <summary>
    /// Measures the turn about the Z axis from where the machine's own up points, from -180 to 180.
    /// Turned so that its underside faces right, its up is (-1, 0), and Atan2(1, 0) gives 90.
    /// </summary>
    private static float RollDegrees(Quaternion rotation)
    {
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        return MathF.Atan2(-up.X, up.Y) * 180f / MathF.PI;
    }
}
