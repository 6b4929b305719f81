using DigRace.Game.Levels;

namespace DigRace.Tests.Game.Levels;

/// <summary>A small level that is valid as it stands, and the shipped block catalogue to read it with.</summary>
internal static class LevelFixture
{
    public const string FileName = "Tiny.toml";

    // Line numbers below are 1-based, as the messages give them.
    public const string Text = """
        start = { x = 1.0, y = -3.0 }
        finish_row = 3

        field = '''
        gg$d
        s.oB
        dd~d
        ....
        ....
        '''

        [workshop]
        active_area = { x = 1, y = 1, width = 4, height = 4 }
        capacity = 3

        [[chest]]
        type = "Golden"
        at = { x = 1.0, y = 4.0 }
        coins = [130, 160]
        offer = { part = "Turbine", count = 2 }

        [bot]
        start = { x = 2.5, y = -3.0 }
        speed = 1.5
        rotation_speed = 40
        min_x = 2.0
        max_x = 3.0
        parts = [
          { part = "Engine", row = 0, column = 2 },
          { part = "Drill", row = 2, column = 2 },
        ]

        """;

    public static BlockCatalogueData Blocks { get; } =
        BlockCatalogueFile.Read(Path.Combine(LevelLibrary.BundledFolder, BlockCatalogueFile.FileName), "blocks.toml");

    public static LevelData Parse(string text, List<string>? warnings = null) =>
        LevelFile.Parse(text, FileName, Blocks, warnings ?? new List<string>());

    /// <summary>The fixture with its first occurrence of <paramref name="from"/> replaced.</summary>
    public static string With(string from, string to)
    {
        var at = Text.IndexOf(from, StringComparison.Ordinal);
        if (at < 0) throw new ArgumentException($"'{from}' is not in the fixture");
        return Text[..at] + to + Text[(at + from.Length)..];
    }
}
