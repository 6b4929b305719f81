/*
 * Turns the text of a level file into a LevelData whose parts have been checked against each
 * other, or stops at the first fault. The public Read, Parse and Check overloads differ in where
 * the text comes from and how warnings and faults are handed back; they end in the private Parse.
 * That method reads the field first, because the start point, finish row, chests and bot are
 * checked against its size and cells. Warnings go into a collection passed down from the caller,
 * while a fault travels as an exception.
 */
using System.Numerics;
using DigRace.Game.Race;
using DigRace.Game.Workshop;
using DigRace.Platform.Services;
using Tomlyn.Model;

namespace DigRace.Game.Levels;

/// <summary>
/// Reads one level file: the dig field drawn as rows of block characters, the start point, the finish row,
/// the chests past the line, the workshop's grid at this level and the bot. Anything it cannot use is a
/// <see cref="LevelFileException"/> naming file, line and column; a character the block catalogue does not
/// know draws the catalogue's first kind, with a warning.
/// </summary>
public static class LevelFile
{
    public const int MaxRows = 400;
    public const int MaxColumns = 60;
    /// <summary>
    /// The top of a coin range is exclusive, so the largest payout a file can ask for is 599.
    /// </summary>
    public const int MaxCoins = 600;

    /// <summary>Far above any real level: every chest is a scene object with its own effects, all live for the whole race.</summary>
    public const int MaxChests = 20;

    /// <summary>
    /// Shared tail of the messages that Point gives when a position is missing or malformed.
    /// </summary>
    private const string Position = "a position in field units, { x = column, y = row }";

    /// <summary>Unknown block characters past this many in one file are counted in one last warning.</summary>
    public const int MaxUnknownBlockWarnings = 10;

    public static LevelData Read(string path, string name, BlockCatalogueData blocks, ICollection<string> warnings) =>
        Lines(warnings, faults => Read(path, name, blocks, faults));

    /// <summary>
    /// The name is what faults and warnings show; the level's own name is taken from the path.
    /// </summary>
    public static LevelData Read(string path, string name, BlockCatalogueData blocks, ICollection<LevelFault> warnings) =>
        Parse(TomlFile.Read(path, name), Path.GetFileNameWithoutExtension(path), blocks, warnings);

    public static LevelData Parse(string text, string fileName, BlockCatalogueData blocks, ICollection<string> warnings) =>
        Lines(warnings, faults => Parse(TomlFile.Parse(text, fileName), Path.GetFileNameWithoutExtension(fileName), blocks, faults));

    /// <summary>
    /// Checks the text of one level file as the game would read it, without throwing: the level when it can be
    /// played, and its fault and warnings with their lines and columns (the first fault ends the reading, so
    /// there is at most one fault, after the warnings found before it).
    /// </summary>
    public static LevelCheck Check(string text, string fileName, BlockCatalogueData blocks)
    {
        // Parse adds warnings to this list as it goes, so those found before a fault are still
        // there when the catch block appends the fault.
        var faults = new List<LevelFault>();
        try
        {
            var level = Parse(TomlFile.Parse(text, fileName), Path.GetFileNameWithoutExtension(fileName), blocks, faults);
            return new LevelCheck(level, faults);
        }
        catch (LevelFileException e)
        {
            faults.Add(e.Fault);
            return new LevelCheck(null, faults);
        }
    }

    /// <summary>Runs <paramref name="read"/> and hands its warnings on as lines, also when it throws.</summary>
    private static LevelData Lines(ICollection<string> lines, Func<List<LevelFault>, LevelData> read)
    {
        // The finally block passes on the warnings gathered so far even when reading fails; the
        // fault itself is not added to them, it reaches the caller as the exception.
        var faults = new List<LevelFault>();
        try
        {
            return read(faults);
        }
        finally
        {
            foreach (var fault in faults) lines.Add(fault.ToString());
        }
    }

