/*
 * Exercises the level reader against one small level text, changing a single spot per case.
 * LevelFixture.With swaps the first occurrence of a piece of that text, and LevelFixture.Parse
 * reads the result: a fault comes back as a thrown LevelFileException, a mere oddity as a line in
 * the caller's warnings list. The last test takes the other way in, LevelFile.Check, which returns
 * level and faults together instead of throwing. The expected messages hold line and column
 * numbers of the fixture, so adding or moving a line in it shifts nearly all of them.
 */
using DigRace.Game.Levels;
using DigRace.Game.Race;
using DigRace.Game.Workshop;

namespace DigRace.Tests.Game.Levels;

public class LevelFileTests
{
    /// <summary>
    /// Every other case here starts from this same text, so this one pins down that the unchanged
    /// fixture loads with no warning and with known values. If it fails, look here first, since the
    /// faults and warnings expected elsewhere assume a sound base.
    /// </summary>
    [Fact]
    public void AValidFile_GivesItsFieldStartFinishChestsWorkshopAndBot()
    {
        var warnings = new List<string>();
        var level = LevelFixture.Parse(LevelFixture.Text, warnings);

        Assert.Empty(warnings);
        Assert.Equal("Tiny", level.Name);
        // Rows come first, then columns: five drawn lines of four characters. The indexer below
        // takes its arguments in the same order, so [0, 2] is the '$' in "gg$d".
        Assert.Equal((5, 4), (level.Field.Rows, level.Field.Columns));
        Assert.Equal(DigBlockType.GrassBlock, level.Field[0, 0]);
        Assert.Equal(DigBlockType.CoinBlock, level.Field[0, 2]);
        // A '.' gives null rather than a block kind, which is how the rest of the code tells an
        // empty cell.
        Assert.Null(level.Field[1, 1]);
        Assert.Equal(DigBlockType.BrickBlock, level.Field[1, 3]);
        Assert.Equal(DigBlockType.LavaBlock, level.Field[2, 2]);
        // Only drawn cells count: four in "gg$d", three in "s.oB", four in "dd~d" and none in the
        // two rows of dots, so 4 + 3 + 4 = 11 of the 20 cells.
        Assert.Equal(11, level.Field.Blocks);
        // Y grows downward with the rows, so -3 is three rows above row 0; the cases below show
        // that a start at y = 0 is refused.
        Assert.Equal(new System.Numerics.Vector2(1f, -3f), level.Start);
        Assert.Equal(3, level.FinishRow);

        var chest = Assert.Single(level.Chests);
        // The file gives the place as x and y, which become column and row. Row 4 is the one row
        // that fits here: it must lie past finish row 3 and within a field whose last row is 4.
        Assert.Equal((ChestKind.Golden, 1f, 4f, 130, 160), (chest.Kind, chest.Column, chest.Row, chest.MinCoins, chest.MaxCoins));
        Assert.Equal(new PartOffer("Turbine", 2), chest.Offer);
        Assert.Equal(17, chest.Line);

        Assert.Equal(new WorkshopData(new CellRect(1, 1, 4, 4), 3), level.Workshop);
        Assert.Equal((1.5f, 40, 2f, 3f), (level.Bot.Speed, level.Bot.RotationSpeed, level.Bot.MinX, level.Bot.MaxX));
        // Parts keep the order of the file. The expected faults name them by their lines, 29 for
        // the engine and 30 for the drill.
        Assert.Equal(["Engine", "Drill"], level.Bot.Parts.Select(p => p.Part));
    }

