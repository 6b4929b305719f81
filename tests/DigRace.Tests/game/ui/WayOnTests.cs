using System.Numerics;
using DigRace.Game.Race;
using DigRace.Game.UI;
using DigRace.Platform.UI;
using DigRace.Tests.Game.Flow;
using DigRace.Tests.Game.Workshop;

namespace DigRace.Tests.Game.UI;

/// <summary>No press of the pause controls, at any moment of a phase change, leaves the game with no way on.</summary>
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
    public void A_pause_pressed_while_the_blackout_fades_in_after_start_shows_the_menu_over_it_at_once_and_resume_goes_on()
    {
        using var run = BigWindow();
        WorkshopDriver.PlaceFirstDrill(run.Ready());
        var ui = run.Find<UIController>();

        run.Click(ui._startDigButton);
        run.Host.StepSeconds(0.1);
        run.Click(ui._pauseButton);
        run.Host.StepSeconds(0.5);

        Assert.Equal(0f, run.Runtime.Clock.TimeScale);
        var widgets = run.Scene.Ui.WidgetsInDrawOrder().ToList();
        var resume = ui._playButton.Object.Find<UiRect>()!;
        Assert.True(widgets.IndexOf(resume) > widgets.IndexOf(ui._blackoutAnimator.Object.Children[0].Find<UiRect>()!),
            "the pause menu draws over the blackout");
        Assert.Same(resume, run.Scene.Ui.HitTest(resume.ScreenCenter));

        run.Click(ui._playButton);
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
