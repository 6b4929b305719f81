/*
 * Tests an event recorder that keeps each event in memory and, when given a path, appends it to a
 * file as one JSON line. The tests cover listeners waiting for Initialize, the exact text of the
 * lines, and what happens when writing fails or events come too early. Failures must not lose
 * events or throw: they show up as warnings in the DebugLog that the tests inspect.
 */
using DigRace.Platform.Services;
using DigRace.Tests.Support;

namespace DigRace.Tests.Platform.Services;

public sealed class AnalyticsTests
{
    /// <summary>
    /// Stands still at the given moment, so the timestamps in the written lines can be compared
    /// exactly.
    /// </summary>
    private sealed class FixedTime(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
    }

    /// <summary>
    /// xUnit creates a new instance of the class for each test, so the warnings counted in one test
    /// never include another's.
    /// </summary>
    private readonly DebugLog _log = DebugLog.Silent();

    [Fact]
    public void Ready_listeners_run_inside_initialize_once_and_late_ones_at_once()
    {
        var analytics = new Analytics(null, _log);
        var calls = new List<string>();
        analytics.AddReadyListener(() => calls.Add($"early, initialised: {analytics.IsInitialized}"));
        // Adds a listener from within a listener, while Initialize is still calling them; the
        // inner one must run at once and must not upset the loop.
        analytics.AddReadyListener(() => analytics.AddReadyListener(() => calls.Add("added while ready")));
        Assert.Empty(calls);

        analytics.Initialize();
        // IsInitialized is already true when the first listener runs.
        Assert.Equal(["early, initialised: True", "added while ready"], calls);

        analytics.Initialize();
        analytics.AddReadyListener(() => calls.Add("late"));
        Assert.Equal(["early, initialised: True", "added while ready", "late"], calls);
        // The second Initialize neither calls the listeners again nor records another event.
        Assert.Single(analytics.Events, e => e.Name == "initialized");
    }

    [Fact]
    public void Each_event_is_kept_and_appended_as_one_json_line()
    {
        using var temp = new TempFolder();
        var path = temp.File("analytics.jsonl");
        // An existing line, to show that the file is appended to and not overwritten.
        File.WriteAllText(path, "{\"event\":\"from an earlier session\"}\n");
        // The offset is +02:00, so 05:06:07 local time must be written as 03:06:07Z.
        var analytics = new Analytics(path, _log, new FixedTime(new DateTimeOffset(2026, 3, 4, 5, 6, 7, TimeSpan.FromHours(2))));

        analytics.Initialize();
        analytics.LevelStarted(1, "Assemble part");
        analytics.LevelFailed(1);
        // The level is larger than a 32-bit integer can hold, and the phase mixes quotes, which
        // JSON must escape, with a letter that is expected to stay readable.
        analytics.LevelCompleted(12_000_000_000, "Race \"final\" ü");

        Assert.Equal(
            [
                new AnalyticsEvent("initialized", 0, null),
                new AnalyticsEvent("level_started", 1, "Assemble part"),
                new AnalyticsEvent("level_failed", 1, null),
                new AnalyticsEvent("level_completed", 12_000_000_000, "Race \"final\" ü"),
            ],
            analytics.Events);
        // Missing values are left out and not written as null: "initialized" has neither level nor
        // phase, and a failed level has no phase.
        Assert.Equal(
            [
                "{\"event\":\"from an earlier session\"}",
                "{\"event\":\"initialized\",\"time\":\"2026-03-04T03:06:07Z\"}",
                "{\"event\":\"level_started\",\"level\":1,\"phase\":\"Assemble part\",\"time\":\"2026-03-04T03:06:07Z\"}",
                "{\"event\":\"level_failed\",\"level\":1,\"time\":\"2026-03-04T03:06:07Z\"}",
                "{\"event\":\"level_completed\",\"level\":12000000000,\"phase\":\"Race \\\"final\\\" ü\",\"time\":\"2026-03-04T03:06:07Z\"}",
            ],
            File.ReadAllLines(path));
        Assert.Empty(_log.Recent);
    }

    [Fact]
    public void An_event_log_that_cannot_be_written_warns_once_and_keeps_events_in_memory()
    {
        using var temp = new TempFolder();
        // The parent folder is never created, so each attempt to append fails.
        var path = Path.Combine(temp.Path, "no-such-folder", "analytics.jsonl");
        var analytics = new Analytics(path, _log);

        analytics.Initialize();
        analytics.LevelStarted(1);
        analytics.LevelCompleted(1);

        Assert.Equal(3, analytics.Events.Count);
        var warning = Assert.Single(_log.Recent);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains(path, warning.Message);
    }

    [Fact]
    public void A_full_disk_warns_once_and_again_only_after_a_write_succeeded()
    {
        // Writes to this Linux device fail as if the disk were full. Where it does not exist, the
        // test returns early and counts as passed.
        if (!File.Exists("/dev/full")) return;
        using var temp = new TempFolder();
        var path = Path.Combine(temp.Path, "analytics.jsonl");
        File.CreateSymbolicLink(path, "/dev/full");
        var analytics = new Analytics(path, _log);

        analytics.Initialize();
        analytics.LevelStarted(1);
        analytics.LevelFailed(1);
        // Deletes just the link. The next event then creates an ordinary file, and that successful
        // write is what allows a new warning.
        File.Delete(path);
        analytics.LevelStarted(1);
        File.Delete(path);
        File.CreateSymbolicLink(path, "/dev/full");
        // Fails again after the success. Three failures in a row gave one warning and this one
        // gives the second, while all five events stay in memory.
        analytics.LevelCompleted(1);

        Assert.Equal(2, _log.Recent.Count(entry => entry.Level == LogLevel.Warning));
        Assert.Equal(5, analytics.Events.Count);
    }

    [Fact]
    public void Events_before_initialize_are_kept_with_one_warning()
    {
        var analytics = new Analytics(null, _log);

        analytics.LevelStarted(1);
        analytics.LevelFailed(1);

        Assert.Equal(2, analytics.Events.Count);
        // Two early events share one warning, and it names the first of them.
        Assert.Contains("level_started", Assert.Single(_log.Recent).Message);
    }
}
