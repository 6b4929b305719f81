/*
 * Pins what the game's command line accepts and refuses, at two depths. The parsing tests call
 * CommandLine.Parse in process, which hands back a result and an error, one of them null in the
 * cases that check both. The App_ and Edit_ tests start the game through AppProcess.Run and judge
 * it by exit code, output and the files it leaves. Refused input ends with exit code 2 and one
 * "digrace: " line on stderr; a good run ends with 0. Runs that play or edit get a temporary data
 * folder through --data-dir.
 */
using DigRace.App;
using DigRace.Tests.Support;

namespace DigRace.Tests.App;

public class CommandLineTests
{
    /// <summary>
    /// The wording depends on how far a value gets. "abc" is no number, so the message names the
    /// expected form, while "1e300" and "-1" do parse and fail on the range instead. A leading dash
    /// after an option is still read as its value, and an empty value, as in "--seed=", counts as
    /// missing. "--window=-5x9" is reported in the spaced form, and control characters come back
    /// escaped.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "unknown option '--bogus' (try --help)")]
    [InlineData("--seconds", "--seconds needs a value")]
    [InlineData("--seconds abc", "--seconds takes a number of seconds, not 'abc'")]
    [InlineData("--seconds -1", "--seconds -1 is out of range: it takes from 0 to 86400 seconds (a day)")]
    [InlineData("--seed 1.5", "--seed takes a whole number, not '1.5'")]
    [InlineData("--input", "--input needs a value")]
    [InlineData("--headless", "--headless needs --seconds or --input to know when to stop")]
    [InlineData("--seconds 1e300", "--seconds 1e300 is out of range: it takes from 0 to 86400 seconds (a day)")]
    [InlineData("--seed 99999999999", "--seed 99999999999 is out of range: it takes a whole number from -2147483648 to 2147483647")]
    [InlineData("--seed=", "--seed needs a value")]
    [InlineData("--headless=yes", "--headless takes no value, not 'yes'")]
    [InlineData("--headless --seconds 1 --screenshot out.png", "--screenshot needs the window; it cannot be used with --headless")]
    [InlineData("--seed \u001b[2J", "--seed takes a whole number, not '\\u001B[2J'")]
    [InlineData("--window 540", "--window takes a size such as 540x960, not '540'")]
    [InlineData("--window 0x960", "--window 0x960 is out of range: it takes a width and a height from 1 to 16384 pixels")]
    [InlineData("--window=-5x9", "--window -5x9 is out of range: it takes a width and a height from 1 to 16384 pixels")]
    [InlineData("--window 99999x960", "--window 99999x960 is out of range: it takes a width and a height from 1 to 16384 pixels")]
    [InlineData("--window 5x", "--window takes a size such as 540x960, not '5x'")]
    [InlineData("--level 0", "--level 0 is out of range: it takes a level number from 1 to 100000")]
    [InlineData("--level -2", "--level -2 is out of range: it takes a level number from 1 to 100000")]
    [InlineData("--level 3rd", "--level takes a level number from 1 to 100000, not '3rd'")]
    [InlineData("--level 100001", "--level 100001 is out of range: it takes a level number from 1 to 100000")]
    [InlineData("--edit", "--edit needs a value")]
    [InlineData("--edit a.toml --level 2", "--edit opens the level editor; it cannot be used with --level")]
    [InlineData("--edit a.toml --check-levels d", "--edit opens the level editor; it cannot be used with --check-levels")]
    public void BadFlags_GetOneLineErrors(string args, string expected)
    {
        // Splitting at single spaces stands in for the shell: "--seconds abc" becomes two
        // arguments. A row therefore cannot hold an argument that itself has a space.
        var (result, error) = CommandLine.Parse(args.Split(' '));
        Assert.Null(result);
        Assert.Equal(expected, error);
    }

    [Fact]
    public void AllFlags_Parse()
    {
        // Parsed apart from the long line below, because --screenshot is refused together with
        // --headless.
        var (windowed, _) = CommandLine.Parse("--seconds 1 --screenshot s.png".Split(' '));
        Assert.Equal("s.png", windowed?.ScreenshotPath);
        var (result, error) = CommandLine.Parse(
            "--headless --seconds 2.5 --input in.txt --data-dir /tmp/d --seed -3 --demo --verbose".Split(' '));
        Assert.Null(error);
        // A fresh instance equals the result only through equality by value, so a flag that also
        // changed some other property would fail here too.
        Assert.Equal(new CommandLine
        {
            Headless = true,
            Seconds = 2.5,
            InputFile = "in.txt",
            DataDir = "/tmp/d",
            Seed = -3,
            Demo = true,
            Verbose = true,
        }, result);
        // The ?. turns a refused line into null, which then fails the comparison instead of
        // throwing.
        Assert.Equal((1000, 600), CommandLine.Parse("--window 1000x600".Split(' ')).Result?.WindowSize);
        Assert.Equal(7, CommandLine.Parse("--level 7".Split(' ')).Result?.StartLevel);

        // --opt=value reads as --opt value; -h as --help.
        Assert.Equal(CommandLine.Parse("--seed 7 --data-dir a=b --window 600x900".Split(' ')).Result,
            CommandLine.Parse("--seed=7 --data-dir=a=b --window=600x900".Split(' ')).Result);
        // Passed as an array, since there is nothing to split.
        Assert.True(CommandLine.Parse(["-h"]).Result?.Help);
        // --headless alone is refused for want of a stop condition; with --version nothing is
        // played, so the pair is accepted.
        Assert.True(CommandLine.Parse(["--version", "--headless"]).Result?.Version);
    }

