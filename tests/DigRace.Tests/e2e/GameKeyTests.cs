using DigRace.Game.Content;
using DigRace.Tests.Support;
using Xunit.Abstractions;
using static DigRace.Tests.E2E.GameScreen;

namespace DigRace.Tests.E2E;

/// <summary>Keys in the window: real quick presses all count, and the arrows do not steer while the game is paused.</summary>
public class GameKeyTests(ITestOutputHelper output)
{
    [RealInputWindowFact]
    public async Task QuickPresses_AllCount_EvenThoseReleasedBeforeTheNextFrame()
    {
        using var display = VirtualDisplay.Start(output);
        using var folder = new TempFolder();
        var game = GameApp.InWindow(display, folder, "typed", "", 10.0);
        // One press first, and the log showing it, so the window is known to have the keyboard. The window has the
        // focus by then, so the press is only ever late, never lost: pressing again would count twice.
        Keyboard.Focus(display, "DigRace");
        Keyboard.Type(display, 0, "m");
        Assert.True(GameApp.WaitForLogLine(folder.File("typed"), "[info] Sound muted.", game), "the window never took the keyboard");
        var before = Toggles(GameApp.ReadLog(Path.Combine(folder.File("typed"), "digrace.log")).ToArray()).Count;
        // Then nine presses of M, 4 ms down and 4 ms apart: most go down and up between two frames.
        Keyboard.Type(display, 8, Enumerable.Repeat("m", 9).ToArray());
        var run = await game;
        run.AssertEndedWell();

        var toggles = Toggles(run.LogLines());
        Assert.Equal(before + 9, toggles.Count);
        Assert.Equal(toggles.Count % 2 == 1 ? "0" : "1", run.Prefs()["SoundActive"]);
    }

    private static List<string> Toggles(IEnumerable<string> log) =>
        log.Where(line => line is "[info] Sound muted." or "[info] Sound on.").ToList();

    [WindowFact]
    public async Task ArrowKeys_DoNotMoveTheJoystickWhilePaused()
    {
        using var display = VirtualDisplay.Start(output);
        using var folder = new TempFolder();
        // The race armed and waiting for its first tap, then paused; in one run the right arrow is held.
        var armed = GameTimelines.WinLevelOne.Split("4.6 down")[0] + "4.8 key Escape\n";
        const double paused = 6.0;
        var runs = await Task.WhenAll(
            GameApp.InWindow(display, folder, "paused", armed, paused),
            GameApp.InWindow(display, folder, "paused, right held", armed + "5.2 keydown Right\n", paused));
        var (still, held) = (runs[0].Shot(), runs[1].Shot());

        AssertShows(held, ResumeButton.Inset(24, 8), HudWidgets.GoColor, 0.6, "the pause menu is up");
        // Below the pause menu's card, where the knob would swing to with the arrow (80 right of the joystick's
        // centre), clear of the race hint's hand: the same picture with or without the arrow.
        var knobRight = new ScreenArea(316, 724, 70, 72);
        var (worst, where) = BlockDifference(still, knobRight, held, knobRight, columns: 2, rows: 2);
        Assert.True(worst <= 12, $"the joystick area changed by {worst:0} at the {where} while the arrow was held");
    }
}
