using System.Runtime.InteropServices;
using System.Text;

namespace DigRace.Platform.Services;

/// <summary>
/// Replaces the content of one file whole: the bytes go to a temporary file beside it, are flushed to disk, and
/// the temporary file is renamed over the file, so a crash at any moment leaves either the old content or the new.
/// </summary>
/// <remarks>
/// The game saves progress in the middle of a race (a coin landing in the wallet changes the balance), so a save
/// allocates nothing: on Linux it calls the C library with paths encoded once; elsewhere it goes through the
/// file API, whose open handle is the only garbage left. A missing folder is created. A failed write removes the
/// temporary file it made, so nothing half-written is left beside the file.
/// </remarks>
public sealed class FileReplacer
{
    private readonly string _path;
    private readonly string _tempPath;
    private readonly byte[] _nativePath;
    private readonly byte[] _nativeTempPath;

    public FileReplacer(string path, string tempPath)
    {
        _path = path;
        _tempPath = tempPath;
        _nativePath = Encode(path);
        _nativeTempPath = Encode(tempPath);
    }

    /// <summary>Writes <paramref name="bytes"/> as the file's new content.</summary>
    /// <exception cref="IOException">Any failure; the temporary file may be left behind.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder or a file of it may not be written.</exception>
    public void Replace(ReadOnlySpan<byte> bytes)
    {
        if (OperatingSystem.IsLinux()) ReplaceNative(bytes);
        else ReplaceManaged(bytes);
    }

    private void ReplaceManaged(ReadOnlySpan<byte> bytes)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_tempPath)!);
            using (var file = File.OpenHandle(_tempPath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                RandomAccess.Write(file, bytes, 0);
                RandomAccess.FlushToDisk(file);
            }
            File.Move(_tempPath, _path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try
            {
                File.Delete(_tempPath);
            }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException)
            {
                // The next write replaces it.
            }
            throw;
        }
    }

    private void ReplaceNative(ReadOnlySpan<byte> bytes)
    {
        int fd;
        var madeFolder = false;
        while ((fd = Open(_nativeTempPath, WriteCreate, NewFileMode)) < 0)
        {
            var errno = Marshal.GetLastPInvokeError();
            if (errno == NoSuchFile && !madeFolder)
            {
                madeFolder = true;
                Directory.CreateDirectory(Path.GetDirectoryName(_tempPath)!);
                continue;
            }
            if (errno != Interrupted) throw Failure(errno, _tempPath);
        }
        var locked = false;
        var closeErrno = 0;
        try
        {
            // Another game writing the same folder's file holds the lock: this save fails and is tried again.
            // Emptied only once locked, so a save under way in that game is never cut short.
            if (Lock(fd, ExclusiveNonBlocking) != 0) throw Failure(Marshal.GetLastPInvokeError(), _tempPath);
            locked = true;
            if (Truncate(fd, 0) != 0) throw Failure(Marshal.GetLastPInvokeError(), _tempPath);
            var written = 0;
            while (written < bytes.Length)
            {
                var count = Write(fd, ref MemoryMarshal.GetReference(bytes[written..]), (nint)(bytes.Length - written));
                if (count < 0)
                {
                    var errno = Marshal.GetLastPInvokeError();
                    if (errno == Interrupted) continue;
                    throw Failure(errno, _tempPath);
                }
                written += (int)count;
            }
            if (FileSync(fd) != 0) throw Failure(Marshal.GetLastPInvokeError(), _tempPath);
        }
        catch when (locked)
        {
            // Ours, half-written: removed while still locked, so another game's temporary file is never touched.
            // At worst it stays behind, and the next save writes over it.
            _ = Unlink(_nativeTempPath);
            throw;
        }
        finally
        {
            // Unlocked by hand: a process being started at this moment holds a copy of the descriptor until it
            // runs its program, and closing ours alone would leave the lock with that copy. An unlock that fails
            // leaves the lock to the close, which lets go of it too.
            _ = Lock(fd, Unlock);
            // A close can be the first to tell of a write the disk did not take (on a network folder): then the
            // file is not what was written, and it must not take the save's place. An interrupted close has
            // closed the descriptor all the same.
            if (Close(fd) != 0 && Marshal.GetLastPInvokeError() is var errno && errno != Interrupted) closeErrno = errno;
        }
        if (closeErrno != 0)
        {
            _ = Unlink(_nativeTempPath);
            throw Failure(closeErrno, _tempPath);
        }
        if (Rename(_nativeTempPath, _nativePath) != 0)
        {
            var errno = Marshal.GetLastPInvokeError();
            _ = Unlink(_nativeTempPath);
            throw Failure(errno, _path);
        }
    }

    private static Exception Failure(int errno, string path)
    {
        var message = $"{Marshal.GetPInvokeErrorMessage(errno)} : '{path}'";
        return errno is PermissionDenied or NotPermitted ? new UnauthorizedAccessException(message) : new IOException(message);
    }

    private static byte[] Encode(string path)
    {
        var bytes = new byte[Encoding.UTF8.GetByteCount(path) + 1];
        Encoding.UTF8.GetBytes(path, bytes);
        return bytes;
    }

    private const int NotPermitted = 1;
    private const int NoSuchFile = 2;
    private const int Interrupted = 4;
    private const int PermissionDenied = 13;

    // Read and write for everyone, less the process's umask, as files the runtime creates get.
    private const int NewFileMode = 0x1B6;

    // O_WRONLY | O_CREAT | O_CLOEXEC as Linux numbers them.
    private const int WriteCreate = 0x1 | 0x40 | 0x80000;

    // LOCK_EX | LOCK_NB, and LOCK_UN.
    private const int ExclusiveNonBlocking = 2 | 4;
    private const int Unlock = 8;

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int Open(byte[] path, int flags, int mode);

    [DllImport("libc", EntryPoint = "flock", SetLastError = true)]
    private static extern int Lock(int fd, int operation);

    [DllImport("libc", EntryPoint = "ftruncate", SetLastError = true)]
    private static extern int Truncate(int fd, long length);

    [DllImport("libc", EntryPoint = "write", SetLastError = true)]
    private static extern nint Write(int fd, ref byte buffer, nint count);

    [DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static extern int FileSync(int fd);

    [DllImport("libc", EntryPoint = "close", SetLastError = true)]
    private static extern int Close(int fd);

    [DllImport("libc", EntryPoint = "unlink", SetLastError = true)]
    private static extern int Unlink(byte[] path);

    [DllImport("libc", EntryPoint = "rename", SetLastError = true)]
    private static extern int Rename(byte[] from, byte[] to);
}
