/*
 * Turns key presses into edits of the session's draft, cursor moves, view changes and races.
 * OnFrame calls Keys before Pointer, and only while no question waits for an answer. Control
 * chords are read first and end the method; Enter comes last and acts at the cursor: it puts down
 * a held handle, else takes hold of one there, else uses the tool on the cell. _dragging and
 * _fillCorner are shared with the pointer, so a handle held or a corner set here can be let go or
 * replaced there.
 */
using System.Numerics;
using DigRace.Game.Levels;
using DigRace.Platform.Input;

namespace DigRace.Game.Editor;

/// <summary>The editor's keys: the cursor, Enter, the palette and tools by letter and number, undo and redo, saving, racing, the edges.</summary>
public sealed partial class LevelEditor
{
    private void Keys(InputState input)
    {
        var control = input.IsKeyHeld(Key.Control);
        var shift = input.IsKeyHeld(Key.Shift);
        if (control)
        {
            if (input.KeyWentDown(Key.Z)) Do(shift ? _session.Redo() : _session.Undo(), shift ? "Redone" : "Undone", "Nothing to undo");
            if (input.KeyWentDown(Key.Y)) Do(_session.Redo(), "Redone", "Nothing to redo");
            if (input.KeyWentDown(Key.S)) Save();
            foreach (var (key, edge) in EdgeKeys)
                if (input.KeyWentDown(key)) Resize(edge, shift ? -1 : 1);
            // Stops here so that Control with an arrow resizes the field without also moving the
            // cursor.
            return;
        }
        if (input.KeyWentDown(Key.Escape))
        {
            if (_dragging == Handle.None) Close();
            else
            {
                // Esc while holding a handle puts it back where it was.
                _dragging = Handle.None;
                _session.CancelStroke();
                _status = "Put back";
            }
        }
        if (input.KeyWentDown(Key.F5)) Race();
        // A digit past the last kind is ignored: with 4 kinds, 5 does nothing.
        for (var digit = 0; digit <= 9; digit++)
            if (input.KeyWentDown(Key.Digit0 + digit) && digit <= _session.Blocks.Kinds.Count) ChoosePalette(digit);
        // Entries run from 0 to the number of kinds, so adding that number steps back by one: with
        // 3 kinds, Shift+Tab goes from 2 to (2 + 3) % 4 = 1, and from 0 to 3.
        if (input.KeyWentDown(Key.Tab)) ChoosePalette((View.Palette + (shift ? _session.Blocks.Kinds.Count : 1)) % (_session.Blocks.Kinds.Count + 1));
        if (input.KeyWentDown(Key.B)) ChooseTool(EditorTool.Paint);
        if (input.KeyWentDown(Key.F)) ChooseTool(EditorTool.Fill);
        if (input.KeyWentDown(Key.K)) ChooseTool(EditorTool.Pick);
        if (input.KeyWentDown(Key.C)) if (shift) AddChest(); else NextChestType();
        if (input.KeyWentDown(Key.Delete)) RemoveChest();
        // With Shift, + and - change the chest's coins; alone they zoom.
        if (input.KeyWentDown(Key.Plus)) if (shift) ChestCoins(CoinStep); else Zoom(1f / 1.25f);
        if (input.KeyWentDown(Key.Minus)) if (shift) ChestCoins(-CoinStep); else Zoom(1.25f);
        if (input.KeyWentDown(Key.PageUp)) Scroll(-View.HalfHeight);
        if (input.KeyWentDown(Key.PageDown)) Scroll(View.HalfHeight);

        var move = (input.KeyWentDown(Key.Up) ? -1 : 0) + (input.KeyWentDown(Key.Down) ? 1 : 0);
        var side = (input.KeyWentDown(Key.Left) ? -1 : 0) + (input.KeyWentDown(Key.Right) ? 1 : 0);
        if (move != 0 || side != 0) MoveCursor(move, side);
        // Comes after the move, so an arrow and Enter in one frame act at the new cell.
        if (input.KeyWentDown(Key.Enter)) Enter();
    }

    private static readonly (Key Key, FieldEdge Edge)[] EdgeKeys =
        [(Key.Up, FieldEdge.Top), (Key.Down, FieldEdge.Bottom), (Key.Left, FieldEdge.Left), (Key.Right, FieldEdge.Right)];

    private void Do(bool done, string yes, string no) => _status = done ? yes : no;

    public void ChoosePalette(int entry)
    {
        View.Palette = entry;
        _status = $"Painting {PaletteName(entry)}";
    }

