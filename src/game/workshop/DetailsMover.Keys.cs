using System.Numerics;
using DigRace.Platform.UI;

namespace DigRace.Game.Workshop;

// Carrying a form with the keys or the pad: taken from a shop button, or picked up where it stands on the grid,
// with Enter, Space or A, it moves a cell at a time over the grid with the arrows, WASD, the d-pad or the stick,
// drops with Enter, Space or A as a release of the pointer drops it, and goes back to the shop with Esc or B as one
// released off the grid does. Meanwhile the focus gives its keys to the carry.
public sealed partial class DetailsMover : IFocusCaptor
{
    private bool _carriedByKeys;

    /// <summary>The grid cell (row, column) under the carried form's shape's top-left corner.</summary>
    private (int Row, int Column) _anchor;

    /// <summary>The form being dragged is carried by the keys.</summary>
    internal bool IsCarriedByKeys => _carriedByKeys;

    /// <summary>
    /// Starts carrying <paramref name="form"/> with the keys: it highlights every cell where it could go, as a
    /// drag does, and starts over the place nearest the engine where it may stand (or the grid's middle).
    /// </summary>
    public static void CarryWithKeys(FormConstructor form)
    {
        SetForm(form);
        var mover = form.Scene.RequireSingleton<DetailsMover>();
        mover._anchor = mover.StartAnchor(form);
        mover.StartKeysCarry(form);
    }

    /// <summary>
    /// Picks up <paramref name="form"/>, which stands on the grid, as a press of the pointer on it does (its cells
    /// given up, every cell where it could go lit), and the keys carry it on from where it stands. While another
    /// form is dragged or carried, nothing happens.
    /// </summary>
    public static void PickUpWithKeys(FormConstructor form)
    {
        var mover = form.Scene.RequireSingleton<DetailsMover>();
        if (mover._form is not null || !form.CanStay) return;
        var (row, column) = form.Indices[0];
        var cell = form.Cells[0].Index;
        mover._anchor = (cell.Row - row, cell.Column - column);
        mover._form = form;
        mover.PickUp(form);
        mover.StartKeysCarry(form);
    }

    private void StartKeysCarry(FormConstructor form)
    {
        _carriedByKeys = true;
        PlaceCarried(form);
        Scene.Ui.Focus.Capture(this);
    }

    // Paused, the pause menu takes the keys; after RESUME they carry the form on.
    bool IFocusCaptor.HoldsKeys => Runtime.Clock.TimeScale != 0f;

    void IFocusCaptor.OnCapturedMove(FocusMove move)
    {
        if (_form is not { } form) return;
        var (rows, columns) = move switch
        {
            FocusMove.Up => (-1, 0),
            FocusMove.Down => (1, 0),
            FocusMove.Left => (0, -1),
            _ => (0, 1),
        };
        var next = (_anchor.Row + rows, _anchor.Column + columns);
        if (!FitsOnGrid(form, next)) return;
        _anchor = next;
        PlaceCarried(form);
    }

    void IFocusCaptor.OnCapturedPress()
    {
        if (EndKeysCarry() is not { } form) return;
        Release(form);
        FocusShopButtonIfSentBack(form);
    }

    void IFocusCaptor.OnCapturedBack()
    {
        if (_form is not { } form) return;
        SendCarriedBack();
        FocusShopButtonIfSentBack(form);
    }

    /// <summary>
    /// A form the keys dropped off the open cells or took back flies to its shop button, and the focus goes with
    /// it, where the keys can take the part again; a button hidden while its own form is out cannot take it.
    /// </summary>
    private void FocusShopButtonIfSentBack(FormConstructor form)
    {
        if (form.IsReturning && form.Button?.Object.Find<UiButton>() is { } button) Scene.Ui.Focus.Focus(button);
    }

    /// <summary>The carried form flies back to its shop button: its cells given up, it is released as one off the grid is.</summary>
    private void SendCarriedBack()
    {
        if (EndKeysCarry() is not { } form) return;
        form.ResetSelect();
        Release(form);
    }

    private FormConstructor? EndKeysCarry()
    {
        if (!_carriedByKeys) return null;
        _carriedByKeys = false;
        Scene.Ui.Focus.Release(this);
        return _form;
    }

    /// <summary>Puts the form on the drag plane with its shape's top-left corner over <see cref="_anchor"/>; its markers then take the cells under them.</summary>
    private void PlaceCarried(FormConstructor form)
    {
        var (row, column) = form.Indices[0];
        var cell = WorkshopGrid[_anchor.Row + row, _anchor.Column + column];
        var marker = form.Points[0].Position - form.Object.Position;
        var position = cell.Object.Position - marker;
        form.Object.Position = new Vector3(position.X, position.Y, PlanePoint.Z);
    }

    private bool FitsOnGrid(FormConstructor form, (int Row, int Column) anchor)
    {
        var grid = WorkshopGrid;
        foreach (var (row, column) in form.Indices)
            if (!grid.TryGetCell(anchor.Row + row, anchor.Column + column, out _)) return false;
        return true;
    }

    /// <summary>
    /// Of the places where the form may stand, the one whose middle lies nearest the engine on the grid (or the
    /// middle of the open cells without one); with none, the place on the grid nearest that point.
    /// </summary>
    private (int Row, int Column) StartAnchor(FormConstructor form)
    {
        var grid = WorkshopGrid;
        var target = EngineMiddle() ?? OpenMiddle();
        var shapeMiddle = new Vector2((form._columns - 1) / 2f, (form._rows - 1) / 2f);
        (int Row, int Column) best = (0, 0);
        var bestScore = float.MaxValue;
        for (var row = -form._rows; row < grid.Rows; row++)
            for (var column = -form._columns; column < grid.Columns; column++)
            {
                if (!FitsOnGrid(form, (row, column))) continue;
                var middle = new Vector2(column, row) + shapeMiddle;
                // A place where the form may stand beats any where it may not.
                var score = Vector2.DistanceSquared(middle, target) + (form.ActiveList((row, column)).Count > 0 ? 0f : 1e6f);
                if (score < bestScore) (best, bestScore) = ((row, column), score);
            }
        return best;
    }

    /// <summary>The middle (column, row) of the cells of the engine that stands on the grid, if one does.</summary>
    private Vector2? EngineMiddle()
    {
        ListForms();
        foreach (var form in _forms)
            if (form.Type == BlockType.Engine && form.CanStay && form.Cells.Count > 0) return Middle(form.Cells);
        return null;
    }

    private Vector2 OpenMiddle()
    {
        var open = new List<Cell>();
        foreach (var row in WorkshopGrid.AllRows)
            foreach (var cell in row.AllCells)
                if (cell.IsEnable) open.Add(cell);
        return open.Count > 0 ? Middle(open) : new Vector2(WorkshopGrid.Columns / 2f, WorkshopGrid.Rows / 2f);
    }

    private static Vector2 Middle(List<Cell> cells)
    {
        var sum = Vector2.Zero;
        foreach (var cell in cells) sum += new Vector2(cell.Index.Column, cell.Index.Row);
        return sum / cells.Count;
    }
}
