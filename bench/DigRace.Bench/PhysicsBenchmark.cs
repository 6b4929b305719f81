/*
 * Times the same digging job twice, once through the game's physics layer in a headless scene and
 * once directly on a Jitter world, and reports both with their ratio. Run repeats the four
 * measurements unrecorded, then takes one recorded round of each. Both sides draw their block
 * positions, part offsets, steering and rays from the same helpers, so a change to a helper alters
 * both alike, while a change to one side alone makes the ratio meaningless. Each measurement
 * builds its own world and disposes of it, so nothing carries over between them except compiled
 * code.
 */
using System.Diagnostics;
using System.Numerics;
using DigRace.Platform.Hosting;
using DigRace.Platform.Physics;
using DigRace.Platform.Scenes;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace DigRace.Bench;

/// <summary>
/// 2,000 static one-unit blocks and two 20-part machines digging down through them (a block goes when a
/// machine touches it), 3,000 steps, through the physics layer and then through a bare engine world of the
/// same bodies driven the same way. The layer's figures include its bookkeeping, pose write-back, contact
/// dispatch and the removal of the blocks at the end of each frame. Ray casts are timed in the same field,
/// between frames, as the game's drag and drop and drill probes cast them.
/// </summary>
internal static class PhysicsBenchmark
{
    /// <summary>
    /// At 0.02 s a step this is 60 simulated seconds, after 6 more of warm-up.
    /// </summary>
    private const int Steps = 3_000;
    private const int WarmUpSteps = 300;
    private const int FieldWidth = 40;
    private const int FieldDepth = 50;
    private const float StepLength = 0.02f;
    /// <summary>
    /// Parts are one unit wide, so this leaves a gap of 0.05 between neighbours.
    /// </summary>
    private const float Spacing = 1.05f;
    private const int RayBatches = 400;
    private const int RaysPerBatch = 250;
    private const int WarmUpRounds = 5;
    /// <summary>
    /// The position of a machine's lower left part. Its underside starts at y = 1.5, one unit above
    /// the top of the field at 0.5.
    /// </summary>
    private static readonly Vector3[] MachineOrigins = { new(-10f, 2f, 0f), new(5f, 2f, 0f) };

    public static void Run()
    {
        // Warm-up rounds first: the tiered compiler promotes hot methods in the background some time after their
        // first calls, and a round measured too early times part of the layer or the engine in unoptimised code
        // (after one round, one run in two spent 20 us more per step writing poses back). By the fifth round a
        // round compiles a few dozen methods, against thousands in the first.
        for (var round = 0; round < WarmUpRounds; round++)
        {
            RunLayer();
            RunBare();
            RunLayerRays();
            RunBareRays();
        }
        var layer = RunLayer();
        var bare = RunBare();
        var layerRays = RunLayerRays();
        var bareRays = RunBareRays();

        Report.Figure("physics", "median_step", Report.Median(layer.Times), "ms", "<= 0.5 ms");
        Report.Figure("physics", "p99_step", Report.Percentile(layer.Times, 0.99), "ms", "report only");
        Report.Figure("physics", "bytes_per_step", layer.BytesPerStep, "B", "<= 64 B");
        Report.Figure("physics", "bare_median_step", Report.Median(bare.Times), "ms", "report only");
        Report.Figure("physics", "bare_p99_step", Report.Percentile(bare.Times, 0.99), "ms", "report only");
        Report.Figure("physics", "bare_bytes_per_step", bare.BytesPerStep, "B", "report only");
        // A ratio of medians, so a few slow steps on either side hardly move it.
        Report.Figure("physics", "overhead_ratio", Report.Median(layer.Times) / Report.Median(bare.Times), "x", "<= 1.2 x");
        // The two counts show whether both sides did a similar amount of digging; if they drift
        // far apart, the ratio compares different work.
        Report.Figure("physics", "blocks_dug", layer.BlocksDug, "blocks", "report only");
        Report.Figure("physics", "bare_blocks_dug", bare.BlocksDug, "blocks", "report only");
        Report.Figure("physics", "median_ray", Report.Median(layerRays.Micros), "us", "<= 2 us");
        Report.Figure("physics", "bytes_per_ray", layerRays.BytesPerRay, "B", "== 0 B");
        Report.Figure("physics", "bare_median_ray", Report.Median(bareRays.Micros), "us", "report only");
    }

    private sealed record RayResult(List<double> Micros, double BytesPerRay);

