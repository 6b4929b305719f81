// Stand-in for the pooled effects until the particle pools replace it.
using DigRace.Platform;

namespace DigRace.Game.Rewards;

/// <summary>Holds the win confetti; the other pooled effects come with the real pools.</summary>
public sealed class ObjectPool : Component
{
    internal ConfettiStandIn ConfettiParticles = new();

    public static ObjectPool Current { get; private set; } = null!;

    protected override void OnCreate()
    {
        Current = this;
    }
}

/// <summary>Counts the confetti bursts the win screen asked for.</summary>
public sealed class ConfettiStandIn
{
    public int PlayCount { get; private set; }

    public void Play() => PlayCount++;
}
