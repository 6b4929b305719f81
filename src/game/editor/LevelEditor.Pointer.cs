/*
 * Carries a pointer stroke from press through hold to release. The press decides what the drag
 * does and records it in _dragging, _panFrom or _lastCell; each held frame reads them in that
 * order. The release fills the rectangle if the Fill tool began one, then clears all three and
 * ends the session's stroke, wherever the pointer is. FieldPoint gives null over the panels, so
 * presses and drags there change nothing.
 */
using System.Numerics;
using DigRace.Game.Levels;
using DigRace.Platform.Input;
using DigRace.Platform.UI;

namespace DigRace.Game.Editor;

/// <summary>The editor's pointer: painting a line of cells, filling a rectangle, picking a kind.</summary>
public sealed partial class LevelEditor
{
    private void Pointer(InputState input)
    {
        if (input.PointerWentDown && !Scene.Ui.IsPointerOverUi && FieldPoint(input.PointerPosition) is { } down)
        {
            var cell = Cell(down);
            // Tests the exact point, not the rounded cell, because lines are grabbed within 0.2:
            // with the finish at row 5, a press at 5.3 is in that row but misses the line.
            var (handle, chest) = HandleAt(down);
            var onField = _session.Draft.Contains(cell.Row, cell.Column);
            if (handle != Handle.None || onField)
            {
                (View.CursorRow, View.CursorColumn) = cell;
                ClampCursor();
            }
            if (handle != Handle.None) Grab(handle, chest);
            // Off the field and its handles, a drag moves the view, as a sheet of paper is moved under a hand.
            else if (!onField) _panFrom = down;
            else
            {
                _lastCell = cell;
                switch (View.Tool)
                {
                    // Pick switches the tool to Paint, so _lastCell is cleared to keep the rest of
                    // this drag from painting.
                    case EditorTool.Pick: Pick(cell.Row, cell.Column); _lastCell = null; break;
                    case EditorTool.Fill: _fillCorner = cell; break;
                    default: PaintLine(cell, cell); break;
                }
            }
        }
        else if (input.PointerHeld && FieldPoint(input.PointerPosition) is { } at)
        {
            // A pan keeps the pressed point under the pointer: pressed at column 4 and now over 6,
            // the centre moves by -2, unless ClampView limits it.
            if (_dragging != Handle.None) DragTo(at);
            else if (_panFrom is { } from) View.Centre += from - at;
            else if (_lastCell is { } last)
            {
                var cell = ClampToField(Cell(at));
                if (View.Tool == EditorTool.Paint && cell != last) PaintLine(last, cell);
                if (View.Tool == EditorTool.Fill) Selecting(last, cell);
                // Paint goes on from the newest cell; Fill keeps the first one as the rectangle's
                // fixed corner.
                _lastCell = View.Tool == EditorTool.Paint ? cell : last;
                (View.CursorRow, View.CursorColumn) = cell;
            }
        }
        if (input.PointerWentUp)
        {
            // _lastCell shows that this drag began on a cell, so another release does not use up a
            // corner set with Enter.
            if (View.Tool == EditorTool.Fill && _lastCell is not null && _fillCorner is { } corner && FieldPoint(input.PointerPosition) is { } up)
            {
                _fillCorner = null;
                Fill(corner, ClampToField(Cell(up)));
            }
            _lastCell = null;
            _panFrom = null;
            _dragging = Handle.None;
            _session.EndStroke();
        }
    }

    /// <summary>The field point a drag of the view holds under the pointer.</summary>
    private Vector2? _panFrom;

    private (int Row, int Column) ClampToField((int Row, int Column) cell) =>
        (Math.Clamp(cell.Row, 0, _session.Draft.Rows - 1), Math.Clamp(cell.Column, 0, _session.Draft.Columns - 1));

    /// <summary>Paints every cell on the line between two cells, so a quick drag leaves no gaps.</summary>
    private void PaintLine((int Row, int Column) from, (int Row, int Column) to)
    {
        var symbol = PaletteSymbol;
        // One step for each cell along the longer side: (0, 0) to (2, 4) takes 4 steps and paints
        // 5 cells.
        var steps = Math.Max(Math.Abs(to.Row - from.Row), Math.Abs(to.Column - from.Column));
        _session.StrokeChange(d =>
        {
            for (var i = 0; i <= steps; i++)
            {
                // A single click has no steps, and 0 / 0 would give NaN.
                var t = steps == 0 ? 0f : (float)i / steps;
                var (r, c) = ((int)MathF.Round(from.Row + (to.Row - from.Row) * t), (int)MathF.Round(from.Column + (to.Column - from.Column) * t));
                if (d.Contains(r, c)) d[r, c] = symbol;
            }
        });
    }

    private (int, int, int, int)? _selection;

    private void Selecting((int Row, int Column) a, (int Row, int Column) b) =>
        _selection = (Math.Min(a.Row, b.Row), Math.Min(a.Column, b.Column), Math.Max(a.Row, b.Row), Math.Max(a.Column, b.Column));

    /// <summary>
    /// The corners come in any order and both count: (5, 2) and (3, 4) fill 3 x 3 cells. Contains
    /// skips cells lost if the field shrank after Enter set the first corner.
    /// </summary>
    private void Fill((int Row, int Column) a, (int Row, int Column) b)
    {
        _selection = null;
        var symbol = PaletteSymbol;
        _session.Change(d =>
        {
            for (var r = Math.Min(a.Row, b.Row); r <= Math.Max(a.Row, b.Row); r++)
                for (var c = Math.Min(a.Column, b.Column); c <= Math.Max(a.Column, b.Column); c++)
                    if (d.Contains(r, c)) d[r, c] = symbol;
        });
        _status = $"Filled {Math.Abs(a.Row - b.Row) + 1} x {Math.Abs(a.Column - b.Column) + 1} cells with {PaletteName(View.Palette)}";
    }

    private void Pick(int row, int column)
    {
        var symbol = _session.Draft[row, column];
        var index = symbol == BlockCatalogueData.Empty ? 0 : _session.Blocks.Kinds.ToList().FindIndex(k => k.Symbol == symbol) + 1;
        if (index < 0) index = 1;
        ChoosePalette(index);
        ChooseTool(EditorTool.Paint);
        // Set last, because ChoosePalette and ChooseTool each write their own status.
        _status = $"Picked {PaletteName(index)}";
    }
}