    /// <summary>The rays of one batch: down onto the field and slanting into it from above, spread over its width.</summary>
    private static (Vector3 Origin, Vector3 Direction)[] Rays()
    {
        // The fixed seed gives the layer and the bare world identical rays.
        var random = new Random(1);
        var rays = new (Vector3, Vector3)[RaysPerBatch];
        for (var i = 0; i < rays.Length; i++)
        {
            // x runs from -20 up to 20 and y = 6 lies above the top row.
            var origin = new Vector3((float)(random.NextDouble() * FieldWidth - FieldWidth / 2), 6f, 0f);
            // The sideways part stays within 0.5 of a downward 1, so a ray leans at most about 27
            // degrees. One starting near the edge can slant past the field and miss.
            var direction = new Vector3((float)(random.NextDouble() - 0.5), -1f, 0f);
            // Unit length makes the limit of 100 given to the casts a distance in units.
            rays[i] = (origin, Vector3.Normalize(direction));
        }
        return rays;
    }

    /// <summary>
    /// Times and bytes cover the measured steps only, but BlocksDug also counts blocks taken during
    /// warm-up.
    /// </summary>
    private sealed record Result(List<double> Times, double BytesPerStep, int BlocksDug);

    /// <summary>Where a machine's root is steered to at a step: down, weaving from side to side.</summary>
    private static Vector3 SteerStep(int step) =>
        new Vector3(MathF.Sin(step * StepLength * 1.3f) * 1.5f, -0.9f, 0f) * StepLength;

    /// <summary>
    /// Columns run from x = -20 to 19 and rows from y = 0 down to -49, so the unit blocks touch
    /// without gaps.
    /// </summary>
    private static IEnumerable<Vector3> BlockPositions()
    {
        for (var row = 0; row < FieldDepth; row++)
            for (var column = 0; column < FieldWidth; column++)
                yield return new Vector3(column - FieldWidth / 2, -row, 0f);
    }

    /// <summary>
    /// The first offset is zero, so the first part stands on the machine's origin and BuildScene
    /// makes it the root. The last is (4.2, 3.15, 0).
    /// </summary>
    private static IEnumerable<Vector3> PartOffsets()
    {
        for (var column = 0; column < 5; column++)
            for (var row = 0; row < 4; row++)
                yield return new Vector3(column * Spacing, row * Spacing, 0f);
    }

    // ---- Through the layer ----

    private sealed class Digger : Component, ICollisionListener
    {
        /// <summary>
        /// Counted per part; RunLayer adds the parts up.
        /// </summary>
        internal int Dug;

        public void OnContactBegin(Contact contact)
        {
            // Two parts can touch one block in the same step. The first removes and counts it, and
            // the second finds it removed and returns, so a block counts once.
            if (contact.OtherObject.Tag != "Block" || contact.OtherObject.IsRemoved) return;
            contact.OtherObject.Remove();
            Dug++;
        }
    }

    private sealed class Steering : Component
    {
        internal PhysicsBody? Root;
        /// <summary>
        /// Its own step counter, from 0, feeds SteerStep the same sequence as the loop in RunBare.
        /// </summary>
        private int _steps;

        /// <summary>
        /// Moves the root relative to where it is now; the other parts follow through their joints.
        /// Step 0 moves it by (0, -0.018, 0), as the sine is still zero.
        /// </summary>
        protected override void OnPhysicsStep() => Root!.MovePosition(Root.Position + SteerStep(_steps++));
    }

    private static void BuildScene(Scene scene)
    {
        foreach (var position in BlockPositions())
        {
            var block = scene.CreateObject("Block");
            block.Tag = "Block";
            block.Position = position;
            // A block gets a collider but no PhysicsBody, unlike the machine parts.
            block.AddComponent<BoxCollider>();
        }
        foreach (var origin in MachineOrigins)
        {
            // Reset for each machine, so its first part becomes the root and the other 19 are
            // joined to that one, leaving the two machines independent.
            PhysicsBody? root = null;
            foreach (var offset in PartOffsets())
            {
                var part = scene.CreateObject("Part");
                part.Position = origin + offset;
                part.AddComponent<BoxCollider>();
                part.AddComponent<Digger>();
                var body = part.AddComponent<PhysicsBody>(b => b.UseGravity = false);
                if (root is null) root = body;
                else part.AddComponent<FixedJoint>(j => j.ConnectedBody = root);
            }
            root!.Object.AddComponent<Steering>(s => s.Root = root);
        }
    }

