/*
 * Times the engine's per-object cost apart from any game logic, on a headless host with a crowded
 * scene and an empty one. Run warms up, times single frames, then switches between the two scenes
 * to time loads, and passes the results to Report before GameSceneFrames takes over.
 */
using System.Diagnostics;
using DigRace.Platform.Hosting;
using DigRace.Platform.Scenes;

namespace DigRace.Bench;

/// <summary>The bare frame loop: 5,000 objects with an empty every-frame callback, and a 5,000-object scene load;
/// then the frames of the real game scene.</summary>
internal static class RuntimeBenchmark
{
    /// <summary>
    /// The figure name scene_load_5000 spells this number out, so change both together.
    /// </summary>
    private const int Objects = 5_000;
    private const int Frames = 2_000;
    private const int Loads = 20;

    private sealed class Idle : Component
    {
        internal float Value;
        protected override void OnFrame() { }
    }

    private static void BuildFromTemplate(Scene scene)
    {
        var template = scene.CreateObject("Template");
        template.SetActive(false);
        template.AddComponent<Idle>(c => c.Value = 1);
        for (var i = 0; i < Objects; i++) scene.Instantiate(template, null);
    }

    public static void Run()
    {
        var scenes = new SceneList().Add(0, "Load", BuildFromTemplate).Add(1, "Empty", _ => { });
        using var host = new HeadlessHost(scenes, new RuntimeOptions { Seed = 1, Console = TextWriter.Null });
        host.Start(0);
        host.StepFrames(300); // warm up

        var (frameTimes, bytesPerFrame) = Report.TimeFrames(Frames, host.StepFrame);

        var loadTimes = new List<double>(Loads);
        for (var i = 0; i < Loads; i++)
        {
            // Leaving for the empty scene happens before the clock starts, so each sample covers
            // only the load request and the frame after it.
            host.Runtime.LoadScene(1);
            host.StepFrame();
            var start = Stopwatch.GetTimestamp();
            host.Runtime.LoadScene(0);
            host.StepFrame();
            loadTimes.Add(Report.Milliseconds(Stopwatch.GetTimestamp() - start));
        }

        Report.Figure("runtime", "median_frame", Report.Median(frameTimes), "ms", "<= 0.5 ms");
        // The comparison is exact: a single 24-byte allocation over 2,000 frames gives 0.012 B and
        // misses the target.
        Report.Figure("runtime", "bytes_per_frame", bytesPerFrame, "B", "== 0 B");
        // With 20 samples, the median is the tenth smallest, not an average of the middle two.
        Report.Figure("runtime", "scene_load_5000", Report.Median(loadTimes), "ms", "report only");

        GameSceneFrames.Run();
    }
}
