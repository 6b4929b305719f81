using Jitter2.Collision;
using Jitter2.Dynamics;

namespace DigRace.Platform.Physics;

/// <summary>
/// Decides, for every pair of shapes whose boxes overlap, whether the engine should make them push each
/// other: layers that do not collide never do, and a trigger never does. Trigger overlaps are tested here
/// and recorded instead, since the engine has no sensor shapes.
/// </summary>
internal sealed class CollisionFilter : IBroadPhaseFilter
{
    private readonly LayerCollisionMatrix _layers;
    private readonly PairTracker _triggers;

    public CollisionFilter(LayerCollisionMatrix layers, PairTracker triggers)
    {
        _layers = layers;
        _triggers = triggers;
    }

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not ColliderShape a || proxyB is not ColliderShape b) return false;
        var colliderA = a.Owner;
        var colliderB = b.Owner;
        if (!_layers.CollidesUnchecked(colliderA.LayerIndex, colliderB.LayerIndex)) return false;
        if (!colliderA.IsTrigger && !colliderB.IsTrigger) return true;

        var bodyA = a.RigidBody;
        var bodyB = b.RigidBody;
        // Two static colliders never move, so they are never reported to each other.
        if (bodyA.MotionType == MotionType.Static && bodyB.MotionType == MotionType.Static) return false;

        ref var dataA = ref bodyA.Data;
        ref var dataB = ref bodyB.Data;
        if (NarrowPhase.Overlap(a, b, dataA.Orientation, dataB.Orientation, dataA.Position, dataB.Position))
            _triggers.Observe(colliderA, colliderB);
        return false;
    }
}
