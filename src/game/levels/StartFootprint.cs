using System.Numerics;
using DigRace.Game.Race;
using DigRace.Game.Workshop;

namespace DigRace.Game.Levels;

/// <summary>
/// The cells a machine fills where it stands at the race start, in field units (x the column, y the row), so the
/// check can refuse a machine that would start inside blocks or a wall: such a machine is thrown about or stuck
/// before the race begins.
/// </summary>
internal static class StartFootprint
{
    /// <summary>
    /// The start machine, the engine with the drill under its right column: the game places a machine so that its
    /// lowest part's rightmost cell stands on the start point, so the drill is there and the engine above it.
    /// </summary>
    public static IEnumerable<(bool Digs, Vector2 Cell)> StartMachine(Vector2 start)
    {
        yield return (true, start);
        for (var dy = 1; dy <= 2; dy++)
            for (var dx = -1; dx <= 0; dx++)
                yield return (false, start + new Vector2(dx, -dy));
    }

    /// <summary>The bot's machine: the first engine's centre stands on the bot's start, every other part around it as on the grid.</summary>
    public static IEnumerable<(BotPart Part, bool Digs, Vector2 Cell)> Bot(BotData bot)
    {
        var designs = bot.Parts.Select(p => PartCatalogue.Parts.First(d => d.Name == p.Part)).ToArray();
        var root = Array.FindIndex(designs, d => d.Kind == BlockType.Engine);
        var rootCentre = new Vector2(bot.Parts[root].Column + (designs[root].Columns - 1) / 2f, bot.Parts[root].Row + (designs[root].Rows - 1) / 2f);
        for (var i = 0; i < designs.Length; i++)
            for (var r = 0; r < designs[i].Rows; r++)
                for (var c = 0; c < designs[i].Columns; c++)
                    if (designs[i].Covers(r, c))
                        yield return (bot.Parts[i], designs[i].Kind == BlockType.Drill, bot.Start + new Vector2(bot.Parts[i].Column + c, bot.Parts[i].Row + r) - rootCentre);
    }

    /// <summary>
    /// What a one-unit cell centred on <paramref name="cell"/> overlaps: a wall beside the field, a block of it, or
    /// nothing. A drill's cell may start in blocks (<paramref name="digs"/>): it digs them at the first tap.
    /// </summary>
    public static string? Clash(LevelField field, Vector2 cell, bool digs = false)
    {
        const float Touch = 0.999f;
        // The walls' inner faces stand half a cell out from the outer columns' centres.
        if (cell.X < -(1f - Touch)) return "the left wall";
        if (cell.X > field.Columns - 1 + (1f - Touch)) return "the right wall";
        if (digs) return null;
        for (var row = (int)MathF.Ceiling(cell.Y - Touch); row <= (int)MathF.Floor(cell.Y + Touch); row++)
            for (var column = (int)MathF.Ceiling(cell.X - Touch); column <= (int)MathF.Floor(cell.X + Touch); column++)
                if (row >= 0 && row < field.Rows && column >= 0 && column < field.Columns && field[row, column] is { } kind)
                    return $"a {kind} at row {row}, column {column}";
        return null;
    }
}
