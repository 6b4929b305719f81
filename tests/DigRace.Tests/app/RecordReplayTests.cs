/*
 * Checks that a run written with --record and fed back through --input ends in the same prefs.json
 * and the same analytics, wall-clock times aside. Each run gets its own data folder below _folder,
 * so a replay starts without the first run's progress. The other tests name record files that
 * cannot be used and expect exit code 2 with one line on stderr. Where the name leads to one of
 * the game's own files, the existing save must also survive.
 */
using System.Text.RegularExpressions;
using DigRace.Tests.E2E;
using DigRace.Tests.Support;

namespace DigRace.Tests.App;

/// <summary><c>--record</c>: a run written down as a timeline replays headless to the same saved progress.</summary>
public sealed partial class RecordReplayTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test and each theory row, so names like "first" and
    /// "replay0" do not collide between rows.
    /// </summary>
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void A_recorded_headless_run_replays_to_the_same_prefs_and_analytics()
    {
        var script = _folder.File("win.input");
        File.WriteAllText(script, GameTimelines.WinLevelOne);
        var record = _folder.File("run.input");
        // No --seed: the seed the clock drew must come along in the record.
        var first = AppProcess.Run(["--headless", "--input", script, "--data-dir", _folder.File("first"), "--record", record]);
        Assert.True(first.ExitCode == 0, first.Stderr);

        // Neither --seed nor --seconds is given: the record alone has to supply the seed and the
        // end of the run.
        var replay = AppProcess.Run(["--headless", "--input", record, "--data-dir", _folder.File("replay")]);
        Assert.True(replay.ExitCode == 0, replay.Stderr);

        // Guards against two runs that agree only because nothing happened: the first level must
        // really have been won.
        Assert.Contains("\"CurrentlevelFinal\": 1", File.ReadAllText(_folder.File("first/prefs.json")));
        Assert.Equal(File.ReadAllBytes(_folder.File("first/prefs.json")), File.ReadAllBytes(_folder.File("replay/prefs.json")));
        Assert.Equal(AnalyticsWithoutTimes(_folder.File("first")), AnalyticsWithoutTimes(_folder.File("replay")));
    }

    /// <summary>
    /// Level 1 dug straight down, the stick swung right just before, at or just after the finish line: the
    /// moments where the two machines, the line and the chests meet, and where the order of what touched
    /// what decides the money.
    /// </summary>
    [Theory]
    [InlineData(12.5)]
    [InlineData(13.0)]
    [InlineData(13.25)]
    [InlineData(13.5)]
    public void A_finish_line_run_replays_to_the_same_prefs_and_analytics_every_time(double swing)
    {
        // A difference that hangs on the order of events may show up only now and then, so one
        // matching replay would prove little.
        const int replays = 6;
        var script = _folder.File($"swing-{swing}.input");
        File.WriteAllText(script, GameTimelines.SwingAtTheLine(swing));
        var record = _folder.File($"swing-{swing}.record");
        var first = AppProcess.Run(["--headless", "--input", script, "--data-dir", _folder.File("first"), "--record", record]);
        Assert.True(first.ExitCode == 0, first.Account);
        var prefs = File.ReadAllText(_folder.File("first/prefs.json"));
        var analytics = AnalyticsWithoutTimes(_folder.File("first"));

        var outcomes = new string[replays];
        // Each replay has its own data folder and writes only its own slot of the array, so the
        // parallel runs need no lock.
        Parallel.For(0, replays, i =>
        {
            var data = _folder.File($"replay{i}");
            var replay = AppProcess.Run(["--headless", "--input", record, "--data-dir", data]);
            // The outcome is kept as text and judged after the loop: "same", the account of a
            // failed run, or the save of one that differed. The assertion then shows what went
            // wrong.
            outcomes[i] = replay.ExitCode != 0 ? replay.Account
                : File.ReadAllText(Path.Combine(data, "prefs.json")) == prefs && AnalyticsWithoutTimes(data).SequenceEqual(analytics)
                    ? "same" : File.ReadAllText(Path.Combine(data, "prefs.json"));
        });

        Assert.All(outcomes, outcome => Assert.Equal("same", outcome));
    }

    [Fact]
    public void A_record_file_that_cannot_be_written_is_refused_with_one_line()
    {
        // The parent folders do not exist, and the game is expected to refuse instead of creating
        // them.
        var run = AppProcess.Run(["--headless", "--seconds", "0.1", "--data-dir", _folder.File("data"), "--record", _folder.File("no/such/folder/run.input")]);
        Assert.Equal(2, run.ExitCode);
        Assert.StartsWith("digrace: cannot write the record file", run.Stderr);
        Assert.Single(run.Stderr.Trim().Split('\n'));
    }

    /// <summary>
    /// The last two names reach prefs.json by a detour, through ".." and through a symbolic link,
    /// so comparing the path as typed would miss them. The log, analytics and lock files are
    /// refused although the test has not created them.
    /// </summary>
    public static TheoryData<string> OwnFiles => new() { "prefs.json", "digrace.log", "digrace.log.1", "analytics.jsonl", "digrace.lock", "sub/../prefs.json", "link" };

    [Theory]
    [MemberData(nameof(OwnFiles))]
    public void A_record_file_that_is_one_of_the_data_folders_own_files_is_refused_and_the_save_kept(string name)
    {
        var data = Directory.CreateDirectory(_folder.File("data")).FullName;
        // The folder has to exist for "sub/.." to lead anywhere on a Unix file system.
        Directory.CreateDirectory(Path.Combine(data, "sub"));
        File.CreateSymbolicLink(Path.Combine(data, "link"), Path.Combine(data, "prefs.json"));
        const string Saved = "{\n  \"CurrentlevelFinal\": 4\n}\n";
        File.WriteAllText(Path.Combine(data, "prefs.json"), Saved);

        var run = AppProcess.Run(["--headless", "--seconds", "0.1", "--data-dir", data, "--record", Path.Combine(data, name)]);

        Assert.Equal(2, run.ExitCode);
        // The message repeats the path as it was typed, not the file it resolves to.
        Assert.Equal($"digrace: cannot write the record file '{Path.Combine(data, name)}': it is one of the data folder's own files; record to another file", run.Stderr.Trim());
        Assert.Equal(Saved, File.ReadAllText(Path.Combine(data, "prefs.json")));
        // The save must not have been set aside as corrupt either.
        Assert.False(File.Exists(Path.Combine(data, "prefs.json.corrupt")));
    }

    [Fact]
    public void A_record_file_that_takes_nothing_refuses_the_start_with_one_line()
    {
        // /dev/full can be opened, but each write to it fails for lack of space. The refusal thus
        // shows that the game tries a write at the start and does not stop at opening the file.
        // Systems without the device skip the check by returning.
        if (!File.Exists("/dev/full")) return;
        var run = AppProcess.Run(["--headless", "--seconds", "0.1", "--data-dir", _folder.File("data"), "--record", "/dev/full"]);

        Assert.Equal(2, run.ExitCode);
        Assert.StartsWith("digrace: cannot write the record file '/dev/full': No space left on device", run.Stderr);
        Assert.Single(run.Stderr.Trim().Split('\n'));
    }

    /// <summary>analytics.jsonl with the wall-clock stamp of each line taken out.</summary>
    internal static string[] AnalyticsWithoutTimes(string dataFolder) =>
        File.ReadAllLines(Path.Combine(dataFolder, "analytics.jsonl")).Select(line => TimeStamp().Replace(line, "")).ToArray();

    /// <summary>
    /// Removes the key together with its value. The value's match stops at the next quote, so the
    /// line's other fields are still compared.
    /// </summary>
    [GeneratedRegex("\"time\":\"[^\"]*\"")]
    private static partial Regex TimeStamp();
}
