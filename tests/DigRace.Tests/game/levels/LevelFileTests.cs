using DigRace.Game.Levels;
using DigRace.Game.Race;
using DigRace.Game.Workshop;

namespace DigRace.Tests.Game.Levels;

public class LevelFileTests
{
    [Fact]
    public void AValidFile_GivesItsFieldStartFinishChestsWorkshopAndBot()
    {
        var warnings = new List<string>();
        var level = LevelFixture.Parse(LevelFixture.Text, warnings);

        Assert.Empty(warnings);
        Assert.Equal("Tiny", level.Name);
        Assert.Equal((5, 4), (level.Field.Rows, level.Field.Columns));
        Assert.Equal(DigBlockType.GrassBlock, level.Field[0, 0]);
        Assert.Equal(DigBlockType.CoinBlock, level.Field[0, 2]);
        Assert.Null(level.Field[1, 1]);
        Assert.Equal(DigBlockType.BrickBlock, level.Field[1, 3]);
        Assert.Equal(DigBlockType.LavaBlock, level.Field[2, 2]);
        Assert.Equal(11, level.Field.Blocks);
        Assert.Equal(new System.Numerics.Vector2(1f, -3f), level.Start);
        Assert.Equal(3, level.FinishRow);

        var chest = Assert.Single(level.Chests);
        Assert.Equal((ChestKind.Golden, 1f, 4f, 130, 160), (chest.Kind, chest.Column, chest.Row, chest.MinCoins, chest.MaxCoins));
        Assert.Equal(new PartOffer("Turbine", 2), chest.Offer);
        Assert.Equal(17, chest.Line);

        Assert.Equal(new WorkshopData(new CellRect(1, 1, 4, 4), 3), level.Workshop);
        Assert.Equal((1.5f, 40, 2f, 3f), (level.Bot.Speed, level.Bot.RotationSpeed, level.Bot.MinX, level.Bot.MaxX));
        Assert.Equal(["Engine", "Drill"], level.Bot.Parts.Select(p => p.Part));
    }

