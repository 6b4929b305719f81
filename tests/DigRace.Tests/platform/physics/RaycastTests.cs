/*
 * Checks ray queries against a running headless scene: which box a ray reports, how reach and
 * layer mask limit it, and how soon a change to an object shows. The physics tests build a host of
 * their own, take `host.Scene.Physics` from it and cast along lines where the hit can be worked
 * out by hand. Several change the scene between two casts, so where a step is made, or left out,
 * is part of what they check. The closing theory needs no host and tests ray against plane alone.
 */
using System.Numerics;
using DigRace.Platform.Hosting;
using DigRace.Platform.Physics;
using DigRace.Tests.Support;

namespace DigRace.Tests.Platform.Physics;

public class RaycastTests
{
    private const int GridLayer = 3;
    private const int PartLayer = 4;

    /// <summary>Along +z from z = −10: a part at z = −1 (layer 4) in front of a grid cell at z = 0 (layer 3), and a trigger at z = −3.</summary>
    private static HeadlessHost Workshop() => TestWorld.Start(scene =>
    {
        // Blocks are 1 unit wide, so their near sides lie at z = −0.5 (cell), −2 (part) and −3.5
        // (sensor). From z = −10 that gives the distances 9.5, 8 and 6.5 used in `Cases`.
        var cell = PhysicsScene.Block(scene, "Cell", Vector3.Zero);
        cell.Layer = GridLayer;
        var part = PhysicsScene.Block(scene, "Part", new Vector3(0f, 0f, -1.5f));
        part.Layer = PartLayer;
        PhysicsScene.Block(scene, "Sensor", new Vector3(0f, 0f, -3f), trigger: true);
    });

