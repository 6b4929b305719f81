/*
 * Starts the app as its own process and judges it from outside, by exit code, stderr, log,
 * screenshot pixels and what lies in its data folder. The windowed tests each open their own
 * virtual display and temporary folders, so no state passes between them; the two demo tests go
 * through one helper that plays a timeline and gathers the results. The refusal tests need no X
 * server, so they are a plain fact and theory that run even where Xvfb is not installed, and both
 * hand their display to one shared check.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using DigRace.Tests.Game.Levels;
using DigRace.Tests.Support;
using Xunit.Abstractions;

namespace DigRace.Tests.E2E;

/// <summary>The real app in a window on a virtual display, driven by input timelines and judged by its screenshots.</summary>
public class WindowRunTests(ITestOutputHelper output)
{
    /// <summary>
    /// A missing screenshot gives null and a missing log an empty string, so a failed run still
    /// returns and the caller can assert on its exit code first. File names inside the folder are
    /// fixed: a second run in the same folder would share its data and could pick up the earlier
    /// screenshot.
    /// </summary>
    private static (AppProcess.Result Run, PngImage? Shot, string Log) RunDemo(VirtualDisplay display, TempFolder folder, string timeline)
    {
        var input = folder.File("input.txt");
        File.WriteAllText(input, timeline);
        var shot = folder.File("shot.png");
        var data = folder.File("data");
        var run = GameApp.RunInWindow(display, "demo", ["--demo", "--input", input, "--seconds", "3", "--screenshot", shot, "--data-dir", data], 3, data);
        var log = Path.Combine(data, "digrace.log");
        return (run, File.Exists(shot) ? PngImage.Load(shot) : null, File.Exists(log) ? File.ReadAllText(log) : "");
    }

    /// <summary>
    /// Compares channel by channel, limits included, and expects a leading '#', which the offsets
    /// 1, 3 and 5 skip. With the default tolerance, #3CB44B (60, 180, 75) accepts red from 48 to
    /// 72, far from the 216 of #D84040, so the panel's two colours cannot be mistaken for each
    /// other.
    /// </summary>
    private static void AssertNear((byte R, byte G, byte B) actual, string hex, int tolerance = 12)
    {
        var r = Convert.ToInt32(hex.Substring(1, 2), 16);
        var g = Convert.ToInt32(hex.Substring(3, 2), 16);
        var b = Convert.ToInt32(hex.Substring(5, 2), 16);
        Assert.True(Math.Abs(actual.R - r) <= tolerance && Math.Abs(actual.G - g) <= tolerance && Math.Abs(actual.B - b) <= tolerance,
            $"expected about {hex}, got #{actual.R:X2}{actual.G:X2}{actual.B:X2}");
    }

    [WindowFact]
    public void Demo_ClickedThroughTheTimeline_ScreenshotShowsThePanelChanged()
    {
        using var display = VirtualDisplay.Start(output);
        using var folder = new TempFolder();
        using var otherFolder = new TempFolder();

        // The press lasts from 1.0 to 1.1 s of a 3 s run, which leaves the panel time to change
        // before the run ends.
        var clicked = RunDemo(display, folder, "# the CHANGE button\n1.0 down 270 790\n1.1 up 270 790\n");
        var untouched = RunDemo(display, otherFolder, "# nothing\n");

        // Exit codes come first, since the screenshots below are taken as non-null and a failed
        // run may have left none.
        Assert.True(clicked.Run.ExitCode == 0, "clicked run " + clicked.Run.Account);
        Assert.True(untouched.Run.ExitCode == 0, "untouched run " + untouched.Run.Account);
        var after = clicked.Shot!;
        var before = untouched.Shot!;
        Assert.Equal((540, 960), (after.Width, after.Height));

        // The panel's left end, clear of its label: green after the click, red without it.
        AssertNear(after[90, 175], "#3CB44B");
        AssertNear(before[90, 175], "#D84040");
        // The camera's sky and the button are drawn in both.
        AssertNear(after[20, 680], "#7EC8F0");
        AssertNear(before[150, 790], "#FFC83C", tolerance: 24);
    }

    [WindowFact]
    public void Demo_GameProjectionAgreesWithTheWindowsOwn()
    {
        using var display = VirtualDisplay.Start(output);
        using var folder = new TempFolder();
        var (run, _, log) = RunDemo(display, folder, "");
        Assert.True(run.ExitCode == 0, run.Account);

        // The group captures the logged distance in pixels; at most half a pixel is accepted.
        var check = Regex.Match(log, @"Camera check: .* agree within ([0-9.]+) px");
        Assert.True(check.Success, $"the window logs its camera check; log was:\n{log}");
        Assert.True(double.Parse(check.Groups[1].Value, CultureInfo.InvariantCulture) <= 0.5);
    }

    /// <summary>The levels are read while the window opens: a broken one still stops the run before any save is touched.</summary>
    [WindowFact]
    public void ABrokenLevelFolder_StopsTheWindowRun_WithItsLineAndExitCode2_BeforeAnySaveIsTouched()
    {
        using var display = VirtualDisplay.Start(output);
        using var folder = LevelLibraryTests.ShippedCopy();
        using var data = new TempFolder();
        // Only the test's copy of the levels is changed. The value's opening quote is the 8th
        // character of type = "Silver", which is the column the message must give.
        LevelLibraryTests.Change(folder, "Random_2.toml", "type = \"Purple\"", "type = \"Silver\"");

        var run = GameApp.RunInWindow(display, "broken levels", ["--seconds", "1", "--levels", folder.Path, "--data-dir", data.Path], 1, data.Path);

        Assert.True(run.ExitCode == 2, run.Account);
        // The line number is looked up in the changed file, so edits to the level above it do not
        // break the test; matching only the end leaves room for a path before the file name.
        Assert.EndsWith("Random_2.toml:" + LevelLibraryTests.LineOf(folder, "Random_2.toml", "Silver") + ":8: unknown chest type 'Silver' (expected Wooden, Purple or Golden)", run.Stderr.Trim());
        Assert.Empty(Directory.GetFileSystemEntries(data.Path));
    }

    /// <summary>The start's trace names its phases in the order they ended, the window's first frames among them.</summary>
    [WindowFact]
    public void WithTheStartTrace_EachPhaseOfTheStartIsPrintedInOrder()
    {
        using var display = VirtualDisplay.Start(output);
        using var folder = new TempFolder();
        var data = folder.File("data");
        // Calls the process runner directly because the trace is switched on by an extra
        // environment variable.
        var run = AppProcess.Run(["--demo", "--seconds", "0.1", "--data-dir", data],
            new Dictionary<string, string?> { ["DISPLAY"] = display.Display, ["WAYLAND_DISPLAY"] = null, ["DIGRACE_START_TRACE"] = "1" },
            AppProcess.WindowTimeoutMs(0.1));

        Assert.True(run.ExitCode == 0, run.Account);
        // The phase name is whatever follows the last double space on a trace line.
        var traced = run.Stderr.Split('\n').Where(line => line.StartsWith("start-trace ", StringComparison.Ordinal))
            .Select(line => line.Split("  ").Last().Trim()).ToList();
        string[] inOrder = ["main", "window open", "session made", "frame 0 drawn", "frame 1 drawn", "window closed"];
        Assert.All(inOrder, phase => Assert.Contains(phase, traced));
        // Other phases may come between these, as they are filtered out; a listed phase that is
        // repeated or out of order fails.
        Assert.Equal(inOrder, traced.Where(inOrder.Contains));
    }

    /// <summary>
    /// No DISPLAY at all, and a number on which no server is expected to run.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData(":97")]
    public void NoWorkingDisplay_FailsWithOneLineAndNoCrash(string? display)
    {
        AssertRefusedWithOneLine(display);
    }

    /// <summary>A display whose server died and left its socket behind refuses the connection.</summary>
    [Fact]
    public void ADisplayWhoseServerLeftOnlyItsSocket_FailsWithOneLineAndNoCrash()
    {
        // Takes the first number from 420 to 519 without a socket file, so a running server's
        // socket is never touched; throws if all are taken.
        var number = Enumerable.Range(420, 100).First(n => !File.Exists($"/tmp/.X11-unix/X{n}"));
        var path = $"/tmp/.X11-unix/X{number}";
        Directory.CreateDirectory("/tmp/.X11-unix");
        // Bind is never followed by Listen, and the socket is closed before the demo starts, so
        // nothing accepts connections at this path.
        using (var listener = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.Unix, System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Unspecified))
            listener.Bind(new System.Net.Sockets.UnixDomainSocketEndPoint(path));
        try
        {
            Assert.Contains($"display :{number} does not answer (", AssertRefusedWithOneLine($":{number}"));
        }
        finally
        {
            // Runs even when the assertion fails, so the number is free for the next run.
            File.Delete(path);
        }
    }

    /// <summary>Runs the demo on <paramref name="display"/>, which must refuse it with one line and touch no saved file; returns that line.</summary>
    private static string AssertRefusedWithOneLine(string? display)
    {
        using var folder = new TempFolder();
        var data = folder.File("data");
        var run = AppProcess.Run(["--demo", "--seconds", "1", "--data-dir", data],
            new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null });

        Assert.NotEqual(0, run.ExitCode);
        // Dropping empty entries keeps the final newline from counting as a second line.
        var lines = run.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.StartsWith("digrace: cannot open a window", lines[0]);
        Assert.DoesNotContain("Segmentation", run.Stderr + run.Stdout);
        // Three spaces and "at" begin each frame of a .NET stack trace, so an unhandled exception
        // is caught here.
        Assert.DoesNotContain("   at ", run.Stderr + run.Stdout);
        // The test only names this folder and never creates it, so its existence would mean the
        // app had got as far as its saves.
        Assert.False(Directory.Exists(data), "no saved file is touched");
        return lines[0];
    }
}
