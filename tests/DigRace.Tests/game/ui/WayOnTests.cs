using System.Numerics;
using DigRace.Game.Race;
using DigRace.Game.UI;
using DigRace.Platform.UI;
using DigRace.Tests.Game.Flow;
using DigRace.Tests.Game.Workshop;

namespace DigRace.Tests.Game.UI;

/// <summary>No press of the pause controls, at any moment of a phase change, leaves the game with no way on.</summary>
[Collection(GameSceneCollection.Name)]
public sealed class WayOnTests
{
    /// <summary>
    /// On a large screen the blackout, fading in from 90 % of its size, leaves the pause button's outer corner
    /// uncovered for a few frames.
    /// </summary>
    private static void PressThePauseButtonCorner(GameRun run)
    {
        var rect = run.Find<UIController>()._pauseButton.Object.Find<UiRect>()!.ScreenRect;
        run.Host.Tap(new Vector2(rect.Left + 2f, rect.Top + 2f));
    }

    private static GameRun BigWindow()
    {
        var run = GameRun.Fresh();
        run.Runtime.Screen.Resize(1080, 1920);
        return run;
    }

    [Fact]
    public void A_pause_pressed_while_the_blackout_fades_in_after_start_does_not_hold_the_race_start()
    {
        using var run = BigWindow();
        WorkshopDriver.PlaceFirstDrill(run.Ready());

        run.Click(run.Find<UIController>()._startDigButton);
        PressThePauseButtonCorner(run);

        run.Host.StepUntil(() => run.IsSteerable, "the race is armed");
        Assert.Equal(1f, run.Runtime.Clock.TimeScale);
    }

    [Fact]
    public void A_pause_pressed_while_the_blackout_fades_in_after_restart_does_not_hold_the_reload()
    {
        using var run = BigWindow();
        var ui = run.Find<UIController>();
        run.Host.StepSeconds(0.5);
        run.Click(ui._pauseButton);
        run.Host.StepSeconds(0.5);

        run.Click(ui._restartButton);
        PressThePauseButtonCorner(run);

        run.StepUntilReloaded("the level reloads");
    }
}