    private static LevelData Parse(TomlFile file, string levelName, BlockCatalogueData blocks, ICollection<LevelFault> warnings)
    {
        var root = file.Root;
        file.OnlyKeys(root, "a level file", "field", "start", "finish_row", "soft_way_hint", "workshop", "chest", "bot");

        var field = Field(file, blocks, warnings);
        var start = Point(file, root, "start", "where the player's machine starts");
        // This tests the start point alone; the loop after it tests the cells that the start
        // machine's parts take up, which can reach beyond that point.
        CheckAboveField(file, root, "start", start, field);
        foreach (var (digs, cell) in StartFootprint.StartMachine(start))
            if (StartFootprint.Clash(field, cell, digs) is { } clash)
                throw file.Error(root, "start", $"the start machine (the engine with a drill under it, the drill at start) would stand in {clash}");

        // Rows itself passes here, but Chest narrows the range: a chest needs a row past the line
        // and a level needs a chest. With 10 rows, a finish_row of 9 or 10 is refused there, so 8
        // is the last that works.
        var finishRow = (int)file.Integer(root, "finish_row", "the row at whose centre the finish line lies", 1, field.Rows);
        var softWayHint = file.Boolean(root, "soft_way_hint",
            "whether the race shows the hint that hard stone is slow and the soft way winds", fallback: false);
        var chests = new List<ChestData>();
        var chestTables = file.Tables(root, "chest", "the chests past the finish line, one [[chest]] table each");
        // Counted before any chest is read, so the fault points at table 21, the first one too
        // many, even if an earlier chest has a fault of its own.
        if (chestTables.Count > MaxChests)
            throw file.AtStart(chestTables[MaxChests], $"a level may have at most {MaxChests} chests; this is chest {MaxChests + 1}");
        // Maps a rounded (row, column) cell to the file line of the chest in it, so that a clash
        // can name the earlier chest.
        var chestCells = new Dictionary<(int, int), int>();
        foreach (var table in chestTables)
        {
            var chest = Chest(file, table, field, finishRow);
            // Positions may be fractional and are compared by nearest cell: chests at x 1.6 and x
            // 2.4 in the same row both land in column 2 and clash.
            var cell = ((int)MathF.Round(chest.Row), (int)MathF.Round(chest.Column));
            if (chestCells.TryGetValue(cell, out var line))
                throw file.Error(table, "at", $"two chests stand in the cell at row {cell.Item1}, column {cell.Item2}: the chest of line {line} is there already");
            chestCells[cell] = chest.Line;
            chests.Add(chest);
        }
        // With no chest table to point at, the fault is placed at finish_row, which has been read
        // by now and so is present.
        if (chests.Count == 0)
            throw file.Error(root, "finish_row", "the level has no chest: a winner drives on into a chest past the finish line, so add a [[chest]] table");
        // A field of empty cells is still playable, so this is a warning and reading goes on.
        if (field.Blocks == 0)
            warnings.Add(file.Warning(root, "field", "the field has no blocks: the race is a plain drive to the finish line"));

        var workshop = Workshop(file, file.Table(root, "workshop", "the workshop's grid at this level: active_area and capacity"));
        var bot = Bot(file, file.Table(root, "bot", "the bot's settings and machine"), field);
        return new LevelData(levelName, file.Name, field, start, finishRow, chests, workshop, bot) { SoftWayHint = softWayHint };
    }

    // ---- The field ----

