/*
 * Checks what RestartGame does from a paused game, after a win and after a loss: it restores time
 * at once, logs a failure, and reloads the scene about a second later. Level indexes are stored
 * from 0, while captions and events count from 1.
 */
using DigRace.Game.Core;
using DigRace.Game.UI;

namespace DigRace.Tests.Game.Flow;

public sealed class RestartTests
{
    [Fact]
    public void RestartWhilePaused_ResetsTimeAndReloadsAfterOneSecond()
    {
        using var run = GameRun.Fresh();
        var ui = run.Find<UIController>();
        ui.OnPause();
        Assert.Equal(0f, run.Runtime.Clock.TimeScale);

        run.Game.RestartGame();
        Assert.Equal(1f, run.Runtime.Clock.TimeScale);
        // Taken after the restart call, so the same object at 0.9 seconds shows that the reload is
        // delayed.
        var scene = run.Scene;
        run.Host.StepSeconds(0.9);
        Assert.Same(scene, run.Scene);
        run.StepUntilReloaded("the scene reloads");

        Assert.Equal(["level_started 1 Assemble part", "level_failed 1", "level_started 1 Assemble part"], run.LevelEvents());
        Assert.Equal("LEVEL 1", run.Find<UIController>()._level.Text);
    }

    [Fact]
    public void RestartAfterWin_PlaysTheNextLevel()
    {
        using var run = GameRun.Fresh();
        run.WinRace();
        // The win itself advances the stored level, before any restart. The restart only loads it,
        // so index 1 becomes "LEVEL 2".
        Assert.Equal(1, run.Preferences.GetInt(ProgressKeys.CurrentLevel));

        run.Game.RestartGame();
        run.StepUntilReloaded("the next level loads");

        Assert.Equal(1, run.Game.Level);
        Assert.Equal("LEVEL 2", run.Find<UIController>()._level.Text);
        Assert.Same(run.Game.Levels[1], run.Game.CurrentLevelTemplate);
        // The restart logs a failure even after a win, and under the number of the level just
        // played, not the one already stored.
        Assert.Equal(
            ["level_started 1 Assemble part", "level_started 1 Race part", "level_completed 1", "level_failed 1", "level_started 2 Assemble part"],
            run.LevelEvents());
    }

    [Fact]
    public void RestartAfterLoss_RepeatsTheLevelWithASecondFailure()
    {
        using var run = GameRun.Fresh();
        run.WreckRace();

        run.Game.RestartGame();
        run.StepUntilReloaded("the level reloads");

        Assert.Equal(0, run.Game.Level);
        Assert.Equal("LEVEL 1", run.Find<UIController>()._level.Text);
        Assert.Equal(0, run.Preferences.GetInt(ProgressKeys.CurrentLevel));
        // The first failure comes from the wreck and the second from the restart; the stored level
        // stays at 0.
        Assert.Equal(
            ["level_started 1 Assemble part", "level_started 1 Race part", "level_failed 1", "level_failed 1", "level_started 1 Assemble part"],
            run.LevelEvents());
    }
}
