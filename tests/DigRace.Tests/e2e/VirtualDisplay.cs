using System.Diagnostics;
using Xunit.Abstractions;

namespace DigRace.Tests.E2E;

/// <summary>
/// A private X server for one test: Xvfb picks a free display number and reports it once it accepts
/// clients, so nothing has to wait on the clock. Disposing stops exactly this server.
/// </summary>
internal sealed class VirtualDisplay : IDisposable
{
    private readonly Process _server;

    private VirtualDisplay(Process server, string display, ITestOutputHelper log)
    {
        _server = server;
        Display = display;
        Log = log;
    }

    /// <summary>The value for DISPLAY, such as ":3".</summary>
    public string Display { get; }

    /// <summary>The test's output, for what the runs on this display went through on the way (such as a retry).</summary>
    public ITestOutputHelper Log { get; }

    public static string? XvfbPath =>
        new[] { "/usr/bin/Xvfb", "/usr/local/bin/Xvfb" }.FirstOrDefault(File.Exists);

    /// <summary>Starts a server whose one screen is <paramref name="width"/> × <paramref name="height"/>, the size full screen takes.</summary>
    public static VirtualDisplay Start(ITestOutputHelper log, int width = 1080, int height = 1920)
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
        return new VirtualDisplay(server, ":" + number.Trim(), log);
    }

    public static string? ImportPath => new[] { "/usr/bin/import", "/usr/local/bin/import" }.FirstOrDefault(File.Exists);

    /// <summary>What the screen shows in <paramref name="area"/> (screen pixels) at this moment, read with ImageMagick's import.</summary>
    public PngImage Grab(ScreenArea area, string path)
    {
        var start = new ProcessStartInfo(ImportPath!) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in new[] { "-window", "root", "-crop", $"{area.Width}x{area.Height}+{area.X}+{area.Y}", "+repage", "PNG24:" + path })
            start.ArgumentList.Add(arg);
        start.Environment["DISPLAY"] = Display;
        using var process = Process.Start(start)!;
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(30_000))
        {
            process.Kill();
            throw new TimeoutException("import did not read the screen");
        }
        Assert.True(process.ExitCode == 0, $"import could not read the screen: {errors.Result}");
        return PngImage.Load(path);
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
        else if (VirtualDisplay.ImportPath is null) Skip = "ImageMagick is not installed (apt-get install imagemagick); this test reads the screen while it holds the mouse";
    }
}

/// <summary>Real key presses on a virtual display, through xdotool, to the game's window.</summary>
internal static class Keyboard
{
    public static string? XdotoolPath => new[] { "/usr/bin/xdotool", "/usr/local/bin/xdotool" }.FirstOrDefault(File.Exists);

    /// <summary>Waits until a window called <paramref name="title"/> is shown and gives it the keyboard.</summary>
    public static void Focus(VirtualDisplay display, string title)
    {
        var window = Window(display, title);
        Xdotool(display, "windowfocus", "--sync", window);
        Assert.True(Xdotool(display, "getwindowfocus").Trim() == window, $"the window '{title}' did not take the keyboard focus");
    }

    /// <summary>Waits until a window called <paramref name="title"/> is shown; its id, for xdotool.</summary>
    public static string Window(VirtualDisplay display, string title) =>
        Xdotool(display, "search", "--sync", "--onlyvisible", "--name", title).Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];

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
    /// Moves to (<paramref name="x"/>, <paramref name="y"/>) on the screen, presses the button and holds it until
    /// <paramref name="pressShown"/> says the game shows the press, then releases it; false if the press never
    /// showed within <paramref name="seconds"/>. The game reads the button once a frame, and a busy machine's frame
    /// can outlast any fixed hold: a press and a release within one frame would be no click at all.
    /// </summary>
    public static bool Click(VirtualDisplay display, int x, int y, Func<bool> pressShown, double seconds = 30)
    {
        Keyboard.Xdotool(display, "mousemove", "--sync", x.ToString(System.Globalization.CultureInfo.InvariantCulture),
            y.ToString(System.Globalization.CultureInfo.InvariantCulture), "mousedown", "1");
        var clock = Stopwatch.StartNew();
        var shown = pressShown();
        while (!shown && clock.Elapsed.TotalSeconds < seconds)
        {
            Thread.Sleep(50);
            shown = pressShown();
        }
        Keyboard.Xdotool(display, "mouseup", "1");
        return shown;
    }
}