    private static LevelField Field(TomlFile file, BlockCatalogueData blocks, ICollection<LevelFault> warnings)
    {
        var root = file.Root;
        var drawing = file.String(root, "field", "the dig field drawn as a multi-line string, one character per cell");
        // Row r of the drawing stands on file line keyLine + 1 + r, counted from zero. The
        // positions below rest on that, which is why the opening quotes must be on the key's line
        // with nothing after them.
        var (keyLine, _) = file.Where(root, "field");
        var source = file.Line(keyLine);
        // IndexOf gives -1 when the quotes are absent, so the search falls back to ''' and a field
        // written as an ordinary one-line string ends in the fault below.
        var quotes = source.IndexOf("\"\"\"", StringComparison.Ordinal) is var q and >= 0 ? q : source.IndexOf("'''", StringComparison.Ordinal);
        if (quotes < 0) throw file.Error(root, "field", "field must be drawn as a multi-line string between \"\"\" quotes");
        // Anything after the opening quotes, a space too, would be the field's first row.
        if (source[(quotes + 3)..].Length > 0)
            throw file.At(keyLine, quotes + 3, "the field's first row goes on the line after the opening \"\"\", with nothing after them, not even a space");

        // Without this replacement a file with Windows line ends would have a carriage return as
        // an extra cell in its rows.
        var rows = drawing.Replace("\r\n", "\n").Split('\n').ToList();
        // The closing quotes on their own line leave one empty row at the end.
        if (rows.Count > 0 && rows[^1].Length == 0) rows.RemoveAt(rows.Count - 1);
        // Reached when the closing quotes directly follow the opening line: the single empty row
        // has just been removed.
        if (rows.Count == 0) throw file.Error(root, "field", "the field has no rows");
        // Points at the first row past the limit, which has index MaxRows.
        if (rows.Count > MaxRows) throw file.At(keyLine + 1 + MaxRows, 0, $"the field is deeper than {MaxRows} rows");

        // The first row sets the width that the other rows must match.
        var columns = rows[0].Length;
        if (columns == 0) throw file.At(keyLine + 1, 0, "the field's first row is empty");
        if (columns > MaxColumns) throw file.At(keyLine + 1, MaxColumns, $"the field is wider than {MaxColumns} cells");

        // Row-major, as LevelField's indexer expects: with 5 columns, row 2, column 3 is entry 13.
        // Entries start as null, so an empty cell needs no write.
        var cells = new DigBlockType?[rows.Count * columns];
        var unknown = 0;
        for (var r = 0; r < rows.Count; r++)
        {
            var row = rows[r];
            // The fault's column is where the row goes wrong. With 8 columns, a row of 6 is marked
            // at 6, just after its last cell, and a row of 11 at 8, its first extra cell.
            if (row.Length != columns)
                throw file.At(keyLine + 1 + r, Math.Min(row.Length, columns),
                    $"row {r} of the field is {row.Length} cells wide; every row must be {columns} wide like the first");
            for (var c = 0; c < columns; c++)
            {
                var symbol = row[c];
                if (symbol == BlockCatalogueData.Empty) continue;
                if (blocks.BySymbol(symbol) is { } kind)
                {
                    cells[r * columns + c] = kind.BlockType;
                    continue;
                }
                var fallback = blocks.Fallback;
                // Counts cells, not distinct characters. Past the limit the warning is dropped,
                // but the cell is still filled with the fallback kind.
                if (++unknown <= MaxUnknownBlockWarnings)
                    warnings.Add(file.WarningAt(keyLine + 1 + r, c,
                        $"unknown block '{Printable(symbol)}' drawn as {fallback.BlockType} ('{fallback.Symbol}'), the block catalogue's first kind"));
                cells[r * columns + c] = fallback.BlockType;
            }
        }
        // With 13 unknown cells there are ten single warnings and this one, which reports 3 more.
        if (unknown > MaxUnknownBlockWarnings)
            warnings.Add(file.WarningAt(keyLine + 1, 0, $"{unknown - MaxUnknownBlockWarnings} more cells draw blocks the block catalogue does not know"));
        return new LevelField(rows.Count, columns, cells);
    }

    private static string Printable(char symbol) => char.IsWhiteSpace(symbol) ? $"\\u{(int)symbol:X4}" : Excerpt.Of(symbol.ToString());

    // ---- Points ----

    private static Vector2 Point(TomlFile file, TomlTable table, string key, string what)
    {
        // The limits of 1000 are only a coarse bound; the callers then hold the point against the
        // field.
        var point = file.Table(table, key, $"{what}: {Position}");
        file.OnlyKeys(point, key, "x", "y");
        return new Vector2(
            file.Number(point, "x", $"{what}: the column", min: -1000f, max: 1000f),
            file.Number(point, "y", $"{what}: the row", min: -1000f, max: 1000f));
    }

    private static void CheckAboveField(TomlFile file, TomlTable table, string key, Vector2 point, LevelField field)
    {
        // Cell centres lie on whole numbers, so in a field 9 cells wide x runs from 0 to 8.
        if (point.X < 0f || point.X > field.Columns - 1)
            throw file.Error(table, key, $"{key} lies outside the field: x must be from 0 to {field.Columns - 1}");
        // Rows grow downward from row 0, so above means negative: -1 is the centre of the cell row
        // directly over the first drawn row.
        if (point.Y > -1f) throw file.Error(table, key, $"{key} must lie above the field: y at most -1");
    }

