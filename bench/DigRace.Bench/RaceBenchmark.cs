using System.Diagnostics;
using System.Numerics;
using DigRace.Game.Flow;
using DigRace.Game.Levels;
using DigRace.Game.Playtest;
using DigRace.Platform.Hosting;

namespace DigRace.Bench;

/// <summary>
/// Headless races of the first shipped level and of the deepest fixed one, the way a player plays them: the
/// machine a player has by then on the grid (a drill under the engine, a second beside it after the first
/// level), START, the first tap on the joystick and the stick held straight down, against the bot. After one
/// and a half seconds of racing to warm up, the frames of 1/60 s until the finish line (at most 600) are
/// measured: logic, physics and the HUD, no drawing. Then every level is raced so to its end: how long it took
/// and who won.
/// </summary>
internal static class RaceBenchmark
{
    private const int WarmUpFrames = 90;
    private const int MeasuredFrames = 600;

    public static void Run()
    {
        var library = LevelLibrary.Bundled;
        var levels = library.All.ToList();
        var deepest = library.Fixed.MaxBy(l => l.FinishRow)!;
        foreach (var level in new[] { library.Fixed[0], deepest }.Distinct())
            ScriptedRace.Race(library, levels.IndexOf(level), host => Measure(host, level.Name));

        for (var i = 0; i < levels.Count; i++)
        {
            var outcome = ScriptedRace.Race(library, i, StickPlay.StraightDown);
            Report.Figure("race", $"{levels[i].Name}_seconds", outcome.Seconds, "s", "report only");
            Report.Figure("race", $"{levels[i].Name}_player_won", outcome.PlayerWon ? 1 : 0, "", "report only");
        }
    }

    /// <summary>Measures the armed race of level <paramref name="name"/> and reports it; returns the frames measured.</summary>
    private static int Measure(HeadlessHost host, string name)
    {
        var game = ScriptedRace.Find<MainGameController>(host);
        // The press takes a frame and the push its first of the warm-up.
        ScriptedRace.PressStick(host, Vector2.UnitY);
        host.StepFrames(WarmUpFrames - 1);

        // Racing frames only: the frame that crosses the finish line saves the progress and starts the win
        // sequence, which is not the race.
        var clock = host.Runtime.Clock;
        var gameStart = clock.UnscaledTime;
        var times = new List<double>(MeasuredFrames);
        long allocated = 0;
        var wall = Stopwatch.StartNew();
        while (times.Count < MeasuredFrames)
        {
            var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            host.StepFrame();
            var ticks = Stopwatch.GetTimestamp() - start;
            if (game.FinState != 0) break;
            allocated += GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
            times.Add(Report.Milliseconds(ticks));
        }
        wall.Stop();
        var gameSeconds = clock.UnscaledTime - gameStart;

        Report.Figure("race", $"{name}_median_frame", Report.Median(times), "ms", "<= 0.5 ms");
        // Saves are written off the frame, so a coin landing in the wallet costs the frame no disk time.
        Report.Figure("race", $"{name}_p99_frame", Report.Percentile(times, 0.99), "ms", "<= 0.5 ms");
        Report.Figure("race", $"{name}_bytes_per_frame", allocated / (double)Math.Max(1, times.Count), "B", "== 0 B");
        Report.Figure("race", $"{name}_game_seconds_per_wall_second", gameSeconds / wall.Elapsed.TotalSeconds, "x", ">= 30 x");
        Report.Figure("race", $"{name}_measured_frames", times.Count, "frames", "report only");
        return times.Count;
    }
}
