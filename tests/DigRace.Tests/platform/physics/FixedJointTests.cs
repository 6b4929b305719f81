/*
 * Checks that bodies joined by FixedJoint move as one rigid group, and that the group comes apart
 * just where a joint ends. The tests build their scene in the TestWorld.Start callback, which also
 * fills the captured variables, then step the host and compare positions and velocities. Larger
 * groups come from Machine.Build, where a part's joint points to its parent nearer the root, so
 * taking that joint away frees the part with all that hangs on it. A removal takes effect at the
 * end of a frame, so the host must be stepped before the result shows.
 */
using System.Numerics;
using DigRace.Platform.Physics;
using DigRace.Platform.Scenes;
using DigRace.Platform.Services;
using DigRace.Tests.Support;

namespace DigRace.Tests.Platform.Physics;

public class FixedJointTests
{
    /// <summary>
    /// Steers only the root, so the other nineteen parts can follow through their joints alone. The
    /// worst layout error, depth and tilt are kept over all frames, because a bend that springs
    /// back before the end would otherwise go unseen.
    /// </summary>
    [Fact]
    public void TwentyPartMachine_SteeredAlongSCurveAndIntoAWall_KeepsItsRigidLayout()
    {
        Machine machine = null!;
        using var host = TestWorld.Start(scene =>
        {
            machine = Machine.Build(scene, "Part", Vector3.Zero, columns: 5, rows: 4);
            for (var x = -15; x <= 15; x++) PhysicsScene.Block(scene, $"Wall{x}", new Vector3(x, -25f, 0f));
            var root = machine.Root;
            root.Object.AddComponent<StepDriver>(d => d.OnStep = self =>
            {
                var t = self.Steps * self.Time.PhysicsStep;
                var direction = Vector3.Normalize(new Vector3(MathF.Sin(t * 2f), -1f, 0f));
                root.MovePosition(root.Position + direction * 6f * self.Time.PhysicsStep);
                // Atan2 gives the roll that points the machine's underside along its heading: 0
                // for (0, -1) and π/4 for (0.71, -0.71). Slerp then covers a fifth of the
                // remaining angle in a step, so the turn is gradual.
                var roll = MathF.Atan2(direction.X, -direction.Y);
                root.MoveRotation(Quaternion.Slerp(root.Rotation, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, roll), 0.2f));
            });
        });

        var worst = 0f;
        var worstDepth = 0f;
        var worstTilt = 0f;
        for (var frame = 0; frame < 60 * 8; frame++)
        {
            host.StepFrame();
            worst = MathF.Max(worst, machine.LayoutDeviation());
            foreach (var part in machine.Parts)
            {
                var rotation = part.Object.Rotation;
                worstDepth = MathF.Max(worstDepth, MathF.Abs(part.Object.Position.Z));
                worstTilt = MathF.Max(worstTilt, MathF.Abs(rotation.X) + MathF.Abs(rotation.Y));
            }
        }

