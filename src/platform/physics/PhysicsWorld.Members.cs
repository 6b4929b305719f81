/*
 * Scene components report here when they arrive, leave or change, and most of that is only
 * recorded, for SyncFromScene to apply before the next step or ray cast. A new collider waits in
 * _unplaced until Place either attaches it to the nearest body above it or gives it a static
 * engine body of its own. Changes to bodies and joints mark pieces dirty and raise _topologyDirty,
 * which makes Regroup rebuild them. Colliders that own a static body are the exception: their
 * shape and pose are replaced at once.
 */
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace DigRace.Platform.Physics;

// Colliders, bodies and joints joining and leaving the world, and changes to them.
public sealed partial class PhysicsWorld
{
    /// <summary>The nearest body in the world on <paramref name="obj"/> or above it.</summary>
    internal static PhysicsBody? NearestBody(SceneObject obj)
    {
        // The search starts at the object itself, so a body beside the collider wins over one on a
        // parent. Bodies with InWorld false are passed over, which lets a collider fall through to
        // a body higher up while a nearer one is leaving.
        for (var node = obj; node is not null; node = node.Parent)
        {
            var components = node.Components;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is PhysicsBody { InWorld: true } body) return body;
        }
        return null;
    }

    private void QueuePlacement(Collider collider)
    {
        // The flag mirrors membership of _unplaced. Callers test it to avoid queueing a collider
        // twice, so both must change together.
        collider.AwaitingPlacement = true;
        _unplaced.Add(collider);
    }

    private void Place(Collider collider)
    {
        collider.LayerIndex = collider.Object.Layer;
        var body = NearestBody(collider.Object);
        if (body is null)
        {
            CreateStatic(collider);
            return;
        }
        collider.Body = body;
        // No shape is made here. Marking the body dirty has Regroup build the piece, which then
        // sets the collider's Shape and Stamp.
        body.Colliders.Add(collider);
        MarkDirty(body);
    }

    private void CreateStatic(Collider collider)
    {
        var body = _world.CreateRigidBody();
        body.Tag = collider;
        collider.StaticBody = body;
        // StaticIndex must equal the collider's slot in _staticColliders, because Unplace uses it
        // to remove without searching.
        collider.StaticIndex = _staticColliders.Count;
        _staticColliders.Add(collider);
        ReplaceStaticShape(collider);
        PoseStaticBody(collider);
        body.MotionType = MotionType.Static;
        collider.Stamp = PoseStamp.Of(collider.Object);
    }

    private void ReplaceStaticShape(Collider collider)
    {
        var body = collider.StaticBody!;
        // A collider that has just lost its body can still hold the old piece's shape, which
        // belongs to another engine body. That shape is left for DestroyPiece to unregister; only
        // a shape on this static body is removed here.
        if (collider.Shape is { } old && old.RigidBody == body)
        {
            _colliderByShape.Remove(old.ShapeId);
            body.RemoveShape(old, MassInertiaUpdateMode.Preserve);
        }
        var scale = collider.Object.WorldScale;
        var shape = new ColliderShape(collider, collider.CreateGeometry(scale), JVector.Zero, JMatrix.Identity);
        body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        collider.Shape = shape;
        // The scale is baked into the geometry, so it is remembered: a later move rebuilds the
        // shape only if WorldScale differs from it, and otherwise just poses the body.
        collider.ShapeScale = scale;
        _colliderByShape[shape.ShapeId] = collider;
    }

    private static void PoseStaticBody(Collider collider)
    {
        var body = collider.StaticBody!;
        body.Position = collider.WorldCenter.ToJitter();
        body.Orientation = collider.Object.Rotation.ToJitter();
    }

    /// <summary>Takes a collider out of the engine. An attached one leaves with its piece's rebuild.</summary>
    private void Unplace(Collider collider)
    {
        if (collider.StaticBody is { } staticBody)
        {
            if (collider.Shape is { } shape) _colliderByShape.Remove(shape.ShapeId);
            _world.Remove(staticBody);
            // The last entry fills the gap, so removal does not shift the list: taking out slot 1
            // of 4 moves slot 3 into slot 1, sets its StaticIndex to 1 and drops the tail. If the
            // collider is itself last, it overwrites itself and is then dropped.
            var last = _staticColliders[^1];
            _staticColliders[collider.StaticIndex] = last;
            last.StaticIndex = collider.StaticIndex;
            _staticColliders.RemoveAt(_staticColliders.Count - 1);
            collider.StaticBody = null;
            collider.StaticIndex = -1;
            collider.Shape = null;
        }
        else if (collider.Body is { } body)
        {
            // The collider's Shape stays set, since the engine still holds it until the dirty
            // piece is destroyed.
            body.Colliders.Remove(collider);
            MarkDirty(body);
            collider.Body = null;
        }
    }

    internal void AddCollider(Collider collider)
    {
        if (_disposed) return;
        QueuePlacement(collider);
    }

    internal void RemoveCollider(Collider collider)
    {
        if (_disposed) return;
        // A collider removed before its first placement has no static body and no Body, so leaving
        // the queue is all it needs and Unplace does nothing.
        if (collider.AwaitingPlacement)
        {
            collider.AwaitingPlacement = false;
            _unplaced.Remove(collider);
        }
        Unplace(collider);
    }

    /// <summary>Size, centre or trigger flag changed: the shape is rebuilt before the next step.</summary>
    internal void OnColliderChanged(Collider collider)
    {
        if (_disposed) return;
        if (collider.StaticBody is not null)
        {
            ReplaceStaticShape(collider);
            PoseStaticBody(collider);
        }
        else if (collider.Body is { } body)
        {
            MarkDirty(body);
        }
    }

    internal void OnColliderLayerChanged(Collider collider)
    {
        // A collider without a shape has no contacts to drop; its layer is read again when it is
        // placed.
        if (_disposed || collider.Shape is not { } shape) return;
        Refilter(shape.RigidBody);
    }

    private void RefilterAll()
    {
        if (_disposed) return;
        foreach (var piece in _pieces) Refilter(piece.Body);
    }

    private static void Refilter(RigidBody body)
    {
        // Cached contacts were accepted under the old layer rules, so they are dropped, and a
        // non-static body is woken to be tested again.
        body.ClearContactCache();
        if (body.MotionType != MotionType.Static) body.SetActivationState(true);
    }

    internal void AddBody(PhysicsBody body)
    {
        if (_disposed) return;
        body.InWorld = true;
        _bodies.Add(body);
        _topologyDirty = true;
        // Colliders at or below this object may now have a nearer body than before. They are
        // searched for at the next sync, not here.
        _reattachRoots.Add(body.Object);
    }

    internal void RemoveBody(PhysicsBody body)
    {
        if (_disposed) return;
        // The piece is flagged directly and before InWorld turns false, because MarkDirty ignores
        // a body that is out of the world.
        if (body.Piece is { } piece) piece.IsDirty = true;
        body.InWorld = false;
        _bodies.Remove(body);
        _topologyDirty = true;
        _writeOrderDirty = true;
        foreach (var collider in body.Colliders)
        {
            collider.Body = null;
            // With InWorld already false, the next placement finds a body higher up or makes the
            // collider static. Inactive colliders are only detached.
            if (collider.IsActiveAndEnabled && !collider.AwaitingPlacement) QueuePlacement(collider);
        }
        body.Colliders.Clear();
    }

    /// <summary>Kinematic, planar or mass changed: the body's piece is rebuilt before the next step.</summary>
    internal void OnBodyChanged(PhysicsBody body) => MarkDirty(body);

    /// <summary>Gravity or drag changed: the piece's totals are refreshed.</summary>
    internal void OnBodyTuned(PhysicsBody body) => body.Piece?.RefreshTuning();

    internal void AddJoint(FixedJoint joint)
    {
        if (_disposed) return;
        _joints.Add(joint);
        _topologyDirty = true;
    }

    internal void RemoveJoint(FixedJoint joint)
    {
        if (_disposed) return;
        _joints.Remove(joint);
        // Both ends are marked before the links are cleared, as the links are the only record here
        // of which pieces the joint held together.
        if (joint.LinkedA is { } a) MarkDirty(a);
        if (joint.LinkedB is { } b) MarkDirty(b);
        joint.LinkedA = null;
        joint.LinkedB = null;
        _topologyDirty = true;
    }

    internal void OnJointChanged(FixedJoint joint) => _topologyDirty = true;
}
