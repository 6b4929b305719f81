using DigRace.Platform.Scenes;

namespace DigRace.Game.Rewards;

/// <summary>A pool of effect objects made from <see cref="template"/> under this object before the first frame.</summary>
public abstract class PooledEffects<T> : Component where T : Component
{
    public int poolCount = 3;
    public bool autoExpand;
    [Required] public T template = null!;

    private PoolMono<T>? _pool;

    public PoolMono<T>? Pool => _pool;

    protected override void OnFirstFrame()
    {
        _pool = new PoolMono<T>(template, poolCount, Object) { AutoExpand = autoExpand };
    }

    /// <summary>A free element; the pool must have been made (before the first frame).</summary>
    protected T Take() => (_pool ?? throw new InvalidOperationException(
        $"{GetType().Name} on '{Object.Name}' makes its pool before the first frame; it was asked for an element earlier.")).GetFreeElement();
}
