using System.Diagnostics;
using System.Numerics;
using DigRace.Game;
using DigRace.Game.Content.Art;
using DigRace.Game.Flow;
using DigRace.Game.Parts;
using DigRace.Platform.Hosting;
using DigRace.Platform.Input;
using DigRace.Platform.Presentation;
using DigRace.Platform.Raylib;
using DigRace.Platform.Scenes;
using DigRace.Platform.UI;
using Color = DigRace.Platform.Presentation.Color;
using Rl = Raylib_cs.Raylib;

namespace DigRace.Bench;

/// <summary>
/// A dig field of 2,000 blocks in view, each drawn with two materials (its look and its crack picture), with a
/// HUD of 20 widgets, drawn by the window host beside a bare loop that draws the same cubes with the window
/// library's own cube call, in one window: once with the field drifting every frame (every block drawn on its
/// own), once with it still while a few blocks crack and break every second (chunk meshes, rebuilt as they
/// change). Without a display the benchmark starts a private Xvfb and runs itself there.
/// </summary>
internal static class RenderBenchmark
{
    private const int Columns = 40;
    private const int Rows = 50;
    private const int Frames = 600;
    private const int WarmUp = 120;

    /// <summary>The cases, each run unless the command line names only some (<c>render race window</c>).</summary>
    private static readonly (string Name, Action Measure)[] s_cases =
    [
        ("fields", Measure),
        ("race", MeasureRealRace),
        ("window", () => WindowRace.Measure(FirstLevelInput, RaceReleased)),
        ("editor", EditorRenderBenchmark.Run),
    ];

    public static void Run() => PrivateDisplay.Run("render", () =>
    {
        var named = PrivateDisplay.CaseArguments;
        if (named.FirstOrDefault(name => s_cases.All(c => c.Name != name)) is { } unknown)
        {
            Report.CouldNotRun("render", $"no case '{unknown}'; choose from: {string.Join(", ", s_cases.Select(c => c.Name))}");
            return;
        }
        Report.LoadAverage("render");
        foreach (var (name, measure) in s_cases)
            if (named.Length == 0 || named.Contains(name)) measure();
        Report.LoadAverage("render");
    });

    private static void Measure()
    {
        var options = new WindowRunOptions { Title = "DigRace render benchmark" };
        if (!WindowHost.OpenWindow(options))
        {
            Report.CouldNotRun("render", "the display refused a window");
            return;
        }
        Rl.SetTargetFPS(0);

        var scenes = new SceneList()
            .Add(0, "Moving field", scene => BuildField(scene, moving: true))
            .Add(1, "Static field", scene => BuildField(scene, moving: false))
            .Add(2, "Race field", BuildRace);
        using var runtime = new Runtime(scenes, new RuntimeOptions { Seed = 1, Console = TextWriter.Null });
        runtime.Start(0);

        // The session owns the window: disposing it closes the window after every loop.
        using var session = new WindowSession(runtime, options);
        var (moving, movingBare) = SideBySide(session, runtime);
        Report.Figure("render", "median_frame", moving.Median, "ms", "<= 1.3x bare");
        Report.Figure("render", "bare_median_frame", movingBare, "ms", "report only");
        Report.Figure("render", "ratio_to_bare", moving.Median / movingBare, "x", "<= 1.3 x");
        Report.Figure("render", "bytes_per_frame", moving.BytesPerFrame, "B", "== 0 B");
        Report.Figure("render", "blocks_drawn", moving.Drawn, "blocks", $">= {Columns * Rows} blocks");
        Splits("", moving);

        runtime.LoadScene(1);
        session.Frame();
        var (still, stillBare) = SideBySide(session, runtime);
        Report.Figure("render", "static_median_frame", still.Median, "ms", "<= 0.25x bare");
        Report.Figure("render", "static_bare_median_frame", stillBare, "ms", "report only");
        Report.Figure("render", "static_ratio_to_bare", still.Median / stillBare, "x", "<= 0.25 x");
        Report.Figure("render", "static_bytes_per_frame", still.BytesPerFrame, "B", "== 0 B");
        Report.Figure("render", "static_blocks_drawn", still.Drawn, "blocks", $">= {Columns * Rows - 10} blocks");
        Report.Figure("render", "static_chunks_rebuilt_per_second", still.RebuiltPerSecond, "chunks", "report only");
        Report.Figure("render", "static_chunk_rebuild", still.RebuildMilliseconds, "ms", "report only");
        Splits("static_", still);

        runtime.LoadScene(2);
        session.Frame();
        var (race, raceBare) = SideBySide(session, runtime, visibleOnly: true);
        Report.Figure("render", "drilled_field_median_frame", race.Median, "ms", "<= 16.7 ms");
        Report.Figure("render", "drilled_field_p99_frame", race.P99, "ms", "report only");
        Report.Figure("render", "drilled_field_bare_median_frame", raceBare, "ms", "report only");
        Report.Figure("render", "drilled_field_ratio_to_bare", race.Median / raceBare, "x", "<= 1.3 x");
        Report.Figure("render", "drilled_field_bytes_per_frame", race.BytesPerFrame, "B", "report only");
        Report.Figure("render", "drilled_field_objects_drawn", race.Drawn, "objects", "report only");
        Report.Figure("render", "drilled_field_chunks_rebuilt_per_second", race.RebuiltPerSecond, "chunks", "report only");
        Report.Figure("render", "drilled_field_chunk_rebuild", race.RebuildMilliseconds, "ms", "report only");
        Splits("drilled_field_", race);
    }

