using DigRace.Platform.Input;

namespace DigRace.Platform.Raylib;

/// <summary>How a windowed run starts and ends.</summary>
public sealed record WindowRunOptions
{
    /// <summary>
    /// Input played into the window as if the player made it, on the same clock as a headless run. The mouse
    /// is left out until the timeline has played its last event, and then counts from its first move or
    /// press; keys and the gamepad count throughout. Its <c>frame</c> lines, if any, are the frame times to play
    /// in place of the real ones, until they run out.
    /// </summary>
    public InputTimeline? Timeline { get; init; }

    /// <summary>End after this many seconds of unscaled game time; null runs until the window is closed.</summary>
    public double? Seconds { get; init; }

    /// <summary>Write a PNG of the last frame, UI included, here at exit.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>The size was asked for (<c>--window</c>): it wins over the size the window had in the last run.</summary>
    public bool SizeGiven { get; init; }

    /// <summary>
    /// Content's own preparation for its first frames, such as listing the pictures to paint up front
    /// (<see cref="Presentation.UpFrontTextures"/>): run on the thread pool while the window opens, and done
    /// before the runtime is started.
    /// </summary>
    public Action? Prepare { get; init; }

    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    public string Title { get; init; } = "DigRace";
}
