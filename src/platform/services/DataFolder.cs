namespace DigRace.Platform.Services;

/// <summary>Where the game keeps its saved preferences, debug log and analytics events.</summary>
public static class DataFolder
{
    public const string FolderName = "digrace";

    /// <summary>
    /// <c>$XDG_DATA_HOME/digrace</c> when that variable holds an absolute path, else <c>~/.local/share/digrace</c>.
    /// A relative or empty <c>XDG_DATA_HOME</c> is ignored, as the freedesktop base directory rules ask.
    /// </summary>
    /// <exception cref="DataFolderException">Neither names a usable folder: no absolute <c>XDG_DATA_HOME</c>, and the
    /// home folder is unset, relative or missing. Saves are never put under the working directory instead.</exception>
    public static string ResolveDefault()
    {
        var home = Environment.GetEnvironmentVariable("HOME");
        if (string.IsNullOrEmpty(home))
            home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
        return Resolve(Environment.GetEnvironmentVariable("XDG_DATA_HOME"), home, Directory.Exists);
    }

    internal static string Resolve(string? xdgDataHome, string? home, Func<string, bool> folderExists)
    {
        if (!string.IsNullOrEmpty(xdgDataHome) && Path.IsPathRooted(xdgDataHome))
            return Path.Combine(xdgDataHome, FolderName);
        if (string.IsNullOrEmpty(home) || !Path.IsPathRooted(home) || !folderExists(home))
            throw new DataFolderException(
                $"no folder for saved progress: the home folder {(string.IsNullOrEmpty(home) ? "is not set" : $"'{Excerpt.Of(home, 200)}' does not exist")} " +
                "and XDG_DATA_HOME is not set; set HOME or XDG_DATA_HOME, or pass --data-dir DIR");
        return Path.Combine(home, ".local", "share", FolderName);
    }

    /// <summary>Creates the folder (and its parents) if needed and returns its full path.</summary>
    public static string Ensure(string path)
    {
        var fullPath = Path.GetFullPath(path);
        Directory.CreateDirectory(fullPath);
        return fullPath;
    }
}

/// <summary>No data folder can be found; the message says why in one line.</summary>
public sealed class DataFolderException(string message) : Exception(message);
