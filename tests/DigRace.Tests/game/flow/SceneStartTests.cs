/*
 * Opens the game scene from unusual starting states and checks that it still plays: seeded or
 * damaged preferences, no analytics service, and a bot that is absent or already wrecked.
 * Preferences are seeded through the callback given to GameRun.Fresh, and scene changes go through
 * GameRun.ChangedGame, so both are in place when the game reads them. The bot tests then arm the
 * race, tap, and end it by calling the outcome methods directly.
 */
using DigRace.Game;
using DigRace.Game.Core;
using DigRace.Game.Parts;
using DigRace.Game.Race;
using DigRace.Game.UI;
using DigRace.Platform.Hosting;
using static DigRace.Game.UI.TutorialController;

namespace DigRace.Tests.Game.Flow;

public sealed class SceneStartTests
{
    [Fact]
    public void LevelOne_OffersTheBoosterHintToo_UnlessItWasDismissed()
    {
        // Three games run one after another, each disposed before the next: index 1 shows the
        // booster hint, index 1 with the hint's key stored as 0 hides it, and index 2 doesn't show
        // it.
        using (var run = GameRun.Fresh(store => store.SetInt(ProgressKeys.CurrentLevel, 1)))
        {
            var tutorial = run.Find<TutorialController>();
            Assert.True(tutorial.IsShowing(TutorialState.DragDrill));
            Assert.True(tutorial.IsShowing(TutorialState.DragBooster));
        }
        using (var run = GameRun.Fresh(store =>
        {
            store.SetInt(ProgressKeys.CurrentLevel, 1);
            store.SetInt(ProgressKeys.Tutorial("DragBooster"), 0);
        }))
        {
            Assert.False(run.Find<TutorialController>().IsShowing(TutorialState.DragBooster));
        }
        using (var run = GameRun.Fresh(store => store.SetInt(ProgressKeys.CurrentLevel, 2)))
        {
            Assert.False(run.Find<TutorialController>().IsShowing(TutorialState.DragBooster));
        }
    }

    [Fact]
    public void GameSceneWithoutTheAnalyticsService_SkipsItsNotifications()
    {
        // Uses the bare host and starts at the game scene's own index, which leaves analytics
        // uninitialized. GameRun isn't used, because its runs do record level events.
        using var host = new HeadlessHost(GameScenes.Create(), new RuntimeOptions { Seed = 1, Console = TextWriter.Null });
        host.Start(GameScenes.GameSceneIndex);
        host.StepFrames(3);

        Assert.False(host.Runtime.Analytics.IsInitialized);
        Assert.Empty(host.Runtime.Analytics.Events);
        Assert.Equal("LEVEL 1", host.Scene.FindFirst<UIController>()!._level.Text);
    }

    [Fact]
    public void DamagedLevelCounter_PlaysTheFirstLevel_AndAWinGoesOnToTheSecond()
    {
        // A stored -4 is played as index 0. The win then stores 1, not -3, so counting goes on
        // from the level actually played.
        using var run = GameRun.Fresh(store => store.SetInt(ProgressKeys.CurrentLevel, -4));
        Assert.Equal(0, run.Game.Level);
        Assert.Same(run.Game.Levels[0], run.Game.CurrentLevelTemplate);

        run.WinRace();
        Assert.Equal(1, run.Preferences.GetInt(ProgressKeys.CurrentLevel));
        run.Game.RestartGame();
        run.StepUntilReloaded("the next level loads");
        Assert.Equal("LEVEL 2", run.Find<UIController>()._level.Text);
    }

    [Fact]
    public void LevelWithoutABot_StartsTheRaceAlone_AndStillDecidesTheOutcome()
    {
        var scenes = GameRun.ChangedGame(scene =>
        {
            // Switches off the bot's parent, not just the bot, so a bot object needs a parent in
            // the scene.
            foreach (var bot in scene.FindAll<Bot>(includeInactive: true)) bot.Object.Parent!.SetActive(false);
        });
        using var run = GameRun.Fresh(scenes: scenes);
        run.ArmRace();
        var engine = run.Game.PlayerEngine!;
        // With no second machine there is no midpoint, and the camera anchor sits on the player's
        // engine.
        Assert.Equal(engine.Position, run.Find<CameraPosition>().Object.Position);

        run.FirstTap();
        Assert.Contains(run.Runtime.Log.Recent, line => line.Message == "NO BOT");
        Assert.Same(engine, run.Find<CameraController>().FollowTransform);

        // The first outcome stands: a finish after the loss leaves FinState at -1.
        run.Game.LevelLose();
        run.Game.LevelFinish();
        Assert.Equal(-1, run.Game.FinState);
        Assert.True(run.Find<UIController>()._loseScreen.ActiveSelf);
    }

    [Fact]
    public void BotWreckedBeforeTheFirstTap_CountsAsNoBot_AndTheRaceStillEnds()
    {
        using var run = GameRun.Fresh();
        run.ArmRace();
        var bot = run.Find<Bot>();
        // Wrecks the bot after arming but before release; the frame that follows lets the wreck
        // register as IsDead.
        bot.Object.Find<Destroyable>()!.Destroy();
        run.Host.StepFrame();
        Assert.True(bot.IsDead);

        run.FirstTap();
        Assert.Contains(run.Runtime.Log.Recent, line => line.Message == "NO BOT");
        Assert.False(run.Find<DigRace.Game.Rewards.EffectManager>().IsCrownRunning);

        // A lost race sends no dive to the wreck, and a won one breaks nothing apart.
        run.Game.LevelFinish();
        // The reverse order of outcomes: the win came first, so the later loss leaves FinState at
        // 1.
        run.Game.LevelLose();
        Assert.Equal(1, run.Game.FinState);
    }
}