    public void ChooseTool(EditorTool tool)
    {
        View.Tool = tool;
        // A corner left by an unfinished fill must not carry over to the next use of the tool.
        _fillCorner = null;
        _status = tool switch
        {
            EditorTool.Fill => "Fill: drag a rectangle, or Enter at two corners",
            EditorTool.Pick => "Pick: click a cell to paint with its kind",
            _ => "Paint: click or drag; 0 is the empty cell",
        };
    }

    public string PaletteName(int entry) => entry == 0 ? "the empty cell" : _session.Blocks.Kinds[entry - 1].BlockType.ToString();

    /// <summary>
    /// Entry 0 has no kind behind it, so kinds are read at entry - 1; View.Palette must stay
    /// between 0 and the number of kinds.
    /// </summary>
    private char PaletteSymbol => View.Palette == 0 ? BlockCatalogueData.Empty : _session.Blocks.Kinds[View.Palette - 1].Symbol;

    public void Resize(FieldEdge edge, int count)
    {
        // Cells added at the top or a side take the palette's kind; a new bottom row gets the
        // empty symbol.
        var fill = count > 0 && edge != FieldEdge.Bottom ? PaletteSymbol : BlockCatalogueData.Empty;
        var done = false;
        // The result comes out through done, so the lines below rely on Change having run the
        // callback.
        _session.Change(d => done = d.Resize(edge, count, fill));
        // A change at the top or left shifts the indexes of the cells that stay, so the centre
        // moves by the same count to keep them in place on the screen.
        if (done && edge == FieldEdge.Top) View.Centre += new Vector2(0f, count);
        if (done && edge == FieldEdge.Left) View.Centre += new Vector2(count, 0f);
        ClampCursor();
        _status = done ? $"{(count > 0 ? "Added" : "Removed")} a {(edge is FieldEdge.Top or FieldEdge.Bottom ? "row" : "column")} at the {edge.ToString().ToLowerInvariant()}" : "The field keeps at least one row and column";
    }

    public void Undo() => Do(_session.Undo(), "Undone", "Nothing to undo");
    public void Redo() => Do(_session.Redo(), "Redone", "Nothing to redo");

    public void Race()
    {
        if (_session.Level is not { } level)
        {
            _status = $"Cannot race: {_session.Fault?.Message}";
            return;
        }
        _session.EndStroke();
        if (_race is null) _status = "Racing needs the game's scene";
        else _race(level);
    }

    /// <summary>
    /// Clamps first, so a held handle goes only where the cursor can. The cursor stands on whole
    /// cells, so a lane bound moved by the arrows lands on a whole column.
    /// </summary>
    private void MoveCursor(int rows, int columns)
    {
        View.CursorRow += rows;
        View.CursorColumn += columns;
        ClampCursor();
        if (_dragging != Handle.None) DragTo(new Vector2(View.CursorColumn, View.CursorRow));
        FollowCursor();
    }

    /// <summary>
    /// The upper limit is rounded down to a whole row: a start at row -1.5 lets the cursor reach
    /// row -2. Resize calls this too, as the cursor's row or column may be gone.
    /// </summary>
    private void ClampCursor()
    {
        var draft = _session.Draft;
        // The start and the bot stand above the field: the cursor may go a few rows up to reach them.
        View.CursorRow = Math.Clamp(View.CursorRow, (int)MathF.Floor(MathF.Min(draft.Start.Y, draft.BotStart.Y)), draft.Rows - 1);
        View.CursorColumn = Math.Clamp(View.CursorColumn, 0, draft.Columns - 1);
    }

    private void Enter()
    {
        var (row, column) = (View.CursorRow, View.CursorColumn);
        if (_dragging != Handle.None)
        {
            _dragging = Handle.None;
            _session.EndStroke();
            _status = "Put down";
            return;
        }
        if (HandleAt(new Vector2(column, row)) is var (handle, chest) && handle != Handle.None)
        {
            // Grab writes the chest's type and coins to _status, which the next line keeps in
            // front of the hint.
            Grab(handle, chest);
            _status = (handle == Handle.Chest ? _status + ". " : "") + "Holding it: the arrows move it, Enter puts it down";
            return;
        }
        if (!_session.Draft.Contains(row, column)) return;
        switch (View.Tool)
        {
            case EditorTool.Fill when _fillCorner is { } corner:
                _fillCorner = null;
                Fill(corner, (row, column));
                break;
            case EditorTool.Fill:
                _fillCorner = (row, column);
                _status = "Fill: Enter again at the opposite corner";
                break;
            case EditorTool.Pick:
                Pick(row, column);
                break;
            default:
                _session.Change(d => d[row, column] = PaletteSymbol);
                break;
        }
    }
}
