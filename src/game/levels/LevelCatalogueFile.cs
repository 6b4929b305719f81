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
        if (pool.Count == 0) throw file.Error(root, "pool", "the pool needs at least one level: it is played once the fixed levels are done");
        if (fixedNames.Count + pool.Count > MaxLevels)
            throw file.Error(root, fixedNames.Count > MaxLevels ? "fixed" : "pool",
                $"the catalogue lists {fixedNames.Count + pool.Count} levels; it may list at most {MaxLevels}");

        var seen = new HashSet<string>();
        foreach (var (key, names) in new[] { ("fixed", fixedNames), ("pool", pool) })
            foreach (var name in names)
            {
                if (name.Length == 0 || name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || name.Contains("..") || name != name.Trim())
                    throw file.Error(root, key, $"'{Excerpt.Of(name)}' is not a level file name (a name such as \"Level_1\" for Level_1.toml)");
                if (name + ".toml" is LevelLibrary.CatalogueFileName or BlockCatalogueFile.FileName)
                    throw file.Error(root, key, $"'{name}' names the folder's {(name + ".toml" == BlockCatalogueFile.FileName ? "block catalogue" : "catalogue")}, not a level");
                if (!seen.Add(name)) throw file.Error(root, key, $"'{Excerpt.Of(name)}' is listed twice");
                if (!File.Exists(Path.Combine(folder, name + ".toml")))
                    throw file.Error(root, key, $"'{Excerpt.Of(name)}' has no file {Excerpt.Of(name)}.toml beside the catalogue");
            }
        return (fixedNames, pool);
    }
}
