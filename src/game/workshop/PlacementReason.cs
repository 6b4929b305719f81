namespace DigRace.Game.Workshop;

/// <summary>
/// Why a part does not count for the machine, in words the workshop shows at the part: while it is dragged
/// (where it would stand if dropped now) and after the drop. <see cref="None"/> when it counts, and for a part
/// on its way from the shop that is not over the grid yet.
/// </summary>
public readonly record struct PlacementReason(PlacementReason.Why Kind, BlockType Part = 0, NeighbourSide Side = NeighbourSide.Top,
    BlockType Wanted = 0, BlockType Neighbour = 0)
{
    public enum Why
    {
        None,
        /// <summary>A cell under the part is off the grid: the drop sends it back to the shop.</summary>
        OffGrid,
        /// <summary>Another part holds a cell under it.</summary>
        Taken,
        /// <summary>A cell under it lies outside this level's part of the grid.</summary>
        OutsideArea,
        /// <summary>A link that no chain of links joins to the engine.</summary>
        NotConnected,
        /// <summary>Its neighbour rule is not met: nothing of the kinds it needs lies where it needs them.</summary>
        WrongPlace,
        /// <summary>A neighbour of the kind it needs is there but does not count itself.</summary>
        NeighbourNotCounted,
        /// <summary>An engine held over the grid beside the one there: dropped, it sends that one back.</summary>
        SecondEngine,
    }

    public static readonly PlacementReason None = new(Why.None);

    public const string OffGridText = "Not on the grid";
    public const string TakenText = "Another part is there";
    public const string OutsideAreaText = "Outside this level's grid";
    public const string NotConnectedText = "Not connected to the engine";
    public const string SecondEngineText = "One engine only: the other goes back";

    /// <summary>
    /// The reason for <paramref name="form"/>: while <paramref name="dragged"/>, judged on the cells it is over
    /// now against the layout as it stands; otherwise from its mark of the last layout evaluation.
    /// </summary>
    public static PlacementReason Of(FormConstructor form, bool dragged)
    {
        if (form.Miss() is { } miss)
            return dragged ? new PlacementReason(miss switch
            {
                PlacementMiss.Taken => Why.Taken,
                PlacementMiss.OutsideArea => Why.OutsideArea,
                _ => Why.OffGrid,
            }, form.Type) : None;
        if (!form.CanStay) return None;
        if (form.Type == BlockType.Engine) return dragged && OtherEngine(form) ? new PlacementReason(Why.SecondEngine, form.Type) : None;
        if (!dragged && form.IsCorrect) return None;
        if (form.Type == BlockType.Repeater)
            return (dragged ? ReachesEngine(form) : form.IsCorrect) ? None : new PlacementReason(Why.NotConnected, form.Type);
        return NeighbourReason(form);
    }

    private static PlacementReason NeighbourReason(FormConstructor form)
    {
        if (form._requiredType is not (RequiredType.Any or RequiredType.All)) return None;
        var any = form._requiredType == RequiredType.Any;
        var settled = form.Settles(form.Cells, any, out var settling, out var uncounted);
        if (settled == any) return None;
        // Under All the side that failed tells what is missing; under Any no side matched.
        var blame = any ? uncounted : (settling.Set & form.Scene.RequireSingleton<Grid>().GetType(settling.Row, settling.Column)) != 0 ? settling : null;
        if (blame is { } side)
            return new PlacementReason(Why.NeighbourNotCounted, form.Type, side.Side, side.Set, form.Scene.RequireSingleton<Grid>().GetType(side.Row, side.Column));
        return new PlacementReason(Why.WrongPlace, form.Type, settling.Side, any ? 0 : settling.Set);
    }

    private static bool OtherEngine(FormConstructor engine)
    {
        var grid = engine.Scene.RequireSingleton<Grid>();
        for (var r = 0; r < grid.Rows; r++)
            for (var c = 0; c < grid.Columns; c++)
                if (grid.GetType(r, c) == BlockType.Engine && grid[r, c].Form != engine) return true;
        return false;
    }

    /// <summary>
    /// Whether the link's cells touch the engine through a chain of links, as the layout evaluation's
    /// search will find when it is dropped there.
    /// </summary>
    private static bool ReachesEngine(FormConstructor link)
    {
        var grid = link.Scene.RequireSingleton<Grid>();
        var columns = grid.Columns;
        Span<bool> seen = stackalloc bool[grid.Rows * columns];
        Span<int> queue = stackalloc int[grid.Rows * columns];
        int head = 0, tail = 0;
        for (var r = 0; r < grid.Rows; r++)
            for (var c = 0; c < columns; c++)
                if (grid.GetType(r, c) == BlockType.Engine)
                {
                    seen[r * columns + c] = true;
                    queue[tail++] = r * columns + c;
                }
        while (head < tail)
        {
            var (row, col) = Math.DivRem(queue[head++], columns);
            if (grid[row, col].Form == link) return true;
            foreach (var (dr, dc) in (ReadOnlySpan<(int, int)>)[(0, 1), (0, -1), (1, 0), (-1, 0)])
            {
                int r = row + dr, c = col + dc;
                if (grid.GetType(r, c) != BlockType.Repeater || seen[r * columns + c]) continue;
                seen[r * columns + c] = true;
                queue[tail++] = r * columns + c;
            }
        }
        return false;
    }

    /// <summary>What the workshop says, or null for <see cref="Why.None"/>.</summary>
    public string? Text(FormConstructor form) => Kind switch
    {
        Why.None => null,
        Why.OffGrid => OffGridText,
        Why.Taken => TakenText,
        Why.OutsideArea => OutsideAreaText,
        Why.NotConnected => NotConnectedText,
        Why.SecondEngine => SecondEngineText,
        Why.NeighbourNotCounted => Neighbour == BlockType.Repeater
            ? $"The link {Where(Side)} is not connected to the engine"
            : $"The {Noun(Neighbour)} {Where(Side)} does not count",
        _ => $"{Plural(Part)} go {Places(form)}",
    };

    /// <summary>
    /// "under the engine or a link": the failed side and its kinds under All; under Any every side the rule
    /// tests, with the kinds named once when the sides want the same ones.
    /// </summary>
    private string Places(FormConstructor form)
    {
        if (Wanted != 0) return $"{Toward(Side)} {Kinds(Wanted)}";
        var sides = new List<(string Place, BlockType Kinds)>();
        foreach (var (side, kinds) in (ReadOnlySpan<(NeighbourSide, BlockType)>)
                 [(NeighbourSide.Top, form._top), (NeighbourSide.Down, form._down), (NeighbourSide.Left, form._side)])
            if ((kinds & ~BlockType.Empty) != 0) sides.Add((Toward(side), kinds & ~BlockType.Empty));
        if (sides.Count == 0) return "elsewhere";
        if (sides.All(s => s.Kinds == sides[0].Kinds))
            return sides.Count == 3 ? $"next to {Kinds(sides[0].Kinds)}" : $"{string.Join(" or ", sides.Select(s => s.Place))} {Kinds(sides[0].Kinds)}";
        return string.Join(" or ", sides.Select(s => $"{s.Place} {Kinds(s.Kinds)}"));
    }

    /// <summary>Where a part goes to have the neighbour of this side: the top side wants a part above, so it goes under it.</summary>
    private static string Toward(NeighbourSide side) => side switch
    {
        NeighbourSide.Top => "under",
        NeighbourSide.Down => "on top of",
        _ => "beside",
    };

    private static string Where(NeighbourSide side) => side switch
    {
        NeighbourSide.Top => "above",
        NeighbourSide.Down => "below",
        _ => "beside it",
    };

    private static string Kinds(BlockType kinds)
    {
        var names = new List<string>();
        foreach (var kind in Enum.GetValues<BlockType>())
            if ((kinds & kind) != 0) names.Add(Noun(kind));
        return string.Join(" or ", names);
    }

    private static string Noun(BlockType kind) => kind switch
    {
        BlockType.Engine => "the engine",
        BlockType.Repeater => "a link",
        BlockType.Turbine => "a turbine",
        BlockType.Drill => "a drill",
        _ => "a block",
    };

    private static string Plural(BlockType kind) => kind switch
    {
        BlockType.Engine => "Engines",
        BlockType.Repeater => "Links",
        BlockType.Turbine => "Turbines",
        BlockType.Drill => "Drills",
        _ => "Blocks",
    };
}