    public static TheoryData<string, string, string> Faults => new()
    {
        // What is changed, into what, and the one line that names where and what was expected.
        { "finish_row = 3", "finish_row = 3 3", "Tiny.toml:2:" },
        { "finish_row = 3", "finsh_row = 3", "Tiny.toml:2:1: unknown key 'finsh_row' in a level file" },
        { "finish_row = 3", "finish_row = \"deep\"", "Tiny.toml:2:14: finish_row must be an integer, not \"deep\": the row" },
        { "finish_row = 3", "finish_row = 9", "Tiny.toml:2:14: finish_row must be from 1 to 5, not 9" },
        { "finish_row = 3", "finish_row = 3\nsoft_way_hint = 1", "Tiny.toml:3:17: soft_way_hint must be true or false" },
        { "finish_row = 3", "finish_row = 3\nsoft_way_hint = \"yes\"", "Tiny.toml:3:17: soft_way_hint must be true or false, not \"yes\": whether" },
        { "finish_row = 3\n", "", "Tiny.toml:1:1: missing finish_row: the row at whose centre the finish line lies" },
        { "speed = 1.5", "speed = 1.5\nspeed = 2.0", "Tiny.toml:25:1: 'bot.speed' is given twice: it was first given on line 24" },
        { "s.oB", "s.o", "Tiny.toml:6:4: row 1 of the field is 3 cells wide; every row must be 4 wide like the first" },
        { "field = '''\n", "field = '''gg$d\n", "Tiny.toml:4:12: the field's first row goes on the line after the opening" },
        { "field = '''\ngg$d\ns.oB\ndd~d\n....\n....\n'''", "field = \"gg$d\"", "Tiny.toml:4:9: field must be drawn as a multi-line string" },
        { "start = { x = 1.0, y = -3.0 }", "start = { x = 1.0, y = 0.0 }", "Tiny.toml:1:9: start must lie above the field" },
        { "start = { x = 1.0, y = -3.0 }", "start = { x = 7.0, y = -3.0 }", "Tiny.toml:1:9: start lies outside the field" },
        { "start = { x = 1.0, y = -3.0 }", "start = { x = 1.0 }", "Tiny.toml:1:11: missing y" },
        { "at = { x = 1.0, y = 4.0 }", "at = { x = 1.0, y = 2.0 }", "Tiny.toml:18:6: a chest stands past the finish line" },
        { "....\n'''", ".B..\n'''", "Tiny.toml:18:6: the chest stands in a BrickBlock block at row 4, column 1; leave its cell empty ('.')" },
        { "type = \"Golden\"", "type = \"Silver\"", "Tiny.toml:17:8: unknown chest type 'Silver' (expected Wooden, Purple or Golden)" },
        { "type = \"Golden\"", "type = \"Purple\"", "Tiny.toml:20:9: only a Golden chest offers a part" },
        { "offer = { part = \"Turbine\", count = 2 }\n", "", "Tiny.toml:17:8: a Golden chest needs an offer" },
        { "part = \"Turbine\"", "part = \"Jetpack\"", "Tiny.toml:20:18: 'Jetpack' has no shop button" },
        { "coins = [130, 160]", "coins = [160, 130]", "Tiny.toml:19:9: coins must be [low, high] with 1 <= low < high <= 600" },
        { "coins = [130, 160]", "coins = [130]", "Tiny.toml:19:9: coins must be two integers, [low, high]" },
        { "width = 4", "width = 6", "Tiny.toml:13:39: width must be from 1 to 5, not 6" },
        { "capacity = 3", "capacity = 0", "Tiny.toml:14:12: capacity must be at least 2, not 0: no machine races" },
        { "capacity = 3", "capacity = 1", "Tiny.toml:14:12: capacity must be at least 2, not 1: no machine races" },
        { "capacity = 3", "capacity = 37", "Tiny.toml:14:12: capacity must be at most 36, not 37" },
        { "height = 4", "height = 2", "Tiny.toml:13:15: active_area leaves out the start machine: it must hold the engine on rows 1 to 2, columns 2 to 3, and the drill under it on row 3" },
        { "x = 1, y = 1, width = 4", "x = 3, y = 1, width = 3", "Tiny.toml:13:15: active_area leaves out the start machine" },
        { "max_x = 3.0", "max_x = 1.0", "Tiny.toml:27:9: max_x must be greater than min_x (2)" },
        { "max_x = 3.0", "max_x = 3.5", "Tiny.toml:27:9: max_x lies outside the field: it must be at most 3, not 3.5" },
        { "min_x = 2.0", "min_x = -0.5", "Tiny.toml:26:9: min_x lies outside the field: it must be at least 0, not -0.5" },
        { "start = { x = 2.5, y = -3.0 }\nspeed", "start = { x = 1.0, y = -3.0 }\nspeed", "Tiny.toml:23:9: the bot starts outside its bounds: x must be from min_x (2) to max_x (3)" },
        { "max_x = 3.0", "max_x = 3.0\ndrill_power = 0.0", "Tiny.toml:28:15: drill_power must be a number" },
        { "  { part = \"Drill\", row = 2, column = 2 },\n", "", "Tiny.toml:28:9: the bot's machine cannot race: it has no drill" },
        { "  { part = \"Engine\", row = 0, column = 2 },\n", "", "Tiny.toml:28:9: the bot's machine cannot race: it has no engine" },
        { "{ part = \"Drill\", row = 2, column = 2 }", "{ part = \"Drill\", row = 1, column = 3 }", "Tiny.toml:30:12: Drill overlaps Engine at row 1, column 3" },
        { "{ part = \"Drill\", row = 2, column = 2 }", "{ part = \"Drill\", row = 3, column = 2 }", "Tiny.toml:30:12: Drill at row 3, column 2 touches no part that leads to the engine" },
        { "{ part = \"Drill\", row = 2, column = 2 }", "{ part = \"Drill\", row = 6, column = 2 }", "Tiny.toml:30:27: row must be from 0 to 5, not 6" },

        // Levels that cannot be played: the winner finds no chest, or a machine starts inside blocks or a wall.
        { Chest, "", "Tiny.toml:2:14: the level has no chest: a winner drives on into a chest past the finish line" },
        { "at = { x = 1.0, y = 4.0 }", "at = { x = 1.0, y = 5.0 }", "Tiny.toml:18:6: the chest lies below the field: y must be from 4 to 4, the field's last row" },
        { "at = { x = 1.0, y = 4.0 }", "at = { x = 4.0, y = 4.0 }", "Tiny.toml:18:6: the chest lies outside the field: x must be from 0 to 3" },
        { "finish_row = 3", "finish_row = 4", "Tiny.toml:18:6: the field has no row past the finish line for a chest: draw rows under row 4" },
        { Chest, Chest + "\n" + Chest, "Tiny.toml:24:6: two chests stand in the cell at row 4, column 1: the chest of line 17 is there already" },
        { Chest, string.Concat(Enumerable.Repeat("[[chest]]\ntype = \"Wooden\"\nat = { x = 1.0, y = 4.0 }\ncoins = [1, 2]\n\n", 21)), "Tiny.toml:117:1: a level may have at most 20 chests; this is chest 21" },
        { "start = { x = 1.0, y = -3.0 }", "start = { x = 0.0, y = -3.0 }", "Tiny.toml:1:9: the start machine (the engine with a drill under it, the drill at start) would stand in the left wall" },
        { "start = { x = 2.5, y = -3.0 }", "start = { x = 2.5, y = -1.0 }", "Tiny.toml:23:9: the bot's Engine (line 29) would start in a CoinBlock at row 0, column 2: move the bot's start up or sideways" },
        { "start = { x = 2.5, y = -3.0 }", "start = { x = 3.0, y = -3.0 }", "Tiny.toml:23:9: the bot's Engine (line 29) would start in the right wall" },
        { "....\n'''", string.Concat(Enumerable.Repeat("....\n", 397)) + "'''", "Tiny.toml:405:1: the field is deeper than 400 rows" },
        { "gg$d\ns.oB\ndd~d\n....\n....", string.Join("\n", Enumerable.Repeat(new string('.', 61), 5)), "Tiny.toml:5:61: the field is wider than 60 cells" },

        // The parser's complaints: the earliest, in the game's words, quoting at most a short escaped excerpt.
        { "type = \"Golden\"", "type = \"Golden", "Tiny.toml:17:8: this string's closing quote is missing" },
        { "type = \"Golden\"", "type = \u0000", "Tiny.toml:17:8: a control character (\\u0000) cannot stand here" },
        { "type = \"Golden\"", "type = \"Gold\u001B[31men\"", "Tiny.toml:17:" },
        { "type = \"Golden\"", "type = \"Gold\\e[31m\\r\\nen\"", "Tiny.toml:17:8: unknown chest type 'Gold\\u001B[31m\\r\\nen'" },
        { "type = \"Golden\"", "type = \"Gold\uFEFF\u2028en\"", "Tiny.toml:17:8: unknown chest type 'Gold\\uFEFF\\u2028en'" },
        { "type = \"Golden\"", "type = \"" + new string('x', 100_000) + "\"", "Tiny.toml:17:8: unknown chest type 'xxxx" },
        { "[bot]\n", "[bot]\n[bot]\n", "Tiny.toml:23:1: 'bot' is given twice: it was first given on line 22" },
        { "capacity = 3", "capacity = " + new string('[', 40) + new string(']', 40), "Tiny.toml:14:44: lists and tables are nested more than 32 deep here" },
        { "finish_row = 3\n", "finish_row = 3\n" + string.Concat(Enumerable.Repeat("a.", 40)) + "a = 1\n", "Tiny.toml:3:1: lists and tables are nested more than 32 deep here" },
        { "finish_row = 3", "finish_row = 3.0", "Tiny.toml:2:14: finish_row must be an integer: 3, not 3.0" },
        { "finish_row = 3", "finish_row = 3.5", "Tiny.toml:2:14: finish_row must be an integer, not 3.5: the row" },
        { "min_x = 2.0", "min_x = 2,0", "Tiny.toml:26:10: expected the line's end here, not ',0' (a number's decimal point is '.')" },
        { "[workshop]", "[workshop", "Tiny.toml:12:10: expected ']' here, not the line's end" },
        { "....\n'''", "....\n", "Tiny.toml:4:9: the file ends inside the string that opens here: its closing quotes are missing" },
        { "field = '''\n", "field = ''' \n", "Tiny.toml:4:12: the field's first row goes on the line after the opening \"\"\", with nothing after them, not even a space" },
        { "coins = [130, 160]", "coins = 130-160", "Tiny.toml:19:9: '130-160' reads as a date or time" },
    };

