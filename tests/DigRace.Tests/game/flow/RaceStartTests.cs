/*
 * Drives a whole headless game from the workshop into the race and checks the handover between the
 * two. StartDigPart, or a click on the start button, begins a delayed switch: a blackout covers
 * the workshop, the player's engine appears about a second later, steering opens shortly after
 * that, and the first input releases both machines. The tests step simulated time by hand, so what
 * they assert depends on how far the host has been stepped. ArmRace goes straight to the armed
 * state where the steps before it don't matter.
 */
using System.Numerics;
using DigRace.Game.Core;
using DigRace.Game.Race;
using DigRace.Game.Rewards;
using DigRace.Game.UI;
using DigRace.Game.Workshop;
using DigRace.Platform.Input;
using DigRace.Platform.Scenes;
using DigRace.Platform.UI;
using DigRace.Tests.Game.Workshop;
using static DigRace.Game.UI.TutorialController;

namespace DigRace.Tests.Game.Flow;

public sealed class RaceStartTests
{
    /// <summary>
    /// Walks the start sequence in order: command, armed race, steering, first tap. PlayerEngine is
    /// the marker for armed: it is null until the switch from workshop to race has happened.
    /// </summary>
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
        // Just short of the one second delay, so the workshop camera must still be on and no
        // engine handed over.
        run.Host.StepSeconds(0.95);
        Assert.Null(game.PlayerEngine);
        Assert.True(cameras._assembleCamera.Enabled);

        run.Host.StepUntil(() => game.PlayerEngine is not null, "the race is armed");
        var engine = game.PlayerEngine!;
        var bot = run.Find<Bot>();
        Assert.False(cameras._assembleCamera.Enabled);
        Assert.True(cameras._digCamera.Enabled);
        // Before the first tap the camera follows an anchor halfway between the machines, not the
        // player. With the bot at x = 6 and the engine at x = 2 the anchor stands at x = 4.
        var anchor = run.Find<CameraPosition>().Object;
        Assert.Same(anchor, cameras.FollowTransform);
        Assert.Equal((bot.Object.Position + engine.Position) * 0.5f, anchor.Position);
        Assert.False(run.IsSteerable);

        // Steering opens between 0.1 and 0.2 seconds after arming, so one step must still find it
        // closed and the next must find it open. The bot stays inactive through both, because time
        // alone doesn't release it.
        run.Host.StepSeconds(0.1);
        Assert.False(run.IsSteerable);
        run.Host.StepSeconds(0.1);
        Assert.True(run.IsSteerable);
        Assert.False(bot.IsActive);
        Assert.NotNull(run.Scene.FindWithTag(SceneTags.Platform));

