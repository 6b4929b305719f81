using DigRace.Tests.App;
using DigRace.Tests.Support;

namespace DigRace.Tests.E2E;

/// <summary>A window run recorded with <c>--record</c> replays headless to the same progress, money included.</summary>
public class GameRecordTests
{
    [WindowFact]
    public async Task A_recorded_window_run_replays_headless_to_the_same_prefs_and_analytics()
    {
        using var display = VirtualDisplay.Start();
        using var folder = new TempFolder();
        var record = folder.File("window-run.input");
        var window = await GameApp.InWindow(display, folder, "window", GameTimelines.WinLevelOne, 26.0, extraArguments: ["--record", record]);
        window.AssertEndedWell();

        var replay = AppProcess.Run(["--headless", "--input", record, "--data-dir", folder.File("replay")]);
        Assert.True(replay.ExitCode == 0, replay.Stderr);

        var prefs = window.Prefs();
        Assert.Equal("1", prefs["CurrentlevelFinal"]);
        Assert.Equal(prefs.OrderBy(p => p.Key, StringComparer.Ordinal), ReplayPrefs().OrderBy(p => p.Key, StringComparer.Ordinal));
        Assert.Equal(RecordReplayTests.AnalyticsWithoutTimes(window.DataFolder), RecordReplayTests.AnalyticsWithoutTimes(folder.File("replay")));

        Dictionary<string, string> ReplayPrefs() => new GameAppRun("replay", replay, folder.File("replay"), null).Prefs();
    }
}
