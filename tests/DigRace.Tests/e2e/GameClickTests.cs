using System.Globalization;
using DigRace.Tests.Support;
using Xunit.Abstractions;

namespace DigRace.Tests.E2E;

/// <summary>Quick real clicks in the window: every one counts, even one pressed and released between two frames.</summary>
public class GameClickTests(ITestOutputHelper output)
{
    [RealInputWindowFact]
    public async Task QuickClicks_OnThePauseButton_AllCount()
    {
        using var display = VirtualDisplay.Start(output);
        using var folder = new TempFolder();
        var record = folder.File("clicks.input");
        var game = GameApp.InWindow(display, folder, "clicked", "", 10.0, extraArguments: ["--record", record], realMouse: true);
        // The first frame has been drawn once the camera check is logged: from then on the game reads the mouse.
        Assert.True(GameApp.WaitForLog(folder.File("clicked"), line => line.Contains("[info] Camera check", StringComparison.Ordinal), game),
            "the game never drew its first frame");

        // xdotool holds the button 12 ms a click, less than a frame at 60 frames a second.
        var window = Keyboard.Window(display, "DigRace");
        var (x, y) = (PauseButtonCentre.ToString(CultureInfo.InvariantCulture), PauseButtonCentre.ToString(CultureInfo.InvariantCulture));
        Keyboard.Xdotool(display, "mousemove", "--sync", "--window", window, x, y, "click", "--repeat", "6", "--delay", "150", "1");
        var run = await game;
        run.AssertEndedWell();

        var recorded = File.ReadAllLines(record).Select(line => line.Split(' ')).Where(words => words.Length > 1).Select(words => words[1]).ToList();
        Assert.Equal(6, recorded.Count(word => word == "down"));
        Assert.Equal(6, recorded.Count(word => word == "up"));
    }

    /// <summary>The pause button's centre in the 540 × 960 window, both ways.</summary>
    private const int PauseButtonCentre = 52;
}
