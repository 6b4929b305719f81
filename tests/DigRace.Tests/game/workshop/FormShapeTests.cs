/*
 * Checks how a part's text shape becomes cell markers, when its matrix is rebuilt, and how a form
 * tracks the cells it holds. The marker and cell tests take a form from a running workshop, while
 * the matrix test drives a bare FormConstructor through its fields.
 */
using System.Numerics;
using DigRace.Game.Workshop;

namespace DigRace.Tests.Game.Workshop;

public sealed class FormShapeTests
{
    /// <summary>
    /// A marker's x is its column minus half of (columns - 1), and its y is half of (rows - 1)
    /// minus its row. In ".X", "XX" cell (0,1) gives 1 - 0.5 = 0.5 and 0.5 - 0 = 0.5. Empty cells
    /// get no marker but still count towards the box, as "X.X" shows.
    /// </summary>
    [Theory]
    [InlineData(new[] { "XXX", "XXX" }, "(0,0)@-1,0.5 (0,1)@0,0.5 (0,2)@1,0.5 (1,0)@-1,-0.5 (1,1)@0,-0.5 (1,2)@1,-0.5")]
    [InlineData(new[] { "X" }, "(0,0)@0,0")]
    [InlineData(new[] { ".X", "XX" }, "(0,1)@0.5,0.5 (1,0)@-0.5,-0.5 (1,1)@0.5,-0.5")]
    [InlineData(new[] { "X.X" }, "(0,0)@-1,0 (0,2)@1,0")]
    public void Markers_OnePerCoveredCell_RowByRow_AroundTheBoxCentre(string[] shape, string expected)
    {
        var design = new PartDesign("Part", "Part", BlockType.Empty, shape, RequiredType.Nothing, 0, 0, 0, Level: 0, Cost: 0, Power: 0);
        using var workshop = TestWorkshop.Start(3, 3, [design]);
        workshop.Host.StepFrame();

        var form = workshop.Button("Part").GetForm();

        var markers = form.Indices.Zip(form.Points, (index, point) =>
            $"({index.Row},{index.Column})@{point.LocalPosition.X:0.###},{point.LocalPosition.Y:0.###}");
        Assert.Equal(expected, string.Join(' ', markers));
        Assert.All(form.Points, p => Assert.Equal(0f, p.LocalPosition.Z));
    }

    [Fact]
    public void GenerateMatrix_KeepsTheShapeUnlessTheBoxSizeChanged()
    {
        var form = new FormConstructor { _rows = 2, _columns = 2 };
        form.GenerateMatrix();
        form._grid[1, 1] = true;

        form.GenerateMatrix();
        Assert.True(form._grid[1, 1]);

        // Cell (1, 1) lies inside both sizes, so finding it cleared proves that a changed size
        // starts a blank matrix and does not copy the old one.
        form._columns = 3;
        form.GenerateMatrix();
        Assert.Equal((2, 3), (form._grid.Row, form._grid.Column));
        Assert.False(form._grid[1, 1]);
    }

    [Fact]
    public void Cells_IsTheLiveListOfHeldCells()
    {
        using var workshop = TestWorkshop.Start(3, 3, [TestParts.Link()]);
        workshop.Host.StepFrame();
        var form = workshop.Put("Link", 1, 1);
        // The list is fetched once and reused below. ResetSelect must empty this same list and
        // SelectCell must refill it from the form's new position, so a caller holding it sees each
        // change.
        var cells = form.Cells;

        Assert.Same(workshop.Grid[1, 1], Assert.Single(cells));
        form.ResetSelect();
        Assert.Empty(cells);
        form.Object.Position = workshop.Cell(2, 0);
        form.SelectCell();
        Assert.Same(workshop.Grid[2, 0], Assert.Single(cells));
    }
}
