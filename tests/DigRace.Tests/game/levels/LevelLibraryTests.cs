/*
 * Checks whole level folders: the shipped one for its rising difficulty, and altered copies of it
 * for how faults are reported. A test takes a copy from ShippedCopy, damages it with Change or by
 * writing files, then runs one of three entry points. Load throws at a fault, Check returns error
 * lines and fills a warnings list, and CheckFolder returns fault objects. LineOf finds the damaged
 * line afterwards, so the expected messages do not depend on where an entry stands in the shipped
 * files.
 */
using DigRace.Game.Levels;
using DigRace.Game.Workshop;
using DigRace.Tests.Support;

namespace DigRace.Tests.Game.Levels;

public class LevelLibraryTests
{
    [Fact]
    public void TheShippedCatalogue_GrowsInDepthCoinsAndHardness_WithTheGridAlongside()
    {
        // Loaded afresh from the folder, so the warnings and levels checked below come from the
        // files as they are now.
        var library = LevelLibrary.Load(LevelLibrary.BundledFolder);

        Assert.Empty(library.Warnings);
        Assert.True(library.Fixed.Count >= 10, "at least ten levels are played in order");
        Assert.True(library.Pool.Count >= 6, "at least six levels are drawn at random");
        // Density per block kind serves as the measure of hardness; MeanDensity looks up each
        // drawn block here, so a level may only use kinds the block catalogue lists.
        var density = library.Blocks.Kinds.ToDictionary(k => k.BlockType, k => k.Density);
        // Starts at 1 because each level is compared with the one before it. Reordering the fixed
        // list or adding a level in the middle must keep every neighbouring pair rising.
        for (var i = 1; i < library.Fixed.Count; i++)
        {
            var (before, after) = (library.Fixed[i - 1], library.Fixed[i]);
            Assert.True(after.FinishRow > before.FinishRow, $"{after.Name} is deeper than {before.Name}");
            // Coin blocks may stay level from one place to the next, while depth, hardness and
            // grid capacity have to rise strictly.
            Assert.True(Coins(after) >= Coins(before), $"{after.Name} has as many coin blocks as {before.Name}");
            Assert.True(MeanDensity(after, density) > MeanDensity(before, density), $"{after.Name} is harder than {before.Name}");
            Assert.True(after.Workshop.Capacity > before.Workshop.Capacity, $"{after.Name}'s grid holds more than {before.Name}'s");
        }
        // The pool comes after the fixed levels: its grids never shrink, whichever level is drawn.
        var capacities = library.All.Select(l => l.Workshop.Capacity).ToList();
        // This runs over fixed levels and pool together and allows equal capacities. Since the
        // pool follows the last fixed level, no drawn level can hold less than that one. It also
        // asks for the pool itself to be listed in order of capacity.
        for (var i = 1; i < capacities.Count; i++) Assert.True(capacities[i] >= capacities[i - 1], $"the grid at place {i} holds no less than the one before");
        Assert.Equal(capacities, library.Capacities);
        // Every part kind comes within the fixed levels, the last with the last of them, so each win before it has a next part to show.
        Assert.Equal(library.Fixed.Count - 1, PartCatalogue.Parts.Max(p => p.Level));
        // No two levels draw the same field.
        var fields = library.All.Select(l => string.Join("/", Enumerable.Range(0, l.Field.Rows)
            .Select(r => string.Concat(Enumerable.Range(0, l.Field.Columns).Select(c => l.Field[r, c]?.ToString() ?? "."))))).ToList();
        // Each field is flattened to one string, with '.' for empty cells and '/' between rows; a
        // duplicate makes the distinct count smaller than the total.
        Assert.Equal(fields.Count, fields.Distinct().Count());
    }

    private static int Coins(LevelData level) => level.Field.Count(DigRace.Game.Race.DigBlockType.CoinBlock);

