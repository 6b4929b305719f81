using System.Runtime.InteropServices;

namespace DigRace.Platform.Services;

/// <summary>Where the game keeps its saved preferences, debug log and analytics events.</summary>
public static class DataFolder
{
    public const string FolderName = "digrace";

    public const string PreferencesFile = "prefs.json";
    public const string AnalyticsFile = "analytics.jsonl";
    public const string LogFile = "digrace.log";

    /// <summary>Every file the game keeps in a data folder, the store's temporary and set-aside copies too.</summary>
    public static readonly string[] OwnFiles =
        [PreferencesFile, PreferencesFile + ".tmp", PreferencesFile + ".corrupt", AnalyticsFile, LogFile, LogFile + ".1", DataFolderLock.FileName];

    /// <summary>
    /// Whether <paramref name="path"/> names one of <see cref="OwnFiles"/> of <paramref name="folder"/> (or a file
    /// one of them links to), however it is spelt: relative, through links, with <c>..</c> in it.
    /// </summary>
    public static bool IsOwnFile(string folder, string path)
    {
        var candidate = RealPath(path);
        foreach (var name in OwnFiles)
        {
            var own = Path.Combine(folder, name);
            if (candidate == RealPath(own)) return true;
        }
        var prefs = Path.Combine(folder, PreferencesFile);
        var linked = RealPath(prefs);
        return candidate == linked + ".tmp" || candidate == linked + ".corrupt";
    }

    /// <summary>The full path with every link resolved, as far as it exists; the part that does not exist is added as it is.</summary>
    private static string RealPath(string path)
    {
        var full = Path.GetFullPath(path);
        try
        {
            // A link to a file not made yet: realpath below cannot follow it.
            full = File.ResolveLinkTarget(full, returnFinalTarget: true)?.FullName ?? full;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A link loop names no file of ours.
        }
        if (OperatingSystem.IsWindows()) return full;
        var rest = new Stack<string>();
        var existing = full;
        while (true)
        {
            var resolved = NativeRealPath(existing, IntPtr.Zero);
            if (resolved != IntPtr.Zero)
            {
                try
                {
                    var real = Marshal.PtrToStringUTF8(resolved)!;
                    while (rest.Count > 0) real = Path.Combine(real, rest.Pop());
                    return real;
                }
                finally
                {
                    Free(resolved);
                }
            }
            var parent = Path.GetDirectoryName(existing);
            if (parent is null) return full;
            rest.Push(Path.GetFileName(existing));
            existing = parent;
        }
    }

    [DllImport("libc", EntryPoint = "realpath")]
    private static extern IntPtr NativeRealPath([MarshalAs(UnmanagedType.LPUTF8Str)] string path, IntPtr resolved);

    [DllImport("libc", EntryPoint = "free")]
    private static extern void Free(IntPtr pointer);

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
