/*
 * Checks how a PhysicsBody answers to moves, forces, layers, removal and bad values, and how its
 * world keeps up with objects moved by code. A typical test builds its scene in the
 * TestWorld.Start callback, steps the host, then compares pose and velocity with a value worked
 * out by hand. Code that must act in every physics step goes into a StepDriver, often with a
 * captured flag that the test clears to stop it. Theory data holds delegates that act on the body
 * or scene, so one test method serves several cases.
 */
using System.Numerics;
using DigRace.Platform.Physics;
using DigRace.Platform.Scenes;
using DigRace.Tests.Support;

namespace DigRace.Tests.Platform.Physics;

public class PhysicsBodyTests
{
    /// <summary>
    /// The wall's near face is at 3 - 0.5 and the body reaches 0.5 ahead of its centre, so it must
    /// stop near X = 2. By the end the target lies far beyond the wall, and a body that stored up
    /// that distance as speed would shoot away once the pushing stops.
    /// </summary>
    [Fact]
    public void MovePosition_IntoAWall_StopsThere_AndBuildsUpNoSpeed()
    {
        PhysicsBody body = null!;
        var pushing = true;
        using var host = TestWorld.Start(scene =>
        {
            PhysicsScene.Block(scene, "Wall", new Vector3(3f, 0f, 0f));
            body = PhysicsScene.Box(scene, "Mover", Vector3.Zero, gravity: true).Find<PhysicsBody>()!;
            // A target that keeps running away from the stuck body, as steering code computes it.
            var target = Vector3.Zero;
            body.Object.AddComponent<StepDriver>(d => d.OnStep = self =>
            {
                if (!pushing) return;
                target += new Vector3(0.2f, 0f, 0f);
                body.MovePosition(target);
            });
        });

        host.StepSeconds(2.0);
        var held = body.Position;
        pushing = false;
        host.StepFrame();
        host.StepFrame();

        Assert.InRange(held.X, 1.9f, 2.01f);
        // Gravity is on, yet the target's Y of 0 holds the height while the moves last. Afterwards
        // the body is free to fall, so only its X velocity is checked.
        Assert.Equal(0f, held.Y, 2);
        Assert.True(MathF.Abs(body.Velocity.X) < 0.5f, $"the body left the wall at {body.Velocity}");
    }

    /// <summary>
    /// The three pushes are equal ways to give 5 × dt of momentum in a step: the force acts over
    /// one step, the impulse is scaled by the step length, and the force at the body's own position
    /// has no lever arm to turn it. One expected value therefore fits them all.
    /// </summary>
    public static TheoryData<string, Action<PhysicsBody>> PushesUnderAMove => new()
    {
        { "a force every step", b => b.AddForce(new Vector3(5f, 0f, 0f)) },
        { "an impulse every step", b => b.AddImpulse(new Vector3(5f * b.Scene.Physics.StepLength, 0f, 0f)) },
        { "a force at a point every step", b => b.AddForce(new Vector3(5f, 0f, 0f), b.Position) },
    };

    [Theory]
    [MemberData(nameof(PushesUnderAMove))]
    public void PushesOnAMovedBody_ActInTheirOwnStep_AndNothingIsReleasedWhenTheMovesStop(string name, Action<PhysicsBody> push)
    {
        PhysicsBody body = null!;
        StepDriver driver = null!;
        var moving = true;
        using var host = TestWorld.Start(scene =>
        {
            body = PhysicsScene.Box(scene, "Steered", Vector3.Zero).Find<PhysicsBody>()!;
            driver = body.Object.AddComponent<StepDriver>(d => d.OnStep = _ =>
            {
                if (!moving) return;
                body.MovePosition(body.Position + new Vector3(0f, -0.05f, 0f));
                push(body);
            });
        });

        host.StepSeconds(2.0);
        var steps = driver.Steps;
        var dt = host.Scene.Physics.StepLength;
        var moved = body.Position;
        moving = false;
        host.StepSeconds(1.0);

        // Each step's push moves the body by (F/m) dt² on top of the move, in that step.
        var expectedX = steps * 5f * dt * dt;
        // With 100 steps of 0.02 seconds the expected shift is 100 × 5 × 0.0004 = 0.2 units.
        // Pushes that piled up as speed would instead carry the body about ½ × 5 × 2² = 10 units.
        Assert.True(MathF.Abs(moved.X - expectedX) < 0.01f, $"{name}: moved to {moved}, expected x = {expectedX}");
        Assert.Equal(-0.05f * steps, moved.Y, 3);
        Assert.True(body.Velocity.Length() < 1e-3f, $"{name}: speed released after the moves: {body.Velocity}");
        Assert.True(Vector3.Distance(moved, body.Position) < 1e-3f, $"{name}: drifted from {moved} to {body.Position}");
    }

