using DigRace.Platform.Input;

namespace DigRace.Bench;

/// <summary>
/// The render benchmark's window case: the published game (<see cref="ShippedBuild"/>) started as a player starts
/// it and the first level won in its window by the scripted player at the window's own 60 frames a second, its
/// frames recorded by the game itself (<c>--record</c>). Every frame from one second after the tap that releases
/// the machines to the end of the run, the chest and the win screen included, is a frame the player sees: none may
/// take over 20 ms, the frame a compile in the middle of the race would take.
/// </summary>
internal static class WindowRace
{
    private const double SlowFrame = 0.020;
    private const double RunSeconds = 20;

    public static void Measure(string firstLevelInput, double releaseTap)
    {
        var game = ShippedBuild.Program("src/app/DigRace.csproj", "DigRace");
        var folder = Path.Combine(Path.GetTempPath(), "digrace-window-race-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var input = Path.Combine(folder, "first-level.input");
            var record = Path.Combine(folder, "race.record");
            File.WriteAllText(input, firstLevelInput);
            ChildProcess.Run(game, "--data-dir", Path.Combine(folder, "data"), "--input", input, "--record", record,
                "--seconds", RunSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture));

            var frames = InputTimeline.Load(record);
            // Milliseconds of each frame, those before the race's first second apart.
            var times = new List<double>();
            var early = new List<double>();
            var clock = 0.0;
            while (frames.NextFrameTime() is { } frame)
            {
                clock += frame;
                (clock > releaseTap + 1 ? times : early).Add(frame * 1000);
            }
            if (times.Count == 0) throw new InvalidOperationException("the game's record of the race holds no frame past its first second");
            Report.Figure("render", "window_race_frames_over_20ms", times.Count(t => t > SlowFrame * 1000), "frames", "== 0 frames");
            Report.Figure("render", "window_race_p99_frame", Report.Percentile(times, 0.99), "ms", "report only");
            Report.Figure("render", "window_race_median_frame", Report.Median(times), "ms", "report only");
            Report.Figure("render", "window_race_worst_frame", times.Max(), "ms", "report only");
            Report.Figure("render", "window_race_measured_frames", times.Count, "frames", "report only");
            Report.Figure("render", "window_start_frames_over_20ms", early.Count(t => t > SlowFrame * 1000), "frames", "report only");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
