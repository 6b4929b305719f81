using DigRace.Game.Content;
using DigRace.Platform.Presentation;
using DigRace.Tests.Support;
using Xunit.Abstractions;
using static DigRace.Tests.E2E.GameScreen;

namespace DigRace.Tests.E2E;

/// <summary>The pause menu in the window, and its vibration switch kept in the data folder from one session to the next.</summary>
public class GamePauseTests(ITestOutputHelper output)
{
    private const double MenuUp = 1.8;

    [WindowFact]
    public async Task Esc_OpensThePauseMenu_AndTheVibrationSwitchStaysOffAfterARestartOfTheGame()
    {
        using var display = VirtualDisplay.Start(output);
        using var folder = new TempFolder();
        var runs = await Task.WhenAll(
            GameApp.InWindow(display, folder, "paused", GameTimelines.Pause, MenuUp),
            GameApp.InWindow(display, folder, "switched", GameTimelines.Pause + $"1.5 tap {VibrationSwitch.Centre}\n", MenuUp + 0.6));
        var (paused, switched) = (runs[0], runs[1]);

        var menu = paused.Shot();
        AssertShows(menu, PauseCard.Inset(30, 30), HudWidgets.PanelColor, 0.5, "the pause menu's card", tolerance: 20);
        AssertShows(menu, ResumeButton.Inset(24, 8), HudWidgets.GoColor, 0.6, "RESUME");
        AssertShows(menu, RestartButton.Inset(24, 8), HudWidgets.CoolColor, 0.6, "RESTART");
        AssertSwitch(menu, on: true);
        Assert.Equal("1", paused.Prefs()["VibrationActive"]);

        AssertSwitch(switched.Shot(), on: false);
        Assert.Equal("0", switched.Prefs()["VibrationActive"]);

        // The game again on the same data folder: the switch comes up off.
        var again = await GameApp.InWindow(display, folder, "again", GameTimelines.Pause, MenuUp, dataFolder: switched.DataFolder);
        AssertSwitch(again.Shot(), on: false);
        Assert.Equal("0", again.Prefs()["VibrationActive"]);
    }

    /// <summary>On: a green track with the white knob at its right end. Off: a grey track with the dimmed knob at its left end.</summary>
    private static void AssertSwitch(PngImage shot, bool on)
    {
        var track = VibrationSwitch.Inset(4, 4);
        var (left, right) = (track.LeftPart(track.Width / 2), track.RightPart(track.Width / 2));
        if (on)
        {
            AssertShows(shot, right, Color.White, 0.3, "the knob at the right end", tolerance: 24);
            AssertShows(shot, left, HudWidgets.GoColor, 0.5, "the green track");
        }
        else
        {
            AssertLacks(shot, track, HudWidgets.GoColor, 0.01, "no green on the switch");
            AssertLacks(shot, right, Color.White, 0.01, "no knob at the right end", tolerance: 24);
            AssertShows(shot, right, SwitchOff, 0.5, "the grey track");
            AssertLacks(shot, left, SwitchOff, 0.6, "the knob at the left end");
        }
    }
}
