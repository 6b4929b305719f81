using System.Numerics;
using DigRace.Game.Core;
using DigRace.Game.Race;
using DigRace.Game.UI;
using DigRace.Game.Workshop;
using DigRace.Platform.Input;
using DigRace.Platform.UI;
using DigRace.Tests.Game.Flow;

namespace DigRace.Tests.Game.Workshop;

/// <summary>A part that stands on the grid, reached, picked up and carried with the keys or the pad, as the pointer drags it.</summary>
public sealed class PlacedPartKeysTests
{
    private const int DrillRow = GridPlan.StartEngineRow + 2, DrillColumn = GridPlan.StartEngineColumn;

    /// <summary>A fresh workshop with the drill from the shop dragged under the engine.</summary>
    private static GameRun WithDrillPlaced()
    {
        var run = GameRun.Fresh();
        WorkshopDriver.PlaceFirstDrill(run.Ready());
        return run;
    }

    /// <summary>A key, or the pad button that does the same, in a frame of its own after one that lets the last press's release in.</summary>
    private static void Press(GameRun run, Key key, bool pad = false)
    {
        run.Host.StepFrame();
        if (pad) run.Host.PressGamepad(PadFor(key));
        else run.Host.PressKey(key);
        run.Host.StepFrame();
    }

    private static GamepadButton PadFor(Key key) => key switch
    {
        Key.Up => GamepadButton.DpadUp,
        Key.Down => GamepadButton.DpadDown,
        Key.Left => GamepadButton.DpadLeft,
        Key.Right => GamepadButton.DpadRight,
        Key.Enter => GamepadButton.South,
        Key.Escape => GamepadButton.East,
        _ => throw new ArgumentOutOfRangeException(nameof(key)),
    };

    private static FormConstructor FormAt(GameRun run, int row, int column) => run.Find<Grid>()[row, column].Form!;

    private static UiButton StandInOf(GameRun run, FormConstructor form) =>
        run.Find<PlacedPartFocus>().StandInOf(form) ?? throw new InvalidOperationException($"{form.Type} has no stand-in on the HUD");

    [Fact]
    public void TheArrowsAndTab_ReachThePartsOnTheGrid_AndTheRingGoesAroundThePart()
    {
        using var run = WithDrillPlaced();
        var drill = FormAt(run, DrillRow, DrillColumn);
        var engine = FormAt(run, GridPlan.StartEngineRow, GridPlan.StartEngineColumn);
        var focus = run.Scene.Ui.Focus;

        // The drill was dragged with the pointer: the first key shows the focus on START, then up through the shop.
        Press(run, Key.Enter);
        foreach (var _ in new[] { "the shop's drill", "the DRILL tab", "the drill on the grid" }) Press(run, Key.Up);
        Assert.Same(StandInOf(run, drill), focus.Current);
        Press(run, Key.Up);
        Assert.Same(StandInOf(run, engine), focus.Current);

        var ring = run.Find<FocusRing>();
        Assert.Same(focus.Current, ring.Around);
        var around = ring._ring.Object.Find<UiRect>()!.ScreenRect;
        foreach (var cell in engine.Cells)
        {
            var point = WorkshopDriver.CellPoint(run, cell.Index.Row, cell.Index.Column);
            Assert.True(around.Contains(point.X, point.Y), $"the ring {around} goes around the engine's cell {cell.Index}");
        }
        var drillPoint = WorkshopDriver.CellPoint(run, DrillRow, DrillColumn);
        Assert.False(around.Contains(drillPoint.X, drillPoint.Y), "the ring leaves the drill under the engine out");

        // In reading order the parts come after the pause button at the top and before the shop's tabs.
        var order = new List<string>();
        for (var i = 0; i < 5; i++)
        {
            Press(run, Key.Tab);
            order.Add(focus.Current!.Object.Name);
        }
        Assert.Equal(["PlacedPart Drill", "ALL", "ENGINE", "DRILL", "TURBINE"], order);
        Press(run, Key.Enter);
        Assert.Null(run.Find<DetailsMover>().Form);

        // The pointer still picks the parts up itself: the stand-ins over them do not catch it.
        run.Host.PointerDown(drillPoint);
        run.Host.StepFrame();
        Assert.Same(drill, run.Find<DetailsMover>().Form);
    }

