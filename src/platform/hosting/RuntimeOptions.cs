namespace DigRace.Platform.Hosting;

public sealed record RuntimeOptions
{
    /// <summary>Folder of the preferences store, the analytics log and the debug log; null keeps everything in memory.</summary>
    public string? DataFolder { get; init; }

    /// <summary>Seed of the random source; null draws one from the clock.</summary>
    public int? Seed { get; init; }

    /// <summary>Where log lines go besides the log file; null means standard error.</summary>
    public TextWriter? Console { get; init; }

    /// <summary>Echo every log line to the console, not only errors and notices.</summary>
    public bool Verbose { get; init; }

    public float PhysicsStep { get; init; } = 0.02f;

    /// <summary>Most physics steps one frame may run; the rest of a long frame is dropped.</summary>
    public int MaxPhysicsStepsPerFrame { get; init; } = 5;
}
