using DigRace.Platform;

namespace DigRace.Game.Race;

/// <summary>
/// A piece of a racing machine with hit points; raises <see cref="onDestroy"/> when it is knocked off.
/// The workshop's parts carry it from their templates; damage and the knock-off come with the race.
/// </summary>
public class Destroyable : Component
{
    /// <summary>Raised with the lost part; handlers run in the order they subscribed.</summary>
    public event Action<Destroyable>? onDestroy;

    internal float _hp = 5f;

    protected bool _destroyed;

    protected void RaiseDestroyed() => onDestroy?.Invoke(this);
}
