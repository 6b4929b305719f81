using System.Numerics;
using DigRace.Game.Content;
using DigRace.Game.Core;
using DigRace.Game.Race;
using DigRace.Game.UI;
using DigRace.Game.Workshop;
using DigRace.Platform.Input;
using DigRace.Platform.UI;
using DigRace.Tests.Game.Flow;
using DigRace.Tests.Game.Workshop;

namespace DigRace.Tests.Game.UI;

/// <summary>The real game played with the keys and the pad alone: the workshop's buttons, a part carried over the grid, the race and its pause menu.</summary>
public sealed class KeyboardPlayTests
{
    private const int UnderEngineRow = GridPlan.StartEngineRow + 2, UnderEngineColumn = GridPlan.StartEngineColumn;

    /// <summary>A key in a frame of its own, after a frame that lets the last press's release in.</summary>
    private static void Press(GameRun run, Key key)
    {
        run.Host.StepFrame();
        run.Host.PressKey(key);
        run.Host.StepFrame();
    }

    private static string Focused(GameRun run) => run.Scene.Ui.Focus.Current?.Object.Name ?? "(none)";

    [Fact]
    public void TheKeys_CarryAPartFromTheShopOverTheGrid_DropItUnderTheWorkshopsRules_OrTakeItBack()
    {
        using var run = GameRun.Fresh();
        run.Ready();
        var mover = run.Find<DetailsMover>();
        var grid = run.Find<Grid>();
        var drill = WorkshopDriver.Button(run, PartCatalogue.DrillName);
        Assert.Equal("StartButton", Focused(run));

        // START is refused; the warning takes the focus, and Esc closes it rather than pausing.
        Press(run, Key.Enter);
        run.Host.StepSeconds(0.5);
        Assert.Equal("CloseButton", Focused(run));
        Press(run, Key.Escape);
        run.Host.StepSeconds(0.5);
        Assert.Equal(1f, run.Runtime.Clock.TimeScale);
        Assert.Equal("StartButton", Focused(run));

        // Up to the drill; Enter takes it over the cell under the engine, the cells it could go to lit as for a drag.
        Press(run, Key.Up);
        Assert.Same(drill.Object, run.Scene.Ui.Focus.Current!.Object);
        Press(run, Key.Enter);
        run.Host.StepFrame();
        var form = mover.Form!;
        Assert.True(mover.IsCarriedByKeys);
        Assert.Same(form, grid[UnderEngineRow, UnderEngineColumn].Form);
        Assert.True(grid[UnderEngineRow, UnderEngineColumn].IsHighlighted);
        Press(run, Key.Right);
        Assert.Same(form, grid[UnderEngineRow, UnderEngineColumn + 1].Form);

        // Esc takes it back to the shop; the game does not pause.
        Press(run, Key.Escape);
        Assert.False(mover.IsCarriedByKeys);
        Assert.Equal(1f, run.Runtime.Clock.TimeScale);
        run.Host.StepUntil(() => drill.Count == 1 && drill.Object.ActiveSelf, "the drill flies back into stock");

        // Dropped on the grid's closed bottom row it cannot stay and flies back, as a dragged one would.
        run.Host.StepFrame();
        run.Scene.Ui.Focus.Focus(drill.Object.Find<UiButton>()!);
        Press(run, Key.Enter);
        Press(run, Key.Down);
        Press(run, Key.Down);
        Assert.False(grid[UnderEngineRow + 2, UnderEngineColumn].IsEnable);
        Press(run, Key.Enter);
        run.Host.StepUntil(() => drill.Count == 1 && drill.Object.ActiveSelf, "the drill dropped off the open cells flies back");
        Assert.False(run.Find<DrillPowerController>().CanBuildDrill());

        // Under the engine it stays, and the machine may race.
        run.Scene.Ui.Focus.Focus(drill.Object.Find<UiButton>()!);
        Press(run, Key.Enter);
        Press(run, Key.Enter);
        Assert.False(mover.IsCarriedByKeys);
        Assert.Equal(0, drill.Count);
        Assert.True(run.Find<DrillPowerController>().CanBuildDrill());
    }

    [Fact]
    public void TheShopsTabsAndPageArrows_AreReachedAndPressedWithTheKeys()
    {
        using var run = GameRun.Fresh();
        run.Ready();
        var pages = run.Find<PageController>();
        Press(run, Key.Up);
        Press(run, Key.Down);
        Assert.Equal("Prev", Focused(run));
        Press(run, Key.Right);
        Assert.Equal("Next", Focused(run));
        Press(run, Key.Enter);
        Assert.Equal(1, pages.Index);

        Press(run, Key.Up);
        Press(run, Key.Up);
        Assert.Contains(Focused(run), WorkshopShop.Tabs.Select(tab => tab.Caption));
        var tab = WorkshopShop.Tabs.Single(t => t.Caption == Focused(run));
        Press(run, Key.Enter);
        Assert.Equal(tab.Kinds, pages.Filter);
    }

