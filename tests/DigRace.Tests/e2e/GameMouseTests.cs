using DigRace.Tests.Support;
using static DigRace.Tests.E2E.GameScreen;

namespace DigRace.Tests.E2E;

/// <summary>The real mouse in full screen, where the play area sits between bars: a click lands on what it is over.</summary>
public class GameMouseTests
{
    [RealInputWindowFact]
    public async Task InFullScreen_ARealClickOnTheSoundSwitch_TurnsTheSoundBackOn()
    {
        // A 5:4 screen: full screen puts the 576 × 1024 play area at 352, 0, 1024/960 reference units per pixel.
        using var display = VirtualDisplay.Start(1280, 1024);
        using var folder = new TempFolder();
        // Full screen, paused, and muted with M, which the log says; then the mouse is the player's.
        var game = GameApp.InWindow(display, folder, "clicked", "0.5 key F11\n1.5 key Escape\n2.0 key M\n", 8.0);
        Assert.True(GameApp.WaitForLogLine(folder.File("clicked"), "[info] Sound muted."), "the game never logged that M muted it");

        var (x, y) = (352 + (SoundSwitch.X + SoundSwitch.Width / 2) * 1024 / 960, (SoundSwitch.Y + SoundSwitch.Height / 2) * 1024 / 960);
        Mouse.Click(display, x, y);
        var run = await game;
        run.AssertEndedWell();

        Assert.Equal(["[info] Sound muted.", "[info] Sound on."], run.LogLines().Where(line => line.StartsWith("[info] Sound ", StringComparison.Ordinal)));
        Assert.Equal("1", run.Prefs()["SoundActive"]);
    }
}
