/*
 * Reads docs/levels.md and README.md from the repository and holds them against values taken from
 * the game's own types, so a changed limit, symbol, part or level fails here until the text
 * follows. Section cuts the page at a given text, TableRows turns the next table into cells, and
 * TextBlocks yields the fenced outputs. The cuts depend on the page's exact wording: when a text
 * is gone, IndexOf gives -1 and the slice throws. The worked example is not only compared but
 * carried out on a copy of the shipped levels.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using DigRace.App;
using DigRace.Game.Levels;
using DigRace.Game.Workshop;
using DigRace.Tests.Game.Levels;
using DigRace.Tests.Support;

namespace DigRace.Tests.App;

/// <summary>
/// docs/levels.md says what the game does: its worked example prints what the page shows, and its tables of
/// symbols, parts, limits, shipped levels and play-table rows are those of the game.
/// </summary>
public partial class LevelDocsTests
{
    /// <summary>
    /// Read once for the class; if the page or the repository root is not found, the type fails to
    /// initialize and its tests fail with it.
    /// </summary>
    private static readonly string Docs = File.ReadAllText(Path.Combine(RepositoryRoot(), "docs", "levels.md"));

    [Fact]
    public void TheWorkedExample_PrintsWhatThePageShows_ForTheWidenedRow_TheSlipAndTheShortRow()
    {
        var example = Docs[Docs.IndexOf("### Worked example", StringComparison.Ordinal)..];
        var outputs = TextBlocks(example).ToArray();
        // One output block for each of the three edited rows below, matched to them by position.
        Assert.Equal(3, outputs.Length);
        // The row the page redraws stands on the line of the shipped file that the page names.
        var row = int.Parse(Regex.Match(example, @"line (\d+) of the file").Groups[1].Value, CultureInfo.InvariantCulture) - 1;
        // The page counts lines from 1 and the array from 0, hence the minus one above. This check
        // stops the test if the shipped row has changed or moved.
        Assert.Equal("$$d@@OOOOOOO", File.ReadAllLines(Path.Combine(LevelLibrary.BundledFolder, "Level_6.toml"))[row]);

        using var temp = new TempFolder();
        var folder = Path.Combine(temp.Path, "my-levels");
        Directory.CreateDirectory(folder);
        // The edits are made on a copy, so the bundled files stay as they are.
        foreach (var file in Directory.GetFiles(LevelLibrary.BundledFolder)) File.Copy(file, Path.Combine(folder, Path.GetFileName(file)));
        // The shipped row has 12 cells. The first row turns an "@" into a second "d", the next
        // puts "Q" in that cell, and the last drops an "O", leaving 11.
        var rows = new[] { "$$dd@OOOOOOO", "$$dQ@OOOOOOO", "$$dd@OOOOOO" };
        for (var i = 0; i < rows.Length; i++)
        {
            Assert.Contains($"`{rows[i]}`", example);
            var lines = File.ReadAllLines(Path.Combine(folder, "Level_6.toml"));
            // Each round overwrites the same line, so the edits replace one another instead of
            // adding up.
            lines[row] = rows[i];
            File.WriteAllLines(Path.Combine(folder, "Level_6.toml"), lines);
            var (output, errors) = (new StringWriter(), new StringWriter());

            var exit = LevelOptions.Check(folder, output, errors);

            // The temporary path is swapped for the name the page uses. Output and errors are
            // joined into one list, so their order relative to each other is not compared.
            var printed = (output.ToString() + errors).Replace(folder, "my-levels", StringComparison.Ordinal)
                .Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            // The widened row and the slip still pass the check; only the short row is refused.
            Assert.Equal(i < 2 ? 0 : 2, exit);
            // Lines starting with "$" and the "..." marks are left out, and each remaining line
            // must appear among those printed. The game may print more than the page shows.
            foreach (var shown in outputs[i].Where(l => !l.StartsWith('$') && l != "..."))
                Assert.Contains(shown, printed);
        }
    }

    [Fact]
    public void TheTablesOfSymbolsPartsAndLimits_AreTheGames()
    {
        var symbols = TableRows(Section("The shipped symbols")).Select(r => (r[0].Trim('`'), r[1], r[2])).ToArray();
        // Both sides are sorted, so the page may list symbols in its own order, but a missing,
        // extra or differing row fails.
        Assert.Equal(LevelLibrary.Bundled.Blocks.Kinds.Select(k => (k.Symbol.ToString(), k.BlockType.ToString(), k.Density.ToString(CultureInfo.InvariantCulture))).Order(),
            symbols.Order());

        // Each table row holds two parts side by side, so its four cells become two name and shape
        // pairs. A shape cell such as "ab / cd" splits into the rows "ab" and "cd". A name listed
        // twice makes ToDictionary throw.
        var shapes = TableRows(Section("The parts, and the cells each covers"))
            .SelectMany(r => new[] { (r[0], r[1]), (r[2], r[3]) })
            .ToDictionary(p => p.Item1.Trim('`'), p => p.Item2.Replace("`", "", StringComparison.Ordinal).Split(" / "));
        Assert.Equal(PartCatalogue.Parts.Select(p => p.Name).Order(), shapes.Keys.Order());
        foreach (var part in PartCatalogue.Parts) Assert.Equal(part.Shape, shapes[part.Name]);

        var limits = TableRows(Section("| Limit | Most |")).ToDictionary(r => r[0], r => r[1]);
        // Shifting right by 20 bits divides by 1,048,576, turning bytes into the megabytes the
        // page states.
        Assert.Equal($"{LevelFileText.MaxFileBytes >> 20} MB", limits["size of a file"]);
        Assert.Equal(LevelCatalogueFile.MaxLevels.ToString(CultureInfo.InvariantCulture), limits["levels in the catalogue (and `.toml` files the check reads)"]);
        Assert.Equal($"{LevelFile.MaxColumns} cells wide, {LevelFile.MaxRows} rows deep", limits["a field"]);
        Assert.Equal(LevelFile.MaxChests.ToString(CultureInfo.InvariantCulture), limits["chests in a level"]);
        Assert.Equal($"{TomlSyntaxErrors.MaxDepth} deep", limits["lists and tables inside one another"]);
        // Only the start is compared, because the cell goes on after the number and its comma.
        Assert.StartsWith($"{LevelFile.MaxUnknownBlockWarnings},", limits["warnings for unknown block characters in one file"]);
    }

    [Fact]
    public void TheShippedCatalogueTable_AndThePlayTableRows_ShowTheShippedLevels()
    {
        var library = LevelLibrary.Bundled;
        foreach (var row in TableRows(Section("| Level | Depth (finish row) |")).Where(r => r[0].StartsWith("Level_", StringComparison.Ordinal)))
        {
            // Single throws for a name that the fixed levels do not hold exactly once.
            var level = library.Fixed.Single(l => l.Name == row[0]);
            Assert.Equal(level.FinishRow.ToString(CultureInfo.InvariantCulture), row[1]);
            // A chest with an offer reads as its kind with the part in brackets, one without as
            // the kind alone.
            Assert.Equal(string.Join(", ", level.Chests.Select(c => c.Offer is { } offer ? $"{c.Kind} ({offer.Part})" : c.Kind.ToString())), row[3]);
        }

        // Depth, coins and blocks of the page's play-table rows are the levels' own; the times move with the balance.
        var table = TextBlocks(Docs[Docs.IndexOf("4. **Race** the folder", StringComparison.Ordinal)..]).First();
        // The first line of the block is the heading row.
        foreach (var line in table.Skip(1))
        {
            // Columns are split at two or more spaces because a cell such as "6 blocks + chests
            // 120-180" holds single ones. The blocks are taken from the end, past the time
            // columns.
            var cells = Columns().Split(line);
            var level = library.All.Single(l => l.Name == cells[0]);
            Assert.Equal((level.FinishRow.ToString(CultureInfo.InvariantCulture), PlaytestTable.Coins(level), PlaytestTable.Blocks(level.Field)),
                (cells[1], cells[2], cells[^1]));
        }
    }

    [Fact]
    public void TheReadmesSmallLevel_Loads()
    {
        var readme = File.ReadAllText(Path.Combine(RepositoryRoot(), "README.md"));
        var toml = readme[readme.IndexOf("```toml", StringComparison.Ordinal)..];
        // Keeps what lies between the fences. For "```toml\na = 1\n```\n" the first line break is
        // at 7 and the closing fence at 14, so the slice 8..14 is "a = 1\n".
        toml = toml[(toml.IndexOf('\n') + 1)..toml.IndexOf("```\n", 4, StringComparison.Ordinal)];
        var warnings = new List<string>();

        LevelFixture.Parse(toml, warnings);

        Assert.Empty(warnings);
    }

    /// <summary>The lines of each ```text block, in order.</summary>
    private static IEnumerable<string[]> TextBlocks(string text)
    {
        foreach (Match block in TextBlock().Matches(text))
            yield return block.Groups[1].Value.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
    }

    /// <summary>The page from the line that holds <paramref name="start"/> on.</summary>
    private static string Section(string start) => Docs[Docs.IndexOf(start, StringComparison.Ordinal)..];

    /// <summary>The cells of the first table's rows, headings and rule left out.</summary>
    private static IEnumerable<string[]> TableRows(string text) => text.Split('\n')
        .SkipWhile(l => !l.StartsWith('|')).TakeWhile(l => l.StartsWith('|')).Skip(2)
        .Select(l => l.Trim('|').Split(" | ").Select(c => c.Trim()).ToArray());

    /// <summary>
    /// The lazy match ends at the nearest closing fence, so neighbouring blocks stay apart;
    /// Singleline lets the dot cross line breaks.
    /// </summary>
    [GeneratedRegex(@"```text\n(.*?)```", RegexOptions.Singleline)]
    private static partial Regex TextBlock();

    [GeneratedRegex(@" {2,}")]
    private static partial Regex Columns();

    /// <summary>
    /// Climbs from the folder of the test binaries to the first one that holds the solution file,
    /// so the build's output depth does not matter. Past the file system's root it throws.
    /// </summary>
    private static string RepositoryRoot()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
            if (File.Exists(Path.Combine(folder.FullName, "DigRace.slnx"))) return folder.FullName;
        throw new DirectoryNotFoundException("no DigRace.slnx above the test's folder");
    }
}
