using DigRace.Game;

namespace DigRace.Bench;

/// <summary>
/// The real game booted headless on a fresh data folder with seed 1: 600 frames of the workshop to settle,
/// then 600 measured ones. Physics, the HUD and its animations all run, as they do for a player.
/// </summary>
internal static class GameSceneFrames
{
    private const int SettleFrames = 600;
    private const int MeasuredFrames = 600;

    public static void Run() => BenchGame.InFreshFolder(Measure);

    private static void Measure(string folder)
    {
        using var host = BenchGame.Boot(folder);
        host.StepFrames(SettleFrames);
        if (host.Runtime.ActiveSceneName != GameScenes.GameSceneName)
            throw new InvalidOperationException($"the game scene did not load; the scene is '{host.Runtime.ActiveSceneName}'");

        var (frameTimes, bytesPerFrame) = Report.TimeFrames(MeasuredFrames, host.StepFrame);

        Report.Figure("runtime", "game_scene_bytes_per_frame", bytesPerFrame, "B", "== 0 B");
        Report.Figure("runtime", "game_scene_median_frame", Report.Median(frameTimes), "ms", "report only");
    }
}
