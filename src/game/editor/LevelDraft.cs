using System.Numerics;

namespace DigRace.Game.Editor;

/// <summary>A chest as the editor holds it: its type's name, its cell and its coin range, as the file gives them.</summary>
/// <param name="Source">Which [[chest]] table of the file it was read from, in file order; -1 for a chest added in the editor.</param>
public readonly record struct ChestDraft(string Type, Vector2 At, int MinCoins, int MaxCoins, int Source = -1)
{
    public const string Golden = "Golden";
}

/// <summary>
/// The parts of a level the editor changes: the drawn field (by symbol, so a character the block catalogue does not
/// know stays as it was drawn), the start, the finish row, the chests and the bot's start and lane. Everything else
/// of the file is never read into it and so never rewritten. Positions are in field units (x column, y row).
/// </summary>
public sealed class LevelDraft
{
    private char[] _cells;

    public LevelDraft(int rows, int columns, char[] cells, Vector2 start, int finishRow, IEnumerable<ChestDraft> chests,
        Vector2 botStart, float botMinX, float botMaxX)
    {
        if (rows < 1 || columns < 1 || cells.Length != rows * columns)
            throw new ArgumentException("A field needs at least one cell and one symbol per cell.", nameof(cells));
        Rows = rows;
        Columns = columns;
        _cells = cells;
        Start = start;
        FinishRow = finishRow;
        Chests = chests.ToList();
        BotStart = botStart;
        BotMinX = botMinX;
        BotMaxX = botMaxX;
    }

    public int Rows { get; private set; }
    public int Columns { get; private set; }
    public Vector2 Start { get; set; }
    public int FinishRow { get; set; }
    public List<ChestDraft> Chests { get; }
    public Vector2 BotStart { get; set; }
    public float BotMinX { get; set; }
    public float BotMaxX { get; set; }

    public char this[int row, int column]
    {
        get => _cells[row * Columns + column];
        set => _cells[row * Columns + column] = value;
    }

    public bool Contains(int row, int column) => row >= 0 && row < Rows && column >= 0 && column < Columns;

    /// <summary>Row <paramref name="row"/> as it is drawn in the file.</summary>
    public string RowText(int row) => new(_cells, row * Columns, Columns);

    public LevelDraft Copy() => new(Rows, Columns, (char[])_cells.Clone(), Start, FinishRow, Chests, BotStart, BotMinX, BotMaxX);

    /// <summary>Whether every cell and every value equals <paramref name="other"/>'s.</summary>
    public bool SameAs(LevelDraft other) =>
        Rows == other.Rows && Columns == other.Columns && _cells.AsSpan().SequenceEqual(other._cells) && Start == other.Start &&
        FinishRow == other.FinishRow && Chests.SequenceEqual(other.Chests) && BotStart == other.BotStart &&
        BotMinX == other.BotMinX && BotMaxX == other.BotMaxX;

    /// <summary>Whether the field's cells (not its size) equal <paramref name="other"/>'s.</summary>
    public bool SameField(LevelDraft other) => Rows == other.Rows && Columns == other.Columns && _cells.AsSpan().SequenceEqual(other._cells);

    /// <summary>Copies <paramref name="other"/> into this draft.</summary>
    public void Set(LevelDraft other)
    {
        Rows = other.Rows;
        Columns = other.Columns;
        _cells = (char[])other._cells.Clone();
        Start = other.Start;
        FinishRow = other.FinishRow;
        Chests.Clear();
        Chests.AddRange(other.Chests);
        BotStart = other.BotStart;
        BotMinX = other.BotMinX;
        BotMaxX = other.BotMaxX;
    }

    /// <summary>
    /// After a save, points each chest at its table in the file as written: <paramref name="written"/> maps a table of the
    /// file before to its place after; a chest whose table is gone (or that never had one) counts as added.
    /// </summary>
    public void Renumber(IReadOnlyDictionary<int, int> written)
    {
        for (var i = 0; i < Chests.Count; i++)
            Chests[i] = Chests[i] with { Source = written.TryGetValue(Chests[i].Source, out var now) ? now : -1 };
    }

    /// <summary>
    /// Adds (<paramref name="count"/> 1) or removes (−1) a row or column at one edge. Everything placed in field units
    /// moves with the cells, so a row added on top keeps the start above the same column and the finish on the same blocks.
    /// </summary>
    /// <returns>False when the edge cannot change: the last row or column is never removed.</returns>
    public bool Resize(FieldEdge edge, int count, char fill)
    {
        var vertical = edge is FieldEdge.Top or FieldEdge.Bottom;
        var rows = Rows + (vertical ? count : 0);
        var columns = Columns + (vertical ? 0 : count);
        if (rows < 1 || columns < 1) return false;
        var rowShift = edge == FieldEdge.Top ? count : 0;
        var columnShift = edge == FieldEdge.Left ? count : 0;
        var cells = new char[rows * columns];
        Array.Fill(cells, fill);
        for (var r = 0; r < rows; r++)
            for (var c = 0; c < columns; c++)
                if (Contains(r - rowShift, c - columnShift)) cells[r * columns + c] = this[r - rowShift, c - columnShift];
        _cells = cells;
        Rows = rows;
        Columns = columns;
        var shift = new Vector2(columnShift, rowShift);
        Start += shift;
        BotStart += shift;
        BotMinX += columnShift;
        BotMaxX += columnShift;
        FinishRow += rowShift;
        for (var i = 0; i < Chests.Count; i++) Chests[i] = Chests[i] with { At = Chests[i].At + shift };
        return true;
    }
}

/// <summary>An edge of the field, where rows or columns are added or removed.</summary>
public enum FieldEdge
{
    Top,
    Bottom,
    Left,
    Right,
}