    public static TheoryData<string, Key[], bool, Vector2?> Moves => new()
    {
        // Name, keys after the pick-up (the last one ends the carry), the pad in place of the keys, where the pointer drops it (a cell off the drill's, or a screen point off the grid).
        { "dropped where it stood", [Key.Enter], false, new Vector2(0, 0) },
        { "a cell to the right, still under the engine", [Key.Right, Key.Enter], false, new Vector2(1, 0) },
        { "the same with the pad", [Key.Right, Key.Enter], true, new Vector2(1, 0) },
        { "two cells right, where a drill does not count", [Key.Right, Key.Right, Key.Enter], false, new Vector2(2, 0) },
        { "on the grid's closed bottom row", [Key.Down, Key.Down, Key.Enter], false, new Vector2(0, 2) },
        { "onto the engine", [Key.Up, Key.Enter], false, new Vector2(0, -1) },
        { "taken back to the shop", [Key.Escape], false, null },
        { "taken back with the pad", [Key.Escape], true, null },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void APartPickedUpWithTheKeys_EndsAsTheSameDragWithThePointerEnds(string name, Key[] keys, bool pad, Vector2? dropOffset)
    {
        Assert.NotEmpty(name);
        string keyed, dragged;
        using (var run = WithDrillPlaced())
        {
            var drill = FormAt(run, DrillRow, DrillColumn);
            var mover = run.Find<DetailsMover>();
            run.Scene.Ui.Focus.Focus(StandInOf(run, drill));
            Press(run, Key.Enter, pad);
            Press(run, Key.Enter, pad);
            Assert.Same(drill, mover.Form);
            Assert.True(mover.IsCarriedByKeys);
            Assert.Same(drill, FormAt(run, DrillRow, DrillColumn));
            Assert.True(run.Find<Grid>()[DrillRow, DrillColumn].IsHighlighted, "the cells it could go to are lit, as for a drag");
            foreach (var key in keys) Press(run, key, pad);
            Assert.False(mover.IsCarriedByKeys);
            Assert.Null(mover.Form);
            Assert.Equal(1f, run.Runtime.Clock.TimeScale);
            run.Host.StepSeconds(1.0);
            keyed = Workshop(run);
            // The focus stays with the part: on it where it stands, or on its shop button when it went back.
            var inShop = drill.IsRemoved;
            Assert.Equal(inShop ? PartCatalogue.DrillName : "PlacedPart Drill", run.Scene.Ui.Focus.Current?.Object.Name);
        }
        using (var run = WithDrillPlaced())
        {
            var from = WorkshopDriver.CellPoint(run, DrillRow, DrillColumn);
            var to = dropOffset is { } cells
                ? WorkshopDriver.CellPoint(run, DrillRow + (int)cells.Y, DrillColumn + (int)cells.X)
                : GameRun.Centre(WorkshopDriver.Button(run, PartCatalogue.EngineName));
            WorkshopDriver.DragAndRelease(run.Host, from, to);
            run.Host.StepSeconds(1.0);
            dragged = Workshop(run);
        }
        Assert.Equal(dragged, keyed);
    }

    [Fact]
    public void TheEngine_MovedWithTheKeys_TakesItsCellsAlong_TheDrillLeftBehindStopsCounting_AndTheFocusStaysOnIt()
    {
        using var run = WithDrillPlaced();
        var engine = FormAt(run, GridPlan.StartEngineRow, GridPlan.StartEngineColumn);
        var drill = WorkshopDriver.Button(run, PartCatalogue.DrillName);
        run.Scene.Ui.Focus.Focus(StandInOf(run, engine));
        Press(run, Key.Enter);
        Press(run, Key.Enter);
        var saved = run.Preferences.GetString(ProgressKeys.Grid);
        Press(run, Key.Right);
        Press(run, Key.Enter);
        run.Host.StepSeconds(0.5);

        Assert.Same(engine, FormAt(run, GridPlan.StartEngineRow + 1, GridPlan.StartEngineColumn + 2));
        Assert.Null(run.Find<Grid>()[GridPlan.StartEngineRow, GridPlan.StartEngineColumn].Form);
        Assert.Equal(0, drill.Count);
        Assert.False(run.Find<DrillPowerController>().CanBuildDrill(), "the drill is no longer under the engine");
        Assert.Same(StandInOf(run, engine), run.Scene.Ui.Focus.Current);
        Assert.NotEqual(saved, run.Preferences.GetString(ProgressKeys.Grid));
    }

    [Fact]
    public void PausedWhileTheKeysCarryAPart_TheMenuTakesTheKeys_AndAfterRESUMETheCarryGoesOn()
    {
        using var run = WithDrillPlaced();
        var drill = FormAt(run, DrillRow, DrillColumn);
        var mover = run.Find<DetailsMover>();
        run.Scene.Ui.Focus.Focus(StandInOf(run, drill));
        Press(run, Key.Enter);
        Press(run, Key.Enter);
        Press(run, Key.P);
        Assert.Equal(0f, run.Runtime.Clock.TimeScale);
        run.Host.StepSeconds(0.5);
        Assert.False(drill.DrawsOverPanels, "the carried part stays under the pause menu");

        Press(run, Key.Down);
        Assert.Equal("RestartButton", run.Scene.Ui.Focus.Current?.Object.Name);
        Assert.Same(drill, FormAt(run, DrillRow, DrillColumn));
        Press(run, Key.Up);
        Press(run, Key.Enter);
        Assert.Equal(1f, run.Runtime.Clock.TimeScale);
        Assert.True(mover.IsCarriedByKeys, "the part is still carried");
        run.Host.StepFrame();
        Assert.True(drill.DrawsOverPanels);
        Press(run, Key.Right);
        Press(run, Key.Enter);
        Assert.Same(drill, FormAt(run, DrillRow, DrillColumn + 1));
        Assert.Same(StandInOf(run, drill), run.Scene.Ui.Focus.Current);
    }

    /// <summary>What a player can see of the workshop, and what it saved: the layout, the stock, the values, the hints.</summary>
    private static string Workshop(GameRun run)
    {
        var lines = new List<string> { $"saved {run.Preferences.GetString(ProgressKeys.Grid)}" };
        foreach (var button in run.Scene.FindAll<SelectBlock>(includeInactive: true).OrderBy(b => b.Object.Name))
            lines.Add($"{button.Object.Name}: {button.Count} in stock of {button.FullCount}, shown {button.Object.ActiveSelf}");
        var grid = run.Find<Grid>();
        lines.Add($"values {grid._capacityText?.Text} {grid._speedText?.Text} {grid._powerText?.Text} {grid._strengthText?.Text}");
        foreach (var form in run.Scene.FindAll<FormConstructor>())
            lines.Add($"{form.Type} at {string.Join(" ", form.Cells.Select(c => c.Index))}: counts {form.IsCorrect}, faded {form.LooksUnable}");
        lines.Add($"may race {run.Find<DrillPowerController>().CanBuildDrill()}");
        var hint = run.Find<NextStepHint>();
        lines.Add($"hint {hint.IsShowing} {hint.Text}");
        var bubble = run.Find<PartReasonBubble>();
        lines.Add($"reason {bubble.ShownFor?.Type} {bubble.Text}");
        return string.Join("\n", lines);
    }
}
