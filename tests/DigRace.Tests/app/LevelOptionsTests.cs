/*
 * Covers the options that pick, check and race a folder of levels: --levels, --check-levels and
 * --play. Most tests copy the shipped levels, alter one with LevelLibraryTests.Change, run the
 * game and compare its stderr. Expected line numbers come from LineOf, so they follow edits to the
 * shipped files, while the columns are written out. A folder that can be used, even with a
 * warning, gives exit code 0, and a refused one gives 2. Where play is refused, two tests also
 * check that the data folder stayed empty.
 */
using DigRace.App;
using DigRace.Game.Levels;
using DigRace.Tests.Game.Levels;
using DigRace.Tests.Support;

namespace DigRace.Tests.App;

public class LevelOptionsTests
{
    [Fact]
    public void LevelFlags_Parse_AndCheckingNeedsNoStopCondition()
    {
        // --headless normally demands --seconds or --input; a check ends by itself, so here it
        // passes without them.
        var (result, error) = CommandLine.Parse("--headless --check-levels my/levels --levels other".Split(' '));
        Assert.Null(error);
        Assert.Equal(("my/levels", "other"), (result!.CheckLevelsDir, result.LevelsDir));
        Assert.Equal("--levels needs a value", CommandLine.Parse(["--levels"]).Error);
    }

    [Fact]
    public void CheckLevels_ExitsZeroForTheShippedLevels_AndTwoWithOneLinePerFaultForABrokenFolder()
    {
        using var folder = LevelLibraryTests.ShippedCopy();
        // Turns a whole number into a fraction. In "capacity = 5.5" the value starts at column 12,
        // the column expected in the message.
        LevelLibraryTests.Change(folder, "Level_3.toml", "capacity = 5", "capacity = 5.5");
        // Messages about a file in the folder start with the folder's last name, whereas a missing
        // folder is reported by its full path.
        var name = Path.GetFileName(folder.Path);

        var shipped = AppProcess.Run(["--check-levels", LevelLibrary.BundledFolder]);
        var broken = AppProcess.Run(["--check-levels", folder.Path]);
        var missing = AppProcess.Run(["--check-levels", folder.File("nowhere")]);

        // Comparing pairs shows both the code and the error text when the test fails.
        Assert.Equal((0, ""), (shipped.ExitCode, shipped.Stderr));
        Assert.Contains("Level_1 (fixed): 12 x 22 cells, finish at row 18,", shipped.Stdout);
        Assert.Contains("Random_4 (pool): ", shipped.Stdout);
        Assert.Equal(2, broken.ExitCode);
        Assert.Equal($"digrace: {name}/Level_3.toml:{LevelLibraryTests.LineOf(folder, "Level_3.toml", "capacity =")}:12: capacity must be an integer, not 5.5: the most parts the grid holds", broken.Stderr.Trim());
        Assert.Equal((2, $"digrace: {folder.File("nowhere")}: no such folder"), (missing.ExitCode, missing.Stderr.Trim()));
    }

    [Fact]
    public void ALevelFolderThatCannotBeRead_IsOneLine_TheSameForPlayingAndChecking()
    {
        using var folder = LevelLibraryTests.ShippedCopy();
        using var data = new TempFolder();
        // Lists the block catalogue as if it were a level. In a line starting fixed = ["Level_1",
        // "blocks" the second name's quote stands at column 21, as expected below.
        LevelLibraryTests.Change(folder, "catalogue.toml", "\"Level_2\"", "\"blocks\"");
        var catalogueLine = LevelLibraryTests.LineOf(folder, "catalogue.toml", "\"blocks\"");
        var nowhere = folder.File("nowhere");
        // What a short game needs; the cases below add --levels to it.
        string[] play = ["--headless", "--seconds", "1", "--data-dir", data.Path];

        // An empty name, a missing folder and a bad catalogue are each tried through both options
        // and must give the same complaint. An empty argument is a value that was given, so its
        // message differs from "needs a value".
        foreach (var (args, expected) in new (string[], string)[]
                 {
                     (["--check-levels", ""], "digrace: --check-levels needs a folder name, not an empty one"),
                     ([.. play, "--levels", ""], "digrace: --levels needs a folder name, not an empty one"),
                     (["--check-levels", nowhere], $"digrace: {nowhere}: no such folder"),
                     ([.. play, "--levels", nowhere], $"digrace: {nowhere}: no such folder"),
                     (["--check-levels", folder.File("Level_1.toml")], $"digrace: {folder.File("Level_1.toml")}: not a folder"),
                     (["--check-levels", folder.Path], $"digrace: {Path.GetFileName(folder.Path)}/catalogue.toml:{catalogueLine}:21: 'blocks' names the folder's block catalogue, not a level"),
                     ([.. play, "--levels", folder.Path], $"digrace: {Path.GetFileName(folder.Path)}/catalogue.toml:{catalogueLine}:21: 'blocks' names the folder's block catalogue, not a level"),
                 })
        {
            var run = AppProcess.Run(args);
            Assert.Equal((2, expected), (run.ExitCode, run.Stderr.Trim()));
        }
        // Checked once after all the runs: no refused start may have written a log, a lock or a
        // save.
        Assert.Empty(Directory.GetFileSystemEntries(data.Path));
    }

