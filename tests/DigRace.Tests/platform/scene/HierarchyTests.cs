/*
 * Checks the object tree of a scene: removing behaviours, changing parents, searching, and copying
 * templates. The tests build small trees in a headless scene, with Marker components whose Id
 * tells which one was found. The template tests start from DormantTemplate, fill Linked or Holders
 * with references into and out of the tree, call Instantiate and compare copy with template.
 * References to something inside the tree must lead to its counterpart in the copy, those to
 * something outside must stay as they are.
 */
using System.Numerics;
using DigRace.Platform.Scenes;
using DigRace.Tests.Support;

namespace DigRace.Tests.Platform.Scenes;

public class HierarchyTests
{
    private sealed class Marker : Component
    {
        internal int Id;
    }

    [Fact]
    public void RemoveBehaviours_TakesTheGameBehavioursBelow_AndLeavesTheEnginesComponentsAndTheKeptOne()
    {
        using var host = TestWorld.Start(_ => { });
        var part = host.Scene.CreateObject("Part");
        part.AddComponent<DigRace.Platform.Physics.PhysicsBody>();
        part.AddComponent<DigRace.Platform.Physics.BoxCollider>();
        part.AddComponent<DigRace.Platform.Physics.FixedJoint>();
        // Two markers on one object, so keep has to spare a particular instance and not the type.
        var kept = part.AddComponent<Marker>(m => m.Id = 1);
        part.AddComponent<Marker>(m => m.Id = 2);
        var head = host.Scene.CreateObject("Head", part);
        head.AddComponent<DigRace.Platform.Presentation.MeshRenderer>();
        head.AddComponent<DigRace.Platform.Presentation.ParticleSystem>();
        head.AddComponent<DigRace.Platform.Animation.AnimationController>();
        head.AddComponent<Marker>(m => m.Id = 3);
        // An inactive child must be cleared as well, so Id 3 has to go with Id 2.
        head.SetActive(false);

        part.RemoveBehaviours(keep: kept);
        // Stepping a frame first makes the result the same whether removal is immediate or waits
        // for the frame to end.
        host.StepFrame();

        Assert.Equal(["PhysicsBody", "BoxCollider", "FixedJoint", "Marker"], part.Components.Select(c => c.GetType().Name));
        Assert.Same(kept, part.Find<Marker>());
        Assert.Equal(["MeshRenderer", "ParticleSystem", "AnimationController"], head.Components.Select(c => c.GetType().Name));
    }

    [Fact]
    public void SetParent_KeepsTheWorldPose_ByDefault()
    {
        using var host = TestWorld.Start(_ => { });
        var parent = host.Scene.CreateObject("Parent");
        parent.Position = new Vector3(10, 0, 0);
        // A quarter turn about z, a shift and a scale of 2 together, so that a missing or
        // misplaced step in the conversion shows in the local values.
        parent.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        parent.LocalScale = new Vector3(2);
        var child = host.Scene.CreateObject("Child");
        child.Position = new Vector3(10, 4, 0);

        child.SetParent(parent);

        AssertNear(new Vector3(10, 4, 0), child.Position);
        // The offset from the parent is (0, 4, 0). Turned back by 90° it is (4, 0, 0), and divided
        // by the scale (2, 0, 0).
        AssertNear(new Vector3(2, 0, 0), child.LocalPosition); // rotated back by 90° and halved
        AssertNear(new Vector3(0.5f), child.LocalScale);

        child.SetParent(null, keepWorldPose: false);
        // Without keeping the pose the local values stay and now count from the world's origin, so
        // the child jumps from (10, 4, 0) to (2, 0, 0).
        AssertNear(new Vector3(2, 0, 0), child.Position);
    }

    [Fact]
    public void SetParent_RefusesCycles()
    {
        using var host = TestWorld.Start(_ => { });
        var a = host.Scene.CreateObject("A");
        var b = host.Scene.CreateObject("B", a);
        // B is already below A, so the call would make A its own ancestor.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
    }