    /// <summary>
    /// Averages over drawn blocks only, so empty cells don't make a level count as softer:
    /// densities 1, 1 and 4 around any number of gaps give 6 / 3 = 2. A field without blocks gives
    /// 0 / 0, which is NaN for floats, and the comparisons in the caller are then false and fail
    /// the test.
    /// </summary>
    private static float MeanDensity(LevelData level, Dictionary<DigRace.Game.Race.DigBlockType, float> density)
    {
        var (sum, count) = (0f, 0);
        for (var r = 0; r < level.Field.Rows; r++)
            for (var c = 0; c < level.Field.Columns; c++)
                if (level.Field[r, c] is { } kind) (sum, count) = (sum + density[kind], count + 1);
        return sum / count;
    }

    /// <summary>
    /// Column 21 is the second name of either list: after `pool = [` the first name fills columns 9
    /// to 18, then come a comma and a space. A name containing an escape is placed at column 9, the
    /// list's opening bracket. The added "# again" makes the changed line unique, because symbol
    /// "d" is already in the file and LineOf takes the first match. For the size limit, 486 names
    /// replace one of 16, giving 15 + 486 = 501.
    /// </summary>
    public static TheoryData<string, string, string, string> FolderFaults => new()
    {
        // File, what is changed in it, into what, and the start of the one line after the folder's name ({line}: where the change is;
        // a fault of a catalogue name points at the name, the second in its list).
        { "catalogue.toml", "\"Level_2\"", "\"Level_99\"", "/catalogue.toml:{line}:21: 'Level_99' has no file Level_99.toml beside the catalogue" },
        { "catalogue.toml", "\"Level_2\"", "\"Level_1\"", "/catalogue.toml:{line}:21: 'Level_1' is listed twice" },
        { "catalogue.toml", "pool = [\"Random_1\", \"Random_2\", \"Random_3\", \"Random_4\", \"Random_5\", \"Random_6\"]", "pool = []", "/catalogue.toml:{line}:8: the pool needs at least one level" },
        { "blocks.toml", "symbol = \"D\"", "symbol = \"d\" # again", "/blocks.toml:{line}:10: symbol 'd' already draws DirtBlock1" },
        { "blocks.toml", "kind = \"LavaBlock\"", "kind = \"MagmaBlock\"", "/blocks.toml:{line}:8: unknown kind 'MagmaBlock'" },
        { "blocks.toml", "color = \"#E4561E\"", "color = \"orange\"", "/blocks.toml:{line}:9: color must be \"#RRGGBB\" or \"#RRGGBBAA\", not \"orange\"" },
        { "blocks.toml", "grain = \"Lava\"", "grain = \"Magma\"", "/blocks.toml:{line}:9: unknown grain 'Magma' (expected one of Stone, Soil, Sand, Brick, Lava, Grass)" },
        { "Level_2.toml", "finish_row = 22", "finish_row = 99", "/Level_2.toml:{line}:14: finish_row must be from 1 to 26, not 99" },
        { "catalogue.toml", "\"Random_2\", \"Random_3\"", "\"Level_2\", \"Random_3\"", "/catalogue.toml:{line}:21: 'Level_2' is listed in both fixed and pool: a level is played either in order or drawn at random" },
        { "catalogue.toml", "\"Level_2\"", "\"blocks\"", "/catalogue.toml:{line}:21: 'blocks' names the folder's block catalogue, not a level" },
        { "catalogue.toml", "\"Level_2\"", "\"catalogue\"", "/catalogue.toml:{line}:21: 'catalogue' names the folder's catalogue, not a level" },
        { "catalogue.toml", "\"Random_2\"", string.Join(", ", Enumerable.Range(0, 486).Select(i => $"\"L{i}\"")), "/catalogue.toml:{line}:8: the catalogue lists 501 levels; it may list at most 500" },
        { "catalogue.toml", "\"Level_2\"", "\"Level_2\\e[31m\"", "/catalogue.toml:{line}:9: 'Level_2\\u001B[31m' has no file Level_2\\u001B[31m.toml beside the catalogue" },
    };

