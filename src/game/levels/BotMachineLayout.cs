using DigRace.Game.Workshop;

namespace DigRace.Game.Levels;

/// <summary>One part of the bot's machine: a shop part's design at its top-left cell on the bot's own grid.</summary>
public readonly record struct BotMachinePart(PartDesign Design, int Row, int Column);

/// <summary>How the parts of a bot's machine hang together, as its level lays them out on the bot's grid.</summary>
public static class BotMachineLayout
{
    /// <summary>
    /// For every part, the part it hangs on: a breadth-first walk from the root over parts whose covered cells
    /// share a side. A part the walk never reaches hangs on nothing.
    /// </summary>
    public static int?[] Links(IReadOnlyList<BotMachinePart> parts, int rootIndex)
    {
        var owner = new Dictionary<(int Row, int Column), int>();
        for (var i = 0; i < parts.Count; i++)
            foreach (var cell in Cells(parts[i])) owner[cell] = i;

        var nearer = new int?[parts.Count];
        var reached = new bool[parts.Count];
        reached[rootIndex] = true;
        var queue = new Queue<int>();
        queue.Enqueue(rootIndex);
        while (queue.Count > 0)
        {
            var from = queue.Dequeue();
            foreach (var (row, column) in Cells(parts[from]))
                foreach (var side in new[] { (row - 1, column), (row + 1, column), (row, column - 1), (row, column + 1) })
                {
                    if (!owner.TryGetValue(side, out var next) || reached[next]) continue;
                    reached[next] = true;
                    nearer[next] = from;
                    queue.Enqueue(next);
                }
        }
        return nearer;
    }

    public static IEnumerable<(int Row, int Column)> Cells(BotMachinePart part)
    {
        for (var r = 0; r < part.Design.Rows; r++)
            for (var c = 0; c < part.Design.Columns; c++)
                if (part.Design.Covers(r, c)) yield return (part.Row + r, part.Column + c);
    }
}
