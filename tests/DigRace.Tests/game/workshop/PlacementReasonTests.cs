using System.Drawing;
using System.Numerics;
using DigRace.Game.Core;
using DigRace.Game.UI;
using DigRace.Game.Workshop;
using DigRace.Platform.UI;
using DigRace.Tests.Game.Flow;

namespace DigRace.Tests.Game.Workshop;

/// <summary>The words at a part that does not count, for each rule it can fail, while dragged and after the drop.</summary>
public sealed class PlacementReasonTests
{
    private const string Engine = "Engine", Drill = "Drill", Link = "Link", Block = "Block", Turbine = "Turbine", WideDrill = "WideDrill";

    public static TheoryData<int, (string Part, int Row, int Column)[], string> Dropped => new()
    {
        // Level counter, the parts dropped in order, what is said at the last one.
        { 0, [(Drill, 2, 4)], "Drills go under the engine or a link" },
        { 0, [(Link, 3, 1)], PlacementReason.NotConnectedText },
        { 0, [(Link, 3, 1), (Drill, 4, 1)], "The link above is not connected to the engine" },
        { 0, [(Block, 4, 4)], "Blocks go next to the engine or a link" },
        { 1, [(Turbine, 4, 4)], "Turbines go on top of or beside the engine or a link" },
        { 2, [(Link, 3, 0), (WideDrill, 4, 0)], "The link above is not connected to the engine" },
        { 2, [(Link, 3, 2), (WideDrill, 4, 2)], "Drills go under the engine or a link" },
    };

    [Theory]
    [MemberData(nameof(Dropped))]
    public void APartThatDoesNotCount_SaysWhyAtThePart_AfterTheDrop(int level, (string Part, int Row, int Column)[] drops, string said)
    {
        using var run = Workshop(level);
        foreach (var (part, row, column) in drops) Drop(run, part, row, column);
        run.Host.StepFrame();

        var bubble = run.Find<PartReasonBubble>();
        var last = run.Find<Grid>()[drops[^1].Row, drops[^1].Column].Form!;
        Assert.False(last.IsCorrect);
        Assert.False(last.DrawsOverPanels);
        Assert.Same(last, bubble.ShownFor);
        Assert.Equal(said, bubble.Text);
        AssertClearOf(bubble, run, last);
    }

    [Fact]
    public void APartThatCounts_SaysNothing_AndAPartThatStopsCounting_SaysWhy()
    {
        using var run = Workshop(0);
        Drop(run, Link, 3, 2);
        Drop(run, Drill, 4, 2);
        run.Host.StepFrame();
        var bubble = run.Find<PartReasonBubble>();
        Assert.Null(bubble.ShownFor);

        // The link taken off the grid: the drill under it no longer hangs on the machine.
        WorkshopDriver.DragAndRelease(run.Host, WorkshopDriver.CellPoint(run, 3, 2), new Vector2(270f, 900f));
        run.Host.StepSeconds(0.3);
        Assert.Same(run.Find<Grid>()[4, 2].Form, bubble.ShownFor);
        Assert.Equal("Drills go under the engine or a link", bubble.Text);
    }

    public static TheoryData<int, string, int, int, string?> Held => new()
    {
        // Level counter, the part held, the cell under the pointer, what is said while it is held there.
        { 0, Drill, 2, 2, PlacementReason.TakenText },
        { 0, Drill, 0, 0, PlacementReason.OutsideAreaText },
        { 0, Drill, 2, 4, "Drills go under the engine or a link" },
        { 0, Drill, 3, 3, null },
        { 0, Link, 4, 4, PlacementReason.NotConnectedText },
        { 0, Link, 3, 3, null },
        { 2, WideDrill, 4, 5, PlacementReason.OffGridText },
        { 0, Engine, 3, 1, PlacementReason.SecondEngineText },
    };

