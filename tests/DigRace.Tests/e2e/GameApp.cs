using System.Globalization;
using System.Text.Json;
using DigRace.Platform.Input;
using DigRace.Platform.Services;
using DigRace.Tests.Support;

namespace DigRace.Tests.E2E;

/// <summary>
/// The real game as a child process on a data folder the test owns, always with the same seed so runs of
/// one timeline agree: in a window on a virtual display, stopped after some game seconds with a screenshot
/// of its last frame, or headless at the fixed frame time until its timeline ends.
/// </summary>
/// <remarks>
/// A window run steps the headless frame time too, unless asked for its real frame times: how far the machine
/// digs in a second, and so when the chest opens and what it pays, depends on how long the frames are, and a
/// busy machine's frames are several times longer than an idle one's. At one frame time the window plays the
/// same game on any machine, only slower on the wall clock.
/// </remarks>
internal static class GameApp
{
    public const int Seed = 1;

    /// <summary>The headless host's frame time, as a timeline's <c>frame</c> line gives it.</summary>
    public const double FrameTime = 1.0 / 60.0;

    /// <summary>
    /// Starts a window run called <paramref name="name"/>; the timeline, screenshot and (unless
    /// <paramref name="dataFolder"/> is given) the data folder are named after it inside <paramref name="folder"/>.
    /// Runs on one display may overlap: each is its own window. The run steps <see cref="FrameTime"/> a frame
    /// unless <paramref name="realFrameTimes"/>, and the timeline has the pointer to the end unless <paramref name="realMouse"/>.
    /// </summary>
    public static Task<GameAppRun> InWindow(VirtualDisplay display, TempFolder folder, string name, string timeline, double seconds,
        string? dataFolder = null, string? windowSize = null, string[]? extraArguments = null, bool realFrameTimes = false, bool realMouse = false,
        bool autoPause = false)
    {
        var data = dataFolder ?? folder.File(name);
        if (!autoPause) WithoutAutoPause(data);
        var shot = folder.File(name + ".png");
        // Frames for the whole run and a second more, so the real clock never takes over before it ends.
        if (!realFrameTimes) timeline += $"\nframe {FrameTime.ToString("R", CultureInfo.InvariantCulture)} {(int)Math.Ceiling((seconds + 1) / FrameTime)}\n";
        // The real mouse takes over once the timeline has played its last event, and on a display the runs share it
        // comes and goes over this window as the other runs' windows open, close and change size: it would carry off
        // a part the timeline holds. An event after the run's end keeps the timeline playing until then.
        if (!realMouse) timeline += $"\n{InputTimeline.MaxSeconds.ToString(CultureInfo.InvariantCulture)} move 0 0\n";
        string[] args = ["--input", WriteTimeline(folder, name, timeline), "--seconds", seconds.ToString(CultureInfo.InvariantCulture),
            "--screenshot", shot, "--data-dir", data, "--seed", Seed.ToString(CultureInfo.InvariantCulture),
            .. windowSize is null ? Array.Empty<string>() : ["--window", windowSize], .. extraArguments ?? []];
        return Task.Run(() => new GameAppRun(name, RunInWindow(display, name, args, seconds, data), data, shot));
    }

    /// <summary>
    /// Runs the app with <paramref name="args"/> (which end it after <paramref name="seconds"/> of game time) on
    /// <paramref name="display"/>. Opening a window on a busy virtual display now and then crashes inside the
    /// graphics driver. The game opens its window before it touches <paramref name="dataFolder"/>, so a crash that
    /// left the folder as it was happened before the game began: that run is made once more, and the crash goes to
    /// the test's output. A crash after the game began is the run's result, as is a second crash.
    /// </summary>
    public static AppProcess.Result RunInWindow(VirtualDisplay display, string name, string[] args, double seconds, string dataFolder)
    {
        var environment = new Dictionary<string, string?> { ["DISPLAY"] = display.Display, ["WAYLAND_DISPLAY"] = null };
        AppProcess.Result Run() => AppProcess.Run(args, environment, AppProcess.WindowTimeoutMs(seconds));
        var before = FolderState(dataFolder);
        var first = Run();
        if (first.ExitCode != SegmentationFault || FolderState(dataFolder) != before) return first;
        display.Log.WriteLine($"run '{name}' crashed before the game began, so it runs once more; it {first.Account}");
        return Run();
    }

    private const int SegmentationFault = 128 + 11;

    /// <summary>Each file of a folder with its size and last write, or that there is no folder.</summary>
    private static string FolderState(string folder) => !Directory.Exists(folder) ? "(none)" : string.Join('\n',
        new DirectoryInfo(folder).EnumerateFiles("*", SearchOption.AllDirectories).OrderBy(f => f.FullName, StringComparer.Ordinal)
            .Select(f => $"{f.FullName} {f.Length} {f.LastWriteTimeUtc.Ticks}"));

    /// <summary>The setting that keeps a race going when its window loses the focus.</summary>
    public const string AutoPauseKey = "PauseOnFocusLoss";

