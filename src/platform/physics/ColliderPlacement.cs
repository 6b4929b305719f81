using DigRace.Platform.Scenes;

namespace DigRace.Platform.Physics;

/// <summary>
/// Decides where each collider lives: on the nearest body on its object or above it, or, with none, as a
/// static collider. Colliders wait here from their activation until the next step or ray cast, and are
/// placed again when a body appears above them or goes.
/// </summary>
internal sealed class ColliderPlacement
{
    private readonly PhysicsWorld _world;
    private readonly StaticColliders _statics;
    private readonly PieceGraph _graph;
    private readonly List<Collider> _waiting = new();
    private readonly List<SceneObject> _newBodyRoots = new();
    private readonly List<Collider> _scratch = new();

    public ColliderPlacement(PhysicsWorld world, StaticColliders statics, PieceGraph graph)
    {
        _world = world;
        _statics = statics;
        _graph = graph;
    }

    /// <summary>The nearest body in the world on <paramref name="obj"/> or above it.</summary>
    public static PhysicsBody? NearestBody(SceneObject obj)
    {
        for (var node = obj; node is not null; node = node.Parent)
        {
            var components = node.Components;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is PhysicsBody { InWorld: true } body) return body;
        }
        return null;
    }

    public void Add(Collider collider)
    {
        collider.AwaitingPlacement = true;
        _waiting.Add(collider);
    }

    public void Remove(Collider collider)
    {
        if (collider.AwaitingPlacement)
        {
            collider.AwaitingPlacement = false;
            _waiting.Remove(collider);
        }
        Unplace(collider);
    }

    /// <summary>A body came: the colliders below it may belong to it now.</summary>
    public void BodyAdded(PhysicsBody body) => _newBodyRoots.Add(body.Object);

    /// <summary>A body went: its colliders move to the next body above them, or become static.</summary>
    public void BodyRemoved(PhysicsBody body)
    {
        foreach (var collider in body.Colliders)
        {
            collider.Body = null;
            if (collider.IsActiveAndEnabled && !collider.AwaitingPlacement) Add(collider);
        }
        body.Colliders.Clear();
    }

    /// <summary>Places the waiting colliders, and those a new body has taken over.</summary>
    public void PlaceWaiting()
    {
        foreach (var root in _newBodyRoots)
        {
            if (root.IsDead) continue;
            _scratch.Clear();
            root.FindAllInChildren(_scratch);
            foreach (var collider in _scratch)
            {
                if (collider.World != _world || !collider.IsActiveAndEnabled || collider.AwaitingPlacement) continue;
                if (NearestBody(collider.Object) == collider.Body && collider.Shape is not null) continue;
                Unplace(collider);
                Add(collider);
            }
        }
        _newBodyRoots.Clear();
        _scratch.Clear();

        // A collider refused for its pose stays waiting, so the next step refuses it again.
        var placed = 0;
        try
        {
            for (; placed < _waiting.Count; placed++)
            {
                Place(_waiting[placed]);
                _waiting[placed].AwaitingPlacement = false;
            }
        }
        finally
        {
            _waiting.RemoveRange(0, placed);
        }
    }

    private void Place(Collider collider)
    {
        collider.LayerIndex = collider.Object.Layer;
        var body = NearestBody(collider.Object);
        if (body is null)
        {
            _statics.Add(collider);
            return;
        }
        collider.Body = body;
        body.Colliders.Add(collider);
        _graph.MarkDirty(body);
    }

    /// <summary>Takes a collider out of the engine. An attached one leaves with its piece's rebuild.</summary>
    private void Unplace(Collider collider)
    {
        if (collider.StaticBody is not null)
        {
            _statics.Remove(collider);
        }
        else if (collider.Body is { } body)
        {
            body.Colliders.Remove(collider);
            _graph.MarkDirty(body);
            collider.Body = null;
        }
    }

    public void Clear()
    {
        _waiting.Clear();
        _newBodyRoots.Clear();
    }
}
