using DigRace.Platform.Presentation;
using DigRace.Tests.Support;
using Xunit.Abstractions;
using static DigRace.Tests.E2E.GameScreen;

namespace DigRace.Tests.E2E;

/// <summary>The real mouse in full screen, where the play area sits between bars: a click lands on what it is over.</summary>
public class GameMouseTests(ITestOutputHelper output)
{
    [RealInputWindowFact]
    public async Task InFullScreen_ARealClickOnTheSoundSwitch_TurnsTheSoundBackOn()
    {
        // A 5:4 screen: full screen puts the 576 × 1024 play area at 352, 0, 1024/960 reference units per pixel.
        using var display = VirtualDisplay.Start(output, 1280, 1024);
        using var folder = new TempFolder();
        // Full screen, paused, and muted with M, which the log says; then the mouse is the player's.
        var game = GameApp.InWindow(display, folder, "clicked", "0.5 key F11\n1.5 key Escape\n2.0 key M\n", 10.0, realMouse: true);
        Assert.True(GameApp.WaitForLogLine(folder.File("clicked"), "[info] Sound muted.", game), "the game never logged that M muted it");

        var onScreen = new ScreenArea(352 + SoundSwitch.X * 1024 / 960, SoundSwitch.Y * 1024 / 960, SoundSwitch.Width * 1024 / 960, SoundSwitch.Height * 1024 / 960);
        var (x, y) = (onScreen.X + onScreen.Width / 2, onScreen.Y + onScreen.Height / 2);
        var held = Mouse.Click(display, x, y, () => ShowsPressed(display.Grab(onScreen, folder.File("held.png"))));
        Assert.True(held, "the switch never showed the press while the real mouse button was held on it");
        var run = await game;
        run.AssertEndedWell();

        Assert.Equal(["[info] Sound muted.", "[info] Sound on."], run.LogLines().Where(line => line.StartsWith("[info] Sound ", StringComparison.Ordinal)));
        Assert.Equal("1", run.Prefs()["SoundActive"]);
    }

    /// <summary>
    /// A held button tints the muted switch's grey track to about four fifths of its colour, darker than hovering
    /// it does; neither the untouched grey nor the green of a switch still turning off comes near that.
    /// </summary>
    private static bool ShowsPressed(PngImage switchNow) =>
        Share(switchNow, new ScreenArea(0, 0, switchNow.Width, switchNow.Height), SwitchOff * new Color(0.78f, 0.78f, 0.78f), tolerance: 10) >= 0.25;
}
