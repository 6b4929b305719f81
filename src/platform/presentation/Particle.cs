using System.Numerics;

namespace DigRace.Platform.Presentation;

/// <summary>One live particle, in world space. It dies when <see cref="RemainingLifetime"/> reaches 0.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float RemainingLifetime;
    public float StartLifetime;
    public float Size;
    public Color Color;

    /// <summary>0 when born, 1 when it dies.</summary>
    public readonly float Age01 => StartLifetime <= 0f ? 1f : 1f - Math.Clamp(RemainingLifetime / StartLifetime, 0f, 1f);
}
