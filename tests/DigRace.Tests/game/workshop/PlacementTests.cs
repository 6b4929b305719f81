/*
 * Checks how a form takes, keeps and gives up grid cells from the moment it leaves its shop button
 * until it snaps into place or flies back to stock. Forms are positioned directly and driven by
 * SelectCell, Unselect or plain frames, without a pointer. The tests then read both sides of the
 * link, the form's Cells and each cell's Type and Form, which have to agree.
 */
using System.Numerics;
using DigRace.Game.Content;
using DigRace.Game.Workshop;

namespace DigRace.Tests.Game.Workshop;

public sealed class PlacementTests
{
    [Fact]
    public void SelectCell_TakesTheFreeEnabledCellUnderEveryMarker()
    {
        using var workshop = TestWorkshop.Start(3, 3, [TestParts.Engine()]);
        workshop.Host.StepFrame();
        var form = workshop.Button("Engine").GetForm();
        // Small enough that each marker still lies over its intended cell, yet not zero, so Shift
        // has something to correct: here -0.3 across and 0.2 up.
        var offset = new Vector3(0.3f, -0.2f, 0f);
        form.Object.Position = workshop.FormPosition("Engine", 1, 1) + offset;

        form.SelectCell();

        var grid = workshop.Grid;
        // The order counts too: row by row, left to right within a row.
        Assert.Equal([grid[1, 1], grid[1, 2], grid[2, 1], grid[2, 2]], form.Cells);
        Assert.True(form.CanStay);
        Assert.All(form.Cells, cell => Assert.Equal((BlockType.Engine, form), (cell.Type, cell.Form)));
        // From the last ray's hit point, on the face of the cell, to the cell: across the plane only.
        Assert.Equal(-offset.X, form.Shift.X, 4);
        Assert.Equal(-offset.Y, form.Shift.Y, 4);
        Assert.Equal(0f, form.Shift.Z, 4);
    }

    /// <summary>
    /// The engine needs four cells. A link on 1,2 blocks one and leaves three; closing one edge
    /// line of the grid, or anchoring at row 2 so that the lower half hangs outside, blocks two and
    /// leaves two.
    /// </summary>
    [Theory]
    [InlineData("held", 3)]
    [InlineData("disabled", 2)]
    [InlineData("off the grid", 2)]
    public void SelectCell_LeavesAMarkerWithoutACell_SoTheFormCannotStay(string obstacle, int taken)
    {
        using var workshop = TestWorkshop.Start(3, 3, [TestParts.Engine(), TestParts.Link()],
            configure: g => g._levelActiveSize = [new CellRect(0, 0, obstacle == "disabled" ? 2 : 3, 3)]);
        workshop.Host.StepFrame();
        if (obstacle == "held") workshop.Put("Link", 1, 2);

        var form = workshop.Put("Engine", obstacle == "off the grid" ? 2 : 1, 1);

        Assert.Equal(taken, form.Cells.Count);
        Assert.False(form.CanStay);
    }

    [Fact]
    public void TwoFormsOverOneFreeCell_TheFirstToStepTakesIt_AndKeepsItWhileOverIt()
    {
        using var workshop = TestWorkshop.Start(3, 3, [TestParts.Link()]);
        workshop.Host.StepFrame();
        var first = workshop.Button("Link").GetForm();
        var second = workshop.Button("Link").GetForm();
        first.Object.Position = second.Object.Position = workshop.Cell(1, 1);

        // Several frames run because occupancy is worked out again as the forms step. The holder
        // must not lose its cell to the second form on a later frame.
        workshop.Host.StepFrames(3);

        Assert.True(first.CanStay);
        Assert.False(second.CanStay);
        Assert.Same(first, workshop.Grid[1, 1].Form);
    }

    [Fact]
    public void ResetSelect_FreesTheCells_ButKeepsTheirMarks()
    {
        using var workshop = TestWorkshop.Start(3, 3, [TestParts.Link()]);
        workshop.Host.StepFrame();
        var form = workshop.Put("Link", 0, 0);
        // Sets the not-correct mark on the held cell, so the assertion below can show that freeing
        // it clears Type and Form but leaves the mark.
        form.SetDisable();

        form.ResetSelect();

        var cell = workshop.Grid[0, 0];
        Assert.Equal(((BlockType)0, (FormConstructor?)null, true), (cell.Type, cell.Form, cell.Uncorrect));
        Assert.False(form.IsCorrect);
    }