    /// <summary>
    /// The force acts 0.5 to the side of the centre, a torque of 0.5 × 6 = 3 about Z, while the
    /// identity rotation is asked for again in every step. The quaternion's Z is the sine of half
    /// the angle, so the limit of 0.01 means about 0.02 radians.
    /// </summary>
    [Fact]
    public void ATurnOnABodyHeldByRotationMoves_ActsInItsOwnStep_AndLeavesNoSpinBehind()
    {
        PhysicsBody body = null!;
        var holding = true;
        using var host = TestWorld.Start(scene =>
        {
            body = PhysicsScene.Box(scene, "Held", Vector3.Zero).Find<PhysicsBody>()!;
            body.Object.AddComponent<StepDriver>(d => d.OnStep = _ =>
            {
                if (!holding) return;
                body.MoveRotation(Quaternion.Identity);
                body.AddForce(new Vector3(0f, 6f, 0f), body.Position + new Vector3(0.5f, 0f, 0f));
            });
        });

        host.StepSeconds(1.0);
        var turned = body.Rotation;
        holding = false;
        host.StepSeconds(1.0);

        // Each step's torque turns the body a little away from the held rotation, and no more than that.
        Assert.True(turned.Z > 1e-4f && turned.Z < 0.01f, $"held at {turned}");
        Assert.True(body.AngularVelocity.Length() < 1e-3f, $"spin released after the moves: {body.AngularVelocity}");
        Assert.True(MathF.Abs(body.Rotation.Z - turned.Z) < 0.01f, $"turned on from {turned} to {body.Rotation}");
    }

    /// <summary>
    /// At 0.1 per step, 50 steps in one second take the body from 0 to 5, straight past the block
    /// at 3. The range allows one step either way.
    /// </summary>
    [Fact]
    public void KinematicBody_FollowsItsMovesThroughStaticBlocks()
    {
        PhysicsBody body = null!;
        using var host = TestWorld.Start(scene =>
        {
            PhysicsScene.Block(scene, "Wall", new Vector3(3f, 0f, 0f));
            body = PhysicsScene.Box(scene, "Ghost", Vector3.Zero).Find<PhysicsBody>()!;
            body.IsKinematic = true;
            body.Object.AddComponent<StepDriver>(d => d.OnStep = _ => body.MovePosition(body.Position + new Vector3(0.1f, 0f, 0f)));
        });

        host.StepSeconds(1.0);

        Assert.InRange(body.Position.X, 4.9f, 5.1f);
        Assert.Equal(Vector3.Zero, body.Velocity);
    }

    /// <summary>
    /// The wall stands out of the way for 3 seconds, so the world must notice a later change to a
    /// long-resting static object. With the wall at 4 the body has to stop near 3; unhindered at
    /// speed 3 it would reach 6.
    /// </summary>
    [Fact]
    public void StaticWall_MovedByCodeAfterALongRest_StopsABodyWhereItNowStands()
    {
        SceneObject wall = null!;
        PhysicsBody body = null!;
        using var host = TestWorld.Start(scene =>
        {
            wall = PhysicsScene.Block(scene, "Wall", new Vector3(0f, 20f, 0f));
            body = PhysicsScene.Box(scene, "Runner", Vector3.Zero).Find<PhysicsBody>()!;
        });
        host.StepSeconds(3.0);

        wall.Position = new Vector3(4f, 0f, 0f);
        body.Velocity = new Vector3(3f, 0f, 0f);
        host.StepSeconds(2.0);

        Assert.InRange(body.Position.X, 2.5f, 3.1f);
    }

    /// <summary>
    /// Each row holds a label, a setup and the velocity expected at time t. An impulse of 4 on mass
    /// 2 gives 2, and a drag of 2 leaves 5 × e^-2, about 0.68, after one second.
    /// </summary>
    public static TheoryData<string, Action<PhysicsBody>, Func<float, Vector3>> MotionCases => new()
    {
        { "gravity pulls", b => b.UseGravity = true, t => new Vector3(0f, -9.81f * t, 0f) },
        { "no gravity, no motion", b => b.UseGravity = false, _ => Vector3.Zero },
        { "an impulse changes velocity by J/m", b => { b.UseGravity = false; b.Mass = 2f; b.AddImpulse(new Vector3(4f, 0f, 0f)); }, _ => new Vector3(2f, 0f, 0f) },
        { "drag slows by e^(-drag t)", b => { b.UseGravity = false; b.Drag = 2f; b.Velocity = new Vector3(0f, 5f, 0f); }, t => new Vector3(0f, 5f * MathF.Exp(-2f * t), 0f) },
    };

