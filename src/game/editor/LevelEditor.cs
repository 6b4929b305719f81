using System.Numerics;
using DigRace.Game.Levels;
using DigRace.Platform;
using DigRace.Platform.Input;
using DigRace.Platform.Presentation;

namespace DigRace.Game.Editor;

/// <summary>
/// The editor's hands: the pointer and the keys turned into changes of the session's draft. The pointer paints, fills,
/// picks or drags a handle (the start, the bot's start or a bound of its lane, the finish row, a chest); the keys move
/// a cursor over the cells and do the same with Enter, choose the palette by number, undo and redo, save, race the
/// level and close. The view follows the cursor, and zooms and scrolls for fields larger than the screen.
/// </summary>
public sealed class LevelEditor : Component
{
    [Required] internal LevelEditSession _session = null!;
    [Required] internal EditorFieldView _view = null!;
    [Required] internal Camera _camera = null!;
    [Required] internal EditorPanel _panel = null!;

    /// <summary>Called for F5 with the level as the check read it: the window races it, and comes back.</summary>
    internal Action<LevelData>? _race;

    /// <summary>Screen rows (reference units) the top and bottom panels cover; the field shows between them.</summary>
    internal float _topPanel = 200f, _bottomPanel = 190f;

    private EditorViewState View => _session.View;
    private Handle _dragging;
    private int _draggedChest;
    private (int Row, int Column)? _lastCell, _fillCorner;
    private Prompt _prompt;
    private string _status = "";

    /// <summary>What a drag or the cursor's Enter holds.</summary>
    private enum Handle
    {
        None,
        Start,
        Bot,
        LaneMin,
        LaneMax,
        Finish,
        Chest,
    }

    private enum Prompt
    {
        None,
        Close,
        SaveDespiteFault,
    }

    /// <summary>The chest the chest buttons change: the last one dragged or held.</summary>
    public int SelectedChest { get; private set; }

    public string Status => _status;

    /// <summary>The question the editor waits on, or null.</summary>
    public string? Question => _prompt switch
    {
        Prompt.Close => "Unsaved changes. Enter: save and close, D: close without saving, Esc: go on editing",
        Prompt.SaveDespiteFault => $"The check refuses this level: {_session.Fault?.Message}. Enter: save it anyway, Esc: don't",
        _ => null,
    };

    protected override void OnCreate()
    {
        if (float.IsNaN(View.Centre.X)) View.Centre = new Vector2((_session.Draft.Columns - 1) * 0.5f, _session.Draft.Start.Y + View.HalfHeight - 2f);
        Runtime.CloseRequested = AskToClose;
        if (_session.CloseAskedInRace)
        {
            _session.CloseAskedInRace = false;
            if (AskToClose()) Runtime.Quit();
        }
        PlaceCamera();
    }

    protected override void OnRemove()
    {
        if (Runtime.CloseRequested == AskToClose) Runtime.CloseRequested = null;
    }

    /// <summary>Closing the window: at once with nothing to lose, else only once the question is answered.</summary>
    private bool AskToClose()
    {
        if (!_session.HasUnsavedChanges) return true;
        _prompt = Prompt.Close;
        return false;
    }

    protected override void OnFrame()
    {
        var input = Runtime.Input;
        if (_prompt != Prompt.None) Answer(input);
        else
        {
            Keys(input);
            Pointer(input);
        }
        _session.PlayTable.Poll();
        _view.Sync();
        ShowMarks();
        PlaceCamera();
        _panel.Show(this, _session);
    }

    // ---- Questions ----

    private void Answer(InputState input)
    {
        if (input.KeyWentDown(Key.Escape))
        {
            _prompt = Prompt.None;
            _status = "Not saved";
        }
        else if (_prompt == Prompt.Close && input.KeyWentDown(Key.D)) Runtime.Quit();
        else if (input.KeyWentDown(Key.Enter))
        {
            var closing = _prompt == Prompt.Close;
            _prompt = Prompt.None;
            if (closing && _session.Fault is not null && !_session.IsNew)
            {
                _prompt = Prompt.SaveDespiteFault;
                return;
            }
            Save(despiteFault: true);
            if (closing && !_session.HasUnsavedChanges) Runtime.Quit();
        }
    }

