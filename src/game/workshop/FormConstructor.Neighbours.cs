namespace DigRace.Game.Workshop;

// The neighbour test and the search for valid placements.
public sealed partial class FormConstructor
{
    /// <summary>The neighbour test over the cells this form holds now.</summary>
    public bool Correct() => Correct(_busy);

    /// <summary>
    /// The cells of a valid placement with the shape's top-left corner over <paramref name="index"/>: every
    /// covered cell on the grid, free and enabled, and the neighbour test passed. Otherwise an empty list.
    /// </summary>
    public List<Cell> ActiveList((int Row, int Column) index)
    {
        var list = new List<Cell>();
        var grid = LiveGame.Grid(Scene);
        foreach (var (r, c) in _indices)
        {
            if (!grid.TryGetCell(index.Row + r, index.Column + c, out var cell) || cell.Type != 0 || !cell.IsEnable)
            {
                list.Clear();
                return list;
            }
            list.Add(cell);
        }
        if (!Correct(list)) list.Clear();
        return list;
    }

    /// <summary>
    /// The i-th cell of <paramref name="cells"/> lies under the i-th shape coordinate. Only shape entries on
    /// the bounding box's edges test outward, across that edge; a neighbour matches a side's set when its kind
    /// shares a bit with the set and it is marked correct (outside the grid reads as kind 0, correct).
    /// </summary>
    private bool Correct(List<Cell> cells)
    {
        if (_requiredType is not (RequiredType.Any or RequiredType.All)) return true;
        var any = _requiredType == RequiredType.Any;
        var grid = LiveGame.Grid(Scene);
        for (var i = 0; i < cells.Count; i++)
        {
            var (r, c) = _indices[i];
            var (row, col) = cells[i].Index;
            if (r == 0 && Decides(grid, row - 1, col, _top, any, out var result)) return result;
            if (r == _rows - 1 && Decides(grid, row + 1, col, _down, any, out result)) return result;
            if (c == 0 && Decides(grid, row, col - 1, _side, any, out result)) return result;
            if (c == _columns - 1 && Decides(grid, row, col + 1, _side, any, out result)) return result;
        }
        return !any;
    }

    /// <summary>
    /// Whether one tested side settles the test: under Any the first matching side passes it; under All the
    /// first side that neither matches nor is waived by <see cref="BlockType.Empty"/> fails it.
    /// </summary>
    private static bool Decides(Grid grid, int row, int col, BlockType set, bool any, out bool result)
    {
        var matches = (grid.GetType(row, col) & set) != 0 && grid.IsCorrect(row, col);
        result = any;
        return any ? matches : !matches && (set & BlockType.Empty) == 0;
    }
}