    // ---- Chests ----

    private static ChestData Chest(TomlFile file, TomlTable table, LevelField field, int finishRow)
    {
        file.OnlyKeys(table, "a [[chest]] table", "type", "at", "coins", "offer");
        var typeName = file.String(table, "type", "Wooden, Purple or Golden");
        // An exact, case-sensitive match with the enum's names, so that the Enum.Parse below
        // neither fails nor accepts a number.
        if (!Enum.GetNames<ChestKind>().Contains(typeName))
            throw file.Error(table, "type", $"unknown chest type '{Excerpt.Of(typeName)}' (expected Wooden, Purple or Golden)");
        var kind = Enum.Parse<ChestKind>(typeName);

        var at = Point(file, table, "at", "where the chest stands");
        if (at.X < 0f || at.X > field.Columns - 1) throw file.Error(table, "at", $"the chest lies outside the field: x must be from 0 to {field.Columns - 1}");
        // Comes before the tests on y, because with the finish line on the last row or lower no y
        // could pass both of them.
        if (finishRow >= field.Rows - 1)
            throw file.Error(table, "at", $"the field has no row past the finish line for a chest: draw rows under row {finishRow}");
        if (at.Y <= finishRow) throw file.Error(table, "at", $"a chest stands past the finish line: its y must be greater than finish_row ({finishRow})");
        if (at.Y > field.Rows - 1)
            throw file.Error(table, "at", $"the chest lies below the field: y must be from {finishRow + 1} to {field.Rows - 1}, the field's last row");
        // The bounds checked above keep the rounded cell inside the field. That matters because
        // LevelField's indexer does not check the column: one past the end would read the first
        // cell of the next row.
        var (row, column) = ((int)MathF.Round(at.Y), (int)MathF.Round(at.X));
        if (row < field.Rows && field[row, column] is { } block)
            throw file.Error(table, "at", $"the chest stands in a {block} block at row {row}, column {column}; leave its cell empty ('.')");

        var (min, max) = file.IntegerPair(table, "coins", "the coin range [low, high]: a chest pays from low up to high - 1");
        // Since low must be less than high and high is exclusive, [5, 6] is the narrowest kind of
        // range and pays exactly 5. These limits also make the casts to int below lossless.
        if (min < 1 || max > MaxCoins || min >= max)
            throw file.Error(table, "coins", $"coins must be [low, high] with 1 <= low < high <= {MaxCoins}, not [{min}, {max}]");

        // Stays null unless the chest is Golden; the two faults below make an offer present
        // exactly when the kind is Golden.
        PartOffer? offer = null;
        if (file.Has(table, "offer"))
        {
            if (kind != ChestKind.Golden) throw file.Error(table, "offer", "only a Golden chest offers a part");
            var offerTable = file.Table(table, "offer", "the part offered: { part = name, count = n }");
            file.OnlyKeys(offerTable, "offer", "part", "count");
            var part = file.String(offerTable, "part", "the name of a part the shop sells");
            if (!PartCatalogue.Parts.Any(p => p.Name == part))
                throw file.Error(offerTable, "part", $"'{Excerpt.Of(part)}' has no shop button (expected one of {PartNames()})");
            offer = new PartOffer(part, (int)file.Integer(offerTable, "count", "how many parts are offered", 1, 99));
        }
        else if (kind == ChestKind.Golden)
        {
            // There is no offer key to point at, so the fault is placed at type, the entry that
            // makes an offer necessary.
            throw file.Error(table, "type", "a Golden chest needs an offer = { part = name, count = n }");
        }
        return new ChestData(kind, at.X, at.Y, (int)min, (int)max, offer, file.Where(table, "type").Line + 1);
    }

    private static string PartNames() => string.Join(", ", PartCatalogue.Parts.Select(p => p.Name));

    // ---- Workshop ----

