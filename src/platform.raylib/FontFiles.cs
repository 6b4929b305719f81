using System.ComponentModel;
using System.Diagnostics;

namespace DigRace.Platform.Raylib;

/// <summary>
/// Finds a sans-serif font file for the UI. A few well-known paths are tried first, which costs nothing where
/// they exist; elsewhere fontconfig (<c>fc-match</c>), which every Linux desktop has, names the system's own
/// choice. Only TrueType and OpenType files count: those are what the window library reads.
/// </summary>
internal static class FontFiles
{
    public static readonly string[] Regular =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
    ];

    public static readonly string[] Bold =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
    ];

    /// <summary>How long fontconfig may take; the first run on a machine builds its cache, which can take a while.</summary>
    private const int MatchTimeoutMs = 10_000;

    /// <summary>
    /// The first of <paramref name="fastPaths"/> that exists, else fontconfig's best sans-serif (bold when
    /// <paramref name="bold"/>), else null. <paramref name="environment"/> adds to fontconfig's environment
    /// (a test's own <c>FONTCONFIG_FILE</c>).
    /// </summary>
    public static string? Find(bool bold, IReadOnlyList<string> fastPaths, IReadOnlyDictionary<string, string>? environment = null)
    {
        foreach (var path in fastPaths)
            if (File.Exists(path)) return path;
        return Match(bold ? "sans-serif:style=Bold" : "sans-serif", environment);
    }

    private static string? Match(string pattern, IReadOnlyDictionary<string, string>? environment)
    {
        var start = new ProcessStartInfo("fc-match") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in new[] { "--sort", "--format", "%{file}\\n", pattern }) start.ArgumentList.Add(arg);
        foreach (var (name, value) in environment ?? new Dictionary<string, string>()) start.Environment[name] = value;
        try
        {
            using var process = Process.Start(start);
            if (process is null) return null;
            process.StandardError.ReadToEndAsync();
            var output = process.StandardOutput.ReadToEndAsync();
            if (!process.WaitForExit(MatchTimeoutMs))
            {
                process.Kill();
                return null;
            }
            foreach (var line in output.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
                if (IsReadable(line)) return line;
            return null;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException)
        {
            // No fontconfig on this machine.
            return null;
        }
    }

    private static bool IsReadable(string path) =>
        (path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase)) && File.Exists(path);
}
