using DigRace.Platform.Scenes;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace DigRace.Platform.Physics;

/// <summary>
/// Colliders with no body on their object or above it: each is its own static engine body, which physics
/// never moves and which follows its object when code moves, turns or scales it.
/// </summary>
internal sealed class StaticColliders
{
    private readonly World _engine;
    private readonly ContactReporter _reporter;
    private readonly List<Collider> _colliders = new();

    public StaticColliders(World engine, ContactReporter reporter)
    {
        _engine = engine;
        _reporter = reporter;
    }

    public void Add(Collider collider)
    {
        PhysicsPose.Require(collider.Object);
        var body = _engine.CreateRigidBody();
        EngineReserve.Contacts(body, EngineReserve.StaticContacts);
        body.Tag = collider;
        collider.StaticBody = body;
        collider.StaticIndex = _colliders.Count;
        _colliders.Add(collider);
        Reshape(collider);
        body.MotionType = MotionType.Static;
    }

    public void Remove(Collider collider)
    {
        if (collider.Shape is { } shape) _reporter.Unregister(shape);
        _engine.Remove(collider.StaticBody!);
        var last = _colliders[^1];
        _colliders[collider.StaticIndex] = last;
        last.StaticIndex = collider.StaticIndex;
        _colliders.RemoveAt(_colliders.Count - 1);
        collider.StaticBody = null;
        collider.StaticIndex = -1;
        collider.Shape = null;
    }

    /// <summary>Size, centre, trigger flag or scale changed: the shape is rebuilt in place and posed.</summary>
    public void Reshape(Collider collider)
    {
        PhysicsPose.Require(collider.Object);
        var body = collider.StaticBody!;
        if (collider.Shape is { } old && old.RigidBody == body)
        {
            _reporter.Unregister(old);
            body.RemoveShape(old, MassInertiaUpdateMode.Preserve);
        }
        var scale = collider.Object.WorldScale;
        var shape = new ColliderShape(collider, collider.CreateGeometry(scale), scale, JVector.Zero, JMatrix.Identity);
        body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        collider.Shape = shape;
        collider.ShapeScale = scale;
        _reporter.Register(shape);
        EngineReserve.Removals(_engine);
        Pose(collider);
    }

    /// <summary>Moves the static bodies on or under <paramref name="moved"/> whose objects moved since they were last posed.</summary>
    public void FollowMoves(List<SceneObject> moved)
    {
        if (_colliders.Count == 0) return;
        for (var i = 0; i < moved.Count; i++) FollowSubtree(moved[i]);
    }

    private void FollowSubtree(SceneObject obj)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Collider { StaticBody: not null } collider) continue;
            var stamp = PoseStamp.Of(collider.Object);
            if (stamp == collider.Stamp) continue;
            if (collider.Object.WorldScale != collider.ShapeScale) Reshape(collider);
            else Pose(collider);
        }
        var children = obj.Children;
        for (var i = 0; i < children.Count; i++) FollowSubtree(children[i]);
    }

    private static void Pose(Collider collider)
    {
        PhysicsPose.Require(collider.Object);
        var body = collider.StaticBody!;
        body.Position = collider.WorldCenter.ToJitter();
        body.Orientation = collider.Object.Rotation.ToJitter();
        collider.Stamp = PoseStamp.Of(collider.Object);
    }

    public void Clear() => _colliders.Clear();
}