    private static WorkshopData Workshop(TomlFile file, TomlTable table)
    {
        file.OnlyKeys(table, "[workshop]", "active_area", "capacity");
        var area = file.Table(table, "active_area", "the grid's cells in use: { x, y, width, height } in columns and rows");
        file.OnlyKeys(area, "active_area", "x", "y", "width", "height");
        var x = (int)file.Integer(area, "x", "the first column in use", 0, GridPlan.Columns - 1);
        var y = (int)file.Integer(area, "y", "the first row in use", 0, GridPlan.Rows - 1);
        // The limit depends on x, so x is read first: x + width cannot pass the grid's last
        // column, and at least one column is left. Height depends on y in the same way.
        var width = (int)file.Integer(area, "width", "columns in use", 1, GridPlan.Columns - x);
        var height = (int)file.Integer(area, "height", "rows in use", 1, GridPlan.Rows - y);
        var activeArea = new CellRect(x, y, width, height);
        // Two cells are enough to test: the engine's top-left one and the one two rows down and
        // one column right. A rectangle that holds both holds the three rows and two columns
        // between them.
        if (!HoldsStartMachine(activeArea))
            throw file.Error(table, "active_area", $"active_area leaves out the start machine: it must hold the engine on rows " +
                $"{StartRow} to {StartRow + 1}, columns {StartColumn} to {StartColumn + 1}, and the drill under it on row {StartRow + 2}");
        // Integer gets just the upper limit, the number of cells in the grid; the lower bound is
        // tested separately so that its message can give the reason.
        var capacity = (int)file.Integer(table, "capacity", "the most parts the grid holds", max: GridPlan.Rows * GridPlan.Columns);
        if (capacity < MinCapacity)
            throw file.Error(table, "capacity", $"capacity must be at least {MinCapacity}, not {capacity}: no machine races with fewer parts than an engine and a drill");
        return new WorkshopData(activeArea, capacity);
    }

    /// <summary>The fewest parts of a machine that races: the engine and one drill.</summary>
    public const int MinCapacity = 2;

    /// <summary>
    /// The engine's top-left cell in the start layout, from which the active_area check and its
    /// message are worked out.
    /// </summary>
    private const int StartRow = GridPlan.StartEngineRow, StartColumn = GridPlan.StartEngineColumn;

    /// <summary>
    /// The start layout's engine stands on two rows and two columns from its start cell, and the first drill
    /// goes on the row under it: a grid without those cells drops the engine and never races.
    /// </summary>
    private static bool HoldsStartMachine(CellRect area) =>
        area.Contains(StartRow, StartColumn) && area.Contains(StartRow + 2, StartColumn + 1);

    // ---- Bot ----