        // The tap changes several things together: the bot wakes, the crown effect learns both
        // machines, the camera leaves the midpoint for the player's engine, and the platform is
        // gone from the scene.
        run.FirstTap();
        var crown = run.Find<EffectManager>();
        Assert.True(bot.IsActive);
        Assert.Same(engine, crown.PlayerEngine);
        Assert.Same(bot.Object, crown.EnemyEngine);
        Assert.Same(engine, cameras.FollowTransform);
        Assert.Null(run.Scene.FindWithTag(SceneTags.Platform));
        Assert.False(run.Find<UIController>()._digTutorialAnimator.GetBool("Show"));
    }

    public static TheoryData<string> SteeringInputs => new() { "arrow down", "S", "gamepad stick" };

    /// <summary>
    /// ArmRace stops before any tap, so the steering input is the only thing here that can release
    /// the machines.
    /// </summary>
    [Theory]
    [MemberData(nameof(SteeringInputs))]
    public void SteeringWithoutATap_IsTheFirstTap_AndReleasesBothMachines(string input)
    {
        using var run = GameRun.Fresh();
        run.ArmRace();
        var engine = run.Game.PlayerEngine!;
        var bot = run.Find<Bot>();
        var cameras = run.Find<CameraController>();

        switch (input)
        {
            case "arrow down": run.Host.KeyDown(Key.Down); break;
            case "S": run.Host.KeyDown(Key.S); break;
            // The gamepad case is the default branch, so a new label in SteeringInputs without its
            // own case would silently test the stick again.
            default: run.Runtime.Input.SetGamepad(new Vector2(0f, -1f), []); break;
        }
        run.Host.StepFrames(2);

        Assert.True(bot.IsActive);
        Assert.Same(engine, run.Find<EffectManager>().PlayerEngine);
        Assert.Same(engine, cameras.FollowTransform);
        Assert.False(run.Find<UIController>()._digTutorialAnimator.GetBool("Show"));
    }

    /// <summary>
    /// Guards the order of two things that run side by side: the blackout fading out and the
    /// workshop controls being hidden. A control hidden too late would flash over the race.
    /// </summary>
    [Fact]
    public void TheWorkshopIsGoneBeforeTheBlackoutLiftsOverTheRace()
    {
        using var run = GameRun.Fresh();
        WorkshopDriver.PlaceFirstDrill(run.Ready());
        var ui = run.Find<UIController>();
        // The animator sits on a parent, and its first child is the panel whose alpha and
        // rectangle are measured. Another child placed in front of it would make the test measure
        // the wrong object.
        var black = ui._blackoutAnimator.Object.Children[0];
        // An object counts as visible only if it is active together with its parents and its
        // combined group alpha is above zero, so a control that is active but fully faded passes.
        bool Shows(SceneObject o) => o.ActiveInHierarchy && CanvasGroup.EffectiveAlpha(o) > 0f;

        run.Game.StartDigPart();
        run.Host.StepUntil(() => CanvasGroup.EffectiveAlpha(black) == 1f, "the screen is black");
        // Frame by frame while the blackout lifts: wherever the race shows through, no workshop control does.
        var frames = 0;
        // Both conditions must end: the panel is no longer visible and steering is open. The frame
        // in which the panel disappears is still checked, because the asserts run after the step.
        while (Shows(black) || !run.IsSteerable)
        {
            run.Host.StepFrame();
            // Bounds the loop, so a blackout that never lifts fails the test instead of hanging
            // it.
            Assert.True(++frames < 600, "the blackout lifts");
            if (Shows(black))
            {
                var rect = black.Find<UiRect>()!.ScreenRect;
                // Half a unit of slack on each side absorbs rounding in the layout. A
                // half-transparent panel must still reach the screen edges, or the workshop would
                // show around it.
                Assert.True(rect.Left <= 0.5f && rect.Top <= 0.5f && rect.Right >= run.Host.Runtime.Screen.Width - 0.5f && rect.Bottom >= run.Host.Runtime.Screen.Height - 0.5f,
                    $"the blackout covers {rect} of the screen at frame {frames}");
            }
            // Under a fully opaque panel the workshop may still be there, so the two checks below
            // start with the first frame the eye could see through.
            if (CanvasGroup.EffectiveAlpha(black) == 1f) continue;
            Assert.False(Shows(ui._startDigButton.Object), $"START shows through the blackout at frame {frames}");
            Assert.False(Shows(ui._pageController!.Object), $"the shop shows through the blackout at frame {frames}");
        }
    }

    /// <summary>
    /// The drill has to be correct by itself, or the warning could be blamed on the drill instead
    /// of the missing engine. That is why the scene is changed before the game opens and the engine
    /// is taken off the grid before the drill is placed.
    /// </summary>
    [Fact]
    public void StartWithACorrectDrillButNoEngineOnTheGrid_OpensTheWarning_AndTheWorkshopGoesOn()
    {
        // Drills that need no neighbour, so one is correct on its own.
        var scenes = GameRun.ChangedGame(scene =>
        {
            foreach (var form in scene.FindAll<FormConstructor>(includeInactive: true))
                if (form.Type == BlockType.Drill) form._requiredType = RequiredType.Nothing;
        });
        using var run = GameRun.Fresh(scenes: scenes);
        run.Ready();
        var ui = run.Find<UIController>();
        // The engine dragged off the grid onto the shop flies back into its stock.
        WorkshopDriver.DragAndRelease(run.Host, WorkshopDriver.CellPoint(run, GridPlan.StartEngineRow, GridPlan.StartEngineColumn),
            new Vector2(270f, 700f));
        // Gives the dragged engine time to fly back; the next line proves that it has left the
        // scene's forms.
        run.Host.StepSeconds(0.5);
        Assert.DoesNotContain(run.Scene.FindAll<FormConstructor>(), f => f.Type == BlockType.Engine);
        WorkshopDriver.PlaceFirstDrill(run);
        Assert.True(run.Scene.FindAll<FormConstructor>().Single(f => f.Type == BlockType.Drill).IsCorrect);

        run.Click(ui._startDigButton);
        // Longer than the second a real start needs, so an engine that is still null means the
        // race was refused and not merely pending.
        run.Host.StepSeconds(1.5);

        Assert.Equal(DigRace.Platform.Animation.AnimationPresets.Shown, ui._badAssembleWarning.CurrentState);
        Assert.Null(run.Game.PlayerEngine);
        Assert.Equal(["level_started 1 Assemble part"], run.LevelEvents());
    }

    /// <summary>
    /// Compares position and stored layout before and after a drag aimed at a part that is still in
    /// the workshop. The link must be incorrect, because the test relies on such a part staying
    /// behind.
    /// </summary>
    [Fact]
    public void ADragInTheRace_MovesNoWorkshopPart_AndSavesNoLayout()
    {
        using var run = GameRun.Fresh();
        WorkshopDriver.PlaceFirstDrill(run.Ready());
        // A link far from the engine: it stays in the workshop when the race starts.
        WorkshopDriver.BuyOrTakeAndDrop(run, "Link", 4, 4);
        var link = run.Scene.FindAll<FormConstructor>().Single(f => f.Type == BlockType.Repeater);
        Assert.False(link.IsCorrect);
        var linkObject = link.Object;
        var where = linkObject.Position;
        var layout = run.Preferences.GetString(ProgressKeys.Grid);

        run.Game.StartDigPart();
        run.Host.StepUntil(() => run.IsSteerable, "the race is armed");
        // The workshop camera is switched off by now, but it still converts the link's old place
        // to a screen point. The drag therefore starts exactly where it would have picked the link
        // up in the workshop.
        var camera = run.Find<DetailsMover>()._assembleCamera!;
        var point = camera.WorldToScreenPoint(where);
        WorkshopDriver.DragAndRelease(run.Host, new Vector2(point.X, point.Y), new Vector2(100f, 300f));
        run.Host.StepSeconds(0.5);

        Assert.Equal(where, linkObject.Position);
        Assert.Equal(layout, run.Preferences.GetString(ProgressKeys.Grid));
    }
}
