using System.Diagnostics;
using System.Numerics;
using DigRace.Game;
using DigRace.Game.Content;
using DigRace.Game.Flow;
using DigRace.Game.UI;
using DigRace.Game.Workshop;
using DigRace.Platform;
using DigRace.Platform.Physics;
using DigRace.Platform.UI;

namespace DigRace.Bench;

/// <summary>
/// A headless race of the first shipped level, the way a new player plays it: the drill dragged under the
/// engine, START, the first tap on the joystick and the stick held straight down, against the bot. After
/// one and a half seconds of racing to warm up, the frames of 1/60 s until the finish line (at most 600)
/// are measured: logic, physics and the HUD, no drawing.
/// </summary>
internal static class RaceBenchmark
{
    private const int WarmUpFrames = 90;
    private const int MeasuredFrames = 600;

    public static void Run()
    {
        var folder = Path.Combine(Path.GetTempPath(), "digrace-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            Measure(folder);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
        var levels = DigRace.Game.Levels.LevelLibrary.Bundled.All.Select(l => l.Name).ToList();
        for (var i = 0; i < levels.Count; i++) RaceLevel(levels, i);
    }

    /// <summary>
    /// Level <paramref name="index"/> raced from its workshop by a player who drops a drill under the engine (and a
    /// second one beside it after the first level) and holds the stick straight down: how long until the race is
    /// decided, and who won it (1 the player, 0 the bot).
    /// </summary>
    private static void RaceLevel(IReadOnlyList<string> levels, int index)
    {
        var folder = Path.Combine(Path.GetTempPath(), "digrace-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            var options = new RuntimeOptions { DataFolder = folder, Seed = 1, Console = TextWriter.Null };
            using (var earlier = new Runtime(new SceneList(), options))
            {
                earlier.Preferences.SetInt(ProgressKeys.CurrentLevel, index);
                earlier.Preferences.SetInt(ProgressKeys.Money, 1000);
                // A level of the pool is drawn from those not won yet: every other one counts as won.
                foreach (var other in levels.Skip(DigRace.Game.Levels.LevelLibrary.Bundled.Fixed.Count))
                    if (other != levels[index]) earlier.Preferences.SetInt(ProgressKeys.LevelSave(other), 1);
            }
            using var host = new HeadlessHost(GameScenes.Create(), options);
            host.Start(GameScenes.BootSceneIndex);
            host.StepFrames(120);
            var scene = host.Scene;
            var game = scene.FindFirst<MainGameController>() ?? throw new InvalidOperationException("the game scene did not load");
            PlaceDrill(host, scene, 0);
            if (index > 0) PlaceDrill(host, scene, 1);
            game.StartDigPart();
            host.StepUntil(() => game.PlayerEngine?.Find<PhysicsBody>() is { IsKinematic: false }, "the race is armed");
            var stick = scene.FindFirst<UIController>()!._movementJoyStick.Object.Find<UiRect>()!.ScreenCenter;
            var clock = host.Runtime.Clock;
            var start = clock.Time;
            host.PointerDown(stick);
            host.StepFrame();
            host.PointerMove(stick + new Vector2(0f, 200f));
            host.StepUntil(() => game.FinState != 0, $"the race of {levels[index]} is decided", 200);
            Report.Figure("race", $"{levels[index]}_seconds", clock.Time - start, "s", "report only");
            Report.Figure("race", $"{levels[index]}_player_won", game.FinState == 1 ? 1 : 0, "", "report only");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static void Measure(string folder)
    {
        using var host = new HeadlessHost(GameScenes.Create(), new RuntimeOptions { DataFolder = folder, Seed = 1, Console = TextWriter.Null });
        host.Start(GameScenes.BootSceneIndex);
        host.StepFrames(120);
        var scene = host.Scene;
        var game = scene.FindFirst<MainGameController>() ?? throw new InvalidOperationException("the game scene did not load");

        PlaceDrill(host, scene, 0);
        game.StartDigPart();
        host.StepUntil(() => game.PlayerEngine?.Find<PhysicsBody>() is { IsKinematic: false }, "the race is armed");

        var stick = scene.FindFirst<UIController>()!._movementJoyStick.Object.Find<UiRect>()!.ScreenCenter;
        host.PointerDown(stick);
        host.StepFrame();
        host.PointerMove(stick + new Vector2(0f, 200f));
        host.StepFrames(WarmUpFrames);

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
        var bytes = allocated / (double)Math.Max(1, times.Count);
        var gameSeconds = clock.UnscaledTime - gameStart;

        Report.Figure("race", "median_frame", Report.Median(times), "ms", "<= 0.5 ms");
        Report.Figure("race", "p99_frame", Report.Percentile(times, 0.99), "ms", "report only");
        Report.Figure("race", "bytes_per_frame", bytes, "B", "== 0 B");
        Report.Figure("race", "game_seconds_per_wall_second", gameSeconds / wall.Elapsed.TotalSeconds, "x", ">= 30 x");
        Report.Figure("race", "measured_frames", times.Count, "frames", "report only");
    }

    /// <summary>The shop's drill dragged onto the cell under the start layout's engine, or <paramref name="right"/> cells right of it.</summary>
    private static void PlaceDrill(HeadlessHost host, Scene scene, int right)
    {
        var button = scene.FindAll<SelectBlock>(includeInactive: true).Single(b => b.Object.Name == PartCatalogue.DrillName);
        var from = button.Object.Find<UiRect>()!.ScreenCenter;
        var camera = scene.FindFirst<DetailsMover>()!._assembleCamera!;
        var cell = LiveGameGrid(scene)[WorkshopContent.StartEngineRow + 2, WorkshopContent.StartEngineColumn + right].Object.Position;
        var target = camera.WorldToScreenPoint(cell);
        var to = new Vector2(target.X, target.Y);
        DigRace.Game.Levels.ScriptedRace.DragAndRelease(host, from, to);
    }

    private static Grid LiveGameGrid(Scene scene) => scene.Singleton<Grid>() ?? throw new InvalidOperationException("the game scene has no grid");
}