    [Fact]
    public void Unselect_OnFreeCells_SnapsTheFormOntoThem_AndShowsItsButton()
    {
        using var workshop = TestWorkshop.Start(3, 3, [TestParts.Engine()]);
        workshop.Host.StepFrame();
        var button = workshop.Button("Engine");
        var form = button.GetForm();
        // Hidden first, so that finding it active afterwards proves Unselect showed it.
        button.Object.SetActive(false);
        form.Object.Position = workshop.FormPosition("Engine", 0, 1) + new Vector3(-0.4f, 0.3f, 0f);
        form.SelectCell();

        form.Unselect();

        var snapped = form.Object.Position;
        var expected = workshop.FormPosition("Engine", 0, 1);
        Assert.Equal(expected.X, snapped.X, 4);
        Assert.Equal(expected.Y, snapped.Y, 4);
        Assert.True(button.Object.ActiveSelf);
        // The engine stays on the grid, so it does not go back into stock.
        Assert.Equal(0, button.Count);
    }

    [Fact]
    public void Unselect_WhereItCannotStay_FliesBackInAnEighthOfASecond_AndReturnsToStock()
    {
        // At 1/64 second a frame, the eighth of a second is exactly 8 frames, and binary fractions
        // add up without rounding error.
        using var workshop = TestWorkshop.Start(3, 3, [TestParts.Engine()], frameTime: 1.0 / 64.0);
        workshop.Host.StepFrame();
        var button = workshop.Button("Engine");
        var form = button.GetForm();
        button.Object.SetActive(false);
        // Only the top-left of the engine's four cells lies on the 3 × 3 grid here.
        var start = workshop.FormPosition("Engine", 2, 2);
        form.Object.Position = start;
        form.SelectCell();
        Assert.False(form.CanStay);

        form.Unselect();
        // The cells are given up at once, before the flight begins, so another form could take
        // them meanwhile.
        Assert.Empty(form.Cells);

        workshop.Host.StepFrames(4);
        // After 4 of 8 frames the form is exactly midway, which holds only if the flight runs at
        // an even speed.
        var halfway = Vector3.Lerp(start, TestWorkshop.ButtonPlace, 0.5f);
        Assert.Equal(halfway.X, form.Object.Position.X, 4);
        Assert.Equal(halfway.Y, form.Object.Position.Y, 4);
        // Frame 7 is the last one in flight: the form still exists and the stock is unchanged
        // until frame 8.
        workshop.Host.StepFrames(3);
        Assert.False(form.Object.IsRemoved);
        Assert.Equal(0, button.Count);

        workshop.Host.StepFrame();
        Assert.True(form.Object.IsDead);
        Assert.Equal(1, button.Count);
        Assert.True(button.Object.ActiveSelf);
    }

    [Fact]
    public void AFormThatGoesWhileOverTheGrid_LeavesItsCellsFree()
    {
        using var workshop = TestWorkshop.Start(3, 3, [TestParts.Link()]);
        workshop.Host.StepFrame();
        var button = workshop.Button("Link");
        // The flight ends over cell (0, 0), where the form's last occupancy step takes that cell.
        button.Object.Position = workshop.Cell(0, 0);
        var form = button.GetForm();
        // Starts beyond the grid's right edge with no cells held, so Unselect sends it flying to
        // the button.
        form.Object.Position = workshop.Cell(2, 2) + new Vector3(3f, 0f, 0f);
        form.Unselect();

        // Longer than the eighth of a second the flight takes, so the form has landed and gone.
        workshop.Host.StepSeconds(0.3);

        Assert.True(form.Object.IsDead);
        var cell = workshop.Grid[0, 0];
        Assert.Equal(((BlockType)0, (FormConstructor?)null), (cell.Type, cell.Form));
        Assert.Equal(3, button.Count);
    }
}