    [Fact]
    public void Searches_FollowHierarchyAndCreationOrder_AndSkipInactive()
    {
        using var host = TestWorld.Start(scene =>
        {
            var root = scene.CreateObject("Root");
            var first = scene.CreateObject("First", root);
            scene.CreateObject("Deep", first).AddComponent<Marker>(m => m.Id = 1);
            var hidden = scene.CreateObject("Hidden", root);
            hidden.AddComponent<Marker>(m => m.Id = 2);
            hidden.Tag = "Player";
            // Hidden comes before Second and has the same tag and component type, so a search that
            // forgot to skip inactive objects would return it first.
            hidden.SetActive(false);
            var second = scene.CreateObject("Second", root);
            second.AddComponent<Marker>(m => m.Id = 3);
            second.Tag = "Player";
        });
        var scene = host.Scene;
        var root = scene.FindObject("Root")!;

        Assert.Equal(1, root.FindInChildren<Marker>()!.Id);
        // Depth first: Deep lies two levels down, yet comes before Second because its parent First
        // was created earlier.
        Assert.Equal(new[] { 1, 3 }, root.FindAllInChildren<Marker>().Select(m => m.Id));
        Assert.Equal(new[] { 1, 2, 3 }, root.FindAllInChildren<Marker>(includeInactive: true).Select(m => m.Id));
        Assert.Equal(1, scene.FindFirst<Marker>()!.Id);
        Assert.Equal("Second", scene.FindWithTag("Player")!.Name);
        // The upward search begins with the object itself, where marker 3 sits.
        Assert.Equal(3, scene.FindObject("Root/Second")!.FindInParents<Marker>()!.Id);
        // The marker in Deep is below First and must not be found from there; neither First nor
        // Root has one.
        Assert.Null(scene.FindObject("Root/First")!.FindInParents<Marker>());
    }

    [Fact]
    public void Template_CopiesValuesAndRemapsReferencesInsideTheTree()
    {
        using var host = TestWorld.Start(_ => { });
        var scene = host.Scene;
        var outside = scene.CreateObject("Outside");
        var (template, part) = DormantTemplate(scene);
        var partMarker = part.AddComponent<Marker>(m => m.Id = 5);
        // One field for each way a value can be copied: plain value, reference inside, reference
        // outside, list, serializable object and delegate.
        var link = template.AddComponent<Linked>(l =>
        {
            l.Speed = 3.5f;
            l.Inside = partMarker;
            l.InsideObject = part;
            l.Outside = outside;
            l.Parts = new List<Marker> { partMarker };
            l.Settings = new Linked.Tuning { Target = part, Factor = 2 };
            l.Changed = () => { };
        });

        var copy = scene.Instantiate(template, new Vector3(1, 2, 3), Quaternion.Identity);
        var copied = copy.Find<Linked>()!;

        Assert.True(copied.Created, "creation runs before Instantiate returns");
        Assert.False(link.Created, "the template itself stays dormant");
        Assert.Equal(new Vector3(1, 2, 3), copy.Position);
        Assert.Equal(3.5f, copied.Speed);
        // Must be the copy's own marker. A reference left pointing at the template would let the
        // copy work on the dormant original.
        Assert.Same(copy.FindChild("Part")!.Find<Marker>(), copied.Inside);
        Assert.Same(copy.FindChild("Part"), copied.InsideObject);
        Assert.Same(outside, copied.Outside);
        // A new list, not just new entries: otherwise adding to the copy's list would change the
        // template's.
        Assert.NotSame(link.Parts, copied.Parts);
        Assert.Same(copied.Inside, Assert.Single(copied.Parts!));
        Assert.NotSame(link.Settings, copied.Settings);
        Assert.Same(copy.FindChild("Part"), copied.Settings!.Target);
        Assert.Null(copied.Changed); // listeners belong to the original
        // The remapping writes to the copy alone, so the template's own reference is unchanged.
        Assert.Same(part, link.InsideObject);
    }