    [Fact]
    public void ANamedPipeInALevelsPlace_RefusesTheGameStartAtOnce_InsteadOfWaitingForAWriter()
    {
        // There is no mkfifo command on Windows, so the test passes there without checking
        // anything.
        if (OperatingSystem.IsWindows()) return;
        using var folder = LevelLibraryTests.ShippedCopy();
        using var data = new TempFolder();
        // mkfifo fails if the path already exists, so the copied level has to go first.
        File.Delete(folder.File("Level_2.toml"));
        // Opening a pipe to read blocks until someone opens it to write. Nobody does here, so a
        // game that simply opened the file would hang instead of reporting it.
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", folder.File("Level_2.toml"))) mkfifo.WaitForExit();

        var run = AppProcess.Run(["--headless", "--seconds", "1", "--levels", folder.Path, "--data-dir", data.Path]);

        Assert.Equal((2, $"digrace: {Path.GetFileName(folder.Path)}/Level_2.toml:1:1: cannot be read: it is a pipe or a device, not a regular file"),
            (run.ExitCode, run.Stderr.Trim()));
    }

    [Fact]
    public void CheckLevelsWithPlay_RacesEveryLevelWithEachScriptedPlayer_AndPrintsAnAlignedTableOfWinners()
    {
        using var folder = new TempFolder();
        // Three levels keep the number of races small; blocks.toml comes along because levels
        // cannot be read without it.
        foreach (var file in new[] { "blocks.toml", "Level_1.toml", "Level_2.toml", "Random_5.toml" })
            File.Copy(Path.Combine(LevelLibrary.BundledFolder, file), folder.File(file));
        // The folder gets its own catalogue, naming the three copied levels and no others.
        File.WriteAllText(folder.File("catalogue.toml"), "fixed = [\"Level_1\", \"Level_2\"]\npool = [\"Random_5\"]\n");

        var run = AppProcess.Run(["--check-levels", folder.Path, "--play"]);

        Assert.Equal((0, ""), (run.ExitCode, run.Stderr));
        var lines = run.Stdout.Split('\n', StringSplitOptions.TrimEntries);
        var header = Assert.Single(lines, l => l.StartsWith("level ", StringComparison.Ordinal));
        Assert.Matches(@"^level +depth +coins +steered +straight down +idle +blocks by kind$", header);
        // Requiring a digit after the name picks the table row and passes over the summary line,
        // such as "Level_1 (fixed): 12 x 22 cells".
        string Row(string level) => Assert.Single(lines, l => System.Text.RegularExpressions.Regex.IsMatch(l, $@"^{level} +\d"));
        // The doubled braces become {2} in the pattern: two steered races, each with a winner, a
        // time and a signed margin. The idle race follows, where the bot must win and no margin is
        // matched. Escape is needed because the coins text holds a "+".
        foreach (var (level, depth, coins) in new[] { ("Level_1", 18, "6 blocks + chests 120-180"), ("Level_2", 22, "9 blocks + chests 150-220"),
                     ("Random_5", 24, "10 blocks + chests 150-220") })
            Assert.Matches($@"^{level} +{depth} +{System.Text.RegularExpressions.Regex.Escape(coins)}( +(player|bot) \d+\.\d s \([+-](\d+\.\d s|\d s or more)\)){{2}} +bot \d+\.\d s +.*Coin \d+$", Row(level));
        // On a soft first level the steering players beat the bot and the idle one loses; a winner's margin is the
        // bot's own time, the idle race's, less the winner's.
        var level1 = System.Text.RegularExpressions.Regex.Match(Row("Level_1"),
            @"^Level_1 +18 +6 blocks \+ chests 120-180 +player ([\d.]+) s \(\+([\d.]+) s\) +player [\d.]+ s \(\+[\d.]+ s\) +bot ([\d.]+) s ");
        Assert.True(level1.Success, Row("Level_1"));
        var (won, ahead, alone) = (Seconds(level1.Groups[1]), Seconds(level1.Groups[2]), Seconds(level1.Groups[3]));
        // With a bot time of 20.0 s and a win at 15.2 s, the margin should read 4.8 and the sum
        // comes to 0. Each of the three printed figures can be off by 0.05 from rounding to one
        // decimal, which gives 0.15 in total.
        Assert.InRange(alone - won - ahead, -0.15, 0.15);
        // Every race of sound levels is run to its end: no reason lines under the table.
        Assert.DoesNotContain(lines, l => l.StartsWith("digrace: Level_", StringComparison.Ordinal) || l.StartsWith("digrace: Random_", StringComparison.Ordinal));
        // Every column starts where its heading does.
        foreach (var heading in new[] { "depth", "coins", "steered", "straight down", "idle", "blocks by kind" })
        {
            var at = header.IndexOf(heading, StringComparison.Ordinal);
            // A cell is aligned when a visible character stands under the heading's first letter
            // and, by the next check, two blanks stand before it.
            Assert.All(new[] { "Level_1", "Level_2", "Random_5" }.Select(Row), row => Assert.Matches(@"^\S", row[at..]));
            Assert.All(new[] { "Level_1", "Level_2", "Random_5" }.Select(Row), row => Assert.Equal("  ", row[(at - 2)..at]));
        }

        // The races run side by side; one after another they give the same table.
        var oneByOne = new StringWriter();
        // Written again in this process with one race at a time. The text must be found unchanged
        // in the game's output, so the times may not depend on how the races were scheduled.
        PlaytestTable.Write(LevelLibrary.Load(folder.Path), oneByOne, parallelRaces: 1);
        Assert.Contains(oneByOne.ToString(), run.Stdout, StringComparison.Ordinal);
        Assert.Equal((2, "digrace: --play needs --check-levels DIR to know which levels to race"),
            (AppProcess.Run(["--play"]).ExitCode, AppProcess.Run(["--play"]).Stderr.Trim()));
    }

