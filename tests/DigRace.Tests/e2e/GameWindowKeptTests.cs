using System.Globalization;
using System.Text.Json.Nodes;
using DigRace.Tests.Support;
using Xunit.Abstractions;

namespace DigRace.Tests.E2E;

/// <summary>
/// The window's size, place and full screen are kept between runs in prefs.json; a place on no monitor gives
/// a centred window, a --window larger than the screen is fitted to it, and the minimum size holds even with
/// no window manager to hold it. The virtual screen is 1080 × 1920, with no window manager.
/// </summary>
public class GameWindowKeptTests(ITestOutputHelper output)
{
    private static Task<GameAppRun> Run(VirtualDisplay display, TempFolder folder, string name, string data, string timeline = "", string? windowSize = null) =>
        GameApp.InWindow(display, folder, name, timeline, 1.5, dataFolder: data, windowSize: windowSize);

    private static (int X, int Y, int Width, int Height, int FullScreen) Kept(GameAppRun run)
    {
        var prefs = run.Prefs();
        int Get(string key) => int.Parse(prefs[key], CultureInfo.InvariantCulture);
        return (Get("WindowX"), Get("WindowY"), Get("WindowWidth"), Get("WindowHeight"), Get("WindowFullScreen"));
    }

    /// <summary>Writes what an earlier run left for the window into a new data folder.</summary>
    private static string Earlier(TempFolder folder, string name, int x, int y, int width, int height, int fullScreen = 0)
    {
        var data = folder.File(name);
        Directory.CreateDirectory(data);
        var prefs = new JsonObject { ["WindowX"] = x, ["WindowY"] = y, ["WindowWidth"] = width, ["WindowHeight"] = height, ["WindowFullScreen"] = fullScreen };
        File.WriteAllText(Path.Combine(data, "prefs.json"), prefs.ToJsonString());
        return data;
    }

    [WindowFact]
    public async Task TheWindow_OpensAsTheLastRunLeftIt_OnAMonitor_AndNoLargerThanTheScreen()
    {
        using var display = VirtualDisplay.Start(output);
        using var folder = new TempFolder();
        var runs = await Task.WhenAll(
            Run(display, folder, "kept", Earlier(folder, "kept", 100, 200, 600, 800)),
            Run(display, folder, "off every monitor", Earlier(folder, "off every monitor", 5000, -4000, 540, 960)),
            Run(display, folder, "too big", folder.File("too big"), windowSize: "3000x3000"),
            Run(display, folder, "full screen", folder.File("full screen"), "0.3 key F11\n"));

        Assert.Equal((600, 800), (runs[0].Shot().Width, runs[0].Shot().Height));
        Assert.Equal((100, 200, 600, 800, 0), Kept(runs[0]));
        Assert.Equal(((1080 - 540) / 2, (1920 - 960) / 2, 540, 960, 0), Kept(runs[1]));
        Assert.Equal((1080, 1080), (runs[2].Shot().Width, runs[2].Shot().Height));
        // Full screen is kept with the size the window had before it.
        Assert.Equal((540, 960, 1), (Kept(runs[3]).Width, Kept(runs[3]).Height, Kept(runs[3]).FullScreen));

        var again = await Run(display, folder, "full screen again", runs[3].DataFolder);
        Assert.Equal((1080, 1920), (again.Shot().Width, again.Shot().Height));
    }

    [RealInputWindowFact]
    public async Task TheMinimumSize_Holds_WithNoWindowManagerToHoldIt()
    {
        using var display = VirtualDisplay.Start(output);
        using var folder = new TempFolder();
        var game = GameApp.InWindow(display, folder, "squeezed", "", 6.0);
        Assert.True(GameApp.WaitForLog(folder.File("squeezed"), line => line.Contains("[info] Camera check", StringComparison.Ordinal), game),
            "the game never drew its first frame");
        Keyboard.Xdotool(display, "windowsize", "--sync", Keyboard.Window(display, "DigRace"), "100", "100");
        var run = await game;
        var shot = run.Shot();
        Assert.True(shot.Width >= 270 && shot.Height >= 480, $"the window was left at {shot.Width} × {shot.Height}");
    }
}