    [Fact]
    public void Template_RemapsReferencesInStructsTuplesSetsAndDictionaries()
    {
        using var host = TestWorld.Start(_ => { });
        var scene = host.Scene;
        var (template, part) = DormantTemplate(scene);
        var marker = part.AddComponent<Marker>();
        template.AddComponent<Holders>(h =>
        {
            h.Pair = new Holders.Link { Target = part, Weight = 2 };
            h.Tuple = (part, 3);
            // The items of a Tuple can't be assigned after creation, so the copy needs a new
            // tuple.
            h.ClassTuple = Tuple.Create<Marker, string>(marker, "m");
            h.Set = [part];
            h.ByMarker = new Dictionary<Marker, SceneObject> { [marker] = part };
            h.Lists = new Dictionary<string, List<Holders.Link>> { ["a"] = [new Holders.Link { Target = part }] };
        });

        var copy = scene.Instantiate(template);
        var copied = copy.Find<Holders>()!;
        var (copyPart, copyMarker) = (copy.FindChild("Part")!, copy.FindChild("Part")!.Find<Marker>()!);

        Assert.Same(copyPart, copied.Pair.Target);
        Assert.Equal(2, copied.Pair.Weight);
        Assert.Same(copyPart, copied.Tuple.Item1);
        Assert.Same(copyMarker, copied.ClassTuple!.Item1);
        Assert.Contains(copyPart, copied.Set!);
        Assert.DoesNotContain(part, copied.Set!);
        // Keys are remapped along with values. Looking up by the new marker also shows that the
        // dictionary was filled anew, as a key swapped in place would sit under the old hash.
        Assert.Same(copyPart, copied.ByMarker![copyMarker]);
        Assert.False(copied.ByMarker.ContainsKey(marker));
        // Three levels deep: a struct within a list within a dictionary. The next check makes sure
        // that the template's struct was not changed on the way.
        Assert.Same(copyPart, copied.Lists!["a"][0].Target);
        Assert.Same(part, template.Find<Holders>()!.Lists!["a"][0].Target);
    }

    [Fact]
    public void Template_ThatASharedValueTiesToItself_FailsAtCopyTime_NamingTheField()
    {
        using var host = TestWorld.Start(_ => { });
        var scene = host.Scene;
        var outside = scene.CreateObject("Outside");
        var (template, part) = DormantTemplate(scene);
        var holder = template.AddComponent<Holders>(h => h.Shared = new Holders.Plain { Target = outside });
        // Plain is shared, which works as long as it refers to nothing inside the template: copy
        // and template then mean the same outside object.
        Assert.Same(holder.Shared, scene.Instantiate(template).Find<Holders>()!.Shared);

        // Now the shared value points at the template's own part. The copy can't have it remapped
        // without changing the template's as well, so copying has to stop with an error.
        holder.Shared = new Holders.Plain { Target = part };
        var error = Assert.Throws<InvalidOperationException>(() => scene.Instantiate(template));
        Assert.Contains("Holders.Shared", error.Message);
        // Cleared so that the queue can be tested without the same error again.
        holder.Shared = null;
        holder.Queue = new Queue<SceneObject>([part]);
        Assert.Same(part, Assert.Single(holder.Queue));
        var queued = scene.Instantiate(template).Find<Holders>()!.Queue!;
        // A queue is a collection like the others: the copy gets one of its own, with an entry
        // that isn't the template's part.
        Assert.NotSame(part, Assert.Single(queued));
    }

    /// <summary>An inactive "Template" with one child, "Part".</summary>
    private static (SceneObject Template, SceneObject Part) DormantTemplate(Scene scene)
    {
        var template = scene.CreateObject("Template");
        // Switched off before the child and any component are added, so that OnCreate doesn't run
        // on the template.
        template.SetActive(false);
        return (template, scene.CreateObject("Part", template));
    }

    /// <summary>
    /// Holds references in different shapes, so that the copying code has to reach into structs,
    /// tuples and nested collections.
    /// </summary>
    private sealed class Holders : Component
    {
        internal Link Pair;
        internal (SceneObject, int) Tuple;
        internal Tuple<Marker, string>? ClassTuple;
        internal HashSet<SceneObject>? Set;
        internal Dictionary<Marker, SceneObject>? ByMarker;
        internal Dictionary<string, List<Link>>? Lists;
        internal Plain? Shared;
        internal Queue<SceneObject>? Queue;

        internal struct Link
        {
            internal SceneObject? Target;
            internal int Weight;
        }

        /// <summary>Not [Serializable]: shared between the template and its copies.</summary>
        internal sealed class Plain
        {
            internal SceneObject? Target;
        }
    }

    private sealed class Linked : Component
    {
        internal float Speed;
        internal Marker? Inside;
        internal SceneObject? InsideObject;
        internal SceneObject? Outside;
        internal List<Marker>? Parts;
        internal Tuning? Settings;
        internal Action? Changed;
        internal bool Created;

        /// <summary>
        /// The attribute makes the copy get its own Tuning with the target remapped, where
        /// Holders.Plain, without it, is shared.
        /// </summary>
        [Serializable]
        internal sealed class Tuning
        {
            internal SceneObject? Target;
            internal float Factor;
        }

        protected override void OnCreate() => Created = true;
    }

    /// <summary>
    /// Compares by distance with a small tolerance, since turning by a quaternion leaves rounding
    /// errors that an exact comparison would trip over.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
