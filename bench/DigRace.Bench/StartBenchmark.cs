namespace DigRace.Bench;

/// <summary>
/// Whole processes from launch to exit, published as a player gets them (<see cref="ShippedBuild"/>), with the same compile settings:
/// the game's window up to its first drawn frame of the game scene against a bare window program that opens its
/// window the same way and draws one frame, and the headless game's first frames against a console program that
/// only exits. The four are started in turn, round after round, so each meets the same load.
/// </summary>
internal static class StartBenchmark
{
    private const int Rounds = 10;

    public static void Run() => PrivateDisplay.Run("start", Measure);

    private static void Measure()
    {
        Report.LoadAverage("start");
        var game = ShippedBuild.Program("src/app/DigRace.csproj", "DigRace");
        var bareWindow = ShippedBuild.Program("bench/BareWindow/BareWindow.csproj", "BareWindow");
        var bareConsole = ShippedBuild.Program("bench/BareConsole/BareConsole.csproj", "BareConsole");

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
                    ChildProcess.Run(game, "--data-dir", data + "-window", "--input", timeline, "--seconds", "0.04"),
                    ChildProcess.Run(bareWindow),
                    ChildProcess.Run(game, "--data-dir", data + "-headless", "--headless", "--seconds", "0.04"),
                    ChildProcess.Run(bareConsole),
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
}
