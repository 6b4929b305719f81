using DigRace.Tests.Support;
using DigRace.Platform.Services;

namespace DigRace.Tests.Platform.Services;

public sealed class DebugLogTests
{
    [Fact]
    public void Lines_go_prefixed_to_the_console_and_are_appended_to_the_file()
    {
        using var temp = new TempFolder();
        var path = temp.File("digrace.log");
        File.WriteAllText(path, "[info] from the last session\n");
        var console = new StringWriter();

        using (var log = new DebugLog(path, console))
        {
            log.Info("level 3 loaded");
            log.Warning("two\nlines");
        }

        Assert.Equal("[info] level 3 loaded\n[warning] two lines\n", console.ToString().ReplaceLineEndings("\n"));
        Assert.Equal(
            ["[info] from the last session", "[info] level 3 loaded", "[warning] two lines"],
            File.ReadAllLines(path));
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
    public void A_log_file_that_cannot_be_opened_gives_one_warning_and_logging_goes_on()
    {
        using var temp = new TempFolder();
        var blocker = temp.File("not-a-folder");
        File.WriteAllText(blocker, "");
        var console = new StringWriter();

        using var log = new DebugLog(Path.Combine(blocker, "digrace.log"), console);
        log.Info("still here");

        var lines = console.ToString().ReplaceLineEndings("\n").TrimEnd().Split('\n');
        Assert.Equal(2, lines.Length);
        Assert.StartsWith("[warning] debug log: cannot open ", lines[0]);
        Assert.Contains("not-a-folder", lines[0]);
        Assert.Equal("[info] still here", lines[1]);
    }
}