    /// <summary>The fixture's chest, all of it.</summary>
    private const string Chest = "[[chest]]\ntype = \"Golden\"\nat = { x = 1.0, y = 4.0 }\ncoins = [130, 160]\noffer = { part = \"Turbine\", count = 2 }\n";

    /// <summary>
    /// Each row makes one edit and must give one exception, even where the edit upsets later lines
    /// too, as an unclosed string does.
    /// </summary>
    [Theory]
    [MemberData(nameof(Faults))]
    public void AFaultyFile_GivesOneLineNamingFileLineColumnAndWhatWasExpected(string from, string to, string expected)
    {
        // The edit is made inside the lambda on purpose: if the fixture no longer holds the text
        // to replace, With throws an ArgumentException, and Assert.Throws fails because it accepts
        // only the exact type. A stale case therefore can't pass unnoticed.
        var error = Assert.Throws<LevelFileException>(() => LevelFixture.Parse(LevelFixture.With(from, to)));
        // The file name, line and column lead the message, so comparing the start checks the place
        // exactly while leaving the tail of a long explanation open.
        Assert.StartsWith(expected, error.Message);
        AssertShortAndPlain(error.Message);
    }

    /// <summary>One short line that no terminal misreads: no control characters, no invisible or line-breaking ones.</summary>
    internal static void AssertShortAndPlain(string message)
    {
        // The case with 100,000 characters in a chest type relies on this bound: the reader has to
        // shorten what it quotes. The failure text is built even when the check passes, so the
        // slice needs Math.Min to stay in range for messages under 300 characters.
        Assert.True(message.Length <= 240, $"{message.Length} characters: {message[..Math.Min(message.Length, 300)]}");
        // Line feeds, carriage returns and escape characters are caught by IsControl. The three
        // listed characters need naming because Unicode puts them in other categories: U+FEFF is a
        // format character, U+2028 and U+2029 are line and paragraph separators.
        Assert.DoesNotContain(message, c => char.IsControl(c) || c is '\uFEFF' or '\u2028' or '\u2029');
    }

