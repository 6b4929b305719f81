/*
 * Sets up a maximum-size level in a temporary folder, runs the editor scene on it in a real
 * window, and passes the timings to Report. One editing session, one window and one renderer serve
 * all the phases in turn: the first view, the whole field, painting, and last the bare cost of a
 * change. Each windowed phase sets its view and runs unmeasured frames before the measured ones,
 * so a phase inherits the state the one before it left. The folder is deleted at the end, also
 * when the window is refused or a step throws.
 */
using DigRace.Game.Editor;
using DigRace.Game.Levels;
using DigRace.Platform.Hosting;
using DigRace.Platform.Raylib;
using Rl = Raylib_cs.Raylib;

namespace DigRace.Bench;

/// <summary>
/// The level editor on a field of the largest size a level may have (60 × 400 cells of mixed kinds) in the window:
/// frames at rest in the editor's first view and with the whole field in view, then frames in which a cell is painted
/// every tenth frame, with the chunks each painting rebuilt.
/// </summary>
internal static class EditorRenderBenchmark
{
    /// <summary>
    /// Measured frames per phase; the painting phase changes a cell in 60 of them.
    /// </summary>
    private const int Frames = 600;
    private const int WarmUp = 120;

    public static void Run()
    {
        var folder = Path.Combine(Path.GetTempPath(), "digrace-bench-editor-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(folder);
            // The session is opened on this folder, so the block catalogue has to be in it first.
            File.Copy(Path.Combine(LevelLibrary.BundledFolder, BlockCatalogueFile.FileName), Path.Combine(folder, BlockCatalogueFile.FileName));
            var session = LevelEditSession.Open(Path.Combine(folder, "Big.toml"), folder);
            session.PlayTable.Enabled = false;
            var symbols = session.Blocks.Kinds.Select(k => k.Symbol).ToArray();
            // A fixed seed gives the same field in each run, which keeps figures comparable.
            var random = new Random(1);
            session.Change(d =>
            {
                // Growing by the difference reaches the maximum from any starting size: 20 columns
                // would grow by 40 to reach 60.
                d.Resize(FieldEdge.Right, LevelFile.MaxColumns - d.Columns, 'd');
                d.Resize(FieldEdge.Bottom, LevelFile.MaxRows - d.Rows, 'd');
                // With 400 rows this fills rows 1 to 395; row 0 and the last four keep what the
                // resizing left there.
                for (var r = 1; r < d.Rows - 4; r++)
                    for (var c = 0; c < d.Columns; c++)
                        d[r, c] = symbols[random.Next(symbols.Length)];
            });

            var options = new WindowRunOptions { Title = "DigRace editor benchmark" };
            if (!WindowHost.OpenWindow(options))
            {
                Report.CouldNotRun("render", "the display refused a window");
                return;
            }
            // Zero lifts raylib's frame cap, so its limiter adds no waiting to the frame times.
            Rl.SetTargetFPS(0);
            using var runtime = new Runtime(EditorScene.Create(session), new RuntimeOptions { Seed = 1, Console = TextWriter.Null });
            runtime.Start(EditorScene.EditorSceneIndex);
            using var window = new WindowSession(runtime, options);
            var renderer = window.SceneRenderer;

            for (var i = 0; i < WarmUp; i++) window.Frame();
            var (rest, restBytes) = Report.TimeFrames(Frames, () => window.Frame());
            Report.Figure("render", "editor_median_frame", Report.Median(rest), "ms", "<= 16.7 ms");
            Report.Figure("render", "editor_p99_frame", Report.Percentile(rest, 0.99), "ms", "report only");
            Report.Figure("render", "editor_bytes_per_frame", restBytes, "B", "== 0 B");
            Report.Figure("render", "editor_objects_drawn", renderer.DrawnObjects, "objects", "report only");

            // For 400 rows this is 220, a view 440 units high, a tenth more than the row count.
            session.View.HalfHeight = LevelFile.MaxRows * 0.55f;
            for (var i = 0; i < WarmUp; i++) window.Frame();
            var (whole, wholeBytes) = Report.TimeFrames(Frames, () => window.Frame());
            Report.Figure("render", "editor_whole_field_median_frame", Report.Median(whole), "ms", "<= 16.7 ms");
            Report.Figure("render", "editor_whole_field_bytes_per_frame", wholeBytes, "B", "== 0 B");

            // Back to a close view, 24 units high, for painting; the warm-up keeps the cost of the
            // switch out of the figures.
            session.View.HalfHeight = 12f;
            for (var i = 0; i < WarmUp; i++) window.Frame();
            var rebuilt = new List<double>();
            var frame = 0;
            // The bytes are dropped here, because the lambda's own edits and list would be counted
            // with the renderer's.
            var (painting, _) = Report.TimeFrames(Frames, () =>
            {
                if (++frame % 10 == 0)
                {
                    // Walks down ten rows, then moves one column on: frame 10 paints (6, 0), frame
                    // 90 (14, 0), frame 100 (5, 1).
                    var (row, column) = (5 + frame / 10 % 10, frame / 100 % 10);
                    // Swapping between two symbols makes each painting a real change, whatever the
                    // cell held; it needs at least two kinds.
                    session.Change(d => d[row, column] = d[row, column] == symbols[0] ? symbols[1] : symbols[0]);
                }
                window.Frame();
                // Read after the frame that drew the new cell, since that frame does the
                // rebuilding.
                if (frame % 10 == 0) rebuilt.Add(renderer.RebuiltChunks);
            });
            Report.Figure("render", "editor_painting_median_frame", Report.Median(painting), "ms", "<= 16.7 ms");
            Report.Figure("render", "editor_painting_p99_frame", Report.Percentile(painting, 0.99), "ms", "report only");
            // The maximum, not the median, so one costly cell is enough to break the limit.
            Report.Figure("render", "editor_chunks_rebuilt_per_painted_cell", rebuilt.Max(), "chunks", "<= 1 chunks");

            // What one change costs before its frame: the text written through the syntax tree and checked.
            var changes = new List<double>();
            for (var i = 0; i < 20; i++)
            {
                var start = System.Diagnostics.Stopwatch.GetTimestamp();
                session.Change(d => d[3, 3] = d[3, 3] == symbols[0] ? symbols[1] : symbols[0]);
                changes.Add(Report.Milliseconds(System.Diagnostics.Stopwatch.GetTimestamp() - start));
            }
            Report.Figure("render", "editor_change_and_check", Report.Median(changes), "ms", "report only");
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }
}
