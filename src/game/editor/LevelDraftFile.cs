using System.Numerics;
using DigRace.Game.Levels;
using Tomlyn.Model;

namespace DigRace.Game.Editor;

/// <summary>
/// Reads the values the editor changes out of a level file's text. It asks only for what it edits to be there and of
/// the right type; whether the level plays is the level check's question, asked live while the level is edited, so
/// a level the check refuses still opens and shows its fault.
/// </summary>
public static class LevelDraftFile
{
    /// <exception cref="LevelFileException">Not TOML, or a value the editor changes is missing or of the wrong type.</exception>
    public static LevelDraft Read(string text, string shownName)
    {
        var file = TomlFile.Parse(text, shownName);
        var root = file.Root;
        var (rows, columns, cells) = Field(file);
        var start = Point(file, root, "start");
        var finishRow = (int)file.Integer(root, "finish_row", "the row at whose centre the finish line lies");
        var chests = new List<ChestDraft>();
        foreach (var chest in file.Tables(root, "chest", "the chests past the finish line"))
        {
            var (min, max) = file.IntegerPair(chest, "coins", "the coin range [low, high]");
            chests.Add(new ChestDraft(file.String(chest, "type", "Wooden, Purple or Golden"), Point(file, chest, "at"), (int)min, (int)max, chests.Count));
        }
        var bot = file.Table(root, "bot", "the bot's settings and machine");
        return new LevelDraft(rows, columns, cells, start, finishRow, chests, Point(file, bot, "start"),
            file.Number(bot, "min_x", "the left bound of the bot's x"), file.Number(bot, "max_x", "the right bound of the bot's x"));
    }

    private static (int Rows, int Columns, char[] Cells) Field(TomlFile file)
    {
        var drawing = file.String(file.Root, "field", "the dig field drawn as a multi-line string");
        var rows = drawing.Replace("\r\n", "\n").Split('\n').ToList();
        if (rows.Count > 0 && rows[^1].Length == 0) rows.RemoveAt(rows.Count - 1);
        var columns = rows.Count == 0 ? 0 : rows[0].Length;
        var (keyLine, _) = file.Where(file.Root, "field");
        if (columns == 0) throw file.At(keyLine, 0, "the editor needs a field of at least one row and one column");
        var cells = new char[rows.Count * columns];
        for (var r = 0; r < rows.Count; r++)
        {
            if (rows[r].Length != columns)
                throw file.At(keyLine + 1 + r, Math.Min(rows[r].Length, columns),
                    $"row {r} of the field is {rows[r].Length} cells wide; every row must be {columns} wide like the first");
            rows[r].CopyTo(0, cells, r * columns, columns);
        }
        return (rows.Count, columns, cells);
    }

    private static Vector2 Point(TomlFile file, TomlTable table, string key)
    {
        var point = file.Table(table, key, "a position in field units, { x = column, y = row }");
        return new Vector2(file.Number(point, "x", "the column"), file.Number(point, "y", "the row"));
    }

    /// <summary>
    /// The text of a new level: a small field of soft ground with a grass top and room for the chests under the finish,
    /// a start and a bot on either half, the first level's workshop and a bot of an engine and two drills.
    /// </summary>
    public static string NewLevelText(BlockCatalogueData blocks)
    {
        const int columns = 12, rows = 24, finishRow = 18;
        char Symbol(Race.DigBlockType kind) => blocks.Kinds.FirstOrDefault(k => k.BlockType == kind)?.Symbol ?? blocks.Fallback.Symbol;
        var grass = Symbol(Race.DigBlockType.GrassBlock);
        var dirt = Symbol(Race.DigBlockType.DirtBlock1);
        var field = new System.Text.StringBuilder();
        for (var r = 0; r < rows; r++)
            field.Append(r == 0 ? grass : r <= finishRow ? dirt : BlockCatalogueData.Empty, columns).Append('\n');
        return $$""""
            # A new level, made in the level editor.
            # The field: one character per block ('.' is empty); see blocks.toml for which character draws which kind.
            # Positions are in field units: x is the column, y the row (negative above the first row).

            start = { x = 3.0, y = -3.0 }
            finish_row = {{finishRow}}

            field = """
            {{field}}"""

            [workshop]
            active_area = { x = 1, y = 1, width = 4, height = 4 }
            capacity = 3

            [[chest]]
            type = "Wooden"
            at = { x = 3.0, y = 21.0 }
            coins = [60, 90]

            [[chest]]
            type = "Wooden"
            at = { x = 8.0, y = 21.0 }
            coins = [60, 90]

            [bot]
            start = { x = 8.0, y = -3.0 }
            speed = 1.8
            rotation_speed = 10
            min_x = 6.5
            max_x = 10.0
            parts = [
              { part = "Engine", row = 1, column = 2 },
              { part = "Drill", row = 3, column = 2 },
              { part = "Drill", row = 3, column = 3 },
            ]

            """";
    }
}
