/*
 * Plays the documented edit example in a windowed run of the game against a copy of the shipped
 * levels, then checks the saved level file, the last frame's panels and the level folder as a
 * whole.
 */
using DigRace.Game.Content;
using DigRace.Game.Levels;
using DigRace.Tests.Game.Editor;
using DigRace.Tests.Support;
using Xunit.Abstractions;
using static DigRace.Tests.E2E.GameScreen;

namespace DigRace.Tests.E2E;

/// <summary>The level editor in the real window, driven by the shipped example.</summary>
public class EditorWindowTests(ITestOutputHelper output)
{
    [WindowFact]
    public async Task TheEditExample_InTheWindow_SavesTheLevelAsHeadless_AndClosesItself()
    {
        using var display = VirtualDisplay.Start(output);
        using var folder = new TempFolder();
        using var levels = DigRace.Tests.Game.Levels.LevelLibraryTests.ShippedCopy();
        var level = levels.File("Level_1.toml");
        // Read before the run, which saves over this same file.
        var original = File.ReadAllText(level);

        var run = await GameApp.InWindow(display, folder, "edit", File.ReadAllText(EditorFixture.RepositoryFile("docs/edit-example.input")), 30.0,
            extraArguments: ["--edit", level]);

        // Shot first asserts that the run exited with code 0, so a crash is reported with the
        // game's own output rather than as a difference in the level file.
        var shot = run.Shot();
        EditorFixture.AssertTheEditExampleSaved(original, File.ReadAllText(level));
        // The editor's panels over and under the field, the field's blocks between them.
        AssertShows(shot, new ScreenArea(420, 100, 110, 90), HudWidgets.PanelColor with { A = 1f }, 0.5, "the top panel");
        AssertShows(shot, new ScreenArea(20, 792, 500, 4), HudWidgets.PanelColor with { A = 1f }, 0.5, "the bottom panel");
        // Covers the whole folder, not just the edited level.
        Assert.Empty(LevelLibrary.Check(levels.Path, new List<string>()));
    }
}