    /// <summary>
    /// A data folder that does not exist yet (a fresh install) gets the race's pause on a lost focus turned off,
    /// and nothing else: the runs on one display open windows that take the focus from one another, which would
    /// pause their races. A folder the test has made (a damaged or blocked prefs.json in it, say) is left as
    /// the test made it.
    /// </summary>
    private static void WithoutAutoPause(string data)
    {
        if (Directory.Exists(data)) return;
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "prefs.json"), $"{{\"{AutoPauseKey}\": 0}}");
    }

    /// <summary>Keys of the window's own (its size, place, full screen), which a headless run has not.</summary>
    public static bool IsWindowKey(string key) => key.StartsWith("Window", StringComparison.Ordinal);

    /// <summary>A headless run of <paramref name="timeline"/> to its last event, on its own data folder (prepared as a window run's is).</summary>
    public static GameAppRun Headless(TempFolder folder, string name, string timeline)
    {
        var data = folder.File(name);
        WithoutAutoPause(data);
        var run = AppProcess.Run(["--headless", "--input", WriteTimeline(folder, name, timeline), "--data-dir", data,
            "--seed", Seed.ToString(CultureInfo.InvariantCulture)]);
        return new GameAppRun(name, run, data, null);
    }

    /// <summary>
    /// Waits, with a look every 50 ms, until the debug log in <paramref name="dataFolder"/> holds
    /// <paramref name="line"/>; false if the game's <paramref name="run"/> ended without it, or it did not come within
    /// <paramref name="seconds"/> (long: on a loaded machine the game's first seconds take many more on the wall clock).
    /// </summary>
    public static bool WaitForLogLine(string dataFolder, string line, Task run, double seconds = 180) =>
        WaitForLog(dataFolder, logged => logged == line, run, seconds);

    /// <summary>As <see cref="WaitForLogLine"/>, for a line that <paramref name="matches"/> says is the one.</summary>
    public static bool WaitForLog(string dataFolder, Func<string, bool> matches, Task run, double seconds = 180)
    {
        var path = Path.Combine(dataFolder, "digrace.log");
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!File.Exists(path) || !ReadLog(path).Any(matches))
        {
            if (run.IsCompleted || clock.Elapsed.TotalSeconds > seconds) return File.Exists(path) && ReadLog(path).Any(matches);
            Thread.Sleep(50);
        }
        return true;
    }

    /// <summary>The debug log's lines without their time stamps, as the console would show them.</summary>
    public static IEnumerable<string> ReadLog(string path) => File.ReadLines(path).Select(DebugLog.Unstamped);

    private static string WriteTimeline(TempFolder folder, string name, string timeline)
    {
        var path = folder.File(name + ".input");
        File.WriteAllText(path, timeline);
        return path;
    }
}

/// <summary>What one run of the game left behind: its exit, its screenshot and its data folder.</summary>
internal sealed record GameAppRun(string Name, AppProcess.Result Process, string DataFolder, string? ScreenshotPath)
{
    /// <summary>The screenshot of the run's last frame; fails the test, with what the game printed, if the run did not end well.</summary>
    public PngImage Shot()
    {
        AssertEndedWell();
        Assert.True(ScreenshotPath is not null && File.Exists(ScreenshotPath), $"run '{Name}' wrote no screenshot");
        return PngImage.Load(ScreenshotPath!);
    }

    public void AssertEndedWell() =>
        Assert.True(Process.ExitCode == 0, $"run '{Name}' exited with {Process.Exit}" +
            (ScreenshotPath is null ? "" : File.Exists(ScreenshotPath) ? " after writing its screenshot" : " without its screenshot") +
            $"; stderr: {(Process.Stderr.Length == 0 ? "(empty)" : Process.Stderr)}; the log ends: {LastLogLines()}{Process.CrashAccount}");

    private string LastLogLines()
    {
        var log = DataFile("digrace.log");
        return File.Exists(log) ? string.Join(" | ", GameApp.ReadLog(log).TakeLast(3)) : "(no log)";
    }

    public string DataFile(string name) => Path.Combine(DataFolder, name);

    /// <summary>prefs.json as key → value text (numbers in JSON form, strings as they are).</summary>
    public Dictionary<string, string> Prefs()
    {
        using var document = JsonDocument.Parse(File.ReadAllBytes(DataFile("prefs.json")));
        return document.RootElement.EnumerateObject().ToDictionary(m => m.Name, m => m.Value.ToString(), StringComparer.Ordinal);
    }

    /// <summary>The level events of analytics.jsonl, as "event level phase" lines.</summary>
    public List<string> LevelEvents() => File.ReadAllLines(DataFile("analytics.jsonl"))
        .Select(line => JsonDocument.Parse(line).RootElement)
        .Where(e => e.GetProperty("event").GetString() != Analytics.InitializedEvent)
        .Select(e =>
        {
            var text = $"{e.GetProperty("event").GetString()} {e.GetProperty("level").GetInt32()}";
            return e.TryGetProperty("phase", out var phase) ? $"{text} {phase.GetString()}" : text;
        })
        .ToList();

    public string[] LogLines() => GameApp.ReadLog(DataFile("digrace.log")).ToArray();
}