        Assert.True(worst <= 0.05f, $"the machine bent by {worst} units");
        // The blocks' centres lie at Y = -25 and the bottom row hangs 3 × 1.1 = 3.3 below the
        // root. An upright machine resting on them has its root near -25 + 1 + 3.3 = -20.7,
        // between the two bounds.
        Assert.True(machine.Root.Position.Y > -25f + 1f, $"the machine went through the wall: {machine.Root.Position}");
        Assert.True(machine.Root.Position.Y < -15f, $"the machine never reached the wall: {machine.Root.Position}");
        Assert.Equal(0f, worstDepth);
        Assert.Equal(0f, worstTilt);
    }

    [Fact]
    public void RemovingAMiddleJoint_DropsExactlyThatPartAndWhatHangsBeyond()
    {
        Machine machine = null!;
        using var host = TestWorld.Start(scene =>
        {
            machine = Machine.Build(scene, "Part", new Vector3(0f, 10f, 0f), columns: 5, rows: 4);
            machine.Root.IsKinematic = true;
        });
        host.StepSeconds(0.2);
        var before = machine.Parts.ToDictionary(p => p, p => p.Position);
        var cut = machine.Part("Part2.1");
        // Collects Part2.1, Part2.2 and Part2.3. Part2.0 and the columns hung from it keep their
        // path to the kinematic root, so they must not move.
        var falling = machine.Beyond(cut);

        cut.Object.Find<FixedJoint>()!.Remove();
        host.StepSeconds(0.5);

        Assert.Equal(3, falling.Count);
        foreach (var part in machine.Parts)
        {
            // Half a second of free fall covers about ½ × 9.81 × 0.25 = 1.2 units, so a bound of
            // 0.8 leaves room for the removal taking effect only at the end of a frame.
            var drop = before[part].Y - part.Position.Y;
            if (falling.Contains(part)) Assert.True(drop > 0.8f, $"{part.Object.Name} dropped only {drop}");
            else Assert.True(MathF.Abs(drop) < 1e-4f, $"{part.Object.Name} moved by {drop}");
        }
        var fallen = falling.ToList();
        var layoutSpan = Vector3.Distance(before[fallen[0]], before[fallen[^1]]);
        Assert.Equal(layoutSpan, Vector3.Distance(fallen[0].Position, fallen[^1].Position), 3);
    }

    /// <summary>
    /// In a spinning group a part's velocity also depends on its offset from the centre, so the
    /// corner part moves differently from the root. Once free, with no gravity, it must go on at
    /// that velocity and with the same spin.
    /// </summary>
    [Fact]
    public void Split_EachGroupKeepsTheVelocityItHad()
    {
        Machine machine = null!;
        using var host = TestWorld.Start(scene =>
        {
            machine = Machine.Build(scene, "Part", Vector3.Zero, columns: 3, rows: 3, gravity: false);
            machine.Root.Velocity = new Vector3(3f, 1f, 0f);
            machine.Root.AngularVelocity = new Vector3(0f, 0f, 1.5f);
        });
        host.StepSeconds(0.2);
        var leaf = machine.Part("Part2.2");
        var leafVelocity = leaf.Velocity;
        var spin = machine.Root.AngularVelocity;

        leaf.Object.Find<FixedJoint>()!.Remove();
        // The removal takes effect as the first frame ends, so the second is the one that runs
        // with the part split off.
        host.StepFrame();
        host.StepFrame();

        Assert.Equal(1.5f, spin.Z, 3);
        Assert.True(Vector3.Distance(leafVelocity, leaf.Velocity) < 1e-3f, $"{leafVelocity} became {leaf.Velocity}");
        Assert.Equal(spin.Z, leaf.AngularVelocity.Z, 3);
        Assert.Equal(spin.Z, machine.Root.AngularVelocity.Z, 3);
    }

    /// <summary>
    /// Removes the joint and pushes the part back to back, before the removal takes effect. The
    /// impulse must still reach the leaf alone: 4 on a mass of 1 gives a speed of 4, whereas shared
    /// among the six parts it would give about 0.67.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void KnockOff_JointRemovedThenPushedInOneGo_OnlyThePartFlies(bool inAPhysicsStep)
    {
        Machine machine = null!;
        StepDriver driver = null!;
        using var host = TestWorld.Start(scene =>
        {
            machine = Machine.Build(scene, "Part", Vector3.Zero, columns: 3, rows: 2, gravity: false);
            driver = scene.CreateObject("Driver").AddComponent<StepDriver>();
        });
        host.StepSeconds(0.1);
        var leaf = machine.Part("Part2.1");
        void KnockOff()
        {
            leaf.Object.Find<FixedJoint>()!.Remove();
            leaf.AddImpulse(new Vector3(4f, 0f, 0f));
        }

        // In a physics step the world steps at once, long before the removal takes effect at the end of the frame.
        if (inAPhysicsStep) driver.OnStep = d => { if (d.Steps == 1) KnockOff(); };
        else KnockOff();
        // Steps has already counted the warm-up steps, so it goes back to 0 to let the Steps == 1
        // condition match the next step.
        driver.Steps = 0;
        host.StepSeconds(0.2);

        Assert.Equal(4f, leaf.Velocity.X, 3);
        Assert.True(machine.Root.Velocity.Length() < 1e-4f, $"the machine moved at {machine.Root.Velocity}");
        Assert.True(machine.LayoutDeviation() > 0.5f);
    }

    /// <summary>
    /// Joins A, B and C in a chain and takes out the middle. A's velocity reaching C shows that the
    /// chain holds; once B is gone, A is sent the other way and C must keep its old speed of 2.
    /// </summary>
    [Fact]
    public void RemovedConnectedObject_BreaksTheJoint()
    {
        PhysicsBody a = null!, b = null!, c = null!;
        using var host = TestWorld.Start(scene =>
        {
            a = PhysicsScene.Box(scene, "A", new Vector3(0f, 0f, 0f)).Find<PhysicsBody>()!;
            b = PhysicsScene.Box(scene, "B", new Vector3(1.1f, 0f, 0f)).Find<PhysicsBody>()!;
            c = PhysicsScene.Box(scene, "C", new Vector3(2.2f, 0f, 0f)).Find<PhysicsBody>()!;
            b.Object.AddComponent<FixedJoint>(j => j.ConnectedBody = a);
            c.Object.AddComponent<FixedJoint>(j => j.ConnectedBody = b);
        });
        host.StepFrame();
        host.StepFrame();
        a.Velocity = new Vector3(0f, 2f, 0f);
        host.StepFrame();
        host.StepFrame();
        Assert.Equal(2f, c.Velocity.Y, 3);

        b.Object.Remove();
        host.StepFrame();
        a.Velocity = new Vector3(0f, -2f, 0f);
        host.StepSeconds(0.2);

        Assert.Equal(-2f, a.Velocity.Y, 3);
        Assert.Equal(2f, c.Velocity.Y, 3);
        Assert.False(c.Object.Find<FixedJoint>()!.IsHolding);
    }

    /// <summary>
    /// A copied joint must refer to the Root inside its own copy. If it still pointed to the
    /// template or to another copy, the push on the left root would miss the left arm or move the
    /// right one.
    /// </summary>
    [Fact]
    public void MachineTemplate_InstantiatedTwice_GivesTwoIndependentRigidMachines()
    {
        SceneObject template = null!;
        using var host = TestWorld.Start(scene =>
        {
            template = scene.CreateObject("MachineTemplate");
            template.SetActive(false);
            var root = PhysicsScene.Box(scene, "Root", Vector3.Zero);
            root.SetParent(template);
            var arm = PhysicsScene.Box(scene, "Arm", new Vector3(1.1f, 0f, 0f));
            arm.SetParent(template);
            arm.AddComponent<FixedJoint>(j => j.ConnectedBody = root.Find<PhysicsBody>());
        });
        var left = host.Scene.Instantiate(template, new Vector3(-5f, 0f, 0f), Quaternion.Identity);
        var right = host.Scene.Instantiate(template, new Vector3(5f, 0f, 0f), Quaternion.Identity);
        // A copy of a live, simulated machine starts clean too.
        host.StepFrame();
        host.StepFrame();
        var third = host.Scene.Instantiate(right, new Vector3(0f, 10f, 0f), Quaternion.Identity);
        left.FindChild("Root")!.Find<PhysicsBody>()!.Velocity = new Vector3(0f, 3f, 0f);

        host.StepSeconds(0.5);

        Assert.Equal(3f, left.FindChild("Arm")!.Find<PhysicsBody>()!.Velocity.Y, 3);
        Assert.Equal(0f, right.FindChild("Arm")!.Find<PhysicsBody>()!.Velocity.Y, 3);
        Assert.Equal(right.FindChild("Root")!.Find<PhysicsBody>(), right.FindChild("Arm")!.Find<FixedJoint>()!.ConnectedBody);
        Assert.True(third.FindChild("Arm")!.Find<FixedJoint>()!.IsHolding);
        Assert.True(Vector3.Distance(new Vector3(1.1f, 10f, 0f), third.FindChild("Arm")!.Position) < 1e-4f);
    }
    /// <summary>
    /// The joint between two kinematic bodies must give no warning, so the single entry comes from
    /// the mixed pair. Switching that joint off and on again must not add a second one.
    /// </summary>
    [Fact]
    public void JoiningKinematicAndDynamicBodies_WarnsOnceInTheDebugLog()
    {
        PhysicsBody kinematic = null!;
        FixedJoint joint = null!;
        using var host = TestWorld.Start(scene =>
        {
            kinematic = PhysicsScene.Box(scene, "Holder", Vector3.Zero).Find<PhysicsBody>()!;
            kinematic.IsKinematic = true;
            var other = PhysicsScene.Box(scene, "Stiff", new Vector3(5f, 0f, 0f)).Find<PhysicsBody>()!;
            other.IsKinematic = true;
            var alsoKinematic = PhysicsScene.Box(scene, "AlsoStiff", new Vector3(10f, 0f, 0f)).Find<PhysicsBody>()!;
            alsoKinematic.IsKinematic = true;
            other.Object.AddComponent<FixedJoint>(j => j.ConnectedBody = alsoKinematic);
            joint = PhysicsScene.Box(scene, "Part", new Vector3(1f, 0f, 0f)).AddComponent<FixedJoint>(j => j.ConnectedBody = kinematic);
        });
        var warnings = () => host.Runtime.Log.Recent.Where(e => e.Level == LogLevel.Warning && e.Message.Contains("kinematic")).ToList();

        host.StepSeconds(0.1);
        var warned = Assert.Single(warnings());
        Assert.Contains("'Part'", warned.Message);
        Assert.Contains("'Holder'", warned.Message);

        joint.Enabled = false;
        host.StepSeconds(0.1);
        joint.Enabled = true;
        host.StepSeconds(0.1);
        Assert.Single(warnings());
    }
}
