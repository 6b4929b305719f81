using DigRace.Platform.Input;

namespace DigRace.App;

/// <summary>
/// <c>--level N --screenshot PATH</c> without <c>--input</c>: a picture of the level's race start. The run
/// drops the drill under the engine, as a new player does, presses START, and is pictured once the race is
/// armed; a saved layout that races already starts at the first press.
/// </summary>
internal static class RaceStartPicture
{
    /// <summary>Game seconds of the picture: the race is armed a second after START.</summary>
    public const double Seconds = 5.0;

    private static readonly string[] Script =
    [
        "# START first: refused without a drill, and the warning is closed.",
        "0.8 tap 270 910",
        "1.6 tap 270 574",
        "# The drill from the shop to the cell under the engine, then START.",
        "2.2 down 205 762",
        "2.3 move 220 600",
        "2.4 move 235 450",
        "2.5 move 241 369",
        "2.6 up 241 369",
        "3.2 tap 270 910",
    ];

    public static (InputTimeline, CommandLine) Timeline(CommandLine commandLine) =>
        (InputTimeline.Parse(Script, "the race start picture"), commandLine with { Seconds = commandLine.Seconds ?? Seconds });
}
