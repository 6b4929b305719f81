namespace DigRace.Game.Workshop;

/// <summary>
/// A rectangular matrix drawn by the level designer: form shapes (<c>bool</c>) and grid settings (<c>int</c>).
/// Indexed row first; row 0 is the top row.
/// </summary>
[Serializable]
public sealed class ArrayLayout<T>
{
    public int Row;
    public int Column;
    public rowData[] rows;

    public ArrayLayout(int row, int col)
    {
        Row = row;
        Column = col;
        rows = new rowData[row];
        for (var r = 0; r < row; r++) rows[r] = new rowData(col);
    }

    /// <summary>No bounds handling beyond the arrays' own.</summary>
    public T this[int row, int col]
    {
        get => rows[row].row[col];
        set => rows[row].row[col] = value;
    }

    /// <summary>One row of the matrix, left to right.</summary>
    [Serializable]
    public struct rowData
    {
        public T[] row;

        public rowData(int size) => row = new T[size];
    }
}
