using System.Globalization;
using System.Net.Sockets;

namespace DigRace.Platform.Raylib;

/// <summary>
/// Finds out whether an X display answers before the window library tries it: with no display, or a dead
/// one, opening a window would crash the process instead of failing.
/// </summary>
internal static class DisplayCheck
{
    /// <summary>Null when the display answers, otherwise why not, in one line.</summary>
    public static string? Problem()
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
                using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
                socket.Connect(new UnixDomainSocketEndPoint(path));
            }
            else
            {
                using var client = new TcpClient();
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
