using DigRace.Platform.Scenes;

namespace DigRace.Platform.Physics;

/// <summary>
/// Keeps the engine and the scene's transforms in step both ways: before a step or ray cast, what code moved
/// (static colliders, colliders on bodies, bodies) is taken over; after a step, the simulated poses are
/// written back to the scene objects, parents before children.
/// </summary>
/// <remarks>Looking for moves is skipped while no object of the scene has moved since the engine last took the
/// scene over; static colliders are looked for only under the objects that moved, not over a whole field.</remarks>
internal sealed class SceneFollower
{
    private readonly Scene _scene;
    private readonly StaticColliders _statics;
    private readonly PieceGraph _graph;
    private readonly List<(int Depth, PhysicsBody Body)> _writeOrder = new();
    private int _writeOrderVersion = -1;
    private bool _writeOrderDirty;
    // The scene's pose-change count when the engine last took every move by code over.
    private int _followedPoseChanges = -1;

    public SceneFollower(Scene scene, StaticColliders statics, PieceGraph graph)
    {
        _scene = scene;
        _statics = statics;
        _graph = graph;
    }

    /// <summary>Takes over what code moved since the engine last followed the scene.</summary>
    public void FollowMoves()
    {
        if (_scene.PoseChanges == _followedPoseChanges) return;
        _statics.FollowMoves(_scene.MovedObjects);
        FollowAttachedColliders();
        FollowBodies();
    }

    /// <summary>The engine is in step with the scene again (after the pieces were updated).</summary>
    public void Settle()
    {
        if (_writeOrderDirty || _writeOrderVersion != _graph.Version) RebuildWriteOrder();
        _followedPoseChanges = _scene.PoseChanges;
        _scene.ForgetMoves();
    }

    /// <summary>Writes the simulated poses to the scene objects after a step.</summary>
    public void WriteBack()
    {
        foreach (var (_, body) in _writeOrder) body.Piece?.WritePose(body);
        // Stamps are taken after all writes: a parent's write moves its children's world poses.
        foreach (var (_, body) in _writeOrder) body.Stamp = PoseStamp.Of(body.Object);
        // Only bodies moved, and their stamps are fresh: the scene is still in step with the engine.
        _followedPoseChanges = _scene.PoseChanges;
        _scene.ForgetMoves();
    }

    private void FollowAttachedColliders()
    {
        foreach (var piece in _graph.Pieces)
        {
            foreach (var shape in piece.Shapes)
            {
                var collider = shape.Owner;
                if (collider.Body is not { } body || collider.Shape != shape) continue;
                var stamp = PoseStamp.Of(collider.Object, body.Object);
                if (stamp == collider.Stamp) continue;
                collider.Stamp = stamp;
                _graph.MarkDirty(body);
            }
        }
    }

    private void FollowBodies()
    {
        foreach (var (_, body) in _writeOrder)
        {
            var piece = body.Piece;
            if (piece is null || piece.IsDirty || !body.InWorld) continue;
            var stamp = PoseStamp.Of(body.Object);
            if (stamp == body.Stamp) continue;

            // Code moved this object (or something above it): the whole piece goes with it.
            _writeOrderDirty = true;
            if (HasScaleChanged(body))
            {
                _graph.MarkDirty(body);
                continue;
            }
            PhysicsPose.Require(body.Object);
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

    private void RebuildWriteOrder()
    {
        _writeOrderDirty = false;
        _writeOrderVersion = _graph.Version;
        _writeOrder.Clear();
        foreach (var piece in _graph.Pieces)
            foreach (var member in piece.Members)
                _writeOrder.Add((PoseStamp.DepthOf(member.Object), member));
        // Parents first, so writing poses in this order is safe.
        StableSort.Sort(_writeOrder, static (a, b) => a.Depth > b.Depth);
    }

    public void Clear() => _writeOrder.Clear();
}