    /// <summary>
    /// The second value is a label that the test's switch turns into something on disk, not file
    /// content. "nothing" has no branch there, so the file simply stays deleted.
    /// </summary>
    public static TheoryData<string, string, string> FilesThatAreNoText => new()
    {
        // The file, what stands in its place, and the one line after the folder's name.
        { "Level_3.toml", "a link to /dev/zero", "/Level_3.toml:1:1: cannot be read: it is a pipe or a device, not a regular file" },
        { "Level_3.toml", "a named pipe", "/Level_3.toml:1:1: cannot be read: it is a pipe or a device, not a regular file" },
        { "Level_3.toml", "2 MB of comments", "/Level_3.toml:1:1: the file is larger than 1 MB, the most a level folder's file may hold" },
        { "Level_3.toml", "a Latin-1 byte on line 2", "/Level_3.toml:2:3: the file is not UTF-8 text: byte 0xE9 cannot stand here (save the file as UTF-8)" },
        { "blocks.toml", "a folder", "/blocks.toml:1:1: cannot be read: it is a folder, not a file" },
        { "blocks.toml", "nothing", "/blocks.toml:1:1: no such file" },
    };

    [Theory]
    [MemberData(nameof(FilesThatAreNoText))]
    public void AFileOfTheFolderThatIsNoLevelText_IsOneFault_ReadNoFurtherThanTheLimit(string file, string replacement, string expected)
    {
        // Returns early, and so passes, on Windows, which has neither /dev/zero nor mkfifo.
        if (OperatingSystem.IsWindows()) return;
        using var folder = ShippedCopy();
        var path = folder.File(file);
        // The path has to be free first: a link, a pipe or a folder can't be created where a file
        // already stands.
        File.Delete(path);
        switch (replacement)
        {
            // /dev/zero never ends, and opening a pipe nobody writes to can block, so the reader
            // has to find out what kind of file it has before reading. Otherwise this test would
            // hang instead of failing.
            case "a link to /dev/zero": File.CreateSymbolicLink(path, "/dev/zero"); break;
            case "a named pipe":
                // Waiting for the process to end makes sure the pipe exists before the folder is
                // checked.
                using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", path)) mkfifo.WaitForExit();
                break;
            // The shifts give 2,097,152 / 16 = 131,072 repeats of a 17-byte line, about 2.2
            // million bytes and well over the 1 MB limit.
            case "2 MB of comments": File.WriteAllText(path, string.Concat(Enumerable.Repeat("# a long comment\n", 2 << 20 >> 4))); break;
            case "a Latin-1 byte on line 2": File.WriteAllBytes(path, [.. "# ok\n# \u00e9"u8.ToArray()[..7], 0xE9, (byte)'\n']); break;
            case "a folder": Directory.CreateDirectory(path); break;
        }

        var faults = LevelLibrary.CheckFolder(folder.Path);

        // Warnings are left out of the count; one broken file must give one error, with no
        // follow-up errors from the rest of the folder.
        var fault = Assert.Single(faults, f => !f.IsWarning);
        Assert.Equal(Path.GetFileName(folder.Path) + expected, fault.ToString());
    }

    [Theory]
    [MemberData(nameof(FolderFaults))]
    public void AFaultInAnyFileOfAFolder_StopsTheLoad_WithOneLine(string file, string from, string to, string expected)
    {
        using var folder = ShippedCopy();
        Change(folder, file, from, to);

        var error = Assert.Throws<LevelFileException>(() => LevelLibrary.Load(folder.Path));
        // The line is looked up by the replacement text after the edit, so each replacement must
        // fit on a single line of the file.
        var line = LineOf(folder, file, to).ToString(System.Globalization.CultureInfo.InvariantCulture);
        Assert.StartsWith(Path.GetFileName(folder.Path) + expected.Replace("{line}", line), error.Message);
        Assert.DoesNotContain('\n', error.Message);
    }