    public static TheoryData<string, string, string> Faults => new()
    {
        // What is changed, into what, and the one line that names where and what was expected.
        { "finish_row = 3", "finish_row = 3 3", "Tiny.toml:2:" },
        { "finish_row = 3", "finsh_row = 3", "Tiny.toml:2:1: unknown key 'finsh_row' in a level file" },
        { "finish_row = 3", "finish_row = \"deep\"", "Tiny.toml:2:1: finish_row must be a whole number" },
        { "finish_row = 3", "finish_row = 9", "Tiny.toml:2:1: finish_row must be from 1 to 5, not 9" },
        { "finish_row = 3", "finish_row = 3\nsoft_way_hint = 1", "Tiny.toml:3:1: soft_way_hint must be true or false" },
        { "finish_row = 3", "finish_row = 3\nsoft_way_hint = \"yes\"", "Tiny.toml:3:1: soft_way_hint must be true or false" },
        { "finish_row = 3\n", "", "Tiny.toml:1:1: missing finish_row: the row at whose centre the finish line lies" },
        { "speed = 1.5", "speed = 1.5\nspeed = 2.0", "Tiny.toml:25:1: The key `bot.speed` is already defined" },
        { "s.oB", "s.o", "Tiny.toml:6:4: row 1 of the field is 3 cells wide; every row must be 4 wide like the first" },
        { "field = '''\n", "field = '''gg$d\n", "Tiny.toml:4:12: the field's first row goes on the line after the opening" },
        { "field = '''\ngg$d\ns.oB\ndd~d\n....\n....\n'''", "field = \"gg$d\"", "Tiny.toml:4:1: field must be drawn as a multi-line string" },
        { "start = { x = 1.0, y = -3.0 }", "start = { x = 1.0, y = 0.0 }", "Tiny.toml:1:1: start must lie above the field" },
        { "start = { x = 1.0, y = -3.0 }", "start = { x = 7.0, y = -3.0 }", "Tiny.toml:1:1: start lies outside the field" },
        { "start = { x = 1.0, y = -3.0 }", "start = { x = 1.0 }", "Tiny.toml:1:11: missing y" },
        { "at = { x = 1.0, y = 4.0 }", "at = { x = 1.0, y = 2.0 }", "Tiny.toml:18:1: a chest stands past the finish line" },
        { "....\n'''", ".B..\n'''", "Tiny.toml:18:1: the chest stands in a BrickBlock block at row 4, column 1; leave its cell empty ('.')" },
        { "type = \"Golden\"", "type = \"Silver\"", "Tiny.toml:17:1: unknown chest type 'Silver' (expected Wooden, Purple or Golden)" },
        { "type = \"Golden\"", "type = \"Purple\"", "Tiny.toml:20:1: only a Golden chest offers a part" },
        { "offer = { part = \"Turbine\", count = 2 }\n", "", "Tiny.toml:17:1: a Golden chest needs an offer" },
        { "part = \"Turbine\"", "part = \"Jetpack\"", "Tiny.toml:20:11: 'Jetpack' has no shop button" },
        { "coins = [130, 160]", "coins = [160, 130]", "Tiny.toml:19:1: coins must be [low, high] with 1 <= low < high <= 600" },
        { "coins = [130, 160]", "coins = [130]", "Tiny.toml:19:1: coins must be two whole numbers" },
        { "width = 4", "width = 6", "Tiny.toml:13:31: width must be from 1 to 5, not 6" },
        { "capacity = 3", "capacity = 0", "Tiny.toml:14:1: capacity must be at least 2, not 0: no machine races" },
        { "capacity = 3", "capacity = 1", "Tiny.toml:14:1: capacity must be at least 2, not 1: no machine races" },
        { "capacity = 3", "capacity = 37", "Tiny.toml:14:1: capacity must be at most 36, not 37" },
        { "height = 4", "height = 2", "Tiny.toml:13:1: active_area leaves out the start machine: it must hold the engine on rows 1 to 2, columns 2 to 3, and the drill under it on row 3" },
        { "x = 1, y = 1, width = 4", "x = 3, y = 1, width = 3", "Tiny.toml:13:1: active_area leaves out the start machine" },
        { "max_x = 3.0", "max_x = 1.0", "Tiny.toml:27:1: max_x must be greater than min_x (2)" },
        { "max_x = 3.0", "max_x = 3.5", "Tiny.toml:27:1: max_x lies outside the field: it must be at most 3, not 3.5" },
        { "min_x = 2.0", "min_x = -0.5", "Tiny.toml:26:1: min_x lies outside the field: it must be at least 0, not -0.5" },
        { "start = { x = 3.0, y = -3.0 }\nspeed", "start = { x = 1.0, y = -3.0 }\nspeed", "Tiny.toml:23:1: the bot starts outside its bounds: x must be from min_x (2) to max_x (3)" },
        { "max_x = 3.0", "max_x = 3.0\ndrill_power = 0.0", "Tiny.toml:28:1: drill_power must be a number" },
        { "  { part = \"Drill\", row = 2, column = 2 },\n", "", "Tiny.toml:28:1: the bot's machine cannot race: it has no drill" },
        { "  { part = \"Engine\", row = 0, column = 2 },\n", "", "Tiny.toml:28:1: the bot's machine cannot race: it has no engine" },
        { "{ part = \"Drill\", row = 2, column = 2 }", "{ part = \"Drill\", row = 1, column = 3 }", "Tiny.toml:30:5: Drill overlaps Engine at row 1, column 3" },
        { "{ part = \"Drill\", row = 2, column = 2 }", "{ part = \"Drill\", row = 3, column = 2 }", "Tiny.toml:30:5: Drill at row 3, column 2 touches no part that leads to the engine" },
        { "{ part = \"Drill\", row = 2, column = 2 }", "{ part = \"Drill\", row = 6, column = 2 }", "Tiny.toml:30:21: row must be from 0 to 5, not 6" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void AFaultyFile_GivesOneLineNamingFileLineColumnAndWhatWasExpected(string from, string to, string expected)
    {
        var error = Assert.Throws<LevelFileException>(() => LevelFixture.Parse(LevelFixture.With(from, to)));
        Assert.DoesNotContain('\n', error.Message);
        Assert.StartsWith(expected, error.Message);
    }

    [Fact]
    public void TheSoftWayHint_IsOffUnlessTheFileTurnsItOn_AndOfTheShippedLevelsOnlyLevel6TurnsItOn()
    {
        Assert.False(LevelFixture.Parse(LevelFixture.Text).SoftWayHint);
        Assert.True(LevelFixture.Parse(LevelFixture.With("finish_row = 3", "finish_row = 3\nsoft_way_hint = true")).SoftWayHint);
        Assert.False(LevelFixture.Parse(LevelFixture.With("finish_row = 3", "finish_row = 3\nsoft_way_hint = false")).SoftWayHint);

        Assert.Equal(["Level_6"], LevelLibrary.Bundled.All.Where(l => l.SoftWayHint).Select(l => l.Name));
    }

    [Fact]
    public void ABlockTheCatalogueDoesNotKnow_IsDrawnAsItsFirstKind_WithAWarningAtItsCell()
    {
        var warnings = new List<string>();
        var level = LevelFixture.Parse(LevelFixture.With("dd~d", "dd?d"), warnings);

        Assert.Equal(LevelFixture.Blocks.Fallback.Kind, level.Field[2, 2]);
        Assert.Equal("Tiny.toml:7:3: warning: unknown block '?' drawn as DirtBlock1 ('d'), the block catalogue's first kind", Assert.Single(warnings));
    }
}
