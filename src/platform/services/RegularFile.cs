using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace DigRace.Platform.Services;

/// <summary>
/// Reads files that come from outside the game (saves, input scripts) without letting an odd file hang or
/// exhaust the process: only regular files are read, and only up to a size bound.
/// </summary>
public static class RegularFile
{
    /// <summary>
    /// The whole content of <paramref name="path"/>. A folder, a pipe, a socket or a device is refused before
    /// anything is read, and so is a file longer than <paramref name="maxBytes"/>.
    /// </summary>
    /// <exception cref="NotARegularFileException">The path names something other than a regular file.</exception>
    /// <exception cref="FileTooLargeException">The file holds more than <paramref name="maxBytes"/> bytes.</exception>
    /// <exception cref="IOException">Any other failure to read, e.g. a missing file.</exception>
    public static byte[] ReadAllBytes(string path, int maxBytes)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxBytes);
        if (Directory.Exists(path))
            throw new NotARegularFileException("it is a folder, not a file");

        using var stream = Open(path);
        // A device can seek (/dev/zero does, and never ends); only the system's word on the file's kind tells.
        if (!stream.CanSeek || FileKinds.Of(stream.SafeFileHandle) == FileKind.Special)
            throw new NotARegularFileException("it is a pipe or a device, not a regular file");

        // The length a device reports means nothing (/dev/zero says 0 and never ends), so read up to one
        // byte past the bound whatever the length says.
        var buffer = new MemoryStream();
        var chunk = new byte[64 * 1024];
        while (true)
        {
            var want = (int)Math.Min(chunk.Length, (long)maxBytes + 1 - buffer.Length);
            var read = stream.Read(chunk, 0, want);
            if (read == 0)
                return buffer.ToArray();
            buffer.Write(chunk, 0, read);
            if (buffer.Length > maxBytes)
                throw new FileTooLargeException($"it is larger than {Describe(maxBytes)}");
        }
    }

    private static FileStream Open(string path)
    {
        if (OperatingSystem.IsWindows())
            return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);

        // A plain open of a named pipe waits for a writer that may never come; opened without blocking,
        // the pipe is open at once and refused above.
        var fd = NativeOpen(Path.GetFullPath(path), ReadOnlyNonBlocking);
        if (fd < 0)
        {
            var errno = Marshal.GetLastPInvokeError();
            throw errno switch
            {
                NoSuchFile or NoSuchFolder => new FileNotFoundException($"Could not find file '{path}'.", path),
                PermissionDenied => new UnauthorizedAccessException($"Access to the path '{path}' is denied."),
                _ => new IOException($"{Marshal.GetPInvokeErrorMessage(errno)} : '{path}'"),
            };
        }
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        try
        {
            return new FileStream(handle, FileAccess.Read, bufferSize: 1);
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    private static string Describe(int bytes) =>
        bytes >= 1 << 20 && bytes % (1 << 20) == 0 ? $"{bytes >> 20} MB"
        : bytes >= 1 << 10 && bytes % (1 << 10) == 0 ? $"{bytes >> 10} KB"
        : $"{bytes} bytes";

    private const int NoSuchFile = 2;
    private const int PermissionDenied = 13;
    private const int NoSuchFolder = 20;

    // O_RDONLY | O_NONBLOCK | O_CLOEXEC as Linux numbers them; other systems number them differently.
    private static int ReadOnlyNonBlocking => OperatingSystem.IsLinux() ? 0x800 | 0x80000 : 0x4 | 0x1000000;

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int NativeOpen([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);
}

/// <summary>The path names a folder, a pipe or a device where a regular file was expected.</summary>
public sealed class NotARegularFileException(string message) : IOException(message);

/// <summary>The file is longer than the reader's bound.</summary>
public sealed class FileTooLargeException(string message) : IOException(message);
