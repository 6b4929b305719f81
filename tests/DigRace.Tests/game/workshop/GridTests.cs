/*
 * Checks the grid's own queries: reading cells beyond the edge, the enabled area, listing forms,
 * and highlighting the cells where a part could go. Each test starts a small workshop and steps
 * one frame before it uses the grid. Where correctness matters it is set by hand through SetEnable
 * and SetDisable, so the result does not depend on the layout evaluation. Whole-grid results are
 * compared as text pictures made by Picture, one word per row from the top.
 */
using DigRace.Game.Workshop;

namespace DigRace.Tests.Game.Workshop;

public sealed class GridTests
{
    [Fact]
    public void Lookups_OutsideTheGrid_ReadAsFreeAndCorrect()
    {
        using var workshop = TestWorkshop.Start(3, 4, [TestParts.Link()]);
        workshop.Host.StepFrame();
        var grid = workshop.Grid;

        Assert.Equal((3, 4), (grid.Rows, grid.Columns));
        Assert.Equal((2, 3), grid[2, 3].Index);
        // One step beyond each of the four edges. Neighbour checks can thus ask about any side of
        // a border cell without testing the range first, while a cell inside the grid still
        // follows its own mark.
        foreach (var (row, column) in new[] { (-1, 0), (0, -1), (3, 0), (0, 4) })
        {
            Assert.Equal((BlockType)0, grid.GetType(row, column));
            Assert.True(grid.IsCorrect(row, column));
        }
        grid[0, 0].Uncorrect = true;
        Assert.False(grid.IsCorrect(0, 0));
    }

    /// <summary>
    /// The rectangle is given as x, y, width, height, so the column comes before the row: 1, 1, 2,
    /// 1 enables columns 1 and 2 of row 1. A zero width enables nothing, and a rectangle reaching
    /// past the grid is clipped to it.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 2, 1, ".... .XX. ....")]
    [InlineData(0, 0, 0, 3, ".... .... ....")]
    [InlineData(2, 1, 9, 9, ".... ..XX ..XX")]
    public void ActiveArea_EnablesTheCellsInsideTheRectangle(int x, int y, int width, int height, string expected)
    {
        using var workshop = TestWorkshop.Start(3, 4, [TestParts.Link()], configure: g => g._levelActiveSize = [new CellRect(x, y, width, height)]);
        workshop.Host.StepFrame();

        Assert.Equal(expected, Picture(workshop, cell => cell.IsEnable));
    }

    [Fact]
    public void GetForms_ListsFormsOnCorrectCells_Once_InOrderOfTheirFirstCell()
    {
        using var workshop = TestWorkshop.Start(4, 4, [TestParts.Engine(), TestParts.Link(), TestParts.Drill()]);
        workshop.Host.StepFrame();
        var link = workshop.Put("Link", 0, 3);
        var engine = workshop.Put("Engine", 1, 0);
        var drill = workshop.Put("Drill", 0, 0);
        engine.SetEnable();
        link.SetEnable();
        drill.SetDisable();

        // The scan goes row by row, so the link at (0, 3) comes before the engine, whose first
        // cell is (1, 0). The engine holds four cells but appears once, and the disabled drill at
        // (0, 0) is left out.
        Assert.Equal([link, engine], workshop.Grid.GetForms());
        engine.SetDisable();
        link.SetDisable();
        Assert.Empty(workshop.Grid.GetForms());
    }

    /// <summary>
    /// In the last case (0, 3) stays dark: covering it would take an anchor in column 3, which
    /// pushes the lower right cell of the shape to column 4, off the grid. The other cells are each
    /// covered from some valid anchor.
    /// </summary>
    [Theory]
    // A shape with an empty top row never reaches the grid's top row: no anchor lies above the grid.
    [InlineData(new[] { ".", "X" }, ".... XXXX XXXX")]
    // An empty bottom row may hang below the grid: the last row is still a target.
    [InlineData(new[] { "X", "." }, "XXXX XXXX XXXX")]
    [InlineData(new[] { "X.", "XX" }, "XXX. XXXX XXXX")]
    public void SetGreenCell_HighlightsWhatSomeAnchorOnTheGridCovers(string[] shape, string expected)
    {
        var design = new PartDesign("Shape", "Shape", BlockType.Empty, shape, RequiredType.Nothing, 0, 0, 0, Level: 0, Cost: 0, Power: 0);
        using var workshop = TestWorkshop.Start(3, 4, [design]);
        workshop.Host.StepFrame();

        workshop.Grid.SetGreenCell(workshop.Button("Shape").GetForm());

        Assert.Equal(expected, Picture(workshop, cell => cell.IsHighlighted));
    }

    [Fact]
    public void SetGreenCell_SkipsHeldAndDisabledCells_AndFollowsTheNeighbourRule()
    {
        // The active rectangle is 3 columns wide and 4 rows high, which leaves column 3 disabled.
        // The second SetAvailibleCell call below is what clears the highlight again.
        var drill = TestParts.Drill();
        using var workshop = TestWorkshop.Start(4, 4, [TestParts.Engine(), drill],
            configure: g => g._levelActiveSize = [new CellRect(0, 0, 3, 4)]);
        workshop.Host.StepFrame();
        workshop.Put("Engine", 0, 0).SetEnable();
        workshop.Grid.SetAvailibleCell();

        workshop.Grid.SetGreenCell(workshop.Button("Drill").GetForm());

        // Only under the engine: (2, 0) and (2, 1). Column 3 is disabled, the engine's own cells are held.
        Assert.Equal(".... .... XX.. ....", Picture(workshop, cell => cell.IsHighlighted));
        workshop.Grid.SetAvailibleCell();
        Assert.Equal(".... .... .... ....", Picture(workshop, cell => cell.IsHighlighted));
    }

    [Fact]
    public void ActiveList_IsEmptyWhenTheShapeLeavesTheGrid_AndParallelToTheMarkersOtherwise()
    {
        var design = new PartDesign("Corner", "Corner", BlockType.Repeater, ["XX", "X."], RequiredType.Nothing, 0, 0, 0, Level: 0, Cost: 0, Power: 0);
        using var workshop = TestWorkshop.Start(3, 3, [design]);
        workshop.Host.StepFrame();
        var form = workshop.Button("Corner").GetForm();
        var grid = workshop.Grid;

        // The anchor is where the top-left corner of the shape's box goes. From (2, 1) the lower
        // cell would fall in row 3, and from (1, 2) the right one in column 3, and a single cell
        // outside empties the whole list.
        Assert.Equal([grid[1, 1], grid[1, 2], grid[2, 1]], form.ActiveList((1, 1)));
        Assert.Empty(form.ActiveList((2, 1)));
        Assert.Empty(form.ActiveList((1, 2)));
    }

    /// <summary>The grid as rows of 'X' (the condition holds) and '.', separated by spaces.</summary>
    internal static string Picture(TestWorkshop workshop, Func<Cell, bool> condition)
    {
        var grid = workshop.Grid;
        return string.Join(' ', Enumerable.Range(0, grid.Rows).Select(r =>
            new string(Enumerable.Range(0, grid.Columns).Select(c => condition(grid[r, c]) ? 'X' : '.').ToArray())));
    }
}
