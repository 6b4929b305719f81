namespace DigRace.Platform.Timing;

/// <summary>
/// The runtime's clock. The host advances it once per frame; time scale stretches game time
/// (0 holds physics, delayed calls, scaled waits and tweens) while unscaled time always runs.
/// </summary>
public sealed class GameClock
{
    private float _timeScale = 1f;

    /// <summary>Length of one fixed physics step, in seconds.</summary>
    public float PhysicsStep { get; init; } = 0.02f;

    /// <summary>A frame longer than this counts as this long, so one slow frame never spirals.</summary>
    public float MaxFrameTime { get; init; } = 0.1f;

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f ? throw new ArgumentOutOfRangeException(nameof(value), value, "Time scale cannot be negative.") : value;
    }

    /// <summary>Scaled seconds of the current frame.</summary>
    public float FrameTime { get; private set; }

    /// <summary>Real seconds of the current frame (clamped like <see cref="FrameTime"/>).</summary>
    public float UnscaledFrameTime { get; private set; }

    /// <summary>Scaled seconds since the runtime started.</summary>
    public double Time { get; private set; }

    /// <summary>Real seconds since the runtime started.</summary>
    public double UnscaledTime { get; private set; }

    public long FrameCount { get; private set; }

    internal void Advance(double realSeconds)
    {
        var dt = (float)Math.Clamp(realSeconds, 0, MaxFrameTime);
        UnscaledFrameTime = dt;
        FrameTime = dt * _timeScale;
        UnscaledTime += dt;
        Time += FrameTime;
        FrameCount++;
    }
}