    /// <summary>
    /// Label, layer mask, reach, whether triggers count, expected name and distance. A null name
    /// means no hit. The reach of 7.9 ends just before the part's near side at 8.
    /// </summary>
    public static TheoryData<string, int, float, bool, string?, float> Cases => new()
    {
        { "everything: the trigger is skipped, the part is nearest", LayerMask.All, 100f, false, "Part", 8f },
        { "triggers asked for: the trigger is nearest", LayerMask.All, 100f, true, "Sensor", 6.5f },
        { "grid layer only: the ray passes the part", LayerMask.Of(GridLayer), 100f, false, "Cell", 9.5f },
        { "short of the part: nothing", LayerMask.All, 7.9f, false, null, 0f },
        { "no layer: nothing", 0, 100f, true, null, 0f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Raycast_AlongDepth(string name, int mask, float maxDistance, bool triggers, string? expected, float distance)
    {
        using var host = Workshop();

        // The direction is 3 long on purpose: reach and distance must still count world units, 8
        // to the part and not 8/3. The start is off centre but within the half width of 0.5, so
        // the hit point can't be mistaken for the object's position.
        var found = host.Scene.Physics.Raycast(new Vector3(0.2f, 0.3f, -10f), Vector3.UnitZ * 3f, maxDistance, mask, out var hit, triggers);

        Assert.True(found == (expected is not null), name);
        if (expected is null) return;
        Assert.Equal(expected, hit.Object.Name);
        Assert.Equal(distance, hit.Distance, 4);
        Assert.Equal(new Vector3(0.2f, 0.3f, -10f + distance), hit.Point);
        Assert.Equal(-Vector3.UnitZ, hit.Normal);
    }

    [Fact]
    public void Raycast_SeesRotatedScaledOffsetBoxes_AndObjectsMovedByCodeAtOnce()
    {
        using var host = TestWorld.Start(scene =>
        {
            var stand = scene.CreateObject("Stand");
            var slab = scene.CreateObject("Slab", stand);
            // The scaled centre offset (1, 0, 0) turns into (0, 1, 0), so the box spans x 4.75 to
            // 5.25 and y 0 to 2. A ray along +x at y = 1.9 hits after 4.75; one at y = −0.1 passes
            // below.
            slab.Position = new Vector3(5f, 0f, 0f);
            slab.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
            slab.LocalScale = new Vector3(2f, 1f, 1f);
            // A 1 × 0.5 box, 2 × 0.5 after scaling; turned upright, its centre 1 unit up.
            slab.AddComponent<BoxCollider>(c => { c.Size = new Vector3(1f, 0.5f, 1f); c.Center = new Vector3(0.5f, 0f, 0f); });
        });
        var physics = host.Scene.Physics;

        Assert.True(physics.Raycast(new Vector3(0f, 1.9f, 0f), Vector3.UnitX, 10f, LayerMask.All, out var high));
        Assert.Equal(4.75f, high.Distance, 3);
        Assert.False(physics.Raycast(new Vector3(0f, -0.1f, 0f), Vector3.UnitX, 10f, LayerMask.All, out _));

        // No step lies between this move and the next rays. The box now spans y −3 to −1, so the
        // old height must be empty and y = −1.5 must hit.
        host.Scene.FindObject("Stand/Slab")!.Position = new Vector3(5f, -3f, 0f);
        Assert.False(physics.Raycast(new Vector3(0f, 1.9f, 0f), Vector3.UnitX, 10f, LayerMask.All, out _));
        Assert.True(physics.Raycast(new Vector3(0f, -1.5f, 0f), Vector3.UnitX, 10f, LayerMask.All, out var moved));
        Assert.Equal("Slab", moved.Object.Name);

        // After a step, a move of something above the collider is seen by the next ray too.
        host.StepFrame();
        // Only the parent moves here. It carries the slab to y = 7, so the box spans 7 to 9 and
        // the hit moves from height −1.5 to 8.5.
        host.Scene.FindObject("Stand")!.Position = new Vector3(0f, 10f, 0f);
        Assert.False(physics.Raycast(new Vector3(0f, -1.5f, 0f), Vector3.UnitX, 10f, LayerMask.All, out _));
        Assert.True(physics.Raycast(new Vector3(0f, 8.5f, 0f), Vector3.UnitX, 10f, LayerMask.All, out _));
    }

    [Fact]
    public void Raycast_SeesAStaticBlockMovedByACollisionCallback()
    {
        using var host = TestWorld.Start(scene =>
        {
            PhysicsScene.Block(scene, "Block", new Vector3(2f, 0f, 0f));
            var ram = PhysicsScene.Box(scene, "Ram", Vector3.Zero);
            // The gap between the two unit boxes is 1, which takes about 0.2 s at speed 5, well
            // inside the half second stepped below.
            ram.Find<PhysicsBody>()!.Velocity = new Vector3(5f, 0f, 0f);
            ram.AddComponent<PhysicsJournal>(j => j.OnCallback = (_, call, other) =>
            {
                // Moves the block while the contact is being reported, so the physics side has to
                // pick up a change made from inside its own callback.
                if (call == "contact-begin") other.Object.Position = new Vector3(2f, 20f, 0f);
            });
        });
        var physics = host.Scene.Physics;

        host.StepSeconds(0.5);

        Assert.True(physics.Raycast(new Vector3(-10f, 20f, 0f), Vector3.UnitX, 20f, LayerMask.All, out var hit));
        Assert.Equal("Block", hit.Object.Name);
    }

    [Fact]
    public void Raycast_SeesABodyMovedByCodeBetweenSteps()
    {
        using var host = TestWorld.Start(scene => PhysicsScene.Box(scene, "Crate", Vector3.Zero));
        var physics = host.Scene.Physics;
        // Steps first, so the body has already been simulated when code moves it; the rays after
        // the move come without another step.
        host.StepFrames(3);
        var origin = new Vector3(-10f, 0f, 0f);
        Assert.True(physics.Raycast(origin, Vector3.UnitX, 20f, LayerMask.All, out _));

        host.Scene.FindObject("Crate")!.Position = new Vector3(0f, 5f, 0f);

        Assert.False(physics.Raycast(origin, Vector3.UnitX, 20f, LayerMask.All, out _));
        Assert.True(physics.Raycast(origin + new Vector3(0f, 5f, 0f), Vector3.UnitX, 20f, LayerMask.All, out var hit));
        Assert.Equal("Crate", hit.Object.Name);
    }

    [Fact]
    public void Raycast_SkipsInactiveObjects_AndRemovedOnesOnceTheFrameEnds()
    {
        using var host = Workshop();
        var physics = host.Scene.Physics;
        var part = host.Scene.FindObject("Part")!;
        var origin = new Vector3(0f, 0f, -10f);

        // Deactivating takes effect at once: the ray reaches the cell behind with no step between.
        part.SetActive(false);
        Assert.True(physics.Raycast(origin, Vector3.UnitZ, 100f, LayerMask.All, out var past));
        Assert.Equal("Cell", past.Object.Name);

        // The part must be active again before it is removed, or the next ray would miss it for
        // being inactive and show nothing about when removal takes effect.
        part.SetActive(true);
        part.Remove();
        Assert.True(physics.Raycast(origin, Vector3.UnitZ, 100f, LayerMask.All, out var stillThere));
        Assert.Equal("Part", stillThere.Object.Name);
        host.StepFrame();
        // A miss turns into null here, so it fails the comparison with "Cell" instead of reading a
        // hit that isn't there.
        Assert.Equal("Cell", physics.Raycast(origin, Vector3.UnitZ, 100f, LayerMask.All, out var gone) ? gone.Object.Name : null);
    }

    [Fact]
    public void Raycast_BadArguments_FindNothing()
    {
        using var host = Workshop();
        var physics = host.Scene.Physics;

        // A zero direction, a zero reach and a NaN origin count as no hit rather than throwing. An
        // infinite reach is valid and still finds a block.
        Assert.False(physics.Raycast(new Vector3(0f, 0f, -10f), Vector3.Zero, 100f, LayerMask.All, out _));
        Assert.False(physics.Raycast(new Vector3(0f, 0f, -10f), Vector3.UnitZ, 0f, LayerMask.All, out _));
        Assert.False(physics.Raycast(new Vector3(float.NaN, 0f, -10f), Vector3.UnitZ, 100f, LayerMask.All, out _));
        Assert.True(physics.Raycast(new Vector3(0f, 0f, -10f), Vector3.UnitZ, float.PositiveInfinity, LayerMask.All, out _));
    }

    /// <summary>
    /// Rays against the plane z = 0: towards it from either side, away from it, and parallel to it.
    /// In the second row the direction is 5 long, yet the distance is 10 and not 2.
    /// </summary>
    public static TheoryData<Vector3, Vector3, bool, float> PlaneCases => new()
    {
        { new Vector3(0f, 0f, -10f), Vector3.UnitZ, true, 10f },
        { new Vector3(0f, 0f, 10f), -Vector3.UnitZ * 5f, true, 10f },
        { new Vector3(0f, 0f, -10f), -Vector3.UnitZ, false, 0f },
        { new Vector3(0f, 0f, -10f), Vector3.UnitX, false, 0f },
    };

    [Theory]
    [MemberData(nameof(PlaneCases))]
    public void Geometry_RayAgainstTheDepthPlane(Vector3 origin, Vector3 direction, bool expected, float distance)
    {
        var ray = new Ray(origin, direction);

        var found = Geometry.IntersectPlane(ray, Vector3.Zero, Vector3.UnitZ, out var d);

        Assert.Equal(expected, found);
        // Checked for misses too: the out value must then be 0.
        Assert.Equal(distance, d, 5);
        if (found) Assert.Equal(0f, ray.PointAt(d).Z, 5);
    }
}