    public static TheoryData<string, string, string[]> Warnings => new()
    {
        // What is changed, into what, and the warnings the level still loads with.
        { "dd~d", "dd?d", ["Tiny.toml:7:3: warning: unknown block '?' drawn as DirtBlock1 ('d'), the block catalogue's first kind"] },
        { "gg$d\ns.oB\ndd~d", "....\n....\n....", ["Tiny.toml:4:1: warning: the field has no blocks: the race is a plain drive to the finish line"] },
        {
            "gg$d\ns.oB\ndd~d", "????\n????\n????",
            [.. Enumerable.Range(0, 10).Select(i => $"Tiny.toml:{5 + i / 4}:{1 + i % 4}: warning: unknown block '?' drawn as DirtBlock1 ('d'), the block catalogue's first kind"),
                "Tiny.toml:5:1: warning: 2 more cells draw blocks the block catalogue does not know"]
        },
    };

    /// <summary>
    /// Unlike the fault cases, these texts are compared whole, and the list must match in number
    /// and order, so an extra warning fails the test too.
    /// </summary>
    [Theory]
    [MemberData(nameof(Warnings))]
    public void AQuestionableEntry_StillLoads_WithAWarningAtItsPlace(string from, string to, string[] expected)
    {
        var warnings = new List<string>();
        // The returned level is not needed: coming back without an exception is the proof that it
        // loaded.
        LevelFixture.Parse(LevelFixture.With(from, to), warnings);
        Assert.Equal(expected, warnings);
    }

