namespace DigRace.Platform.Timing;

public enum WaitKind
{
    NextFrame,
    /// <summary>Seconds of scaled game time: a pause holds it.</summary>
    Seconds,
    /// <summary>Seconds of real time: runs on through a pause.</summary>
    RealSeconds,
    /// <summary>Tested once per frame until it holds.</summary>
    Until,
}

/// <summary>What a timed routine waits for before it goes on. Yield one from the routine.</summary>
public readonly struct Wait
{
    private Wait(WaitKind kind, float seconds, Func<bool>? condition)
    {
        Kind = kind;
        Duration = seconds;
        Condition = condition;
    }

    public WaitKind Kind { get; }
    public float Duration { get; }
    public Func<bool>? Condition { get; }

    public static Wait NextFrame => default;
    public static Wait Seconds(float seconds) => new(WaitKind.Seconds, RequireNumber(seconds), null);
    public static Wait RealSeconds(float seconds) => new(WaitKind.RealSeconds, RequireNumber(seconds), null);
    public static Wait Until(Func<bool> condition) => new(WaitKind.Until, 0f, condition ?? throw new ArgumentNullException(nameof(condition)));
    public static Wait While(Func<bool> condition) => Until(() => !condition());

    /// <summary>NaN never compares as due: a routine would hang for good, a delayed call run at once.</summary>
    internal static float RequireNumber(float seconds) =>
        float.IsNaN(seconds) ? throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A number of seconds cannot be NaN.") : seconds;

    public override string ToString() => Kind switch
    {
        WaitKind.Seconds => $"{Duration} s",
        WaitKind.RealSeconds => $"{Duration} real s",
        _ => Kind.ToString(),
    };
}
