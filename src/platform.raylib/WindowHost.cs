using DigRace.Platform.Hosting;
using DigRace.Platform.Presentation;
using DigRace.Platform.Services;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace DigRace.Platform.Raylib;

/// <summary>
/// Runs the game in a desktop window: real frame times, the mouse as the first touch, keys and a gamepad,
/// sound when there is a device. Each frame feeds the input timeline and the devices into the runtime,
/// updates it, draws the current camera's view and then the UI into the 9:16 play area, letterboxes it in
/// the window, and ends the frame. F11 toggles full screen.
/// </summary>
public static class WindowHost
{
    /// <summary>
    /// Opens the window, then builds the runtime with <paramref name="start"/> (which must start a scene) and runs
    /// until the window is closed or <see cref="WindowRunOptions.Seconds"/> pass; returns the process exit code.
    /// The runtime is disposed at the end.
    /// </summary>
    /// <remarks>Without a working display this prints one line and returns 1, and <paramref name="start"/> never runs,
    /// so no saved file is read or written.</remarks>
    public static int Run(Func<Runtime> start, WindowRunOptions options)
    {
        var display = DisplayCheck.Probe();
        if (display.Problem is { } problem)
        {
            display.Dispose();
            Console.Error.WriteLine($"digrace: cannot open a window: {problem}");
            return 1;
        }

        // While the window opens: content prepares what it draws first and lists its pictures to paint up front
        // (a race draws every block face in its first frame), which are then painted, the fonts' glyphs are drawn,
        // and the code of a race's first contact and first still blocks is compiled.
        StartTrace.Mark("display checked");
        var prepared = Task.Run(() =>
        {
            options.Prepare?.Invoke();
            PaintedPictures.PaintAhead(UpFrontTextures.All);
        });
        Fonts.RasterizeAhead();
        Warmup.Start();
        // Hidden until the session has put it where the last run left it.
        var opened = OpenWindow(options, ConfigFlags.VSyncHint | ConfigFlags.HiddenWindow);
        display.Dispose();
        if (!opened)
        {
            Console.Error.WriteLine("digrace: cannot open a window: the display refused it");
            return 1;
        }
        StartTrace.Mark("window open");
        var refresh = Rl.GetMonitorRefreshRate(Rl.GetCurrentMonitor());
        Rl.SetTargetFPS(refresh > 0 ? refresh : 60);

        Runtime runtime;
        try
        {
            prepared.GetAwaiter().GetResult();
            runtime = start();
        }
        catch
        {
            Rl.CloseWindow();
            throw;
        }
        using var ownedRuntime = runtime;
        using var session = new WindowSession(runtime, options);
        StartTrace.Mark("session made");
        while (session.Frame()) { }
        var exitCode = session.Finish();
        StartTrace.Mark("frames over");
        return exitCode;
    }

    /// <summary>Opens the resizable window, never smaller than the screen's minimum; Esc is left to the game. Call only once the display answered.</summary>
    internal static bool OpenWindow(WindowRunOptions options, ConfigFlags extraFlags = 0)
    {
        Rl.SetTraceLogLevel(TraceLogLevel.Warning);
        Rl.SetConfigFlags(ConfigFlags.ResizableWindow | extraFlags);
        Rl.InitWindow(Math.Max(options.Width, Screen.MinimumWidth), Math.Max(options.Height, Screen.MinimumHeight), options.Title);
        if (Rl.IsWindowReady() && WindowPlacement.FitToMonitor(Rl.GetScreenWidth(), Rl.GetScreenHeight()) is var (width, height) &&
            (width, height) != (Rl.GetScreenWidth(), Rl.GetScreenHeight()))
            Rl.SetWindowSize(width, height);
        if (!Rl.IsWindowReady()) return false;
        Rl.SetWindowMinSize(Screen.MinimumWidth, Screen.MinimumHeight);
        Rl.SetExitKey(KeyboardKey.Null);
        return true;
    }
}
