using DigRace.Game.Levels;
using DigRace.Platform.Services;

namespace DigRace.App;

/// <summary><c>--levels DIR</c> and <c>--check-levels DIR</c>: which level files the game plays, and a check of a folder of them.</summary>
internal static class LevelOptions
{
    /// <summary>
    /// The levels of <paramref name="folder"/>, or the shipped ones without it. Warnings go to <paramref name="warnings"/>;
    /// a level that cannot be played gives null and its one-line <paramref name="problem"/>.
    /// </summary>
    public static LevelLibrary? Load(string? folder, TextWriter warnings, out string? problem)
    {
        problem = folder is null ? null : FolderProblem("--levels", folder);
        if (problem is not null) return null;
        try
        {
            var library = folder is null ? LevelLibrary.Bundled : LevelLibrary.Load(folder);
            foreach (var warning in library.Warnings) warnings.WriteLine($"digrace: {warning}");
            return library;
        }
        catch (LevelFileException e)
        {
            problem = e.Message;
            return null;
        }
    }

    /// <summary>
    /// The one line for a level folder that cannot be read, the same for <c>--levels</c> and <c>--check-levels</c>
    /// (named by <paramref name="flag"/>); null for a folder.
    /// </summary>
    private static string? FolderProblem(string flag, string folder) =>
        folder.Length == 0 ? $"{flag} needs a folder name, not an empty one"
        : LevelLibrary.FolderProblem(folder) is { } problem ? $"{Excerpt.Of(folder, 200)}: {problem}"
        : null;

    /// <summary>
    /// <c>--edit FILE</c>: the level editor's scenes for FILE, with the block catalogue and catalogue of
    /// <paramref name="folder"/>, else of FILE's own folder; a file that cannot be edited gives null and its one-line <paramref name="problem"/>.
    /// </summary>
    public static DigRace.Platform.Scenes.SceneList? Edit(string file, string? folder, out string? problem)
    {
        problem = null;
        try
        {
            var session = DigRace.Game.Editor.LevelEditSession.Open(file, folder ?? Path.GetDirectoryName(Path.GetFullPath(file))!);
            return DigRace.Game.Editor.EditorScene.Create(session);
        }
        catch (LevelFileException e)
        {
            problem = e.Message;
            return null;
        }
    }

    /// <summary>One line a designer can compare levels by.</summary>
    private static string Summary(LevelData level, string place)
    {
        var field = level.Field;
        var coins = field.Count(DigRace.Game.Race.DigBlockType.CoinBlock);
        return $"{level.Name} ({place}): {field.Columns} x {field.Rows} cells, finish at row {level.FinishRow}, {field.Blocks} blocks " +
            $"({coins} coin blocks), {level.Chests.Count} chests, a bot of {level.Bot.Parts.Count} parts at speed {level.Bot.Speed:0.##}, " +
            $"grid capacity {level.Workshop.Capacity}";
    }

    /// <summary>
    /// Checks every level file of <paramref name="folder"/>: 0 when all can be played, 2 otherwise. With
    /// <paramref name="play"/> every level is also raced headless by each scripted player and a table of the outcomes printed.
    /// </summary>
    public static int Check(string folder, TextWriter output, TextWriter errors, bool play = false)
    {
        if (FolderProblem("--check-levels", folder) is { } badFolder)
        {
            errors.WriteLine($"digrace: {badFolder}");
            return 2;
        }
        var faults = LevelLibrary.CheckFolder(folder);
        foreach (var warning in faults.Where(f => f.IsWarning)) errors.WriteLine($"digrace: {warning}");
        foreach (var fault in faults.Where(f => !f.IsWarning)) errors.WriteLine($"digrace: {fault}");
        if (faults.Any(f => !f.IsWarning)) return 2;
        LevelLibrary library;
        try
        {
            library = LevelLibrary.Load(folder);
        }
        catch (LevelFileException e)
        {
            // The check reads every file the load does; this is a file that changed in between.
            errors.WriteLine($"digrace: {e.Message}");
            return 2;
        }
        foreach (var level in library.All) output.WriteLine(Summary(level, library.Fixed.Contains(level) ? "fixed" : "pool"));
        if (play) PlaytestTable.Write(library, output);
        output.WriteLine($"digrace: the levels in '{folder}' are fine");
        return 0;
    }
}