    [Theory]
    [MemberData(nameof(Held))]
    public void APartHeldOverTheGrid_SaysWhyItWouldNotCountThere_WithoutCoveringItsCells(int level, string part, int row, int column, string? said)
    {
        using var run = Workshop(level);
        var from = GameRun.Centre(InShop(run, part));
        var to = PartPoint(run, part, row, column);
        run.Host.PointerDown(from);
        run.Host.StepFrame();
        for (var i = 1; i <= 5; i++)
        {
            run.Host.PointerMove(Vector2.Lerp(from, to, i / 5f));
            run.Host.StepFrame();
        }
        run.Host.StepFrames(2);

        var bubble = run.Find<PartReasonBubble>();
        var held = run.Find<DetailsMover>().Form!;
        Assert.True(held.DrawsOverPanels, "a part in the player's hand draws over the shop and the stats");
        if (said is null)
        {
            Assert.Null(bubble.ShownFor);
            return;
        }
        Assert.Same(held, bubble.ShownFor);
        Assert.Equal(said, bubble.Text);
        AssertClearOf(bubble, run, held, (row, column));
    }

    private static GameRun Workshop(int level)
    {
        var run = GameRun.Fresh(store =>
        {
            store.SetInt(ProgressKeys.CurrentLevel, level);
            store.SetInt(ProgressKeys.Money, 500);
            foreach (var part in (string[])[Link, WideDrill]) store.SetInt(ProgressKeys.FormButton(part), 1);
            // One engine in the start layout, one in stock.
            store.SetInt(ProgressKeys.FormButton(Engine), 2);
        });
        return run.Ready();
    }

    /// <summary>Drops a part from the shop; a part the shop page does not show is found through its kind's tab.</summary>
    private static void Drop(GameRun run, string part, int row, int column) =>
        WorkshopDriver.DragAndRelease(run.Host, GameRun.Centre(InShop(run, part)), PartPoint(run, part, row, column));

    /// <summary>The shop button of <paramref name="part"/>, through its kind's tab when the page does not show it.</summary>
    private static SelectBlock InShop(GameRun run, string part)
    {
        var button = WorkshopDriver.Button(run, part);
        if (!button.Object.ActiveInHierarchy)
            run.Click(run.Find<Filter>()._buttonTypes.Single(t => (t.Type & button.Type) != 0 && t.Type != AllKinds).Button);
        return button;
    }

    /// <summary>Where the pointer holds <paramref name="part"/> so that its shape's top-left cell lies over (row, column).</summary>
    private static Vector2 PartPoint(GameRun run, string part, int row, int column)
    {
        var form = WorkshopDriver.Button(run, part).Form;
        var origin = WorkshopDriver.CellPoint(run, 0, 0);
        var across = WorkshopDriver.CellPoint(run, 0, 1) - origin;
        var down = WorkshopDriver.CellPoint(run, 1, 0) - origin;
        return WorkshopDriver.CellPoint(run, row, column) + across * ((form._columns - 1) / 2f) + down * ((form._rows - 1) / 2f);
    }

    private const BlockType AllKinds = BlockType.Engine | BlockType.Repeater | BlockType.Turbine | BlockType.Drill | BlockType.Empty;

    /// <summary>The bubble lies on none of the part's cells, nor on the cell aimed at.</summary>
    private static void AssertClearOf(PartReasonBubble bubble, GameRun run, FormConstructor form, (int Row, int Column)? aimed = null)
    {
        var rect = bubble._bubble.ScreenRect;
        var cells = form.Cells.Select(c => c.Index).ToList();
        if (aimed is { } cell) cells.Add(cell);
        foreach (var (row, column) in cells)
        {
            var centre = WorkshopDriver.CellPoint(run, row, column);
            var half = CellHalfWidth(run);
            var cellRect = new RectangleF(centre.X - half, centre.Y - half, 2f * half, 2f * half);
            Assert.False(rect.IntersectsWith(cellRect), $"the bubble {rect} covers cell {row},{column} {cellRect}");
        }
    }

    private static float CellHalfWidth(GameRun run) =>
        MathF.Abs(WorkshopDriver.CellPoint(run, 0, 1).X - WorkshopDriver.CellPoint(run, 0, 0).X) * 0.46f;
}
