/*
 * Plays a losing timeline in a single window run and checks the end from two sides: the lose
 * screen in the last frame, then the saved prefs and analytics, which must show a race that was
 * started and failed but never completed.
 */
using DigRace.Game.Content;
using DigRace.Tests.Support;
using Xunit.Abstractions;
using static DigRace.Tests.E2E.GameScreen;

namespace DigRace.Tests.E2E;

/// <summary>A new player's first level in the window, tapped off but never steered.</summary>
public class GameLostLevelTests(ITestOutputHelper output)
{
    [WindowFact]
    public async Task NewPlayer_WhoNeverSteers_LosesLevelOneToTheBot()
    {
        using var display = VirtualDisplay.Start(output);
        using var folder = new TempFolder();
        var lost = await GameApp.InWindow(display, folder, "lost", GameTimelines.LoseLevelOne, GameTimelines.LoseScreen);
        var shot = lost.Shot();

        AssertShows(shot, LoseCard.Inset(30, 30), HudWidgets.PanelColor, 0.5, "the lose screen's card", tolerance: 20);
        AssertShows(shot, LoseTitle, HudWidgets.AccentColor, 0.05, "YOU LOST");
        AssertShows(shot, RetryButton.Inset(24, 8), HudWidgets.CoolColor, 0.6, "RETRY");

        var prefs = lost.Prefs();
        // A loss must not advance the counter. A key that was never written counts as 0, so both
        // forms pass.
        Assert.Equal("0", prefs.GetValueOrDefault("CurrentlevelFinal", "0"));
        Assert.Equal(["level_started 1 Assemble part", "level_started 1 Race part", "level_failed 1"], lost.LevelEvents());
    }
}