    private static BotData Bot(TomlFile file, TomlTable table, LevelField field)
    {
        file.OnlyKeys(table, "[bot]", "start", "speed", "rotation_speed", "min_x", "max_x", "drill_power", "parts");
        var start = Point(file, table, "start", "where the bot's root part starts");
        // Like the player's start, the bot's must be at least one row above the field; its
        // footprint is tested at the end, once its parts are known.
        CheckAboveField(file, table, "start", start, field);
        var speed = file.Number(table, "speed", "units per second", min: 0.01f, max: 50f);
        var rotation = (int)file.Integer(table, "rotation_speed", "degrees per second", 0, 3600);
        var minX = file.Number(table, "min_x", "the left bound of the bot's x", min: -1000f, max: 1000f);
        var maxX = file.Number(table, "max_x", "the right bound of the bot's x", min: -1000f, max: 1000f);
        // Once min_x is below max_x, testing min_x against the left edge and max_x against the
        // right edge keeps both inside. In a field 9 cells wide the widest bounds are 0 and 8.
        if (minX >= maxX) throw file.Error(table, "max_x", $"max_x must be greater than min_x ({minX})");
        if (minX < 0f) throw file.Error(table, "min_x", $"min_x lies outside the field: it must be at least 0, not {minX}");
        if (maxX > field.Columns - 1) throw file.Error(table, "max_x", $"max_x lies outside the field: it must be at most {field.Columns - 1}, not {maxX}");
        if (start.X < minX || start.X > maxX) throw file.Error(table, "start", $"the bot starts outside its bounds: x must be from min_x ({minX}) to max_x ({maxX})");
        // Null records that the file sets no power, which is different from a low one: a written
        // value has to be at least 0.1.
        float? drillPower = table.ContainsKey("drill_power")
            ? file.Number(table, "drill_power", "density each of the bot's drill heads takes per hit", min: 0.1f, max: 1000f)
            : null;

        var parts = file.Tables(table, "parts", "the bot's machine: { part = name, row = r, column = c } per part");
        // Placed at start, which has been read already, since an absent parts list gives nothing
        // to point at.
        if (parts.Count == 0) throw file.Error(table, "start", "the bot needs parts = [ { part = name, row = r, column = c }, ... ]");
        var machine = new List<BotPart>();
        // Holds the name of the part on each cell of the bot's own grid, which is separate from
        // the field.
        var taken = new string?[GridPlan.Rows, GridPlan.Columns];
        foreach (var entry in parts)
        {
            file.OnlyKeys(entry, "a bot part", "part", "row", "column");
            var name = file.String(entry, "part", "the name of a shop part");
            // An unknown name stops the reading here, so the later lookups by name, in Kind and
            // when building the machine, find a match.
            var design = PartCatalogue.Parts.FirstOrDefault(p => p.Name == name)
                ?? throw file.Error(entry, "part", $"unknown part '{Excerpt.Of(name)}' (expected one of {PartNames()})");
            // The limit leaves room for the design's full height, and the column's for its full
            // width, so the indexes into taken stay in range.
            var row = (int)file.Integer(entry, "row", "the part's top row on the bot's grid", 0, GridPlan.Rows - design.Rows);
            var column = (int)file.Integer(entry, "column", "the part's left column on the bot's grid", 0, GridPlan.Columns - design.Columns);
            for (var r = 0; r < design.Rows; r++)
                for (var c = 0; c < design.Columns; c++)
                {
                    // Cells that a design leaves open are skipped, so two parts may share a
                    // bounding box as long as their covered cells differ. BotMachineLayout.Links
                    // relies on this: it keeps one owner per cell.
                    if (!design.Covers(r, c)) continue;
                    if (taken[row + r, column + c] is { } other)
                        throw file.Error(entry, "part", $"{name} overlaps {other} at row {row + r}, column {column + c} of the bot's grid");
                    taken[row + r, column + c] = name;
                }
            machine.Add(new BotPart(name, row, column, file.Where(entry, "part").Line + 1));
        }

        // Must come before the search for the root: without an engine FindIndex would give -1, and
        // Links uses that number as an array index.
        if (!machine.Any(p => Kind(p) == BlockType.Engine)) throw file.Error(table, "parts", "the bot's machine cannot race: it has no engine");
        if (!machine.Any(p => Kind(p) == BlockType.Drill)) throw file.Error(table, "parts", "the bot's machine cannot race: it has no drill");
        var built = machine.Select(p => new BotMachinePart(PartCatalogue.Parts.First(d => d.Name == p.Part), p.Row, p.Column)).ToArray();
        // The first engine in file order is the root; further engines have to connect to it like
        // other parts.
        var root = Array.FindIndex(built, p => p.Design.Kind == BlockType.Engine);
        var links = BotMachineLayout.Links(built, root);
        // A null link means that the walk never reached the part. The root has a null link as
        // well, so it is left out of the test. The index i fits parts, machine and built alike,
        // since each was filled in file order with one entry per table.
        for (var i = 0; i < built.Length; i++)
            if (i != root && links[i] is null)
                throw file.Error(parts[i], "part", $"{machine[i].Part} at row {machine[i].Row}, column {machine[i].Column} touches no part that leads to the engine");
        // StartFootprint.Bot takes the finished BotData, so the bot is put together before its
        // starting cells are tested. A clash is placed at start, the entry to change, and the
        // message names the part and its line.
        var bot = new BotData(start, speed, rotation, minX, maxX, machine, drillPower);
        foreach (var (part, digs, cell) in StartFootprint.Bot(bot))
            if (StartFootprint.Clash(field, cell, digs) is { } clash)
                throw file.Error(table, "start", $"the bot's {part.Part} (line {part.Line}) would start in {clash}: move the bot's start up or sideways");
        return bot;
    }

    /// <summary>
    /// First throws when nothing matches, so this is for parts whose name has been found in the
    /// catalogue.
    /// </summary>
    private static BlockType Kind(BotPart part) => PartCatalogue.Parts.First(p => p.Name == part.Part).Kind;
}
