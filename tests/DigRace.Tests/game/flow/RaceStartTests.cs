using DigRace.Game.Flow;
using DigRace.Game.Race;
using DigRace.Game.Rewards;
using DigRace.Game.UI;
using DigRace.Tests.Game.Workshop;
using static DigRace.Game.UI.TutorialController;

namespace DigRace.Tests.Game.Flow;

[Collection(GameSceneCollection.Name)]
public sealed class RaceStartTests
{
    [Fact]
    public void StartCommand_ArmsTheRaceASecondLater_SteeringFollows_AndTheFirstTapReleasesBothMachines()
    {
        using var run = GameRun.Fresh();
        WorkshopDriver.PlaceFirstDrill(run.Ready());
        var game = run.Game;
        var cameras = run.Find<CameraController>();
        var tutorial = run.Find<TutorialController>();
        Assert.True(tutorial.IsShowing(TutorialState.TapToStart));

        game.StartDigPart();
        Assert.False(tutorial.IsShowing(TutorialState.TapToStart));
        Assert.Equal(["level_started 1 Assemble part", "level_started 1 Race part"], run.LevelEvents());
        run.Host.StepSeconds(0.95);
        Assert.Null(game.PlayerEngine);
        Assert.True(cameras._assembleCamera.Enabled);

        run.Host.StepUntil(() => game.PlayerEngine is not null, "the race is armed");
        var engine = game.PlayerEngine!;
        var bot = run.Find<Bot>();
        Assert.False(cameras._assembleCamera.Enabled);
        Assert.True(cameras._digCamera.Enabled);
        var anchor = run.Find<CameraPosition>().Object;
        Assert.Same(anchor, cameras.FollowTransform);
        Assert.Equal((bot.Object.Position + engine.Position) * 0.5f, anchor.Position);
        Assert.False(run.IsSteerable);

        run.Host.StepSeconds(0.1);
        Assert.False(run.IsSteerable);
        run.Host.StepSeconds(0.1);
        Assert.True(run.IsSteerable);
        Assert.False(bot.IsMoving);
        Assert.NotNull(run.Scene.FindWithTag(SceneTags.Platform));

        run.FirstTap();
        var crown = run.Find<EffectManager>();
        Assert.True(bot.IsMoving);
        Assert.Same(engine, crown.PlayerEngine);
        Assert.Same(bot.Object, crown.EnemyEngine);
        Assert.Same(engine, cameras.FollowTransform);
        Assert.Null(run.Scene.FindWithTag(SceneTags.Platform));
        Assert.False(run.Find<UIController>()._digTutorialAnimator.GetBool("Show"));
    }
}