    [Theory]
    [MemberData(nameof(MotionCases))]
    public void FreeBody_Motion(string name, Action<PhysicsBody> setUp, Func<float, Vector3> expectedVelocity)
    {
        PhysicsBody body = null!;
        using var host = TestWorld.Start(scene =>
        {
            body = PhysicsScene.Box(scene, "Body", new Vector3(0f, 100f, 0f)).Find<PhysicsBody>()!;
            setUp(body);
        });

        host.StepSeconds(1.0);
        var elapsed = host.Runtime.Clock.Time;

        var expected = expectedVelocity((float)elapsed);
        // The tolerance is 2 percent of the expected speed but at least 0.02, so the case without
        // motion still has a usable bound.
        Assert.True(Vector3.Distance(expected, body.Velocity) < 0.02f * MathF.Max(1f, expected.Length()), $"{name}: expected {expected}, got {body.Velocity}");
    }

    /// <summary>
    /// A force of 8 on mass 4 accelerates by 2, and 50 steps of 0.02 seconds make one second, so
    /// the speed ends at 2. The force stops after step 50, and the rest of the run shows that the
    /// speed holds.
    /// </summary>
    [Fact]
    public void ContinuousForce_CalledEveryStep_AcceleratesByForceOverMass()
    {
        PhysicsBody body = null!;
        using var host = TestWorld.Start(scene =>
        {
            body = PhysicsScene.Box(scene, "Body", Vector3.Zero).Find<PhysicsBody>()!;
            body.Mass = 4f;
            body.Object.AddComponent<StepDriver>(d => d.OnStep = self => { if (self.Steps <= 50) body.AddForce(new Vector3(8f, 0f, 0f)); });
        });

        host.StepSeconds(2.0);

        Assert.Equal(2f, body.Velocity.X, 3);
    }

    [Fact]
    public void MovingTheObjectByCode_MovesTheBody_AndAParentMoveCarriesItsChildBody()
    {
        PhysicsBody body = null!;
        SceneObject container = null!;
        using var host = TestWorld.Start(scene =>
        {
            container = scene.CreateObject("Container");
            var part = PhysicsScene.Block(scene, "Part", Vector3.Zero, parent: container);
            body = part.AddComponent<PhysicsBody>(b => b.UseGravity = false);
            body.Velocity = new Vector3(1f, 0f, 0f);
        });
        host.StepSeconds(0.5);

        body.Object.Position = new Vector3(10f, 5f, 0f);
        host.StepFrame();
        Assert.True(Vector3.Distance(body.Position, new Vector3(10f, 5f, 0f)) < 0.05f, $"{body.Position}");
        Assert.Equal(1f, body.Velocity.X, 4);

        // The body is near Y = 5 and its container at the origin, so moving the container down by
        // 20 must bring the body to about -15.
        container.Position = new Vector3(0f, -20f, 0f);
        host.StepFrame();
        Assert.True(body.Position.Y < -14f, $"the body did not follow its container: {body.Position}");
    }

    /// <summary>
    /// The impulse has a Z part and strikes off centre, and the spin has X and Y parts, so each
    /// could push the body out of its plane. The comparisons are exact: depth must keep its
    /// starting 0.5, not merely stay near it.
    /// </summary>
    [Fact]
    public void PlanarBody_KnockedOffPlane_NeitherDriftsInDepthNorTilts()
    {
        PhysicsBody body = null!;
        using var host = TestWorld.Start(scene =>
        {
            PhysicsScene.Block(scene, "Floor", new Vector3(0f, -2f, 0f)).LocalScale = new Vector3(20f, 1f, 20f);
            body = PhysicsScene.Box(scene, "Tumbler", new Vector3(0f, 1f, 0.5f), gravity: true).Find<PhysicsBody>()!;
            body.AddImpulse(new Vector3(1f, 2f, 3f), new Vector3(0.5f, 1.5f, 0.2f));
            body.AngularVelocity = new Vector3(4f, 5f, 6f);
        });

        host.StepSeconds(3.0);

        Assert.Equal(0.5f, body.Position.Z);
        Assert.Equal(0f, body.Rotation.X);
        Assert.Equal(0f, body.Rotation.Y);
        Assert.Equal(0f, body.Velocity.Z);
    }

