using System.Runtime.InteropServices;
using System.Text;

namespace DigRace.Platform.Raylib;

/// <summary>
/// A connection to a local (Unix domain) socket made through the C library, held until disposed. The runtime's own
/// sockets cost a start about ten milliseconds to load, longer than the window waits for the display's answer.
/// </summary>
internal sealed unsafe class LocalSocket : IDisposable
{
    private const int AddressFamilyUnix = 1;
    private const int StreamWithCloseOnExec = 1 | 0x80000;
    /// <summary>The room for a path in the C library's <c>sockaddr_un</c>, its closing zero included.</summary>
    private const int PathRoom = 108;

    private int _handle;

    private LocalSocket(int handle) => _handle = handle;

    /// <summary>Connects to the socket at <paramref name="path"/>; null, with the system's reason, when it cannot.</summary>
    public static LocalSocket? Connect(string path, out string? problem)
    {
        problem = null;
        var name = Encoding.UTF8.GetBytes(path);
        if (name.Length >= PathRoom)
        {
            problem = "the socket's path is too long";
            return null;
        }
        var handle = socket(AddressFamilyUnix, StreamWithCloseOnExec, 0);
        if (handle < 0)
        {
            problem = Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError());
            return null;
        }
        var address = stackalloc byte[sizeof(ushort) + PathRoom];
        new Span<byte>(address, sizeof(ushort) + PathRoom).Clear();
        *(ushort*)address = AddressFamilyUnix;
        name.CopyTo(new Span<byte>(address + sizeof(ushort), PathRoom));
        if (connect(handle, address, (uint)(sizeof(ushort) + name.Length + 1)) == 0) return new LocalSocket(handle);
        problem = Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError());
        close(handle);
        return null;
    }

    public void Dispose()
    {
        var handle = Interlocked.Exchange(ref _handle, -1);
        if (handle >= 0) close(handle);
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int socket(int domain, int type, int protocol);

    [DllImport("libc", SetLastError = true)]
    private static extern int connect(int socket, byte* address, uint length);

    [DllImport("libc")]
    private static extern int close(int handle);
}
