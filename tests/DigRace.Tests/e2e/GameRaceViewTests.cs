using DigRace.Game.Content;
using DigRace.Tests.Support;
using Xunit.Abstractions;
using static DigRace.Tests.E2E.GameScreen;

namespace DigRace.Tests.E2E;

/// <summary>The race view in the window: a bot that has dug out of sight is shown by its badge at the view's edge.</summary>
public class GameRaceViewTests(ITestOutputHelper output)
{
    /// <summary>The strip along the bottom edge of the view, over which the badge stands when the bot is below.</summary>
    private static readonly ScreenArea BottomEdge = new(0, 880, 540, 80);

    /// <summary>The strip along the top edge, under the pause button and the balance.</summary>
    private static readonly ScreenArea TopEdge = new(0, 96, 540, 60);

    [WindowFact]
    public async Task ABotThatDugOutOfSight_IsShownByItsBadgeAtTheBottomEdge_AndNoneAtTheTop()
    {
        using var display = VirtualDisplay.Start(output);
        using var folder = new TempFolder();
        // Tapped off at 4.6 s and never steered: by 16 s the bot is far below the player's machine.
        var idle = await GameApp.InWindow(display, folder, "idle", GameTimelines.LoseLevelOne, 16);
        idle.AssertEndedWell();
        var shot = idle.Shot();

        AssertShows(shot, BottomEdge, HudContent.BotColor, 0.08, "the BOT badge at the bottom edge", tolerance: 24);
        AssertLacks(shot, TopEdge, HudContent.BotColor, 0.01, "a badge at the top edge", tolerance: 24);
    }
}