    /// <summary>The buttons of the panel's question: yes, no (close without saving), cancel.</summary>
    public void AnswerWith(Key key)
    {
        if (_prompt == Prompt.None) return;
        Runtime.Input.Enqueue(new InputEvent(InputEventKind.KeyPress, Key: key));
    }

    public void Save(bool despiteFault = false)
    {
        if (_session.Fault is not null && !despiteFault)
        {
            _prompt = Prompt.SaveDespiteFault;
            return;
        }
        _status = _session.Save(despiteFault);
    }

    public void Close()
    {
        if (AskToClose()) Runtime.Quit();
    }

    // ---- Keys ----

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
        for (var digit = 0; digit <= 9; digit++)
            if (input.KeyWentDown(Key.Digit0 + digit) && digit <= _session.Blocks.Kinds.Count) ChoosePalette(digit);
        if (input.KeyWentDown(Key.Tab)) ChoosePalette((View.Palette + (shift ? _session.Blocks.Kinds.Count : 1)) % (_session.Blocks.Kinds.Count + 1));
        if (input.KeyWentDown(Key.B)) ChooseTool(EditorTool.Paint);
        if (input.KeyWentDown(Key.F)) ChooseTool(EditorTool.Fill);
        if (input.KeyWentDown(Key.K)) ChooseTool(EditorTool.Pick);
        if (input.KeyWentDown(Key.C)) NextChestType();
        // With Shift, + and - change the chest's coins; alone they zoom.
        if (input.KeyWentDown(Key.Plus)) if (shift) ChestCoins(CoinStep); else Zoom(1f / 1.25f);
        if (input.KeyWentDown(Key.Minus)) if (shift) ChestCoins(-CoinStep); else Zoom(1.25f);
        if (input.KeyWentDown(Key.PageUp)) Scroll(-View.HalfHeight);
        if (input.KeyWentDown(Key.PageDown)) Scroll(View.HalfHeight);

