/*
 * Plays one winning timeline in four window runs that stop at different moments, since a run
 * yields only the screenshot of its last frame. The pictures are checked by the share of a colour
 * inside known screen areas, and the two workshop pictures are compared with each other. The
 * longest story, the run that goes on to level 2, is then judged by its saved prefs and analytics.
 * All runs use the same seed and frame time, so the four pictures belong to one and the same game.
 */
using System.Globalization;
using System.Text.Json;
using DigRace.Game.Content;
using DigRace.Platform.Presentation;
using DigRace.Tests.Support;
using Xunit.Abstractions;
using static DigRace.Tests.E2E.GameScreen;

namespace DigRace.Tests.E2E;

/// <summary>A new player's first level in the window, seen at a few moments and judged by the data folder afterwards.</summary>
public class GameFirstLevelTests(ITestOutputHelper output)
{
    [WindowFact]
    public async Task NewPlayer_WinsLevelOne_AndGoesOnToLevelTwo()
    {
        using var display = VirtualDisplay.Start(output);
        using var folder = new TempFolder();
        // Each moment is a run of its own, stopped there; the runs overlap on one display.
        var runs = await Task.WhenAll(
            GameApp.InWindow(display, folder, "workshop", GameTimelines.WinLevelOne, GameTimelines.Workshop),
            GameApp.InWindow(display, folder, "warning", GameTimelines.WinLevelOne, GameTimelines.WarningOpen),
            GameApp.InWindow(display, folder, "win", GameTimelines.WinLevelOne, GameTimelines.WinScreen),
            GameApp.InWindow(display, folder, "played", GameTimelines.WinLevelOne, GameTimelines.NextLevel));
        // Shot also fails the test if its run did not exit with 0, so no picture of a broken run
        // is judged.
        var (workshop, warning, win, played) = (runs[0].Shot(), runs[1].Shot(), runs[2].Shot(), runs[3].Shot());

        // The screen areas are laid out for a 540 × 960 picture; at another size the checks below
        // would look in the wrong places.
        Assert.Equal((540, 960), (workshop.Width, workshop.Height));
        AssertShows(workshop, LevelLabel, Color.White, 0.06, "the level label's text", tolerance: 40);
        AssertShows(workshop, LevelLabel, Sky, 0.7, "the level label stands straight on the sky");
        AssertShows(workshop, StartButton.Inset(24, 8), HudWidgets.GoColor, 0.6, "START is green");
        AssertLacks(workshop, WarningTitle, HudWidgets.AccentColor, 0.01, "no warning before START");

        AssertShows(warning, WarningCard.Inset(30, 30), HudWidgets.PanelColor, 0.6, "the warning's card", tolerance: 20);
        AssertShows(warning, WarningTitle, HudWidgets.AccentColor, 0.05, "the warning's title");
        AssertShows(warning, WarningOk.Inset(24, 8), HudWidgets.GoColor, 0.6, "the warning's OK button");
        // The button is still there but darkened, so hardly any pixel keeps the full green that
        // filled 60% of it before.
        AssertLacks(warning, StartButton.Inset(24, 8), HudWidgets.GoColor, 0.02, "START is dimmed behind the warning");

        AssertShows(win, WinCard.Inset(30, 30), HudWidgets.PanelColor, 0.5, "the win screen's card", tolerance: 20);
        AssertShows(win, WinTitle, HudWidgets.AccentColor, 0.05, "LEVEL COMPLETE!");
        AssertShows(win, NextButton.Inset(24, 8), HudWidgets.GoColor, 0.6, "NEXT");

        // Level 2's workshop: the same label but for its last character, START green again, no card left up.
        var levelOne = Ink(workshop, LevelLabel, Sky);
        // Ink is taken against the sky in both pictures, so the comparison is about the lettering.
        var levelTwo = Ink(played, LevelLabel, Sky);
        Assert.True(Difference(levelOne, levelTwo) > 40, "the level label changed after NEXT");
        // The left 160 pixels leave out the level number, so the whole label must differ by more
        // than 40 while this part stays within 20.
        var word = LevelLabel.LeftPart(160);
        Assert.True(Difference(Ink(workshop, word, Sky), Ink(played, word, Sky)) <= 20, "the label still reads LEVEL");
        AssertShows(played, StartButton.Inset(24, 8), HudWidgets.GoColor, 0.6, "START in level 2's workshop");
        AssertLacks(played, WinTitle, HudWidgets.AccentColor, 0.01, "the win screen is gone");

        // The file's own key names rather than the game's constants: a renamed key would lose a player's progress.
        var prefs = runs[3].Prefs();
        // Counts levels won, not the level on screen: 1 here, while the workshop already shows
        // level 2.
        Assert.Equal("1", prefs["CurrentlevelFinal"]);
        // Grid is not one JSON document but one object per part, joined by semicolons, so it is
        // split before parsing.
        var layout = prefs["Grid"].Split(';').Select(part => JsonDocument.Parse(part).RootElement).ToList();
        Assert.Equal(["Engine", "Drill"], layout.Select(part => part.GetProperty("ButtonName").GetString()));
        var (engine, drill) = (layout[0].GetProperty("FormPosition"), layout[1].GetProperty("FormPosition"));
        // y grows upwards in the saved layout, so the part underneath has the smaller value.
        Assert.True(drill.GetProperty("y").GetSingle() < engine.GetProperty("y").GetSingle(), $"the drill sits under the engine: {prefs["Grid"]}");
        // The list is compared whole and in order, so a missing, repeated or extra event fails. A
        // won level is expected to log level_failed after level_completed.
        Assert.Equal(
            ["level_started 1 Assemble part", "level_started 1 Race part", "level_completed 1", "level_failed 1", "level_started 2 Assemble part"],
            runs[3].LevelEvents());
        Assert.True(int.Parse(prefs["money"], CultureInfo.InvariantCulture) > WorkshopContent.StartingMoney, "the winnings are added to the balance");
    }
}
