namespace DigRace.Platform.Physics;

// Before each step and ray cast: what code changed in the scene is taken over by the engine.
public sealed partial class PhysicsWorld
{
    /// <summary>Brings the engine in line with the scene: new and moved colliders, moved bodies, joints made or broken.</summary>
    /// <remarks>Looking for moves means visiting every collider, which a field of blocks makes costly; it is
    /// skipped while no object of the scene has moved since the engine last took the scene over. Joints are
    /// looked at only when a body or joint came or went, or something was requested for removal.</remarks>
    private void SyncFromScene()
    {
        if (_disposed) return;
        PlaceColliders();
        if (Scene.PoseChanges != _followedPoseChanges)
        {
            FollowStaticColliders();
            FollowAttachedColliders();
            FollowBodies();
        }
        if (_topologyDirty || Scene.RemovalRequests != _checkedRemovalRequests) CheckJoints();
        _checkedRemovalRequests = Scene.RemovalRequests;
        if (_topologyDirty) Regroup();
        if (_writeOrderDirty) RebuildWriteOrder();
        _followedPoseChanges = Scene.PoseChanges;
    }

    private void PlaceColliders()
    {
        foreach (var root in _reattachRoots)
        {
            if (root.IsDead) continue;
            _scratchColliders.Clear();
            root.FindAllInChildren(_scratchColliders);
            foreach (var collider in _scratchColliders)
            {
                if (collider.World != this || !collider.IsActiveAndEnabled || collider.AwaitingPlacement) continue;
                if (NearestBody(collider.Object) == collider.Body && collider.Shape is not null) continue;
                Unplace(collider);
                QueuePlacement(collider);
            }
        }
        _reattachRoots.Clear();
        _scratchColliders.Clear();

        foreach (var collider in _unplaced)
        {
            collider.AwaitingPlacement = false;
            Place(collider);
        }
        _unplaced.Clear();
    }

    private void FollowStaticColliders()
    {
        foreach (var collider in _staticColliders)
        {
            var stamp = PoseStamp.Of(collider.Object);
            if (stamp == collider.Stamp) continue;
            collider.Stamp = stamp;
            if (collider.Object.WorldScale != collider.ShapeScale) ReplaceStaticShape(collider);
            PoseStaticBody(collider);
        }
    }

    private void FollowAttachedColliders()
    {
        foreach (var piece in _pieces)
        {
            foreach (var shape in piece.Shapes)
            {
                var collider = shape.Owner;
                if (collider.Body is not { } body || collider.Shape != shape) continue;
                var stamp = PoseStamp.Of(collider.Object, body.Object);
                if (stamp == collider.Stamp) continue;
                collider.Stamp = stamp;
                MarkDirty(body);
            }
        }
    }

    private void FollowBodies()
    {
        foreach (var body in _writeOrder)
        {
            var piece = body.Piece;
            if (piece is null || piece.IsDirty || !body.InWorld) continue;
            var stamp = PoseStamp.Of(body.Object);
            if (stamp == body.Stamp) continue;

            // Code moved this object (or something above it): the whole piece goes with it.
            _writeOrderDirty = true;
            if (HasScaleChanged(body))
            {
                MarkDirty(body);
                continue;
            }
            piece.Teleport(body);
            foreach (var member in piece.Members)
                if (member != body) piece.WritePose(member);
            foreach (var member in piece.Members) member.Stamp = PoseStamp.Of(member.Object);
        }
    }

    private static bool HasScaleChanged(PhysicsBody body)
    {
        foreach (var collider in body.Colliders)
            if (collider.Shape is not null && collider.Object.WorldScale != collider.ShapeScale) return true;
        return false;
    }

    private void CheckJoints()
    {
        foreach (var joint in _joints)
        {
            joint.TryGetLink(out var a, out var b);
            if (a == joint.LinkedA && b == joint.LinkedB) continue;
            if (joint.LinkedA is { } oldA) MarkDirty(oldA);
            if (joint.LinkedB is { } oldB) MarkDirty(oldB);
            if (a is not null) MarkDirty(a);
            if (b is not null) MarkDirty(b);
            joint.LinkedA = a;
            joint.LinkedB = b;
            _topologyDirty = true;
        }
    }
}