    [Fact]
    public void TheRingAroundAButtonUnderTheBlackout_FadesWithIt_AsTheWorkshopComesUpAndAsTheRaceStarts()
    {
        using var run = GameRun.Fresh();
        var ring = run.Find<FocusRing>();
        run.Host.StepFrame();
        Assert.Equal("StartButton", Focused(run));
        Assert.True(ring._ring.Color.A < 0.05f, $"the ring is as dark as the blackout over START at first: alpha {ring._ring.Color.A}");
        run.Host.StepSeconds(1.0);
        Assert.True(ring._ring.Color.A >= 0.69f, "the ring shows once the blackout is gone");

        WorkshopDriver.PlaceFirstDrill(run.Ready());
        // The drill was dragged with the pointer: the first key shows the focus, the second presses START.
        Press(run, Key.Enter);
        Press(run, Key.Enter);
        run.Host.StepSeconds(0.5);
        Assert.True(!ring._ring.Object.ActiveSelf || ring._ring.Color.A < 0.05f, $"no ring over the race start's black: alpha {ring._ring.Color.A}");
    }

    [Fact]
    public void InTheRace_TheArrowsSteer_EscOrThePadPauses_AndTheMenuIsPlayedWithTheKeys()
    {
        using var run = GameRun.Fresh();
        var ui = run.Find<UIController>();
        run.ArmRace();
        var focus = run.Scene.Ui.Focus;

        run.Host.KeyDown(Key.Down);
        run.Host.StepFrames(3);
        Assert.True(ui._movementJoyStick.Direction.Y < -0.9f, "the arrow steers");
        Assert.False(focus.IsShown, "the focus hides while the keys steer");
        run.Host.KeyUp(Key.Down);

        Press(run, Key.Escape);
        Assert.Equal(0f, run.Runtime.Clock.TimeScale);
        run.Host.StepFrames(30);
        Assert.True(focus.IsShown);
        Assert.Equal("ResumeButton", Focused(run));
        var ring = run.Find<FocusRing>();
        Assert.Same(ui._playButton, ring.Around);
        var widgets = run.Scene.Ui.WidgetsInDrawOrder().ToList();
        Assert.True(widgets.IndexOf(ring._ring.Object.Find<UiRect>()!) > widgets.IndexOf(ui._playButton.Object.Find<UiRect>()!),
            "the ring draws over the pause menu's buttons, not hidden under its card");
        Press(run, Key.Down);
        Assert.Equal("RestartButton", Focused(run));
        Press(run, Key.Up);
        Press(run, Key.Enter);
        Assert.Equal(1f, run.Runtime.Clock.TimeScale);

        run.Host.PressGamepad(GamepadButton.Start);
        Assert.Equal(0f, run.Runtime.Clock.TimeScale);
        run.Host.StepFrame();
        run.Host.PressGamepad(GamepadButton.East);
        Assert.Equal(1f, run.Runtime.Clock.TimeScale);
    }

    [Fact]
    public void ThePadsStick_SteersTheRace_HeldIntoThePauseMenuItMovesNoFocus_AndAFreshPushDoes()
    {
        using var run = GameRun.Fresh();
        var ui = run.Find<UIController>();
        run.ArmRace();
        run.Runtime.Input.SetGamepad(new Vector2(0f, -1f), []);
        run.Host.StepFrames(3);
        Assert.True(ui._movementJoyStick.Direction.Y < -0.9f, "the stick steers");

        // Start pressed with the stick still held down.
        run.Runtime.Input.SetGamepad(new Vector2(0f, -1f), [GamepadButton.Start]);
        run.Host.StepFrame();
        run.Runtime.Input.SetGamepad(new Vector2(0f, -1f), []);
        run.Host.StepSeconds(1.0);
        Assert.Equal(0f, run.Runtime.Clock.TimeScale);
        Assert.Equal("ResumeButton", Focused(run));
        // The drill was dragged with the pointer: the first fresh push only shows the focus, the second moves it.
        foreach (var _ in new[] { "shows", "moves" })
        {
            run.Runtime.Input.SetGamepad(Vector2.Zero, []);
            run.Host.StepFrame();
            run.Runtime.Input.SetGamepad(new Vector2(0f, -1f), []);
            run.Host.StepFrame();
        }
        Assert.Equal("RestartButton", Focused(run));
    }

    [Fact]
    public void APartOffer_PutsTheFocusOnClaim_EscSkipsIt_AndEnterOnTheWinScreenPlaysTheNextLevel()
    {
        using var run = GameRun.Fresh();
        run.WinRace();
        var link = WorkshopDriver.Button(run, "Link");
        var owned = link.FullCount;
        run.Game.OnBonus = true;
        run.Game.ShowChestBonus(link.Form, 2);
        run.Host.StepSeconds(0.5);

        // The race's tap was the pointer's, so the first key shows the focus. The joystick is still up, but under
        // the page: the arrows move the focus.
        Press(run, Key.Down);
        Assert.Equal("ClaimButton", Focused(run));
        Press(run, Key.Down);
        Assert.Equal("SkipButton", Focused(run));
        Press(run, Key.Up);
        Press(run, Key.Escape);
        Assert.Equal(owned, link.FullCount);
        Assert.False(run.Find<UIController>()._chestBonusPage.IsOffering);

        run.Host.StepUntil(() => run.Find<UIController>()._winScreen.ActiveSelf, "the win screen follows the skipped offer");
        run.Host.StepSeconds(0.5);
        Assert.Equal("NextButton", Focused(run));
        var level = run.Scene;
        Press(run, Key.Enter);
        run.StepUntilReloaded("NEXT plays the next level");
        Assert.NotSame(level, run.Scene);
        Assert.Equal(1, run.Preferences.GetInt(ProgressKeys.CurrentLevel));
    }
}