    [Fact]
    public void App_Help_ListsTheExitCodesAndTheDataFolder_AndVersionNamesTheGame()
    {
        using var folder = new TempFolder();
        // Setting XDG_DATA_HOME to a known folder lets the test predict the path that the help
        // prints: that folder plus "digrace".
        var help = AppProcess.Run(["-h"], new Dictionary<string, string?> { ["XDG_DATA_HOME"] = folder.Path });
        Assert.Equal(0, help.ExitCode);
        Assert.Contains("Exit codes: 0 ", help.Stdout);
        // The expected text spans a line break, so line endings are brought to "\n" before the
        // search.
        Assert.Contains("--data-dir DIR,\nor else $XDG_DATA_HOME/digrace, or else ~/.local/share/digrace", help.Stdout.ReplaceLineEndings("\n"));
        Assert.Contains($"here that is {Path.Combine(folder.Path, "digrace")}", help.Stdout);

        var version = AppProcess.Run(["--version"]);
        Assert.Equal(0, version.ExitCode);
        // Anchored at the start alone: text may follow the three numbers.
        Assert.Matches(@"^DigRace \d+\.\d+\.\d+", version.Stdout);
    }

    [Fact]
    public void App_RefusesBadInput_WithExitCode2AndOneLine()
    {
        using var folder = new TempFolder();
        var script = Path.Combine(folder.Path, "bad.txt");
        // The first line is valid and the second is not, so the ":2:" expected below proves that
        // the message counts script lines from 1 and names the faulty one.
        File.WriteAllLines(script, new[] { "0.5 tap 10 10", "1 wiggle" });

        var badFlag = AppProcess.Run(new[] { "--frobnicate" });
        var badScript = AppProcess.Run(new[] { "--headless", "--input", script, "--data-dir", folder.Path });

        Assert.Equal(2, badFlag.ExitCode);
        // Comparing the whole of stderr, less the whitespace around it, also proves that nothing
        // else was printed.
        Assert.Equal("digrace: unknown option '--frobnicate' (try --help)", badFlag.Stderr.Trim());
        Assert.Equal(2, badScript.ExitCode);
        Assert.Equal($"digrace: {script}:2: unknown event 'wiggle' (events: down, move, up, tap, keydown, keyup, key)", badScript.Stderr.Trim());
    }

    [Fact]
    public void Edit_RefusesAFileItCannotEdit_WithOneLine_AndLeavesItAsItWas()
    {
        using var folder = DigRace.Tests.Game.Levels.LevelLibraryTests.ShippedCopy();
        var level = folder.File("Level_1.toml");
        // The inline table on the first line lacks its closing brace, so the file fails as TOML
        // before any level rule applies.
        File.WriteAllText(level, "start = { x = 3.0, y = -3.0 \nfinish_row = 18\n");
        // An empty folder: the level named in it does not exist, and neither does the blocks.toml
        // that a level needs beside it.
        using var bare = new TempFolder();

        var broken = AppProcess.Run(["--headless", "--seconds", "1", "--edit", level, "--data-dir", folder.File("data")]);
        var noBlocks = AppProcess.Run(["--headless", "--seconds", "1", "--edit", bare.File("New.toml"), "--data-dir", folder.File("data")]);

        Assert.Equal(2, broken.ExitCode);
        // Without RegexOptions.Singleline a dot does not match a line break, so "^...$" holds for
        // a single line of output only.
        Assert.Matches(@"^digrace: .*Level_1\.toml:\d+:\d+: .+$", broken.Stderr.Trim());
        Assert.Equal("start = { x = 3.0, y = -3.0 \nfinish_row = 18\n", File.ReadAllText(level));
        Assert.Equal(2, noBlocks.ExitCode);
        Assert.Matches(@"^digrace: .*blocks\.toml:1:1: .+$", noBlocks.Stderr.Trim());
        // Refusing must not leave a new level file behind, even though --edit named one.
        Assert.False(File.Exists(bare.File("New.toml")));
    }

    [Fact]
    public void App_HeadlessRun_EndsAfterItsSeconds_AndWritesTheDataFolder()
    {
        using var folder = new TempFolder();
        var run = AppProcess.Run(new[] { "--headless", "--seconds", "1", "--seed", "3", "--data-dir", folder.Path });

        // The stderr text is passed as the assertion's message, so a failed run shows its reason.
        Assert.True(run.ExitCode == 0, run.Stderr);
        Assert.True(File.Exists(Path.Combine(folder.Path, "digrace.log")));
    }
}
