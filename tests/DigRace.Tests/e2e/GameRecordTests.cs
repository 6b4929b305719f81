using DigRace.Tests.App;
using DigRace.Tests.Support;
using Xunit.Abstractions;

namespace DigRace.Tests.E2E;

/// <summary>
/// A window run at its real frame times, recorded with <c>--record</c>, replays headless to the same progress,
/// money included. How that run's race ends depends on the machine (a busy one's long frames dig slower, and
/// the bot may get there first), so what is checked is that the record covers the race and the replay is the same run.
/// </summary>
public class GameRecordTests(ITestOutputHelper output)
{
    [WindowFact]
    public async Task A_recorded_window_run_replays_headless_to_the_same_prefs_and_analytics()
    {
        using var display = VirtualDisplay.Start(output);
        using var folder = new TempFolder();
        var record = folder.File("window-run.input");
        var window = await GameApp.InWindow(display, folder, "window", GameTimelines.WinLevelOne, 26.0, extraArguments: ["--record", record], realFrameTimes: true);
        window.AssertEndedWell();

        var replay = AppProcess.Run(["--headless", "--input", record, "--data-dir", folder.File("replay")]);
        Assert.True(replay.ExitCode == 0, replay.Stderr);

        Assert.Contains("level_started 1 Race part", window.LevelEvents());
        // The window's own keys and the setting the test starts the window with aside.
        static IEnumerable<KeyValuePair<string, string>> Progress(Dictionary<string, string> prefs) => prefs
            .Where(p => !GameApp.IsWindowKey(p.Key) && p.Key != GameApp.AutoPauseKey).OrderBy(p => p.Key, StringComparer.Ordinal);
        Assert.Equal(Progress(window.Prefs()), Progress(ReplayPrefs()));
        Assert.Equal(RecordReplayTests.AnalyticsWithoutTimes(window.DataFolder), RecordReplayTests.AnalyticsWithoutTimes(folder.File("replay")));

        Dictionary<string, string> ReplayPrefs() => new GameAppRun("replay", replay, folder.File("replay"), null).Prefs();
    }
}
