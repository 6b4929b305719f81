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
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = Problem(folder, e);
        }
        return null;
    }

    /// <summary>
    /// Only the lock itself being taken means another game: a folder that cannot be written (read-only, no
    /// permission) fails the open of the lock file before that, and says so.
    /// </summary>
    internal static string Problem(string folder, Exception failure)
    {
        var where = $"the data folder '{Excerpt.Of(folder, 200)}'";
        if (failure is IOException { HResult: LockTakenErrno or LockTakenWindows })
            return $"{where} is in use by another running game; close it first, or pass another --data-dir";
        if (failure is UnauthorizedAccessException || failure.HResult is ReadOnlyFileSystemErrno or PermissionDeniedErrno or NotPermittedErrno)
            return $"{where} is read-only or may not be written ({Excerpt.Of(failure.Message, 200)}); make it writable, or pass another --data-dir";
        return $"cannot lock {where}: {Excerpt.Of(failure.Message, 200)}";
    }

    // What the runtime puts in HResult: the system's error number on Linux, the Windows error as an HRESULT there.
    private const int LockTakenErrno = 11;
    private const int LockTakenWindows = unchecked((int)0x80070020);
    private const int NotPermittedErrno = 1;
    private const int PermissionDeniedErrno = 13;
    private const int ReadOnlyFileSystemErrno = 30;

    public void Dispose() => _stream.Dispose();
}
