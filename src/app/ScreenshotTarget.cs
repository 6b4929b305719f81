using DigRace.Platform.Services;

namespace DigRace.App;

/// <summary>Checks a <c>--screenshot</c> path before the run, so a bad one is not found only at its end.</summary>
internal static class ScreenshotTarget
{
    /// <summary>Null when a PNG can be written at <paramref name="path"/>; otherwise why not, in one line. Creates a missing folder.</summary>
    public static string? Problem(string path)
    {
        var shown = Excerpt.Of(path, 200);
        if (!path.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
            return $"--screenshot writes a PNG; the path must end in .png, not '{shown}'";
        try
        {
            var fullPath = Path.GetFullPath(path);
            if (Directory.Exists(fullPath))
                return $"cannot write the screenshot '{shown}': it is a folder";
            Directory.CreateDirectory(Path.GetDirectoryName(fullPath)!);
            var existed = File.Exists(fullPath);
            // Opening for writing without truncating proves the file can be written and changes nothing.
            new FileStream(fullPath, FileMode.OpenOrCreate, FileAccess.Write, FileShare.ReadWrite).Dispose();
            if (!existed) File.Delete(fullPath);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"cannot write the screenshot '{shown}': {e.Message}";
        }
    }
}
