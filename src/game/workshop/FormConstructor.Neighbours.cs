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
        var grid = Scene.RequireSingleton<Grid>();
        foreach (var (r, c) in ShapeIndices)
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
    /// The shape coordinates, row by row. A shop button's template is never created, so it has no markers;
    /// its coordinates come from its shape alone, which lets the hints ask where a part not yet made would go.
    /// </summary>
    private List<(int Row, int Column)> ShapeIndices
    {
        get
        {
            if (_indices.Count > 0 || _points.Count > 0) return _indices;
            for (var r = 0; r < _grid.Row; r++)
                for (var c = 0; c < _grid.Column; c++)
                    if (_grid[r, c]) _indices.Add((r, c));
            return _indices;
        }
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
        return Settles(cells, any, out _, out _) == any;
    }

    /// <summary>
    /// Walks the sides the neighbour test looks at, in its order, until one settles it: under Any the first
    /// side that matches (the test passes), under All the first that neither matches nor is waived by
    /// <see cref="BlockType.Empty"/> (the test fails). Also notes the first side on the way whose neighbour is
    /// of a wanted kind but is not marked correct, which is why a part beside the right kind may still not count.
    /// </summary>
    internal bool Settles(List<Cell> cells, bool any, out TestedSide settling, out TestedSide? uncounted)
    {
        var grid = Scene.RequireSingleton<Grid>();
        uncounted = null;
        Span<TestedSide> sides = stackalloc TestedSide[4];
        for (var i = 0; i < cells.Count; i++)
        {
            var (r, c) = ShapeIndices[i];
            var (row, col) = cells[i].Index;
            var count = 0;
            if (r == 0) sides[count++] = new TestedSide(NeighbourSide.Top, row - 1, col, _top);
            if (r == _rows - 1) sides[count++] = new TestedSide(NeighbourSide.Down, row + 1, col, _down);
            if (c == 0) sides[count++] = new TestedSide(NeighbourSide.Left, row, col - 1, _side);
            if (c == _columns - 1) sides[count++] = new TestedSide(NeighbourSide.Right, row, col + 1, _side);
            for (var s = 0; s < count; s++)
            {
                if (!Decides(grid, sides[s], any, ref uncounted)) continue;
                settling = sides[s];
                return true;
            }
        }
        settling = default;
        return false;
    }

    private bool Decides(Grid grid, TestedSide side, bool any, ref TestedSide? uncounted)
    {
        var wanted = (grid.GetType(side.Row, side.Column) & side.Set) != 0;
        var matches = wanted && grid.IsCorrect(side.Row, side.Column);
        if (wanted && !matches) uncounted ??= side;
        return any ? matches : !matches && (side.Set & BlockType.Empty) == 0;
    }
}

/// <summary>The side of a form's bounding box across which a neighbour lies.</summary>
public enum NeighbourSide
{
    Top,
    Down,
    Left,
    Right,
}

/// <summary>One side the neighbour test looks at: where it lies, the neighbour's cell and the kinds wanted there.</summary>
internal readonly record struct TestedSide(NeighbourSide Side, int Row, int Column, BlockType Set);
