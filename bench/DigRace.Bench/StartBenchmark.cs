using System.Diagnostics;

namespace DigRace.Bench;

/// <summary>
/// Whole processes from launch to exit, built as the bench is built (the same configuration and compile settings):
/// the game's window up to its first drawn frame of the game scene against a bare window program that opens its
/// window the same way and draws one frame, and the headless game's first frames against a console program that
/// only exits. The four are started in turn, round after round, so each meets the same load.
/// </summary>
internal static class StartBenchmark
{
    private const int Rounds = 10;
#if DEBUG
    private const string Configuration = "Debug";
#else
    private const string Configuration = "Release";
#endif

    public static void Run() => PrivateDisplay.Run("start", Measure);

    private static void Measure()
    {
        Report.LoadAverage("start");
        var root = RepositoryRoot() ?? throw new InvalidOperationException("the bench does not run from inside the repository, where the programs it starts are built");
        // START_GAME times another build of the game, such as a published one, against the same yardsticks.
        var game = Environment.GetEnvironmentVariable("START_GAME") is { Length: > 0 } other ? other : Program(root, "src/app", "DigRace");
        var bareWindow = Program(root, "bench/BareWindow", "BareWindow");
        var bareConsole = Program(root, "bench/BareConsole", "BareConsole");

        var folder = Path.Combine(Path.GetTempPath(), "digrace-start-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            // Two frames of 1/50 s: the boot scene's, which loads the game scene, and the game scene's first.
            var timeline = Path.Combine(folder, "first-frames.input");
            File.WriteAllText(timeline, "frame 0.02 2\n");
            var times = new[] { new List<double>(Rounds), new List<double>(Rounds), new List<double>(Rounds), new List<double>(Rounds) };
            // The first round fills the disk cache and is not counted.
            for (var round = 0; round <= Rounds; round++)
            {
                var data = Path.Combine(folder, "data-" + round);
                double[] seconds =
                [
                    Time(game, "--data-dir", data + "-window", "--input", timeline, "--seconds", "0.04"),
                    Time(bareWindow),
                    Time(game, "--data-dir", data + "-headless", "--headless", "--seconds", "0.04"),
                    Time(bareConsole),
                ];
                if (round == 0) continue;
                for (var i = 0; i < seconds.Length; i++) times[i].Add(seconds[i]);
            }
            var (window, bare, headless, console) = (Report.Median(times[0]), Report.Median(times[1]), Report.Median(times[2]), Report.Median(times[3]));
            Report.Figure("start", "window_to_first_frame_and_exit", window, "s", "report only");
            Report.Figure("start", "bare_window_to_first_frame_and_exit", bare, "s", "report only");
            Report.Figure("start", "window_ratio_to_bare", window / bare, "x", "<= 2.0 x");
            Report.Figure("start", "headless_to_exit", headless, "s", "report only");
            Report.Figure("start", "bare_console_to_exit", console, "s", "report only");
            Report.Figure("start", "headless_ratio_to_bare", headless / console, "x", "report only");
            Report.LoadAverage("start");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>Seconds from starting <paramref name="program"/> to its exit; a run that fails stops the benchmark.</summary>
    private static double Time(string program, params string[] args)
    {
        var info = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in args) info.ArgumentList.Add(arg);
        var started = Stopwatch.GetTimestamp();
        using var process = Process.Start(info) ?? throw new InvalidOperationException($"{program} did not start");
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        process.WaitForExit();
        var elapsed = Stopwatch.GetElapsedTime(started).TotalSeconds;
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"{Path.GetFileName(program)} {string.Join(' ', args)} exited with code {process.ExitCode}: {errors.Result.Trim()}{output.Result.Trim()}");
        return elapsed;
    }

    private static string? RepositoryRoot()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
            if (File.Exists(Path.Combine(folder.FullName, "DigRace.slnx"))) return folder.FullName;
        return null;
    }

    /// <summary>The built program of the project in <paramref name="project"/>; missing, it stops the benchmark.</summary>
    private static string Program(string root, string project, string name)
    {
        var path = Path.Combine(root, project, "bin", Configuration, "net10.0", name);
        if (!File.Exists(path)) throw new InvalidOperationException($"{path} is missing; build the bench, which builds it");
        return path;
    }
}
