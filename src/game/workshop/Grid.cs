using DigRace.Platform.Presentation;
using DigRace.Platform.Scenes;

namespace DigRace.Game.Workshop;

/// <summary>
/// The assembly grid: rows of cells addressed (row, column), row 0 at the top and column 0 at the left.
/// It answers the placement rules' neighbour lookups, keeps the level's active area, lists the correctly
/// placed forms, and (in its other files) saves and restores the layout and computes the machine values.
/// </summary>
[SceneSingleton]
public sealed partial class Grid : Component
{
    /// <summary>Top to bottom; every row has as many cells as the first.</summary>
    internal Row[] _rows = [];

    // Designer-set on the grid but read by nothing: the cells' own sprites are what the player sees.
    internal Sprite? _defaultSprite;
    internal Sprite? _activeSprite;
    internal Sprite? _greenSprite;
    internal Sprite? _redSprite;
    internal ArrayLayout<int>? _characteristic;

    /// <summary>The active area per level: x and width in columns, y and height in rows.</summary>
    internal CellRect[] _levelActiveSize = [new CellRect(0, 0, int.MaxValue / 2, int.MaxValue / 2)];

    private CellRect _activeSize;

    /// <summary>The grid of the game running on this thread; code inside a scene asks its scene: <c>Scene.Singleton&lt;Grid&gt;()</c>.</summary>
    public static Grid Instance => RuntimeServices.SceneOnThisThread?.Singleton<Grid>()!;

    public Cell this[int row, int col] => _rows[row][col];

    public Row this[int index] => _rows[index];

    public int Rows => _rows.Length;

    public Row[] AllRows => _rows;

    public int Columns => _rows.Length == 0 ? 0 : _rows[0].Length;

    protected override void OnCreate()
    {
        for (var r = 0; r < _rows.Length; r++)
        {
            var cells = _rows[r].AllCells;
            for (var c = 0; c < cells.Length; c++) cells[c].Index = (r, c);
        }
    }

    /// <summary>The cell at (row, col), or false when that lies outside the grid.</summary>
    public bool TryGetCell(int row, int col, out Cell cell)
    {
        if ((uint)row < (uint)_rows.Length && (uint)col < (uint)_rows[row].Length)
        {
            cell = _rows[row][col];
            return true;
        }
        cell = null!;
        return false;
    }

    /// <summary>Kind of the cell's occupant; 0 for a free cell and for any position outside the grid.</summary>
    public BlockType GetType(int row, int col) => TryGetCell(row, col, out var cell) ? cell.Type : 0;

    /// <summary>Whether the cell's last occupant was marked correct; true for any position outside the grid.</summary>
    public bool IsCorrect(int row, int col) => !TryGetCell(row, col, out var cell) || !cell.Uncorrect;

    /// <summary>
    /// Applies the level's active area to every cell, which also clears the target highlight. Occupants
    /// stay until their next occupancy step, which no longer takes a disabled cell.
    /// </summary>
    public void SetAvailibleCell()
    {
        var columns = Columns;
        for (var r = 0; r < Rows; r++)
            for (var c = 0; c < columns; c++)
                this[r, c].SetActive(_activeSize.Contains(r, c));
    }

    /// <summary>
    /// Every form that occupies at least one cell marked correct, once each, in the order of its first such
    /// cell: top row first, then leftmost.
    /// </summary>
    public List<FormConstructor> GetForms()
    {
        var forms = new List<FormConstructor>();
        var columns = Columns;
        for (var r = 0; r < Rows; r++)
            for (var c = 0; c < columns; c++)
            {
                if (GetType(r, c) == 0 || !IsCorrect(r, c)) continue;
                var form = this[r, c].Form;
                if (form is not null && !forms.Contains(form)) forms.Add(form);
            }
        return forms;
    }

    /// <summary>Highlights every cell that some valid placement of <paramref name="form"/> would cover.</summary>
    public void SetGreenCell(FormConstructor form)
    {
        var columns = Columns;
        for (var row = 0; row < Rows; row++)
            for (var col = 0; col < columns; col++)
                foreach (var cell in form.ActiveList((row, col)))
                    cell.Select(false);
    }
}