        var move = (input.KeyWentDown(Key.Up) ? -1 : 0) + (input.KeyWentDown(Key.Down) ? 1 : 0);
        var side = (input.KeyWentDown(Key.Left) ? -1 : 0) + (input.KeyWentDown(Key.Right) ? 1 : 0);
        if (move != 0 || side != 0) MoveCursor(move, side);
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
        _fillCorner = null;
        _status = tool switch
        {
            EditorTool.Fill => "Fill: drag a rectangle, or Enter at two corners",
            EditorTool.Pick => "Pick: click a cell to paint with its kind",
            _ => "Paint: click or drag; 0 is the empty cell",
        };
    }

    public string PaletteName(int entry) => entry == 0 ? "the empty cell" : _session.Blocks.Kinds[entry - 1].Kind.ToString();

    private char PaletteSymbol => View.Palette == 0 ? BlockCatalogueData.Empty : _session.Blocks.Kinds[View.Palette - 1].Symbol;

    public void Resize(FieldEdge edge, int count)
    {
        var fill = count > 0 && edge != FieldEdge.Bottom ? PaletteSymbol : BlockCatalogueData.Empty;
        var done = false;
        _session.Change(d => done = d.Resize(edge, count, fill));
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

    private void MoveCursor(int rows, int columns)
    {
        View.CursorRow += rows;
        View.CursorColumn += columns;
        ClampCursor();
        if (_dragging != Handle.None) DragTo(new Vector2(View.CursorColumn, View.CursorRow));
        FollowCursor();
    }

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

    // ---- The pointer ----

    private void Pointer(InputState input)
    {
        if (input.PointerWentDown && !Scene.Ui.IsPointerOverUi && FieldPoint(input.PointerPosition) is { } down)
        {
            var cell = Cell(down);
            (View.CursorRow, View.CursorColumn) = cell;
            ClampCursor();
            if (HandleAt(down) is var (handle, chest) && handle != Handle.None) Grab(handle, chest);
            else if (_session.Draft.Contains(cell.Row, cell.Column))
            {
                _lastCell = cell;
                switch (View.Tool)
                {
                    case EditorTool.Pick: Pick(cell.Row, cell.Column); _lastCell = null; break;
                    case EditorTool.Fill: _fillCorner = cell; break;
                    default: PaintLine(cell, cell); break;
                }
            }
        }
        else if (input.PointerHeld && FieldPoint(input.PointerPosition) is { } at)
        {
            if (_dragging != Handle.None) DragTo(at);
            else if (_lastCell is { } last)
            {
                var cell = ClampToField(Cell(at));
                if (View.Tool == EditorTool.Paint && cell != last) PaintLine(last, cell);
                if (View.Tool == EditorTool.Fill) Selecting(last, cell);
                _lastCell = View.Tool == EditorTool.Paint ? cell : last;
                (View.CursorRow, View.CursorColumn) = cell;
            }
        }
        if (input.PointerWentUp)
        {
            if (View.Tool == EditorTool.Fill && _lastCell is not null && _fillCorner is { } corner && FieldPoint(input.PointerPosition) is { } up)
            {
                _fillCorner = null;
                Fill(corner, ClampToField(Cell(up)));
            }
            _lastCell = null;
            _dragging = Handle.None;
            _session.EndStroke();
        }
    }

    private (int Row, int Column) ClampToField((int Row, int Column) cell) =>
        (Math.Clamp(cell.Row, 0, _session.Draft.Rows - 1), Math.Clamp(cell.Column, 0, _session.Draft.Columns - 1));

    /// <summary>Paints every cell on the line between two cells, so a quick drag leaves no gaps.</summary>
    private void PaintLine((int Row, int Column) from, (int Row, int Column) to)
    {
        var symbol = PaletteSymbol;
        var steps = Math.Max(Math.Abs(to.Row - from.Row), Math.Abs(to.Column - from.Column));
        _session.StrokeChange(d =>
        {
            for (var i = 0; i <= steps; i++)
            {
                var t = steps == 0 ? 0f : (float)i / steps;
                var (r, c) = ((int)MathF.Round(from.Row + (to.Row - from.Row) * t), (int)MathF.Round(from.Column + (to.Column - from.Column) * t));
                if (d.Contains(r, c)) d[r, c] = symbol;
            }
        });
    }

    private (int, int, int, int)? _selection;

    private void Selecting((int Row, int Column) a, (int Row, int Column) b) =>
        _selection = (Math.Min(a.Row, b.Row), Math.Min(a.Column, b.Column), Math.Max(a.Row, b.Row), Math.Max(a.Column, b.Column));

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
        _status = $"Picked {PaletteName(index)}";
    }

    // ---- Handles ----

    /// <summary>The handle at a field point: the start, the bot, its lane's bounds, the chests, the finish line.</summary>
    private (Handle, int) HandleAt(Vector2 point)
    {
        var draft = _session.Draft;
        static bool Near(Vector2 a, Vector2 b) => MathF.Abs(a.X - b.X) <= 0.5f && MathF.Abs(a.Y - b.Y) <= 0.5f;
        if (Near(point, draft.Start)) return (Handle.Start, 0);
        if (Near(point, draft.BotStart)) return (Handle.Bot, 0);
        for (var i = 0; i < draft.Chests.Count; i++)
            if (Near(point, draft.Chests[i].At)) return (Handle.Chest, i);
        if (MathF.Abs(point.Y - draft.FinishRow) <= 0.2f) return (Handle.Finish, 0);
        if (point.Y > draft.BotStart.Y && MathF.Abs(point.X - draft.BotMinX) <= 0.2f) return (Handle.LaneMin, 0);
        if (point.Y > draft.BotStart.Y && MathF.Abs(point.X - draft.BotMaxX) <= 0.2f) return (Handle.LaneMax, 0);
        return (Handle.None, 0);
    }

    private void Grab(Handle handle, int chest)
    {
        _dragging = handle;
        _draggedChest = chest;
        _session.BeginStroke();
        if (handle != Handle.Chest) return;
        SelectedChest = chest;
        ChestStatus(chest);
    }

    /// <summary>Moves the held handle to a field point: the start, bot and chests to whole cells, the lane's bounds to half cells.</summary>
    private void DragTo(Vector2 point)
    {
        var cell = new Vector2(MathF.Round(point.X), MathF.Round(point.Y));
        var half = MathF.Round(point.X * 2f) / 2f;
        var handle = _dragging;
        var chest = _draggedChest;
        _session.StrokeChange(d =>
        {
            switch (handle)
            {
                case Handle.Start: d.Start = cell; break;
                case Handle.Bot: d.BotStart = cell; break;
                case Handle.LaneMin: d.BotMinX = half; break;
                case Handle.LaneMax: d.BotMaxX = half; break;
                case Handle.Finish: d.FinishRow = (int)cell.Y; break;
                case Handle.Chest: d.Chests[chest] = d.Chests[chest] with { At = cell }; break;
            }
        });
    }

    private static readonly string[] ChestTypes = ["Wooden", "Purple", "Golden"];

    /// <summary>The selected chest's next type (a Golden chest also needs an offer in the file, which the check asks for).</summary>
    public void NextChestType()
    {
        var i = SelectedChest;
        if (i >= _session.Draft.Chests.Count) return;
        _session.Change(d => d.Chests[i] = d.Chests[i] with { Type = ChestTypes[(Array.IndexOf(ChestTypes, d.Chests[i].Type) + 1) % ChestTypes.Length] });
        ChestStatus(i);
    }

    private void ChestStatus(int i)
    {
        var chest = _session.Draft.Chests[i];
        _status = $"Chest {i + 1}: {chest.Type}, coins [{chest.MinCoins}, {chest.MaxCoins}]";
    }

    /// <summary>How far one press moves a chest's coin range.</summary>
    public const int CoinStep = 10;

    /// <summary>Moves the selected chest's coin range up or down by <paramref name="step"/>.</summary>
    public void ChestCoins(int step)
    {
        var i = SelectedChest;
        if (i >= _session.Draft.Chests.Count) return;
        _session.Change(d => d.Chests[i] = d.Chests[i] with { MinCoins = d.Chests[i].MinCoins + step, MaxCoins = d.Chests[i].MaxCoins + step });
        ChestStatus(i);
    }

    // ---- The view ----

    public void Zoom(float factor)
    {
        View.HalfHeight = Math.Clamp(View.HalfHeight * factor, 4f, 220f);
        FollowCursor();
    }

    public void Scroll(float rows)
    {
        var draft = _session.Draft;
        View.Centre = new Vector2(View.Centre.X, Math.Clamp(View.Centre.Y + rows, MathF.Min(draft.Start.Y, draft.BotStart.Y), draft.Rows));
    }

    /// <summary>Keeps the cursor inside the view, moving it no more than needed.</summary>
    private void FollowCursor()
    {
        var (top, bottom) = VisibleRows();
        var centre = View.Centre;
        if (View.CursorRow < top + 1) centre.Y -= top + 1 - View.CursorRow;
        if (View.CursorRow > bottom - 1) centre.Y += View.CursorRow - (bottom - 1);
        var halfWidth = View.HalfHeight * FieldAspect;
        if (View.CursorColumn < centre.X - halfWidth + 1) centre.X = View.CursorColumn + halfWidth - 1;
        if (View.CursorColumn > centre.X + halfWidth - 1) centre.X = View.CursorColumn - halfWidth + 1;
        View.Centre = centre;
    }

    /// <summary>Keeps the level in view: from a little above the start to a little below the field and its chests, centred when it all fits.</summary>
    private void ClampView()
    {
        var draft = _session.Draft;
        var top = MathF.Min(draft.Start.Y, draft.BotStart.Y) - 2f;
        var bottom = draft.Rows + 1f;
        foreach (var chest in draft.Chests) bottom = MathF.Max(bottom, chest.At.Y + 3f);
        var halfWidth = View.HalfHeight * FieldAspect;
        View.Centre = new Vector2(Fit(View.Centre.X, -2f, draft.Columns + 1f, halfWidth), Fit(View.Centre.Y, top, bottom, View.HalfHeight));
    }

    private static float Fit(float centre, float low, float high, float half) =>
        high - low <= 2f * half ? (low + high) * 0.5f : Math.Clamp(centre, low + half, high - half);

    private (float Top, float Bottom) VisibleRows() => (View.Centre.Y - View.HalfHeight, View.Centre.Y + View.HalfHeight);

    /// <summary>The field's part of the screen, width over height.</summary>
    private float FieldAspect => Screen.ReferenceWidth / (Screen.ReferenceHeight - _topPanel - _bottomPanel);

    /// <summary>
    /// The camera looks straight at the field, orthographic, so a cell is a square of the same size wherever it is. It
    /// covers the whole screen, but the panels take its top and bottom: its middle is shifted so the field's middle
    /// lies between them.
    /// </summary>
    private void PlaceCamera()
    {
        ClampView();
        var fieldShare = (Screen.ReferenceHeight - _topPanel - _bottomPanel) / Screen.ReferenceHeight;
        var size = View.HalfHeight / fieldShare;
        _camera.Projection = CameraProjection.Orthographic;
        _camera.OrthographicSize = size;
        // Screen middle minus field middle, in world units (+y up on screen means −rows).
        var offset = (_bottomPanel - _topPanel) * 0.5f / Screen.ReferenceHeight * 2f * size;
        _camera.Object.Position = new Vector3(View.Centre.X, -View.Centre.Y - offset, 30f);
    }

    /// <summary>The field point (x column, y row) under a screen point, or null outside the field's part of the screen.</summary>
    private Vector2? FieldPoint(Vector2 screen)
    {
        var reference = Runtime.Screen.ToReference(screen);
        if (reference.Y < _topPanel || reference.Y > Screen.ReferenceHeight - _bottomPanel) return null;
        var origin = _camera.ScreenPointToRay(screen).Origin;
        return new Vector2(origin.X, -origin.Y);
    }

    private static (int Row, int Column) Cell(Vector2 point) => ((int)MathF.Round(point.Y), (int)MathF.Round(point.X));

    private void ShowMarks()
    {
        _view.Cursor.Show(View.CursorColumn, View.CursorRow, View.CursorColumn, View.CursorRow);
        if (_selection is var (r0, c0, r1, c1) && _lastCell is not null) _view.Selection.Show(c0, r0, c1, r1);
        else if (_fillCorner is var (fr, fc) && _lastCell is null) _view.Selection.Show(fc, fr, fc, fr);
        else _view.Selection.Hide();

        var draft = _session.Draft;
        switch (_session.Fault)
        {
            case { Place: FaultPlace.Cell } f: _view.FaultMark.Show(f.Column, f.Row, f.Column, f.Row); break;
            case { Place: FaultPlace.Start }: Mark(draft.Start); break;
            case { Place: FaultPlace.Finish }: _view.FaultMark.Show(0, draft.FinishRow, draft.Columns - 1, draft.FinishRow); break;
            case { Place: FaultPlace.Chest } f when f.Index < draft.Chests.Count: Mark(draft.Chests[f.Index].At); break;
            case { Place: FaultPlace.Bot }: _view.FaultMark.Show(draft.BotMinX, draft.BotStart.Y, draft.BotMaxX, draft.BotStart.Y); break;
            default: _view.FaultMark.Hide(); break;
        }
    }

    private void Mark(Vector2 at) => _view.FaultMark.Show(at.X, at.Y, at.X, at.Y);
}
