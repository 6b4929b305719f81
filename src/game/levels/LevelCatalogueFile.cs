/*
 * Reads the two lists of level names and refuses the catalogue at the first name that cannot be
 * used. The lists' sizes are checked first, then the names one by one, the fixed list before the
 * pool. A name must pass as a plain file name before it is joined to the folder path to see
 * whether its file exists. The level files themselves are not opened here.
 */
using DigRace.Platform.Services;

namespace DigRace.Game.Levels;

/// <summary>Reads "catalogue.toml": fixed = [names in play order], pool = [names the random rotation draws from].</summary>
public static class LevelCatalogueFile
{
    /// <summary>Far above any real catalogue; each level is read and built at the game's start.</summary>
    public const int MaxLevels = 500;

    public static (IReadOnlyList<string> Fixed, IReadOnlyList<string> Pool) Read(string folder)
    {
        var shown = LevelLibrary.Shown(folder, LevelLibrary.CatalogueFileName);
        var file = TomlFile.Read(Path.Combine(folder, LevelLibrary.CatalogueFileName), shown);
        var root = file.Root;
        file.OnlyKeys(root, "the level catalogue", "fixed", "pool");
        var fixedNames = file.Strings(root, "fixed", "the fixed levels' file names, without .toml, in play order");
        var pool = file.Strings(root, "pool", "the pool's file names, without .toml, for the random rotation");
        // An empty fixed list is accepted; an empty pool is not.
        if (pool.Count == 0) throw file.Error(root, "pool", "the pool needs at least one level: it is played once the fixed levels are done");
        // The blame goes to the list that breaks the limit: 510 fixed names are a fault of
        // "fixed", while 300 fixed and 250 pool names are a fault of "pool".
        if (fixedNames.Count + pool.Count > MaxLevels)
            throw file.Error(root, fixedNames.Count > MaxLevels ? "fixed" : "pool",
                $"the catalogue lists {fixedNames.Count + pool.Count} levels; it may list at most {MaxLevels}");

        // Maps a name to the list that gave it first, which tells a repeat within one list from a
        // name shared by both.
        var seen = new Dictionary<string, string>();
        foreach (var (key, names) in new[] { ("fixed", fixedNames), ("pool", pool) })
            for (var i = 0; i < names.Count; i++)
            {
                // For the list A, B, A the fault at index 2 counts two A's so far and so points at
                // the second one.
                var name = names[i];
                // The fault points at the name in its list: the how-manieth time this list gives it.
                LevelFileException Fault(string message) => file.ErrorAtItem(root, key, name, names.Take(i + 1).Count(n => n == name), message);
                if (name.Length == 0 || name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || name.Contains("..") || name != name.Trim())
                    throw Fault($"'{Excerpt.Of(name)}' is not a level file name (a name such as \"Level_1\" for Level_1.toml)");
                if (name + ".toml" is LevelLibrary.CatalogueFileName or BlockCatalogueFile.FileName)
                    throw Fault($"'{name}' names the folder's {(name + ".toml" == BlockCatalogueFile.FileName ? "block catalogue" : "catalogue")}, not a level");
                if (seen.TryGetValue(name, out var first))
                    throw Fault(first == key
                        ? $"'{Excerpt.Of(name)}' is listed twice"
                        : $"'{Excerpt.Of(name)}' is listed in both fixed and pool: a level is played either in order or drawn at random");
                seen[name] = key;
                if (!File.Exists(Path.Combine(folder, name + ".toml")))
                    throw Fault($"'{Excerpt.Of(name)}' has no file {Excerpt.Of(name)}.toml beside the catalogue");
            }
        return (fixedNames, pool);
    }
}