    /// <summary>
    /// The invariant culture reads "12.3" the same way on a machine whose decimal sign is a comma.
    /// </summary>
    private static double Seconds(System.Text.RegularExpressions.Group group) => double.Parse(group.Value, System.Globalization.CultureInfo.InvariantCulture);

    [Fact]
    public void ABrokenLevelFolder_StopsTheGameAtBoot_WithItsLineAndExitCode2_BeforeAnySaveIsTouched()
    {
        using var folder = LevelLibraryTests.ShippedCopy();
        using var data = new TempFolder();
        // "Silver" is not a chest type. In type = "Silver" the value starts at column 8, as the
        // message expects.
        LevelLibraryTests.Change(folder, "Random_2.toml", "type = \"Purple\"", "type = \"Silver\"");

        var run = AppProcess.Run(["--headless", "--seconds", "1", "--levels", folder.Path, "--data-dir", data.Path]);

        Assert.Equal(2, run.ExitCode);
        Assert.Equal($"digrace: {Path.GetFileName(folder.Path)}/Random_2.toml:{LevelLibraryTests.LineOf(folder, "Random_2.toml", "Silver")}:8: unknown chest type 'Silver' (expected Wooden, Purple or Golden)",
            run.Stderr.Trim());
        Assert.Empty(Directory.GetFileSystemEntries(data.Path));
    }

    [Fact]
    public void AnotherLevelFolder_IsPlayed_AndItsWarningsAreShown()
    {
        using var folder = LevelLibraryTests.ShippedCopy();
        using var data = new TempFolder();
        // The leading line break ties the match to a row's start. The last of the 12 cells becomes
        // "%", hence column 12 in the warning.
        LevelLibraryTests.Change(folder, "Level_1.toml", "\ngggggggggggg", "\nggggggggggg%");

        var run = AppProcess.Run(["--headless", "--seconds", "1", "--levels", folder.Path, "--data-dir", data.Path]);

        // An unknown block is only a warning: another block is drawn in its place and the game
        // still runs.
        Assert.Equal(0, run.ExitCode);
        Assert.StartsWith($"digrace: {Path.GetFileName(folder.Path)}/Level_1.toml:{LevelLibraryTests.LineOf(folder, "Level_1.toml", "g%")}:12: warning: unknown block '%' drawn as DirtBlock1", run.Stderr.Trim());
    }
}