    [Fact]
    public void TheCheck_ReportsEveryBrokenFileListedOrNot_AndWarnsOfUnlistedOnesAndUnknownBlocks()
    {
        // Three files are broken in different ways and one only draws an unknown block, to show
        // that checking goes on past the first error, where Load would stop.
        using var folder = ShippedCopy();
        Change(folder, "Level_1.toml", "speed = 1.8", "speed = -1.0");
        Change(folder, "Random_4.toml", "capacity = 13", "capacity = \"lots\"");
        // The leading line feed ties the match to the start of a row, which puts the 'Z' at column
        // 11, as the warning below expects.
        Change(folder, "Level_2.toml", "\nggggggggggg", "\nggggggggggZ");
        // Not in the catalogue and faulty as well, so this file should yield an error and a
        // warning.
        File.WriteAllText(folder.File("Sketch.toml"), "field = 3\n");
        var warnings = new List<string>();

        var errors = LevelLibrary.Check(folder.Path, warnings);

        var name = Path.GetFileName(folder.Path);
        // The whole list is compared, so Level_2 must not appear: an unknown block stays a
        // warning.
        Assert.Equal(
        [
            $"{name}/Level_1.toml:{LineOf(folder, "Level_1.toml", "speed = -1.0")}:9: speed must be a number from 0.01 to 50, not -1",
            $"{name}/Random_4.toml:{LineOf(folder, "Random_4.toml", "capacity =")}:12: capacity must be an integer, not \"lots\": the most parts the grid holds",
            $"{name}/Sketch.toml:1:9: field must be a string: the dig field drawn as a multi-line string, one character per cell",
        ], errors);
        Assert.Contains($"{name}/Sketch.toml:1:1: warning: not listed in catalogue.toml, so never played", warnings);
        Assert.Contains(warnings, w => w.StartsWith($"{name}/Level_2.toml:{LineOf(folder, "Level_2.toml", "ggZ")}:11: warning: unknown block 'Z'", StringComparison.Ordinal));
        // The assignment inside the call swaps in a new list, so the next line sees only the
        // shipped folder's warnings and not those gathered above.
        Assert.Empty(LevelLibrary.Check(LevelLibrary.BundledFolder, warnings = []));
        Assert.Empty(warnings);
    }

    [Fact]
    public void AFolderOfMoreLevelFilesThanACatalogueMayList_IsOneFault_BeforeAnyIsRead()
    {
        using var folder = ShippedCopy();
        // Empty files would each be a fault if read, since a level needs its keys. Getting a
        // single fault therefore shows that the count is checked first.
        for (var i = 0; i < LevelCatalogueFile.MaxLevels; i++) File.WriteAllText(folder.File($"Extra_{i}.toml"), "");

        var fault = Assert.Single(LevelLibrary.CheckFolder(folder.Path));

        // The 16 are the shipped levels, so catalogue.toml and blocks.toml are not counted. This
        // fault belongs to the folder, so it shows the full path and no line or column.
        Assert.Equal($"{folder.Path}: the folder holds {LevelCatalogueFile.MaxLevels + 16} level files; a level folder may hold at most {LevelCatalogueFile.MaxLevels}",
            fault.ToString());
    }

    /// <summary>
    /// Gives a private copy that a test may damage without touching the shipped files; the caller
    /// owns it and must dispose it.
    /// </summary>
    internal static TempFolder ShippedCopy()
    {
        var folder = new TempFolder();
        foreach (var file in Directory.GetFiles(LevelLibrary.BundledFolder)) File.Copy(file, folder.File(Path.GetFileName(file)));
        return folder;
    }

    /// <summary>The 1-based line of <paramref name="file"/> in <paramref name="folder"/> that holds <paramref name="text"/>.</summary>
    internal static int LineOf(TempFolder folder, string file, string text) =>
        Array.FindIndex(File.ReadAllLines(folder.File(file)), line => line.Contains(text, StringComparison.Ordinal)) + 1;

    internal static void Change(TempFolder folder, string file, string from, string to)
    {
        var text = File.ReadAllText(folder.File(file));
        // Fails right here when a shipped file no longer holds the text, instead of letting the
        // test run on an unchanged copy. Only the first occurrence is then replaced.
        Assert.Contains(from, text);
        var at = text.IndexOf(from, StringComparison.Ordinal);
        File.WriteAllText(folder.File(file), text[..at] + to + text[(at + from.Length)..]);
    }
}
