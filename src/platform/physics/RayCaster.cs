using System.Numerics;
using Jitter2;
using Jitter2.Collision;

namespace DigRace.Platform.Physics;

/// <summary>Nearest-hit ray casts against the engine's shapes, filtered by layer and trigger flag, allocating nothing.</summary>
internal sealed class RayCaster
{
    private readonly World _engine;
    // Kept, so a cast does not build a new delegate.
    private readonly DynamicTree.RayCastFilterPre _filter;
    private int _mask;
    private bool _hitsTriggers;

    public RayCaster(World engine)
    {
        _engine = engine;
        _filter = Accepts;
    }

    /// <summary>Casts from <paramref name="origin"/> along the unit <paramref name="direction"/> up to <paramref name="reach"/>.</summary>
    public bool Cast(Vector3 origin, Vector3 direction, float reach, int layerMask, bool hitTriggers, out RayHit hit)
    {
        hit = default;
        _mask = layerMask;
        _hitsTriggers = hitTriggers;
        if (!_engine.DynamicTree.RayCast(origin.ToJitter(), direction.ToJitter(), reach, _filter, null, out var proxy, out var normal, out var distance))
            return false;
        if (proxy is not ColliderShape shape) return false;
        hit = new RayHit(shape.Owner, origin + direction * distance, normal.ToNumerics(), distance);
        return true;
    }

    private bool Accepts(IDynamicTreeProxy proxy) =>
        proxy is ColliderShape shape && LayerMask.Contains(_mask, shape.Owner.LayerIndex) && (_hitsTriggers || !shape.Owner.IsTrigger);
}