    /// <summary>
    /// Drives the scene directly instead of through host frames, so that one pass of the loop is
    /// exactly one physics step and the rest of a frame stays out of the times.
    /// </summary>
    private static Result RunLayer()
    {
        using var host = new HeadlessHost(new SceneList().Add(0, "Dig", BuildScene), new RuntimeOptions { Seed = 1, Console = TextWriter.Null });
        host.Start(0);
        var scene = host.Scene;

        var times = new List<double>(Steps);
        long allocated = 0;
        for (var step = 0; step < WarmUpSteps + Steps; step++)
        {
            // This counter covers the current thread only. It is read outside the timed span, so
            // reading it does not lengthen the step.
            var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            scene.RunFirstFrames();
            scene.RunPhysicsStep(StepLength);
            // Blocks removed by the contact callbacks are cleared here, inside the timed span,
            // because the bare loop times its removals too.
            scene.CommitRemovals();
            var elapsed = Stopwatch.GetTimestamp() - start;
            // The first 300 steps do the same work but leave no sample.
            if (step < WarmUpSteps) continue;
            allocated += GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
            times.Add(Report.Milliseconds(elapsed));
        }

        var dug = scene.FindAll<Digger>().Sum(d => d.Dug);
        return new Result(times, allocated / (double)Steps, dug);
    }

    /// <summary>Per-ray cost between frames, in batches; the scene is stepped once between batches.</summary>
    private static RayResult RunLayerRays()
    {
        using var host = new HeadlessHost(new SceneList().Add(0, "Dig", BuildScene), new RuntimeOptions { Seed = 1, Console = TextWriter.Null });
        host.Start(0);
        host.StepFrames(10);
        var physics = host.Scene.Physics;
        var rays = Rays();

        var micros = new List<double>(RayBatches);
        long allocated = 0;
        var hits = 0;
        for (var batch = 0; batch < RayBatches; batch++)
        {
            // The machines go on digging between batches, so the field changes slowly; the step
            // itself is neither timed nor counted in the bytes.
            host.StepFrame();
            var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            // Counting hits lets the check after the loop reject a run in which the rays met
            // nothing.
            foreach (var (origin, direction) in rays)
                if (physics.Raycast(origin, direction, 100f, LayerMask.All, out _)) hits++;
            var elapsed = Stopwatch.GetTimestamp() - start;
            allocated += GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
            // One sample is a batch's mean per ray: a batch of 0.25 ms over 250 rays gives 1 us.
            micros.Add(Report.Milliseconds(elapsed) * 1000.0 / rays.Length);
        }
        if (hits == 0) throw new InvalidOperationException("no ray hit the field");
        return new RayResult(micros, allocated / (double)(RayBatches * rays.Length));
    }

    // ---- The same in a bare engine world ----

    private static RayResult RunBareRays()
    {
        // This world holds only the blocks, with no machines.
        var world = new World { SolveMode = SolveMode.Deterministic, Gravity = JVector.Zero };
        foreach (var position in BlockPositions())
        {
            var block = world.CreateRigidBody();
            block.AddShape(new BoxShape(1f), MassInertiaUpdateMode.Preserve);
            block.Position = new JVector(position.X, position.Y, position.Z);
            block.MotionType = MotionType.Static;
        }
        // The only step this world takes. Nothing moves or is removed later, so the batches all
        // meet the same full field.
        world.Step(StepLength, multiThread: false);
        // Created once before the loop, so the casts share one delegate. It lets through only
        // shapes that belong to rigid bodies.
        DynamicTree.RayCastFilterPre accept = static proxy => proxy is RigidBodyShape;
        var rays = Rays();

        var micros = new List<double>(RayBatches);
        var hits = 0;
        for (var batch = 0; batch < RayBatches; batch++)
        {
            var start = Stopwatch.GetTimestamp();
            foreach (var (origin, direction) in rays)
            {
                // The vector conversion is inside the timed span and so part of the bare figure.
                var from = new JVector(origin.X, origin.Y, origin.Z);
                var along = new JVector(direction.X, direction.Y, direction.Z);
                if (world.DynamicTree.RayCast(from, along, 100f, accept, null, out _, out _, out _)) hits++;
            }
            micros.Add(Report.Milliseconds(Stopwatch.GetTimestamp() - start) * 1000.0 / rays.Length);
        }
        world.Dispose();
        if (hits == 0) throw new InvalidOperationException("no ray hit the bare field");
        // Allocation is not measured for the bare rays, and Run reports only their median time.
        return new RayResult(micros, 0);
    }