    /// <summary>
    /// The first shipped level raced in the window the way a new player plays it (the drill placed, START, the
    /// stick held down): every frame from the first push of the stick to the finish line, in rounds with a bare cube
    /// loop over the blocks the race camera sees at that moment.
    /// </summary>
    private static void MeasureRealRace()
    {
        var folder = Path.Combine(Path.GetTempPath(), "digrace-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            var timeline = InputTimeline.Parse(FirstLevelInput.Split('\n'), "first level");
            var options = new WindowRunOptions { Title = "DigRace render benchmark", Timeline = timeline };
            if (!WindowHost.OpenWindow(options))
            {
                Report.CouldNotRun("render", "the display refused a window");
                return;
            }
            Rl.SetTargetFPS(0);
            using var runtime = new Runtime(GameScenes.Create(), new RuntimeOptions { DataFolder = folder, Seed = 1, Console = TextWriter.Null });
            runtime.Start(GameScenes.BootSceneIndex);
            using var session = new WindowSession(runtime, options);
            var clock = runtime.Clock;
            while (clock.UnscaledTime < StickPushed) session.Frame();

            var game = runtime.ActiveScene.Singleton<MainGameController>() ?? throw new InvalidOperationException("the game scene did not load");
            var renderer = session.SceneRenderer;
            var times = new List<double>(Frames);
            long allocated = 0, updateBytes = 0, drawBytes = 0;
            int drawn = 0, rebuilt = 0;
            var sections = new List<double>[] { new(Frames), new(Frames), new(Frames), new(Frames) };
            // Where each frame's time went, pass by pass, to find what a race frame costs beyond the bare one.
            var passes = PassTimes.Of(session, Frames);
            // In rounds, so the host and the bare loops meet the same load: after each round of race frames, as
            // many bare frames over the blocks in view at that moment, drawn cube by cube and then as one mesh.
            const int RoundFrames = 30;
            var bareTimes = new List<double>(Frames);
            var meshTimes = new List<double>(Frames);
            long blocksInView = 0;
            var rounds = 0;
            for (var i = 0; i < WarmUp; i++) new BareLoop(runtime, visibleOnly: true).Frame();
            while (times.Count < Frames && game.FinState == 0)
            {
                if (times.Count > 0 && times.Count % RoundFrames == 0) BareRound();
                var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
                var start = Stopwatch.GetTimestamp();
                session.Frame();
                times.Add(Report.Milliseconds(Stopwatch.GetTimestamp() - start));
                allocated += GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
                var (update, world, ui, present) = session.LastFrameTicks;
                updateBytes += session.LastFrameBytes.Update;
                drawBytes += session.LastFrameBytes.Draw;
                sections[0].Add(Report.Milliseconds(update));
                sections[1].Add(Report.Milliseconds(world));
                sections[2].Add(Report.Milliseconds(ui));
                sections[3].Add(Report.Milliseconds(present));
                passes.Add(session);
                drawn = Math.Max(drawn, renderer.DrawnObjects);
                rebuilt += renderer.RebuiltChunks;
            }
            BareRound();

            void BareRound()
            {
                var bare = new BareLoop(runtime, visibleOnly: true);
                for (var i = 0; i < RoundFrames; i++) bareTimes.Add(bare.Frame());
                using var mesh = bare.Mesh();
                for (var i = 0; i < RoundFrames; i++) meshTimes.Add(mesh.Frame());
                blocksInView += bare.Count;
                rounds++;
            }

            var median = Report.Median(times);
            var bareMedian = Report.Median(bareTimes);
            Report.Figure("render", "race_median_frame", median, "ms", "<= 16.7 ms");
            Report.Figure("render", "race_p99_frame", Report.Percentile(times, 0.99), "ms", "report only");
            Report.Figure("render", "race_bare_median_frame", bareMedian, "ms", "report only");
            Report.Figure("render", "race_ratio_to_bare", median / bareMedian, "x", "<= 1.3 x");
            Report.Figure("render", "race_bare_mesh_median_frame", Report.Median(meshTimes), "ms", "report only");
            Report.Figure("render", "race_ratio_to_bare_mesh", median / Report.Median(meshTimes), "x", "<= 1.3 x");
            Report.Figure("render", "race_update_median", Report.Median(sections[0]), "ms", "report only");
            Report.Figure("render", "race_world_draw_median", Report.Median(sections[1]), "ms", "report only");
            Report.Figure("render", "race_ui_draw_median", Report.Median(sections[2]), "ms", "report only");
            Report.Figure("render", "race_present_median", Report.Median(sections[3]), "ms", "report only");
            passes.Print("race_");
            Report.Figure("render", "race_bytes_per_frame", allocated / (double)Math.Max(1, times.Count), "B", "report only");
            Report.Figure("render", "race_update_bytes_per_frame", updateBytes / (double)Math.Max(1, times.Count), "B", "report only");
            Report.Figure("render", "race_draw_bytes_per_frame", drawBytes / (double)Math.Max(1, times.Count), "B", "report only");
            Report.Figure("render", "race_blocks_in_view", blocksInView / Math.Max(1, rounds), "blocks", "report only");
            Report.Figure("render", "race_objects_drawn", drawn, "objects", "report only");
            Report.Figure("render", "race_chunks_rebuilt", rebuilt, "chunks", "report only");
            Report.Figure("render", "race_measured_frames", times.Count, "frames", "report only");
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>When <see cref="FirstLevelInput"/> taps to release the machines, and first pushes the stick, in game seconds.</summary>
    private const double RaceReleased = 4.6;
    private const double StickPushed = 4.8;

    /// <summary>The first level as a new player wins it, in reference-screen coordinates (as docs/win-level-one.input).</summary>
    private const string FirstLevelInput = """
        0.8 tap 270 910
        1.6 tap 270 574
        2.2 down 205 762
        2.3 move 220 600
        2.4 move 235 450
        2.5 move 241 369
        2.6 up 241 369
        3.2 tap 270 910
        4.6 down 270 760
        4.7 move 270 880
        20.0 up 270 880
        """;

    private readonly record struct HostFigures(double Median, double P99, double BytesPerFrame, int Drawn, double RebuiltPerSecond, double RebuildMilliseconds,
        double Update, double World, double Ui, double Present, PassTimes Passes);

    /// <summary>Where a case's frames spent their time: the game's update, the world, the UI and the swap, medians each.</summary>
    private static void Splits(string prefix, HostFigures figures)
    {
        Report.Figure("render", prefix + "update_median", figures.Update, "ms", "report only");
        Report.Figure("render", prefix + "world_draw_median", figures.World, "ms", "report only");
        Report.Figure("render", prefix + "ui_draw_median", figures.Ui, "ms", "report only");
        Report.Figure("render", prefix + "present_median", figures.Present, "ms", "report only");
        figures.Passes.Print(prefix);
    }

    /// <summary>
    /// The host's frames and the bare loop's, in alternating rounds, so both see the same load on a shared machine:
    /// the host's figures and the bare loop's median frame.
    /// </summary>
    private static (HostFigures Host, double Bare) SideBySide(WindowSession session, Runtime runtime, bool visibleOnly = false)
    {
        const int Rounds = 10;
        var renderer = session.SceneRenderer;
        for (var i = 0; i < WarmUp; i++) session.Frame();
        var bare = new BareLoop(runtime, visibleOnly);
        for (var i = 0; i < WarmUp; i++) bare.Frame();

        var hostTimes = new List<double>(Frames);
        var bareTimes = new List<double>(Frames);
        double bytes = 0;
        int rebuilt = 0;
        long rebuildTicks = 0;
        var sections = new[] { new List<double>(Frames), new List<double>(Frames), new List<double>(Frames), new List<double>(Frames) };
        var passes = PassTimes.Of(session, Frames);
        for (var round = 0; round < Rounds; round++)
        {
            var (times, perFrame) = Report.TimeFrames(Frames / Rounds, () =>
            {
                session.Frame();
                rebuilt += renderer.RebuiltChunks;
                rebuildTicks += renderer.RebuildTicks;
                var (update, world, ui, present) = session.LastFrameTicks;
                sections[0].Add(Report.Milliseconds(update));
                sections[1].Add(Report.Milliseconds(world));
                sections[2].Add(Report.Milliseconds(ui));
                sections[3].Add(Report.Milliseconds(present));
                passes.Add(session);
            });
            hostTimes.AddRange(times);
            bytes += perFrame / Rounds;
            for (var i = 0; i < Frames / Rounds; i++) bareTimes.Add(bare.Frame());
        }
        var seconds = Frames / 60.0;
        var perChunk = rebuilt == 0 ? 0 : Report.Milliseconds(rebuildTicks) / rebuilt;
        var figures = new HostFigures(Report.Median(hostTimes), Report.Percentile(hostTimes, 0.99), bytes, renderer.DrawnObjects, rebuilt / seconds, perChunk,
            Report.Median(sections[0]), Report.Median(sections[1]), Report.Median(sections[2]), Report.Median(sections[3]), passes);
        return (figures, Report.Median(bareTimes));
    }

    /// <summary>
    /// The scene's active blocks (with <paramref name="visibleOnly"/>, those the camera sees now) drawn with the
    /// window library's own cube call, one a block, from where the scene's camera stands.
    /// </summary>
    private sealed class BareLoop
    {
        private readonly Raylib_cs.Camera3D _view;
        private readonly Vector3 _eye;
        private readonly List<(Vector3 Position, Raylib_cs.Color Color)> _cubes = new();

        public int Count => _cubes.Count;

        /// <summary>The same blocks as one uploaded mesh of the faces that look at the camera.</summary>
        public BareBlockMesh Mesh() => new(_view, _eye, _cubes);

        public BareLoop(Runtime runtime, bool visibleOnly)
        {
            var scene = runtime.ActiveScene;
            var camera = DigRace.Platform.Presentation.Camera.Current(scene)!;
            var frustum = camera.GetFrustum(runtime.Screen.Aspect);
            _eye = camera.Object.Position;
            _view = new Raylib_cs.Camera3D(camera.Object.Position, camera.Object.Position + camera.ViewDirection, camera.ViewUp, camera.FieldOfView, Raylib_cs.CameraProjection.Perspective);
            foreach (var renderer in scene.FindAll<MeshRenderer>())
            {
                if (!renderer.IsActiveAndEnabled) continue;
                if (visibleOnly && (renderer.Object.Tag != "Block" || !frustum.Intersects(renderer.WorldBounds))) continue;
                var (r, g, b, a) = renderer.SharedMaterial.Color.ToBytes();
                _cubes.Add((renderer.Object.Position, new Raylib_cs.Color(r, g, b, a)));
            }
        }

        /// <summary>Draws one frame; its milliseconds.</summary>
        public double Frame()
        {
            var start = Stopwatch.GetTimestamp();
            Rl.BeginDrawing();
            Rl.ClearBackground(new Raylib_cs.Color(120, 190, 240, 255));
            Rl.BeginMode3D(_view);
            foreach (var (position, color) in _cubes) Rl.DrawCube(position, 1f, 1f, 1f, color);
            Rl.EndMode3D();
            Rl.EndDrawing();
            return Report.Milliseconds(Stopwatch.GetTimestamp() - start);
        }
    }

    private static void BuildField(Scene scene, bool moving)
    {
        var camera = scene.CreateObject("Camera");
        camera.Position = new Vector3(0f, 0f, 62f);
        camera.AddComponent<DigRace.Platform.Presentation.Camera>();

        var looks = new[] { "#9B6A3C", "#A3A5A8", "#E0C77E", "#B0472F" }.Select(hex => new Material(hex, Color.FromHex(hex))).ToArray();
        var field = scene.CreateObject("Field");
        var crackMaterials = new List<Material>();
        for (var row = 0; row < Rows; row++)
            for (var column = 0; column < Columns; column++)
            {
                var block = scene.CreateObject("Block", field);
                block.LocalPosition = new Vector3(column - Columns / 2f + 0.5f, Rows / 2f - row - 0.5f, 0f);
                var look = looks[(row * 7 + column * 3) % looks.Length];
                // Like a dig block: its kind's look, then its own crack material on top.
                var cracks = new Material("Cracks", look.Color);
                cracks.SetTexture(Material.BaseMap, BlockFaces.Crack((row + column) % (BlockFaces.MaxCrackStage + 1)));
                crackMaterials.Add(cracks);
                block.AddComponent<MeshRenderer>(r => r.SharedMaterials = [look, cracks]);
            }
        // One more renderer off to the side, outside the view: it must be culled, not drawn.
        scene.CreateObject("Far").AddComponent<MeshRenderer>().Object.Position = new Vector3(500f, 0f, 0f);
        if (moving) field.AddComponent<Drift>();
        else field.AddComponent<Wear>(w => w.Cracks = crackMaterials.ToArray());
        BuildHud(scene);
    }

    /// <summary>
    /// A race frame: a field of the game's own blocks, two drills of the game pushed down through it breaking
    /// blocks into the game's pooled debris and coin flights, the camera following the first drill from where the
    /// race camera stands, and the 20-widget HUD.
    /// </summary>
    private static void BuildRace(Scene scene)
    {
        DigBenchmark.Build(scene);
        var drill = scene.FindAll<Drill>()[0].Object;
        scene.FindAll<DigRace.Platform.Presentation.Camera>()[0].Object.AddComponent<Follow>(f => f.Target = drill);
        BuildHud(scene);
    }

    /// <summary>Keeps the camera at the race camera's offset from its target.</summary>
    private sealed class Follow : Component
    {
        internal SceneObject Target = null!;

        protected override void OnAfterFrame() => Object.Position = Target.Position + DigRace.Game.Content.GameScene.RaceCameraOffset;
    }

    /// <summary>Keeps the whole field moving a little, so no block ever counts as still.</summary>
    private sealed class Drift : Component
    {
        protected override void OnFrame() => Object.LocalPosition = new Vector3(0f, 0.05f * MathF.Sin((float)Time.Time), 0f);
    }

    /// <summary>Cracks three blocks a second and breaks one (bringing back the one broken before, to keep the field full).</summary>
    private sealed class Wear : Component
    {
        internal Material[] Cracks = [];
        private int _frame;
        private int _next = 7;
        private SceneObject? _broken;

        protected override void OnFrame()
        {
            _frame++;
            if (_frame % 20 == 0)
            {
                _next = (_next + 613) % Cracks.Length;
                var cracks = Cracks[_next];
                var stage = ((cracks.Albedo?.Picture as BlockFacePicture)?.Stage ?? 0) + 1;
                cracks.SetTexture(Material.BaseMap, BlockFaces.Crack(stage > BlockFaces.MaxCrackStage ? 0 : stage));
            }
            if (_frame % 60 == 0)
            {
                _broken?.SetActive(true);
                _broken = Object.Children[(_next * 31) % Object.Children.Count];
                _broken.SetActive(false);
            }
        }
    }

    private static void BuildHud(Scene scene)
    {
        var canvas = scene.CreateObject("Hud");
        canvas.AddComponent<Canvas>();
        for (var i = 0; i < 10; i++)
        {
            var panel = scene.CreateObject($"Panel {i}", canvas);
            panel.AddComponent<UiRect>(r => r.Place(new Vector2(i % 2, 0f), new Vector2(i % 2 == 0 ? 20f : -20f, 20f + (i / 2) * 90f), new Vector2(220f, 70f)));
            panel.AddComponent<UiImage>(img =>
            {
                img.Color = new Color(0.1f, 0.15f, 0.3f, 0.8f);
                img.CornerRadius = 18f;
            });
            var label = scene.CreateObject($"Label {i}", panel);
            label.AddComponent<UiRect>(r => r.Stretch());
            label.AddComponent<UiText>(t =>
            {
                t.Text = $"Coins {i * 125}";
                t.FontSize = 30f;
                t.Bold = i % 3 == 0;
            });
        }
    }
}
