using DigRace.Tests.Support;
using Xunit.Abstractions;
using static DigRace.Tests.E2E.GameScreen;

namespace DigRace.Tests.E2E;

/// <summary>
/// One timeline and seed, played in the window and headless at the same frame time, must leave the same
/// progress, money included: the timeline drives both hosts alike, the window's own fonts and pointer included.
/// </summary>
public class GameWindowMatchesHeadlessTests(ITestOutputHelper output)
{
    /// <summary>Level 1 won, then in level 2's workshop: pause, vibration off, RESTART, and a moment for the reload.</summary>
    private static readonly string Timeline = GameTimelines.WinLevelOne + $"""

        25.8 key Escape
        26.4 tap {VibrationSwitch.Centre}
        27.0 tap {RestartButton.Centre}
        28.6 move 270 480
        """;

    [WindowFact]
    public async Task SameTimelineAndSeed_LeaveTheSamePrefsAndLevelEvents_InTheWindowAndHeadless()
    {
        using var display = VirtualDisplay.Start(output);
        using var folder = new TempFolder();
        var window = GameApp.InWindow(display, folder, "window", Timeline, 29.0);
        var headless = GameApp.Headless(folder, "headless", Timeline);
        var windowed = await window;
        windowed.AssertEndedWell();
        headless.AssertEndedWell();

        var expected = headless.Prefs();
        // The timeline did what it says: level 1 won, vibration switched off, level 2 restarted.
        Assert.Equal(("1", "0"), (expected["CurrentlevelFinal"], expected["VibrationActive"]));
        static IEnumerable<KeyValuePair<string, string>> Progress(Dictionary<string, string> prefs) =>
            prefs.Where(p => !GameApp.IsWindowKey(p.Key)).OrderBy(p => p.Key, StringComparer.Ordinal);
        Assert.Equal(Progress(expected), Progress(windowed.Prefs()));
        var events = headless.LevelEvents();
        Assert.Equal(["level_failed 2", "level_started 2 Assemble part"], events[^2..]);
        Assert.Equal(events, windowed.LevelEvents());
    }
}
