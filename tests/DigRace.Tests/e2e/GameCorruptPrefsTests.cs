/*
 * Plants an unusable prefs.json in a data folder before launch, runs the game in a virtual
 * display, and judges it by its screenshot, files, log and exit code. The first test starts one
 * run per damaged text alongside a run with nothing planted, whose level label is the reference
 * picture. The second puts a directory where the file belongs, so that saving fails. Both give
 * each run its own data folder, since a run leaves files there.
 */
using DigRace.Tests.Support;
using Xunit.Abstractions;
using static DigRace.Tests.E2E.GameScreen;

namespace DigRace.Tests.E2E;

/// <summary>
/// A damaged prefs.json in the data folder, seen from the window: the game starts over and keeps the damaged file;
/// one that cannot be written is said once, and again at exit, which ends with code 3.
/// </summary>
public class GameCorruptPrefsTests(ITestOutputHelper output)
{
    private const double Shown = 0.7;

    /// <summary>Damaged saves of a player who reached level 3; none of them can be trusted as a whole.</summary>
    private static readonly (string Name, string Content)[] Damaged =
    [
        ("cut short", """{ "CurrentlevelFinal": 2, "money": 5"""),
        ("not an object", """[ { "CurrentlevelFinal": 2 } ]"""),
        ("a fraction", """{ "CurrentlevelFinal": 2, "money": 512.5 }"""),
    ];

    [WindowFact]
    public async Task DamagedPrefs_StartAsAFreshInstall_WithTheFileMovedAsideAndOneLogLine()
    {
        using var display = VirtualDisplay.Start(output);
        using var folder = new TempFolder();
        var fresh = GameApp.InWindow(display, folder, "fresh", "", Shown);
        // ToList starts the games at once, so they overlap with the fresh run, which is not
        // awaited until its screenshot is needed.
        var damaged = Damaged.Select((c, i) =>
        {
            var data = folder.File($"damaged {i}");
            Directory.CreateDirectory(data);
            File.WriteAllText(Path.Combine(data, "prefs.json"), c.Content);
            return GameApp.InWindow(display, folder, $"damaged {i}", "", Shown, dataFolder: data);
        }).ToList();
        // WhenAll returns results in the order of the tasks, which lets Zip below pair each run
        // with its own case.
        var runs = await Task.WhenAll(damaged);
        var levelOne = Ink((await fresh).Shot(), LevelLabel, Sky);

        foreach (var ((name, content), run) in Damaged.Zip(runs))
        {
            // The label area is 260 × 60, so 20 differing pixels out of 15600 allow for slight
            // drawing noise but not another digit.
            Assert.True(Difference(levelOne, Ink(run.Shot(), LevelLabel, Sky)) <= 20, $"{name}: the label reads LEVEL 1, as on a fresh install");
            Assert.Equal(content, File.ReadAllText(run.DataFile("prefs.json.corrupt")));
            var prefs = run.Prefs();
            // In the fraction case the counter itself is a readable 2, yet it must go with the
            // rest.
            Assert.False(prefs.ContainsKey("CurrentlevelFinal"), $"{name}: no level counter is carried over");
            Assert.Equal(["level_started 1 Assemble part"], run.LevelEvents());

            var log = run.LogLines();
            var said = Assert.Single(log, line => line.Contains("prefs.json", StringComparison.Ordinal));
            Assert.StartsWith("[warning] preferences: ", said);
            Assert.Contains("prefs.json.corrupt", said);
            // Lines starting with "   at " are .NET stack trace frames.
            Assert.DoesNotContain(log.Concat(run.Process.Stderr.Split('\n')), line => line.StartsWith("   at ", StringComparison.Ordinal));
        }
    }

    [WindowFact]
    public async Task A_save_that_cannot_land_warns_once_and_the_window_exit_says_so_with_code_3()
    {
        using var display = VirtualDisplay.Start(output);
        using var folder = new TempFolder();
        var data = folder.File("blocked");
        // The inner directory keeps prefs.json from being empty, so a file cannot simply be
        // renamed over it.
        Directory.CreateDirectory(Path.Combine(data, "prefs.json", "inside"));

        var run = await GameApp.InWindow(display, folder, "blocked", "", Shown, dataFolder: data);

        Assert.True(run.Process.ExitCode == 3, run.Process.Account);
        var said = run.Process.Stderr.Split('\n', StringSplitOptions.TrimEntries);
        Assert.Single(said, line => line.StartsWith("[warning] preferences: cannot save", StringComparison.Ordinal));
        Assert.Single(said, line => line.StartsWith("[error] the progress of this session was not saved", StringComparison.Ordinal));
        Assert.True(File.Exists(folder.File("blocked.png")), "the screenshot is still written");
    }
}
