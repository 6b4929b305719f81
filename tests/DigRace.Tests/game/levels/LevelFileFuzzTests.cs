/*
 * Feeds the level parser hundreds of damaged or randomly assembled TOML texts and holds it to one
 * contract: return a level, or throw a LevelFileException with a single located line. One test
 * mutates two sound files, the other generates whole files from mostly good values. Both pass
 * their texts to Check, which enforces the contract and returns null for a rejected file. The
 * seeds are fixed, so a failure repeats, but adding or reordering a random draw changes the texts
 * that follow.
 */
using System.Text;
using System.Text.RegularExpressions;
using DigRace.Game.Levels;

namespace DigRace.Tests.Game.Levels;

/// <summary>
/// Seeded quick fuzzing of level files: mutated and generated texts either read, or give one clear line
/// naming the file, line and column; no other exception escapes, and every warning is one line too.
/// </summary>
public partial class LevelFileFuzzTests
{
    /// <summary>
    /// Matches a start such as "Tiny.toml:3:7: text". The file names are spelled out, so a new name
    /// passed to Check must be added here. The pattern has no end anchor, which is why line breaks
    /// are tested separately.
    /// </summary>
    [GeneratedRegex(@"^(Tiny|Level_2)\.toml:\d+:\d+: \S")]
    private static partial Regex OneLine();

    /// <summary>
    /// Fragments inserted by Mutate: syntax marks, odd characters and extreme numbers. Mutate also
    /// picks from this list by position, so inserting or moving entries shifts its choice of
    /// numbers.
    /// </summary>
    private static readonly string[] Pieces =
    [
        "[", "]", "{", "}", "=", ",", ".", "\"", "'", "\"\"\"", "'''", "\n", "#", "0", "-1", "1e309", "nan", "inf",
        "99999999999999999999", "$", "~", "?", " ", "\t", "x", "[bot]", "[[chest]]", "\\", "\u00e9", "\u0000",
    ];

    [Fact]
    public void MutatedFiles_ReadOrGiveOneLine()
    {
        var shipped = File.ReadAllText(Path.Combine(LevelLibrary.BundledFolder, "Level_2.toml"));
        var random = new Random(20261223);
        for (var i = 0; i < 600; i++)
        {
            // Even rounds take the small fixture and odd rounds the shipped level, 300 each, and
            // one to three mutations are stacked on the text.
            var (name, text) = i % 2 == 0 ? ("Tiny.toml", LevelFixture.Text) : ("Level_2.toml", shipped);
            for (var m = random.Next(1, 4); m > 0; m--) text = Mutate(text, random);
            Check(name, text);
        }
    }

