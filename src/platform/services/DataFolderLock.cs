namespace DigRace.Platform.Services;

/// <summary>
/// Claims a data folder for one running game, so two games never take turns overwriting one save.
/// The claim is an exclusive lock on <c>digrace.lock</c> in the folder, which the system drops when the
/// process ends in any way, a kill included; the empty file itself stays.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "digrace.lock";

    private readonly FileStream _stream;

    private DataFolderLock(FileStream stream) => _stream = stream;

    /// <summary>Takes the folder's lock, or returns null with the reason, in one line, in <paramref name="problem"/>.</summary>
    public static DataFolderLock? TryAcquire(string folder, out string? problem)
    {
        var path = Path.Combine(folder, FileName);
        try
        {
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            problem = null;
            return new DataFolderLock(stream);
        }
        catch (IOException) when (File.Exists(path))
        {
            problem = $"the data folder '{Excerpt.Of(folder, 200)}' is in use by another running game; close it first, or pass another --data-dir";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"cannot lock the data folder '{Excerpt.Of(folder, 200)}': {e.Message}";
        }
        return null;
    }

    public void Dispose() => _stream.Dispose();
}
