/*
 * Boots the game on an empty store and checks the state a new player meets: first level, drill
 * tutorial, vibration on and saved as such, and one analytics event.
 */
using DigRace.Game.Core;
using DigRace.Game.UI;

namespace DigRace.Tests.Game.Flow;

public sealed class FirstRunTests
{
    [Fact]
    public void FirstRunEver_StartsLevelOneInTheWorkshop()
    {
        using var run = GameRun.Fresh();
        var game = run.Game;

        // The level counter starts at zero, while the label and analytics count from one.
        Assert.Equal(0, run.Game.Level);
        Assert.Equal("LEVEL 1", run.Find<UIController>()._level.Text);
        Assert.Same(game.Levels[0], game.CurrentLevelTemplate);
        Assert.True(run.Find<TutorialController>().IsShowing(TutorialController.TutorialState.DragDrill));
        Assert.True(game.IsVibrationOn);
        Assert.True(run.Runtime.Haptics.IsActive);
        Assert.Equal(1, run.Preferences.GetInt(ProgressKeys.VibrationActive));
        Assert.Equal(["level_started 1 Assemble part"], run.LevelEvents());
    }
}