    /// <remarks>
    /// The bare world is given the same room up front as the layer gives its engine (the contact table and
    /// pools, each body's contact set, the island pool and the tree's free list), so both allocate alike.
    /// </remarks>
    private static Result RunBare()
    {
        var world = new World { SolveMode = SolveMode.Deterministic, Gravity = JVector.Zero };
        EngineReserve.World(world);
        // One shared object marks the blocks; comparing references tells a block from a machine,
        // whose tag is left unset.
        var blockTag = new object();
        foreach (var position in BlockPositions())
        {
            var block = world.CreateRigidBody();
            EngineReserve.Contacts(block, EngineReserve.StaticContacts);
            block.AddShape(new BoxShape(1f), MassInertiaUpdateMode.Preserve);
            block.Position = new JVector(position.X, position.Y, position.Z);
            block.MotionType = MotionType.Static;
            block.Tag = blockTag;
        }

        var machines = new List<RigidBody>();
        foreach (var origin in MachineOrigins)
        {
            var offsets = PartOffsets().ToList();
            // The mean of the 20 offsets, (2.1, 1.575, 0).
            var centre = offsets.Aggregate(Vector3.Zero, (sum, o) => sum + o) / offsets.Count;
            var machine = world.CreateRigidBody();
            foreach (var offset in offsets)
            {
                // Shapes are placed around the body's centre, so the first part sits at (-2.1,
                // -1.575, 0). Here a machine is one body of 20 shapes and needs no joints.
                var local = offset - centre;
                machine.AddShape(new TransformedShape(new BoxShape(1f), new JVector(local.X, local.Y, local.Z)), MassInertiaUpdateMode.Preserve);
            }
            EngineReserve.Contacts(machine, EngineReserve.ContactsPerShape * offsets.Count);
            // One unit of mass per part. It comes after the shapes because they were added with
            // Preserve, which leaves mass and inertia as they were.
            machine.SetMassInertia(offsets.Count);
            machine.Damping = (0f, 0f);
            machine.AffectedByGravity = false;
            machine.AllowedMotion = MotionAxes.PlaneXY;
            // Keeps the engine from putting a machine to sleep.
            machine.DeactivationTime = TimeSpan.MaxValue;
            // Adding the centre back puts the first part on the origin, as in the scene: the left
            // machine's body stands at (-7.9, 3.575, 0).
            var at = origin + centre;
            machine.Position = new JVector(at.X, at.Y, at.Z);
            machines.Add(machine);
        }

        EngineReserve.Removals(world);
        var touched = new List<RigidBody>();
        var saved = new JVector[machines.Count];
        var times = new List<double>(Steps);
        long allocated = 0;
        var dug = 0;
        for (var step = 0; step < WarmUpSteps + Steps; step++)
        {
            var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();

            // SteerStep returns a distance per step, and dividing by the step length turns it into
            // the velocity the engine needs: (0, -0.9, 0) at step 0.
            var move = SteerStep(step) / StepLength;
            for (var i = 0; i < machines.Count; i++)
            {
                // The steering velocity lasts for one step only. The earlier one is put back
                // afterwards, so neither steering nor contact impulses build up from step to step.
                saved[i] = machines[i].Velocity;
                machines[i].Velocity = new JVector(move.X, move.Y, move.Z);
            }
            world.Step(StepLength, multiThread: false);
            for (var i = 0; i < machines.Count; i++) machines[i].Velocity = saved[i];

            touched.Clear();
            foreach (var machine in machines)
                foreach (var arbiter in machine.Contacts)
                {
                    // A machine may be either body of a contact, so the other one has to be picked
                    // out.
                    var other = arbiter.Body1 == machine ? arbiter.Body2 : arbiter.Body1;
                    // A block touched by several parts has several contacts; the lookup lists it
                    // once, so it is removed and counted once.
                    if (other.Tag == blockTag && !touched.Contains(other)) touched.Add(other);
                }
            // Removal waits until the contacts have been walked, because removing a body changes
            // the contact sets being enumerated.
            foreach (var block in touched) world.Remove(block);
            dug += touched.Count;

            // Taken after the removals, so their cost is in the bare step as it is in the layer's.
            var elapsed = Stopwatch.GetTimestamp() - start;
            if (step < WarmUpSteps) continue;
            allocated += GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
            times.Add(Report.Milliseconds(elapsed));
        }
        world.Dispose();
        return new Result(times, allocated / (double)Steps, dug);
    }
}