    /// <summary>
    /// Layers 1 and 2 are set not to collide, and the lookup with the arguments swapped must agree.
    /// From 1.2 the body falls about 1.23 in half a second, to just below 0, where a solid floor
    /// would have held it at 1.
    /// </summary>
    [Fact]
    public void LayersThatDoNotCollide_PassThrough_AndALayerChangeRefilters()
    {
        var journal = new List<string>();
        PhysicsBody body = null!;
        using var host = TestWorld.Start(scene =>
        {
            scene.Physics.Layers.SetCollides(1, 2, false);
            var floor = PhysicsScene.Block(scene, "Floor", Vector3.Zero);
            floor.Layer = 2;
            body = PhysicsScene.Box(scene, "Faller", new Vector3(0f, 1.2f, 0f), gravity: true).Find<PhysicsBody>()!;
            body.Object.Layer = 1;
            body.Object.AddComponent<PhysicsJournal>(j => j.Entries = journal);
        });

        host.StepSeconds(0.5);
        Assert.True(body.Position.Y < 0f, $"the faller was held by a layer it does not collide with: {body.Position}");
        Assert.Empty(journal);
        Assert.False(host.Scene.Physics.Layers.Collides(2, 1));

        body.Object.Position = new Vector3(0f, 1.2f, 0f);
        body.Velocity = Vector3.Zero;
        body.Object.Layer = 0;
        host.StepSeconds(1.0);
        Assert.InRange(body.Position.Y, 0.95f, 1.05f);
        Assert.Contains("Faller:contact-begin:Floor", journal);
    }

    /// <summary>
    /// Remove is deferred: until the frame ends the collider still reports its body. Afterwards the
    /// object must stand still although it was moving, and a ray must still hit its collider.
    /// </summary>
    [Fact]
    public void RemovedBody_LeavesTheWorldAtTheEndOfTheFrame_ItsCollidersBecomeStatic()
    {
        PhysicsBody body = null!;
        using var host = TestWorld.Start(scene =>
        {
            body = PhysicsScene.Box(scene, "Body", Vector3.Zero).Find<PhysicsBody>()!;
            body.Velocity = new Vector3(0f, 1f, 0f);
        });
        host.StepSeconds(0.5);

        body.Remove();
        var collider = body.Object.Find<BoxCollider>()!;
        Assert.Equal(body, collider.AttachedBody);
        host.StepSeconds(0.5);

        var resting = body.Object.Position;
        host.StepSeconds(0.5);
        Assert.Equal(resting, body.Object.Position);
        Assert.Null(collider.AttachedBody);
        Assert.True(host.Scene.Physics.Raycast(resting + new Vector3(0f, 5f, 0f), -Vector3.UnitY, 10f, LayerMask.All, out var hit));
        Assert.Equal(collider, hit.Collider);
    }

