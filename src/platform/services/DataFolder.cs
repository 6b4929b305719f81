namespace DigRace.Platform.Services;

/// <summary>Where the game keeps its saved preferences, debug log and analytics events.</summary>
public static class DataFolder
{
    public const string FolderName = "digrace";

    /// <summary>
    /// <c>$XDG_DATA_HOME/digrace</c> when that variable holds an absolute path, else <c>~/.local/share/digrace</c>.
    /// A relative or empty <c>XDG_DATA_HOME</c> is ignored, as the freedesktop base directory rules ask.
    /// </summary>
    public static string ResolveDefault() => Resolve(
        Environment.GetEnvironmentVariable("XDG_DATA_HOME"),
        Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    internal static string Resolve(string? xdgDataHome, string home) =>
        !string.IsNullOrEmpty(xdgDataHome) && Path.IsPathRooted(xdgDataHome)
            ? Path.Combine(xdgDataHome, FolderName)
            : Path.Combine(home, ".local", "share", FolderName);

    /// <summary>Creates the folder (and its parents) if needed and returns its full path.</summary>
    public static string Ensure(string path)
    {
        var fullPath = Path.GetFullPath(path);
        Directory.CreateDirectory(fullPath);
        return fullPath;
    }
}
