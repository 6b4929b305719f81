/*
 * Turns the text of the block catalogue into a checked, ordered list of block kinds that can be
 * looked up by drawing symbol. Both public entry points load a TomlFile and hand it to the private
 * Parse, which goes through the tables in file order and stops at the first fault by throwing an
 * error tied to its place in the text. The accepted kinds go to BlockCatalogueData, where their
 * order decides the fallback. LevelFile then asks that object for a kind per drawn character.
 */
using DigRace.Game.Content.Art;
using DigRace.Game.Race;
using DigRace.Platform.Presentation;
using DigRace.Platform.Services;

namespace DigRace.Game.Levels;

/// <summary>
/// The block catalogue: every kind a level may draw, as the file lists them. The file is the game's only
/// catalogue of kinds. The first entry stands in for a kind it lacks.
/// </summary>
public sealed class BlockCatalogueData
{
    public const char Empty = '.';

    private readonly Dictionary<char, BlockParameters> _bySymbol = new();

    public BlockCatalogueData(IReadOnlyList<BlockParameters> kinds)
    {
        // Fallback indexes the first entry, so an empty list is refused here and not when the
        // first unknown symbol turns up.
        if (kinds.Count == 0) throw new ArgumentException("A block catalogue needs at least one kind.", nameof(kinds));
        Kinds = kinds;
        // TryAdd keeps the earlier kind when two share a symbol; a list that comes through Parse
        // has had such pairs refused already.
        foreach (var kind in kinds) _bySymbol.TryAdd(kind.Symbol, kind);
    }

    public IReadOnlyList<BlockParameters> Kinds { get; }

    public BlockParameters Fallback => Kinds[0];

    /// <summary>
    /// Null means that no kind has this symbol; the caller decides whether to use Fallback instead.
    /// </summary>
    public BlockParameters? BySymbol(char symbol) => _bySymbol.GetValueOrDefault(symbol);
}

/// <summary>Reads the block catalogue, "blocks.toml": one [[block]] table per kind.</summary>
public static class BlockCatalogueFile
{
    public const string FileName = "blocks.toml";

    public static BlockCatalogueData Read(string path, string name) => Parse(TomlFile.Read(path, name));

    public static BlockCatalogueData Parse(string text, string name) => Parse(TomlFile.Parse(text, name));

    private static BlockCatalogueData Parse(TomlFile file)
    {
        file.OnlyKeys(file.Root, "the block catalogue", "block");
        var tables = file.Tables(file.Root, "block", "one [[block]] table per kind of dig block");
        if (tables.Count == 0) throw file.At(0, 0, "expected at least one [[block]] table: the first one stands in for any kind a level lacks");

        var kinds = new List<BlockParameters>();
        foreach (var table in tables)
        {
            file.OnlyKeys(table, "a [[block]] table", "kind", "symbol", "color", "grain", "density");
            var kindName = file.String(table, "kind", "the kind's name, such as \"DirtBlock1\"");
            // Comparing with the enum's names is stricter than Enum.Parse alone, which would also
            // take a number such as "1" or a comma-separated list.
            if (!Enum.GetNames<DigBlockType>().Contains(kindName))
                throw file.Error(table, "kind", $"unknown kind '{Excerpt.Of(kindName)}' (expected one of {string.Join(", ", Enum.GetNames<DigBlockType>())})");
            var kind = Enum.Parse<DigBlockType>(kindName);
            if (kinds.Any(k => k.BlockType == kind)) throw file.Error(table, "kind", $"{kindName} is listed twice");

            var symbol = file.String(table, "symbol", "the one character that draws this kind in a level's field");
            // Length counts UTF-16 units, so a character that needs two of them is refused too:
            // the level reader takes one char per cell.
            if (symbol.Length != 1 || char.IsWhiteSpace(symbol[0]) || symbol[0] == BlockCatalogueData.Empty || symbol[0] is '"' or '\'' or '\\')
                throw file.Error(table, "symbol", $"symbol must be one visible character other than '{BlockCatalogueData.Empty}' (an empty cell), quotes or a backslash");
            if (kinds.FirstOrDefault(k => k.Symbol == symbol[0]) is { } other)
                throw file.Error(table, "symbol", $"symbol '{Excerpt.Of(symbol)}' already draws {other.BlockType}");

            var hex = file.String(table, "color", "the kind's colour as \"#RRGGBB\"");
            Color color;
            // A FormatException carries no place in the file, so it is turned into a file error
            // that points at the color key.
            try
            {
                color = Color.FromHex(hex);
            }
            catch (FormatException)
            {
                throw file.Error(table, "color", $"color must be \"#RRGGBB\" or \"#RRGGBBAA\", not \"{Excerpt.Of(hex)}\"");
            }

            var grainName = file.String(table, "grain", $"what the block's face shows, one of {string.Join(", ", Enum.GetNames<SurfaceGrain>())}");
            if (!Enum.GetNames<SurfaceGrain>().Contains(grainName))
                throw file.Error(table, "grain", $"unknown grain '{Excerpt.Of(grainName)}' (expected one of {string.Join(", ", Enum.GetNames<SurfaceGrain>())})");

            var density = file.Number(table, "density", "how much drilling the block takes", min: 0.001f, max: 100000f);
            // Where counts lines from zero, hence the + 1 for a 1-based line.
            kinds.Add(BlockParameters.Of(kind, symbol[0], color, Enum.Parse<SurfaceGrain>(grainName), density, file.Where(table, "kind").Line + 1));
        }
        return new BlockCatalogueData(kinds);
    }
}
