/*
 * Runs the debug log against a real file and a captured console, and checks what each receives. A
 * line goes to the file with a time stamp, to the console if its level or the verbose flag allows
 * it, and to a bounded list of recent entries. The tests also cover the two ways the file can get
 * in the way: by growing past its cap and by failing to open.
 */
using DigRace.Platform.Services;
using DigRace.Tests.Support;

namespace DigRace.Tests.Platform.Services;

public sealed class DebugLogTests
{
    /// <summary>
    /// The expected console lines are packed into one string and split at "|". "[notice]" marks the
    /// line written by Notice, which is printed as "[info]".
    /// </summary>
    [Theory]
    [InlineData(false, "[notice] the game is silent|[error] cannot save")]
    [InlineData(true, "[info] session started|[info] level 3 loaded|[warning] two lines|[notice] the game is silent|[error] cannot save")]
    public void Every_line_is_appended_to_the_file_and_the_console_shows_errors_and_notices_unless_verbose(bool verbose, string echoed)
    {
        using var temp = new TempFolder();
        var path = temp.File("digrace.log");
        // A line from before the session shows that opening appends instead of truncating.
        File.WriteAllText(path, "[info] from the last session\n");
        var console = new StringWriter();

        // The inner block disposes the log before the file is read back.
        using (var log = new DebugLog(path, console, verbose))
        {
            log.Info("level 3 loaded");
            log.Warning("two\nlines");
            log.Notice("the game is silent");
            log.Error("cannot save");
        }

        // A notice is an info line that is always shown.
        var expected = echoed.Replace("[notice]", "[info]").Split('|');
        // The line break inside the warning must have become a space, or this split would yield
        // one line too many.
        Assert.Equal(expected, console.ToString().ReplaceLineEndings("\n").TrimEnd().Split('\n').Select(WithoutPid));
        var lines = File.ReadAllLines(path);
        Assert.Equal(
            ["[info] from the last session", "[info] session started", "[info] level 3 loaded", "[warning] two lines", "[info] the game is silent", "[error] cannot save"],
            lines.Select(DebugLog.Unstamped).Select(WithoutPid));
        // Every line of this session carries its time.
        Assert.All(lines.Skip(1), line => Assert.Matches(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z \[", line));
    }

    /// <summary>
    /// The start line ends in text that changes from run to run, so it is cut back to its fixed
    /// beginning.
    /// </summary>
    private static string WithoutPid(string line) => line.StartsWith("[info] session started", StringComparison.Ordinal) ? "[info] session started" : line;

    [Fact]
    public void A_full_file_moves_aside_and_a_new_one_begins()
    {
        using var temp = new TempFolder();
        var path = temp.File("digrace.log");
        const int cap = 4096;
        // Each line takes about 70 bytes with its stamp and level, so 200 lines come to roughly
        // 14,000 bytes and fill the 4096-byte cap more than once. The second move has to replace
        // the first ".1", as no ".2" may appear.
        using (var log = new DebugLog(path, TextWriter.Null, maxFileBytes: cap))
            for (var i = 0; i < 200; i++)
                log.Info($"line {i} of a game that logs in a loop");

        Assert.InRange(new FileInfo(path).Length, 1, cap);
        Assert.InRange(new FileInfo(path + ".1").Length, cap / 2, cap);
        Assert.EndsWith("line 199 of a game that logs in a loop", File.ReadAllLines(path)[^1]);
        Assert.False(File.Exists(path + ".2"));
    }

    [Fact]
    public void Recent_keeps_the_newest_lines_in_order()
    {
        var log = DebugLog.Silent();
        for (var i = 0; i < DebugLog.RecentCapacity + 50; i++)
            log.Info($"line {i}");
        log.Warning("last");

        var recent = log.Recent;
        Assert.Equal(DebugLog.RecentCapacity, recent.Count);
        Assert.Equal(new LogEntry(LogLevel.Info, "line 51"), recent[0]);
        Assert.Equal(new LogEntry(LogLevel.Warning, "last"), recent[^1]);
    }

    [Fact]
    public void A_log_file_that_cannot_be_opened_gives_one_error_and_logging_goes_on()
    {
        using var temp = new TempFolder();
        // An ordinary file used as the parent folder makes opening the log fail.
        var blocker = temp.File("not-a-folder");
        File.WriteAllText(blocker, "");
        var console = new StringWriter();

        using var log = new DebugLog(Path.Combine(blocker, "digrace.log"), console, verbose: true);
        log.Info("still here");

        var lines = console.ToString().ReplaceLineEndings("\n").TrimEnd().Split('\n');
        // The open error comes before the session line, and the later Info call adds no second
        // error.
        Assert.Equal(3, lines.Length);
        Assert.StartsWith("[error] debug log: cannot open ", lines[0]);
        Assert.Contains("not-a-folder", lines[0]);
        Assert.StartsWith("[info] session started", lines[1]);
        Assert.Equal("[info] still here", lines[2]);
    }
}
