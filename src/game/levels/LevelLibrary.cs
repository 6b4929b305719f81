using DigRace.Game.Workshop;
using DigRace.Platform.Services;

namespace DigRace.Game.Levels;

/// <summary>
/// A folder of level files: "catalogue.toml" lists the fixed levels in play order and the pool, "blocks.toml"
/// is the block catalogue, and each listed name is a level file "NAME.toml" beside them.
/// </summary>
public sealed class LevelLibrary
{
    public const string CatalogueFileName = "catalogue.toml";

    private static readonly Lazy<LevelLibrary> BundledLibrary = new(() => Load(BundledFolder));

    private LevelLibrary(string folder, BlockCatalogueData blocks, IReadOnlyList<LevelData> fixedLevels, IReadOnlyList<LevelData> pool,
        IReadOnlyList<string> warnings)
    {
        Folder = folder;
        Blocks = blocks;
        Fixed = fixedLevels;
        Pool = pool;
        Warnings = warnings;
    }

    /// <summary>The levels shipped with the game, beside the program.</summary>
    public static string BundledFolder => Path.Combine(AppContext.BaseDirectory, "content", "levels");

    /// <summary>The shipped levels, read once; a broken one throws <see cref="LevelFileException"/>.</summary>
    public static LevelLibrary Bundled => BundledLibrary.Value;

    public string Folder { get; }
    public BlockCatalogueData Blocks { get; }
    public IReadOnlyList<LevelData> Fixed { get; }
    public IReadOnlyList<LevelData> Pool { get; }

    /// <summary>One line each: file, line, column and what was made of a questionable entry.</summary>
    public IReadOnlyList<string> Warnings { get; }

    /// <summary>Fixed levels, then the pool, in the catalogue's order.</summary>
    public IEnumerable<LevelData> All => Fixed.Concat(Pool);

    /// <summary>
    /// The workshop's grid per level counter: the fixed levels in order, then the pool in listed order; past the
    /// end the last entry holds.
    /// </summary>
    public CellRect[] ActiveAreas => All.Select(l => l.Workshop.ActiveArea).ToArray();

    /// <summary>The grid's capacity per level counter, in the same order as <see cref="ActiveAreas"/>.</summary>
    public int[] Capacities => All.Select(l => l.Workshop.Capacity).ToArray();

    /// <summary>A library of one level, raced on its own (the level editor's test race).</summary>
    public static LevelLibrary Of(string folder, BlockCatalogueData blocks, LevelData level) => new(folder, blocks, [level], [level], []);

    /// <summary>Reads every file the catalogue of <paramref name="folder"/> lists; the first fault throws.</summary>
    public static LevelLibrary Load(string folder)
    {
        var warnings = new List<string>();
        var (fixedNames, poolNames) = LevelCatalogueFile.Read(folder);
        var blocks = BlockCatalogueFile.Read(Path.Combine(folder, BlockCatalogueFile.FileName), Shown(folder, BlockCatalogueFile.FileName));
        var levels = new Dictionary<string, LevelData>();
        LevelData Level(string name)
        {
            if (!levels.TryGetValue(name, out var level))
            {
                var file = name + ".toml";
                levels[name] = level = LevelFile.Read(Path.Combine(folder, file), Shown(folder, file), blocks, warnings);
            }
            return level;
        }
        var fixedLevels = fixedNames.Select(Level).ToArray();
        var pool = poolNames.Select(Level).ToArray();
        return new LevelLibrary(folder, blocks, fixedLevels, pool, warnings);
    }

    /// <summary>
    /// Checks the catalogue, the block catalogue and every level file in <paramref name="folder"/>, listed or not.
    /// Returns one line per fault (none when all is well); warnings go to <paramref name="warnings"/>.
    /// </summary>
    public static IReadOnlyList<string> Check(string folder, ICollection<string> warnings)
    {
        var faults = CheckFolder(folder);
        foreach (var warning in faults.Where(f => f.IsWarning)) warnings.Add(warning.ToString());
        return faults.Where(f => !f.IsWarning).Select(f => f.ToString()).ToArray();
    }

    /// <summary>
    /// Every fault and warning of the catalogue, the block catalogue and every level file in <paramref name="folder"/>,
    /// listed or not, in the order they were found; each with its file, line and column. No faults: the folder plays.
    /// </summary>
    public static IReadOnlyList<LevelFault> CheckFolder(string folder)
    {
        if (FolderProblem(folder) is { } problem) return [new LevelFault(folder, 0, 0, problem)];
        var faults = new List<LevelFault>();

        HashSet<string> listed = [];
        try
        {
            var (fixedNames, poolNames) = LevelCatalogueFile.Read(folder);
            listed = fixedNames.Concat(poolNames).ToHashSet();
        }
        catch (LevelFileException e)
        {
            faults.Add(e.Fault);
        }

        BlockCatalogueData blocks;
        try
        {
            blocks = BlockCatalogueFile.Read(Path.Combine(folder, BlockCatalogueFile.FileName), Shown(folder, BlockCatalogueFile.FileName));
        }
        catch (LevelFileException e)
        {
            faults.Add(e.Fault);
            return faults;
        }

        string[] files;
        try
        {
            files = Directory.GetFiles(folder, "*.toml").Select(Path.GetFileName).OfType<string>()
                .Where(f => f != CatalogueFileName && f != BlockCatalogueFile.FileName)
                .Order(StringComparer.Ordinal).ToArray();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            faults.Add(new LevelFault(folder, 0, 0, $"cannot list the folder: {Excerpt.Of(e.Message, 120)}"));
            return faults;
        }
        if (files.Length > LevelCatalogueFile.MaxLevels)
        {
            faults.Add(new LevelFault(folder, 0, 0,
                $"the folder holds {files.Length} level files; a level folder may hold at most {LevelCatalogueFile.MaxLevels}"));
            return faults;
        }
        foreach (var file in files)
        {
            try
            {
                LevelFile.Read(Path.Combine(folder, file), Shown(folder, file), blocks, faults);
            }
            catch (LevelFileException e)
            {
                faults.Add(e.Fault);
            }
            if (!listed.Contains(Path.GetFileNameWithoutExtension(file)) && listed.Count > 0)
                faults.Add(new LevelFault(Shown(folder, file), 1, 1, $"not listed in {CatalogueFileName}, so never played", IsWarning: true));
        }
        return faults;
    }

    /// <summary>Why <paramref name="folder"/> cannot be a level folder, in one line: an empty name, no such folder, a file; null when it is a folder.</summary>
    public static string? FolderProblem(string folder)
    {
        if (folder.Length == 0) return "an empty name names no folder";
        if (Directory.Exists(folder)) return null;
        return File.Exists(folder) ? "not a folder" : "no such folder";
    }

    /// <summary>A file as messages name it: the folder's own name and the file, such as "levels/Level_1.toml".</summary>
    internal static string Shown(string folder, string file) =>
        Path.Combine(Path.GetFileName(Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder))), file);
}
