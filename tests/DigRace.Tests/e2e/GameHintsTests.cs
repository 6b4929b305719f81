/*
 * Stops one winning timeline at three moments to see the drill hint, the start hint and, on level
 * 2, the turbine hint. A fourth run then opens the game on a copy of the last run's data folder,
 * which shows whether finished hints stay away in a new session. Hints are told apart by comparing
 * the ink of their bubbles, not by reading text, and by which cell carries the ring.
 */
using DigRace.Game.Content;
using DigRace.Tests.Support;
using Xunit.Abstractions;
using static DigRace.Tests.E2E.GameScreen;

namespace DigRace.Tests.E2E;

/// <summary>A new player's hints in the window: each where it belongs while it is needed, and gone for good once done.</summary>
public class GameHintsTests(ITestOutputHelper output)
{
    private static readonly DigRace.Platform.Presentation.Color Bubble = DigRace.Platform.Presentation.Color.White;

    [WindowFact]
    public async Task FirstLevels_ShowEachHintWhereItBelongs_AndADoneHintNeverAgain()
    {
        using var display = VirtualDisplay.Start(output);
        using var folder = new TempFolder();
        var runs = await Task.WhenAll(
            GameApp.InWindow(display, folder, "drill", GameTimelines.WinLevelOne, GameTimelines.Workshop),
            GameApp.InWindow(display, folder, "start", GameTimelines.WinLevelOne, GameTimelines.DrillPlaced),
            GameApp.InWindow(display, folder, "level two", GameTimelines.WinLevelOne, GameTimelines.NextLevel));
        var (drill, start, levelTwo) = (runs[0].Shot(), runs[1].Shot(), runs[2].Shot());
        // The next session of the same player, on what the last run left in its data folder.
        var nextData = folder.File("next session");
        // Copied only after the run has ended, so its files are complete. Working on a copy leaves
        // the run's own folder as it was for the prefs checks at the end.
        CopyFolder(runs[2].DataFolder, nextData);
        // An empty timeline gives no input, so whatever hint appears comes from the saved progress
        // alone.
        var next = (await GameApp.InWindow(display, folder, "next session", "", GameTimelines.Workshop, dataFolder: nextData)).Shot();

        AssertShows(drill, HintBubble.Inset(40, 14), Bubble, 0.55, "the drill hint's bubble", tolerance: 24);
        AssertShows(drill, DrillCellRing, HintsContent.RingColor, 0.03, "a ring on the cell under the engine", tolerance: 40);
        AssertShows(start, HintBubble.Inset(40, 14), Bubble, 0.55, "the start hint's bubble", tolerance: 24);
        AssertLacks(start, DrillCellRing, HintsContent.RingColor, 0.01, "no ring once the drill is there", tolerance: 40);
        var (drillText, startText) = (Ink(drill, HintBubble.Inset(20, 8), Bubble), Ink(start, HintBubble.Inset(20, 8), Bubble));
        // The bubble sits in the same place for both hints, so only a large difference in its ink
        // shows that the text changed.
        Assert.True(Difference(drillText, startText) > 200, "the bubble now asks for START");

        // Level 2: the turbine hint, and neither of the first two, in this session or the next.
        foreach (var (shot, session) in new[] { (levelTwo, "after the win"), (next, "in the next session") })
        {
            AssertShows(shot, HintBubble.Inset(40, 14), Bubble, 0.55, $"the turbine hint's bubble {session}", tolerance: 24);
            AssertShows(shot, TurbineCellRing, HintsContent.RingColor, 0.03, $"a ring beside the engine {session}", tolerance: 40);
            AssertLacks(shot, DrillCellRing, HintsContent.RingColor, 0.01, $"no ring under the engine {session}", tolerance: 40);
            var text = Ink(shot, HintBubble.Inset(20, 8), Bubble);
            // Both comparisons are needed: a bubble repeating either earlier hint would still
            // differ from the other one.
            Assert.True(Difference(text, drillText) > 200 && Difference(text, startText) > 200, $"the bubble shows neither earlier hint {session}");
        }
        var prefs = runs[2].Prefs();
        Assert.Equal("1", prefs["Tutorial_DragDrill"]);
        Assert.Equal("1", prefs["Tutorial_TapToStart"]);
        // The key must be missing altogether, not merely 0, while the turbine hint is still
        // waiting to be done.
        Assert.False(prefs.ContainsKey("Tutorial_DragBooster"));
    }

    /// <summary>
    /// Copies the top level only, and needs a target without files of the same names, as File.Copy
    /// refuses to overwrite. Files ending in .lock stay behind, so the new session does not start
    /// with the old one's lock.
    /// </summary>
    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from))
            if (!file.EndsWith(".lock")) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
    }
}
