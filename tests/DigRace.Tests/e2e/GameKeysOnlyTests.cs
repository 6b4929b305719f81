using DigRace.Game.Content;
using DigRace.Tests.Support;
using Xunit.Abstractions;
using static DigRace.Tests.E2E.GameScreen;

namespace DigRace.Tests.E2E;

/// <summary>
/// docs/win-level-one-keys.input, the first level won with key events alone from a fresh install (the drill in
/// stock, nothing bought), played headless and in the window.
/// </summary>
public class GameKeysOnlyTests(ITestOutputHelper output)
{
    private static readonly string Timeline = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "docs", "win-level-one-keys.input"));

    private static readonly string[] LevelOneWonThenNext =
        ["level_started 1 Assemble part", "level_started 1 Race part", "level_completed 1", "level_failed 1", "level_started 2 Assemble part"];

    [Fact]
    public void TheKeysTimeline_Headless_WinsLevelOne_AndPressesNext()
    {
        Assert.DoesNotContain(Timeline.Split('\n'), line => line.Split(' ', StringSplitOptions.RemoveEmptyEntries) is [_, "down" or "up" or "move" or "tap", ..]);
        using var folder = new TempFolder();
        var run = GameApp.Headless(folder, "keys", Timeline);
        run.AssertEndedWell();
        var prefs = run.Prefs();
        Assert.Equal("1", prefs["CurrentlevelFinal"]);
        // Nothing bought: the start layout's engine and the drill in stock are all the parts owned.
        Assert.Equal(["FormButton_Drill 1", "FormButton_Engine 1"],
            prefs.Where(p => p.Key.StartsWith("FormButton_", StringComparison.Ordinal) && p.Value != "0").Select(p => $"{p.Key} {p.Value}").Order(StringComparer.Ordinal));
        Assert.Equal(LevelOneWonThenNext, run.LevelEvents());
    }

    [WindowFact]
    public async Task TheKeysTimeline_InTheWindow_ShowsTheFocusOnNext_AndWinsLevelOne()
    {
        using var display = VirtualDisplay.Start(output);
        using var folder = new TempFolder();
        var runs = await Task.WhenAll(
            GameApp.InWindow(display, folder, "win screen", Timeline, 24.2),
            GameApp.InWindow(display, folder, "played", Timeline, 26.0));
        var win = runs[0].Shot();
        AssertShows(win, NextButton.Inset(24, 8), HudWidgets.GoColor, 0.6, "NEXT");
        // The ring stands just outside the button, in the accent colour.
        var ringAbove = new ScreenArea(NextButton.X + 40, NextButton.Y - 8, NextButton.Width - 80, 5);
        AssertShows(win, ringAbove, HudWidgets.AccentColor, 0.5, "the focus ring over NEXT", tolerance: 60);

        runs[1].AssertEndedWell();
        Assert.Equal("1", runs[1].Prefs()["CurrentlevelFinal"]);
        Assert.Equal(LevelOneWonThenNext, runs[1].LevelEvents());
    }
}