    [Fact]
    public void TheSoftWayHint_IsOffUnlessTheFileTurnsItOn_AndOfTheShippedLevelsOnlyLevel6TurnsItOn()
    {
        // Three states are told apart: key absent, true and false. An absent key has to read as
        // false, so that level files without it stay valid.
        Assert.False(LevelFixture.Parse(LevelFixture.Text).SoftWayHint);
        Assert.True(LevelFixture.Parse(LevelFixture.With("finish_row = 3", "finish_row = 3\nsoft_way_hint = true")).SoftWayHint);
        Assert.False(LevelFixture.Parse(LevelFixture.With("finish_row = 3", "finish_row = 3\nsoft_way_hint = false")).SoftWayHint);

        // Comparing the full list of names checks both directions: Level_6 has the hint, and a
        // second shipped level that turned it on would make the list too long.
        Assert.Equal(["Level_6"], LevelLibrary.Bundled.All.Where(l => l.SoftWayHint).Select(l => l.Name));
    }

    /// <summary>
    /// Check suits a caller that wants to go on after a fault: it hands back each fault with line,
    /// column and severity as separate values, where Parse gives formatted text.
    /// </summary>
    [Fact]
    public void TheCheck_GivesTheLevelOrItsFault_WithWarningsAsFaultsTheEditorCanPlace()
    {
        // A warning alone leaves a usable level, so both the level and one fault are expected.
        var sound = LevelFile.Check(LevelFixture.With("dd~d", "dd?d"), LevelFixture.FileName, LevelFixture.Blocks);
        var broken = LevelFile.Check(LevelFixture.With("dd~d", "dd?d").Replace("finish_row = 3", "finish_row = 9", StringComparison.Ordinal),
            LevelFixture.FileName, LevelFixture.Blocks);

        Assert.NotNull(sound.Level);
        // The message carries neither the place nor the word "warning", since those live in the
        // fault's own fields and are put in front only when it is turned into text.
        Assert.Equal(new LevelFault("Tiny.toml", 7, 3, "unknown block '?' drawn as DirtBlock1 ('d'), the block catalogue's first kind", IsWarning: true),
            Assert.Single(sound.Faults));
        Assert.Null(broken.Level);
        Assert.Equal([(7, 3, true), (2, 14, false)], broken.Faults.Select(f => (f.Line, f.Column, f.IsWarning)));
        // As text, an error reads exactly as in the exception Parse throws for the same edit, so
        // both ways in report a fault alike.
        Assert.Equal("Tiny.toml:2:14: finish_row must be from 1 to 5, not 9", broken.Faults[1].ToString());
    }
}
