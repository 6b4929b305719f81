using System.Globalization;
using System.Net.Sockets;

namespace DigRace.Platform.Raylib;

/// <summary>
/// Finds out whether an X display answers before the window library tries it: with no display, or a dead
/// one, opening a window would crash the process instead of failing. The check's connection is held open until the
/// window has its own: an X server left with no client resets itself (Xvfb does, between every two runs of a
/// test), and the window's connection would wait for that reset to end.
/// </summary>
internal static class DisplayCheck
{
    /// <summary>What the check found: why the display does not answer, or the open connection that showed it does.</summary>
    public sealed class Answer(string? problem, IDisposable? connection) : IDisposable
    {
        /// <summary>Null when the display answers, otherwise why not, in one line.</summary>
        public string? Problem { get; } = problem;

        /// <summary>Closes the check's connection; call once the window has opened (or failed to).</summary>
        public void Dispose() => connection?.Dispose();
    }

    /// <summary>Asks the display; the caller disposes the answer.</summary>
    public static Answer Probe()
    {
        IDisposable? held = null;
        try
        {
            var problem = Problem(ref held);
            if (problem is not null) held?.Dispose();
            return new Answer(problem, problem is null ? held : null);
        }
        catch
        {
            held?.Dispose();
            throw;
        }
    }

    private static string? Problem(ref IDisposable? held)
    {
        if (Environment.GetEnvironmentVariable("WAYLAND_DISPLAY") is { Length: > 0 } && Environment.GetEnvironmentVariable("DISPLAY") is not { Length: > 0 })
            return "no X display (DISPLAY is not set; the window needs X or XWayland)";
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrWhiteSpace(display)) return "no display (DISPLAY is not set); run with --headless, or under xvfb-run";

        // DISPLAY is [host]:number[.screen]
        var colon = display.LastIndexOf(':');
        if (colon < 0) return $"DISPLAY '{display}' is not of the form [host]:number";
        var host = display[..colon];
        var numberText = display[(colon + 1)..];
        var dot = numberText.IndexOf('.');
        if (dot >= 0) numberText = numberText[..dot];
        if (!int.TryParse(numberText, NumberStyles.None, CultureInfo.InvariantCulture, out var number))
            return $"DISPLAY '{display}' is not of the form [host]:number";

        try
        {
            if (host.Length == 0 || host == "unix")
            {
                var path = $"/tmp/.X11-unix/X{number}";
                if (!File.Exists(path)) return $"display {display} does not answer (no X server listens on {path})";
                if (OperatingSystem.IsLinux())
                {
                    held = LocalSocket.Connect(path, out var refused);
                    if (held is null) return $"display {display} does not answer ({refused})";
                }
                else
                {
                    var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
                    held = socket;
                    socket.Connect(new UnixDomainSocketEndPoint(path));
                }
            }
            else
            {
                var client = new TcpClient();
                held = client;
                if (!client.ConnectAsync(host, 6000 + number).Wait(TimeSpan.FromSeconds(2))) return $"display {display} does not answer";
            }
        }
        catch (Exception e) when (e is SocketException or AggregateException or IOException)
        {
            return $"display {display} does not answer ({(e.InnerException ?? e).Message})";
        }
        return null;
    }
}