    /// <summary>
    /// The components belong to no scene here, so the refusal has to come from the setter or call
    /// itself. A default Quaternion is all zeros, which is not a rotation.
    /// </summary>
    [Fact]
    public void InvalidValues_AreRefusedWithAClearMessage()
    {
        var body = new PhysicsBody();
        Assert.Throws<ArgumentOutOfRangeException>(() => body.Mass = 0f);
        Assert.Throws<ArgumentOutOfRangeException>(() => body.Drag = -1f);
        Assert.Throws<ArgumentOutOfRangeException>(() => body.Velocity = new Vector3(float.NaN, 0f, 0f));
        Assert.Throws<ArgumentOutOfRangeException>(() => body.MoveRotation(default));
        Assert.Throws<ArgumentOutOfRangeException>(() => new BoxCollider().Size = new Vector3(-1f, 1f, 1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => LayerMask.Of(32));
    }

    private static SceneObject Named(Scene scene, string name) => scene.FindObject(name)!;

    /// <summary>
    /// Each row holds a label, a delegate that spoils the scene, one that mends it, and the quoted
    /// object name the error must contain. In the last row the coordinates are finite, but 1e20
    /// squared exceeds the largest float, about 3.4e38.
    /// </summary>
    public static TheoryData<string, Action<Scene>, Action<Scene>, string> PosesPhysicsCannotTake => new()
    {
        {
            "a static block at NaN",
            scene => PhysicsScene.Block(scene, "Block", new Vector3(float.NaN, 0f, 0f)),
            scene => Named(scene, "Block").Position = new Vector3(5f, 0f, 0f),
            "'Block'"
        },
        {
            "a body moved by code to infinity",
            scene => Named(scene, "Body").Position = new Vector3(0f, float.PositiveInfinity, 0f),
            scene => Named(scene, "Body").Position = Vector3.Zero,
            "'Body'"
        },
        {
            "a body scaled to NaN",
            scene => Named(scene, "Body").LocalScale = new Vector3(float.NaN, 1f, 1f),
            scene => Named(scene, "Body").LocalScale = Vector3.One,
            "'Body'"
        },
        {
            "bodies joined across a huge distance",
            scene => PhysicsScene.Box(scene, "Far", new Vector3(1e20f, 0f, 0f))
                .AddComponent<FixedJoint>(j => j.ConnectedBody = Named(scene, "Body").Find<PhysicsBody>()),
            scene => Named(scene, "Far").Position = new Vector3(0f, 2f, 0f),
            "'Far'"
        },
    };

    [Theory]
    [MemberData(nameof(PosesPhysicsCannotTake))]
    public void PosesThePhysicsCannotTake_AreRefusedNamingTheObject_AndTheWorldGoesOnOnceMended(string name, Action<Scene> spoil, Action<Scene> mend, string named)
    {
        using var host = TestWorld.Start(scene => PhysicsScene.Box(scene, "Body", Vector3.Zero).Find<PhysicsBody>()!.Velocity = Vector3.UnitX);
        host.StepSeconds(0.1);
        var scene = host.Scene;

        spoil(scene);
        var error = Assert.Throws<InvalidOperationException>(() => host.StepSeconds(0.1));
        Assert.Contains(named, error.Message);
        // Refused again, not half taken over, until the pose is mended.
        Assert.Throws<InvalidOperationException>(() => scene.Physics.Raycast(Vector3.Zero, Vector3.UnitY, 1f, LayerMask.All, out _));

        mend(scene);
        var body = Named(scene, "Body").Find<PhysicsBody>()!;
        // Read after the mend, which may itself place the body. At speed 1 the body covers 0.5
        // units in half a second; even if being joined to Far halved that, 0.25 would still pass.
        var before = body.Position.X;
        host.StepSeconds(0.5);
        Assert.True(body.Position.X > before + 0.2f, $"{name}: the world did not go on: {body.Position}");
    }

    /// <summary>
    /// Keeps a reference to the first world across the load, because host.Scene then leads to the
    /// new one. The long downward ray must find nothing in the old world, while the new box has to
    /// fall under gravity.
    /// </summary>
    [Fact]
    public void SceneReload_ReleasesTheOldWorld_AndTheNewSceneSimulates()
    {
        using var host = TestWorld.StartTwo(
            scene => PhysicsScene.Box(scene, "Old", Vector3.Zero, gravity: true),
            scene => PhysicsScene.Box(scene, "New", Vector3.Zero, gravity: true));
        host.StepSeconds(0.2);
        var oldWorld = host.Scene.Physics;

        host.Runtime.LoadScene(1);
        host.StepFrame();
        host.StepSeconds(0.5);

        Assert.False(oldWorld.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, 100f, LayerMask.All, out _));
        Assert.True(host.Scene.FindObject("New")!.Position.Y < -0.5f);
    }

    /// <summary>
    /// The collider's centre is 1 unit from the origin, so the two pivots give different results. A
    /// quarter turn about the origin keeps (2, 3) and puts the collider's centre at (2, 4); about
    /// the centre of mass at (3, 3) the origin would move to (3, 2).
    /// </summary>
    [Fact]
    public void MoveRotation_TurnsAboutTheObjectsOrigin_NotTheCentreOfMass()
    {
        PhysicsBody body = null!;
        var target = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        using var host = TestWorld.Start(scene =>
        {
            var arm = scene.CreateObject("Arm");
            arm.Position = new Vector3(2f, 3f, 0f);
            arm.AddComponent<BoxCollider>(c => c.Center = new Vector3(1f, 0f, 0f));
            body = arm.AddComponent<PhysicsBody>(b => b.UseGravity = false);
            arm.AddComponent<StepDriver>(d => d.OnStep = _ => body.MoveRotation(target));
        });

        host.StepSeconds(0.2);

        Assert.True(Vector3.Distance(new Vector3(2f, 3f, 0f), body.Position) < 1e-3f, $"the origin moved to {body.Position}");
        // A quaternion and its negative are the same rotation, so the absolute value of the dot
        // product is compared.
        Assert.True(MathF.Abs(Quaternion.Dot(target, body.Rotation)) > 0.99999f, $"turned to {body.Rotation}");
        var collider = body.Object.Find<BoxCollider>()!;
        Assert.True(Vector3.Distance(new Vector3(2f, 4f, 0f), collider.WorldBounds.Center) < 1e-3f);
        Assert.True(body.AngularVelocity.Length() < 1e-4f, "a move leaves no spin behind");
    }
}
