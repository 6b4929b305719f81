using DigRace.Game.Content;
using DigRace.Tests.Support;
using Xunit.Abstractions;
using static DigRace.Tests.E2E.GameScreen;

namespace DigRace.Tests.E2E;

/// <summary>The race pauses when its window loses the keyboard focus, as on an alt-tab.</summary>
public class GameAwayPauseTests(ITestOutputHelper output)
{
    private const string Paused = "[info] Paused: the window lost the focus.";

    [RealInputWindowFact]
    public async Task TheRace_Pauses_WhenTheWindowLosesTheFocus()
    {
        using var display = VirtualDisplay.Start(output);
        using var folder = new TempFolder();
        // The first level raced with the stick held down, for longer than the test needs.
        var racing = GameTimelines.WinLevelOne.Split("20.0 up")[0];
        var game = GameApp.InWindow(display, folder, "away", racing, 40.0, autoPause: true);
        var window = Keyboard.Window(display, "DigRace");
        var root = Keyboard.Xdotool(display, "search", "--maxdepth", "0", "--name", "").Trim();
        var log = Path.Combine(folder.File("away"), "digrace.log");
        bool PausedYet() => File.Exists(log) && File.ReadLines(log).Any(line => line.Contains(Paused, StringComparison.Ordinal));

        // The focus goes to the window and away again until the race is on and the game pauses: before the race
        // a lost focus changes nothing. Each step waits for the game to see it, on the clock of the machine.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!PausedYet() && !game.IsCompleted && clock.Elapsed.TotalSeconds < 180)
        {
            Keyboard.Xdotool(display, "windowfocus", "--sync", window);
            Thread.Sleep(250);
            Keyboard.Xdotool(display, "windowfocus", root);
            Thread.Sleep(250);
        }
        var run = await game;
        Assert.True(PausedYet(), "the game never paused for the lost focus");
        AssertShows(run.Shot(), ResumeButton.Inset(24, 8), HudWidgets.GoColor, 0.6, "the pause menu is up at the end");
        Assert.Contains("level_started 1 Race part", run.LevelEvents());
        Assert.DoesNotContain("level_completed 1", run.LevelEvents());
    }
}
