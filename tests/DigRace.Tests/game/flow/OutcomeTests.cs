/*
 * Feeds finish line and wreck reports to the game controller and checks that the first one settles
 * the race. LevelLose marks a loss and LevelFinish ends the race, as a win if no loss came before
 * it. The other tests cover the delayed win panel, which opens only for a chest collected after a
 * win and with no bonus on offer.
 */
using DigRace.Game.Core;
using DigRace.Game.Race;
using DigRace.Game.Rewards;

namespace DigRace.Tests.Game.Flow;

public sealed class OutcomeTests
{
    // Reports, in order: "bot" = the finish line saw a bot part (LevelLose); "player" = the finish line saw
    // a player part (LevelFinish); "wreck" = the player's machine lost its root or last drill (LevelLose,
    // then LevelFinish).
    public static TheoryData<string, int, string, bool, int, string> Cases => new()
    {
        // reports,              finState, bot,      lose panel, saved counter, analytics after the race start
        { "player",              1,  "racing",   false, 1, "level_completed 1" },
        { "player player",       1,  "racing",   false, 1, "level_completed 1" },
        { "player bot",          1,  "destroyed", false, 1, "level_completed 1" },
        { "player wreck",        1,  "destroyed", false, 1, "level_completed 1" },
        { "bot",                 -1, "diving",   false, 0, "" },
        { "bot bot",             -1, "diving",   false, 0, "" },
        { "bot player",          -1, "diving",   true,  0, "level_failed 1" },
        { "bot player player",   -1, "diving",   true,  0, "level_failed 1" },
        { "bot wreck",           -1, "diving",   true,  0, "level_failed 1" },
        { "wreck",               -1, "diving",   true,  0, "level_failed 1" },
        { "wreck player",        -1, "diving",   true,  0, "level_failed 1" },
    };

    /// <summary>
    /// For example, in "bot player" LevelLose sets the state to -1, and the LevelFinish that
    /// follows opens the lose panel and logs level_failed. With "bot" alone the loss is decided,
    /// but no panel or event comes yet.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Reports_DecideTheOutcomeOnce(string reports, int finState, string bot, bool losePanel, int savedCounter, string analytics)
    {
        using var run = GameRun.Fresh();
        run.ArmRace();
        run.FirstTap();
        var game = run.Game;
        var enemy = run.Find<Bot>();
        var crown = run.Find<EffectManager>();
        // The crown has to be up before the reports, or finding it gone afterwards would prove
        // nothing.
        Assert.True(crown.IsCrownShown);

        foreach (var report in reports.Split(' '))
        {
            switch (report)
            {
                case "bot": game.LevelLose(); break;
                case "player": game.LevelFinish(); break;
                // LevelLose must come first: LevelFinish on its own would count as a win.
                case "wreck": game.LevelLose(); game.LevelFinish(); break;
            }
        }
        run.Host.StepFrame();

        Assert.Equal(finState, game.FinState);
        Assert.False(crown.IsCrownShown);
        Assert.Equal(bot, enemy.IsDestroyed ? "destroyed" : enemy.IsFinishGoingDown ? "diving" : "racing");
        Assert.Equal(losePanel, run.Find<DigRace.Game.UI.UIController>()._loseScreen.ActiveSelf);
        Assert.Equal(losePanel, game.PlayerEngine!.Tag == "Untagged");
        Assert.Equal(savedCounter, run.Preferences.GetInt(ProgressKeys.CurrentLevel));
        // One expected number serves for both values, as a first win moves the counter from 0 to 1
        // and also sets the level's flag to 1.
        Assert.Equal(savedCounter, run.Preferences.GetInt(ProgressKeys.LevelSave("Level_1")));
        // A win raises the stored counter, but the level being played keeps its number.
        Assert.Equal(0, run.Game.Level);
        var expected = new List<string> { "level_started 1 Assemble part", "level_started 1 Race part" };
        // An empty string stands for no event beyond the two that start the race.
        if (analytics.Length > 0) expected.Add(analytics);
        Assert.Equal(expected, run.LevelEvents());
    }

    [Fact]
    public void WinPanel_OpensTwoSecondsAfterAChest_ButWaitsWhileABonusIsOffered()
    {
        using var run = GameRun.Fresh();
        // The win has to come before the request, since a request made earlier opens no panel.
        run.WinRace();
        var ui = run.Find<DigRace.Game.UI.UIController>();

        run.Game.ShowWinWithDelay();
        run.Host.StepSeconds(1.9);
        Assert.False(ui._winScreen.ActiveSelf);
        // Brings the total to 2.1 seconds, just past the two-second delay.
        run.Host.StepSeconds(0.2);
        Assert.True(ui._winScreen.ActiveSelf);

        using var bonus = GameRun.Fresh();
        bonus.WinRace();
        // Set before the request is made; three seconds then run well past the delay with the
        // panel still closed.
        bonus.Game.OnBonus = true;
        bonus.Game.ShowWinWithDelay();
        bonus.Host.StepSeconds(3);
        Assert.False(bonus.Find<DigRace.Game.UI.UIController>()._winScreen.ActiveSelf);
    }

    [Fact]
    public void ChestBeforeAWin_AsksForNoWinPanel()
    {
        using var run = GameRun.Fresh();
        run.ArmRace();
        run.Game.ShowWinWithDelay();
        // The win comes after the request and must not revive it, so the panel is still closed
        // three seconds later.
        run.Game.LevelFinish();
        run.Host.StepSeconds(3);
        Assert.False(run.Find<DigRace.Game.UI.UIController>()._winScreen.ActiveSelf);
    }
}