    /// <summary>
    /// Rejection is allowed here, but a file that reads must have kept the size of the field that
    /// was drawn.
    /// </summary>
    [Fact]
    public void GeneratedFiles_ReadOrGiveOneLine_AndAReadFieldHasTheDrawnSize()
    {
        var random = new Random(7);
        var symbols = LevelFixture.Blocks.Kinds.Select(k => k.Symbol).Append('.').Append('?').ToArray();
        var read = 0;
        for (var i = 0; i < 300; i++)
        {
            var rows = random.Next(1, 9);
            var columns = random.Next(2, 9);
            var field = new StringBuilder();
            for (var r = 0; r < rows; r++)
            {
                // Now and then a row of another width.
                var width = random.Next(20) == 0 ? columns + 1 : columns;
                // The first row sets the width for the rest. If 5 columns were drawn and the first
                // row gets 6, the field is 6 wide; a later odd row makes it ragged instead.
                if (r == 0) columns = width;
                for (var c = 0; c < width; c++) field.Append(symbols[random.Next(symbols.Length)]);
                field.Append('\n');
            }
            // Two empty rows past the finish for the chest.
            for (var r = 0; r < 2; r++) field.Append('.', columns).Append('\n');
            // Mostly sound values, now and then one that is not.
            string V(object good, object bad) => (random.Next(10) == 0 ? bad : good).ToString()!;
            // The drill is placed relative to this column, under it or one to the right, so the
            // two parts line up unless a bad value is drawn.
            var engine = random.Next(0, 4);
            // With two dollar signs only double braces interpolate, so the single braces stay as
            // TOML tables. Rows count from 0: for 4 drawn rows the finish is row 4 and the chest
            // stands in row 5, the last one.
            var text = $$"""
                start = { x = {{V(random.Next(1, columns), columns + 3)}}.0, y = {{V(-3, 0)}}.0 }
                finish_row = {{V(rows, rows + 1)}}
                field = '''
                {{field}}'''

                [workshop]
                active_area = { x = {{V(1, 6)}}, y = {{V(1, -1)}}, width = {{V(random.Next(3, 5), 0)}}, height = {{V(4, 9)}} }
                capacity = {{V(random.Next(2, 36), 1)}}

                [[chest]]
                type = "{{V(random.Next(2) == 0 ? "Wooden" : "Purple", "Tin")}}"
                at = { x = {{V(random.Next(columns), -1)}}.0, y = {{V(rows + 1, rows - 1)}}.0 }
                coins = [{{V(60, 0)}}, {{V(90, 60)}}]

                [bot]
                start = { x = {{V(random.Next(columns - 1), columns)}}.5, y = -2.0 }
                speed = {{V(random.Next(1, 40), 0)}}.5
                rotation_speed = {{V(random.Next(0, 3600), -5)}}
                min_x = {{V(0, -2)}}.0
                max_x = {{V(columns - 1, columns + 2)}}.0
                parts = [
                  { part = "Engine", row = {{V(0, 5)}}, column = {{V(engine, 6)}} },
                  { part = "{{V("Drill", "Link")}}", row = 2, column = {{V(engine + random.Next(2), engine + 3)}} },
                ]
                """;
            var level = Check("Tiny.toml", text);
            if (level is null) continue;
            read++;
            Assert.Equal((rows + 2, columns), (level.Field.Rows, level.Field.Columns));
        }
        // Keeps the test from passing with nearly everything rejected. A text makes 22 draws with
        // a one in ten chance of a bad value, so about a tenth, some 30 of 300, contain none.
        Assert.True(read > 20, $"only {read} of the generated files read");
    }

    /// <summary>
    /// Returns the level, or null when the text was rejected in the proper form. A failed warning
    /// assert is also caught by the last handler, which reports it again together with the text
    /// that caused it.
    /// </summary>
    private static LevelData? Check(string name, string text)
    {
        var warnings = new List<string>();
        try
        {
            var level = LevelFile.Parse(text, name, LevelFixture.Blocks, warnings);
            Assert.All(warnings, w => Assert.Matches(OneLine(), w));
            Assert.All(warnings, w => Assert.DoesNotContain('\n', w));
            return level;
        }
        catch (LevelFileException e)
        {
            Assert.True(OneLine().IsMatch(e.Message) && !e.Message.Contains('\n'), $"not one clear line: {e.Message}\n--- for ---\n{text}");
            return null;
        }
        catch (Exception e)
        {
            Assert.Fail($"{e.GetType().Name}: {e.Message}\n--- for ---\n{text}");
            return null;
        }
    }

    private static string Mutate(string text, Random random)
    {
        var at = random.Next(text.Length + 1);
        var lines = text.Split('\n').ToList();
        switch (random.Next(6))
        {
            // The position may be one past the end, so it is clamped to the last character.
            case 0: return text.Remove(Math.Min(at, text.Length - 1), text.Length == 0 ? 0 : 1);
            case 1: return text.Insert(at, Pieces[random.Next(Pieces.Length)]);
            case 2:
                var line = random.Next(lines.Count);
                lines.Insert(line, lines[line]);
                return string.Join('\n', lines);
            case 3:
                lines.RemoveAt(random.Next(lines.Count));
                return string.Join('\n', lines);
            case 4:
                // Both draws can name the same line, and then the text stays as it was.
                var (a, b) = (random.Next(lines.Count), random.Next(lines.Count));
                (lines[a], lines[b]) = (lines[b], lines[a]);
                return string.Join('\n', lines);
            default:
                // A number replaced by one from the edges.
                var digit = text.IndexOfAny("0123456789".ToCharArray(), at < text.Length ? at : 0);
                // Replaces the first digit at or after the position with entries 14 to 18 of
                // Pieces, from "-1" to the twenty-digit number. Only one digit goes, so "60" can
                // become "-10"; with no digit left to find, the text is returned unchanged.
                return digit < 0 ? text : text[..digit] + Pieces[random.Next(14, 19)] + text[(digit + 1)..];
        }
    }
}
