using System.Diagnostics;

namespace DigRace.Tests.E2E;

/// <summary>
/// A private X server for one test: Xvfb picks a free display number and reports it once it accepts
/// clients, so nothing has to wait on the clock. Disposing stops exactly this server.
/// </summary>
internal sealed class VirtualDisplay : IDisposable
{
    private readonly Process _server;

    private VirtualDisplay(Process server, string display)
    {
        _server = server;
        Display = display;
    }

    /// <summary>The value for DISPLAY, such as ":3".</summary>
    public string Display { get; }

    public static string? XvfbPath =>
        new[] { "/usr/bin/Xvfb", "/usr/local/bin/Xvfb" }.FirstOrDefault(File.Exists);

    /// <summary>Starts a server whose one screen is <paramref name="width"/> × <paramref name="height"/>, the size full screen takes.</summary>
    public static VirtualDisplay Start(int width = 1080, int height = 1920)
    {
        var start = new ProcessStartInfo(XvfbPath ?? throw new InvalidOperationException("Xvfb is not installed"))
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[] { "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp", "-displayfd", "1" }) start.ArgumentList.Add(arg);
        var server = Process.Start(start)!;
        server.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        var line = server.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(20)) || line.Result is not { } number || !int.TryParse(number, out _))
        {
            server.Kill();
            server.Dispose();
            throw new InvalidOperationException("Xvfb did not report a display number");
        }
        return new VirtualDisplay(server, ":" + number.Trim());
    }

    public void Dispose()
    {
        if (!_server.HasExited)
        {
            _server.Kill();
            _server.WaitForExit(10_000);
        }
        _server.Dispose();
    }
}

/// <summary>A test that needs a virtual X server; skipped, with the reason, where Xvfb is not installed.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (VirtualDisplay.XvfbPath is null) Skip = "Xvfb is not installed (apt-get install xvfb); the window tests need a virtual display";
    }
}

/// <summary>A window test that also drives the virtual display's keyboard or mouse; skipped where xdotool is not installed.</summary>
public sealed class RealInputWindowFactAttribute : FactAttribute
{
    public RealInputWindowFactAttribute()
    {
        if (VirtualDisplay.XvfbPath is null) Skip = "Xvfb is not installed (apt-get install xvfb); the window tests need a virtual display";
        else if (Keyboard.XdotoolPath is null) Skip = "xdotool is not installed (apt-get install xdotool); this test drives the real keyboard and mouse";
    }
}

/// <summary>Real key presses on a virtual display, through xdotool, to the game's window.</summary>
internal static class Keyboard
{
    public static string? XdotoolPath => new[] { "/usr/bin/xdotool", "/usr/local/bin/xdotool" }.FirstOrDefault(File.Exists);

    /// <summary>Waits until a window called <paramref name="title"/> is shown and gives it the keyboard.</summary>
    public static void Focus(VirtualDisplay display, string title)
    {
        var window = Xdotool(display, "search", "--sync", "--onlyvisible", "--name", title).Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
        Xdotool(display, "windowfocus", "--sync", window);
    }

    /// <summary>Presses and releases each of <paramref name="keys"/>, <paramref name="delayMs"/> from one press to the next.</summary>
    public static void Type(VirtualDisplay display, int delayMs, params string[] keys) =>
        Xdotool(display, ["key", "--delay", delayMs.ToString(System.Globalization.CultureInfo.InvariantCulture), .. keys]);

    internal static string Xdotool(VirtualDisplay display, params string[] args)
    {
        var start = new ProcessStartInfo(XdotoolPath!) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in args) start.ArgumentList.Add(arg);
        start.Environment["DISPLAY"] = display.Display;
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(30_000))
        {
            process.Kill();
            throw new TimeoutException($"xdotool {string.Join(' ', args)} did not finish");
        }
        Assert.True(process.ExitCode == 0, $"xdotool {string.Join(' ', args)} failed: {errors.Result}");
        return output.Result;
    }
}

/// <summary>The real mouse on a virtual display, through xdotool.</summary>
internal static class Mouse
{
    /// <summary>
    /// Moves to (<paramref name="x"/>, <paramref name="y"/>) on the screen and clicks, the button held for
    /// 0.4 s, so that even the slow frames of a busy machine see it go down and up.
    /// </summary>
    public static void Click(VirtualDisplay display, int x, int y) =>
        Keyboard.Xdotool(display, "mousemove", "--sync", x.ToString(System.Globalization.CultureInfo.InvariantCulture),
            y.ToString(System.Globalization.CultureInfo.InvariantCulture), "mousedown", "1", "sleep", "0.4", "mouseup", "1");
}
