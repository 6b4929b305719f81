using System.Globalization;
using DigRace.Platform.Services;

namespace DigRace.App;

/// <summary>The parsed command line. <see cref="Parse"/> refuses anything it does not know.</summary>
internal sealed record CommandLine
{
    /// <summary>The longest run <c>--seconds</c> asks for: a day of game time.</summary>
    public const double MaxSeconds = DigRace.Platform.Input.InputTimeline.MaxSeconds;

    public bool Headless { get; init; }
    public double? Seconds { get; init; }
    public string? InputFile { get; init; }

    /// <summary><c>--record FILE</c>: where to write the run as a timeline that replays it.</summary>
    public string? RecordFile { get; init; }
    public string? DataDir { get; init; }
    public int? Seed { get; init; }
    public string? ScreenshotPath { get; init; }
    public bool Demo { get; init; }
    public (int Width, int Height)? WindowSize { get; init; }
    public bool Verbose { get; init; }
    public string? LevelsDir { get; init; }
    public string? CheckLevelsDir { get; init; }

    /// <summary><c>--edit FILE</c>: the level file to open in the level editor.</summary>
    public string? EditFile { get; init; }

    /// <summary><c>--play</c>: with <c>--check-levels</c>, race every level with the scripted players too.</summary>
    public bool PlayLevels { get; init; }

    /// <summary><c>--level N</c>: the place in the catalogue to start at, from 1.</summary>
    public int? StartLevel { get; init; }
    public bool Help { get; init; }

    public const string Usage = """
        Usage: DigRace [options]

          --headless         run without a window, until --seconds pass or the --input timeline ends
          --seconds S        run for S seconds of real game time (at most a day), then exit
          --input FILE       play the input timeline in FILE (see the README for its format)
          --record FILE      write the run's seed, frame times and input to FILE as a timeline that
                             replays it with --headless --input FILE
          --data-dir DIR     keep progress, logs and analytics in DIR instead of the user's data folder
          --seed N           seed the random source with the integer N, for a run that replays exactly
          --screenshot PATH  write a PNG of the last frame to PATH at exit (window only; PATH ends in .png)
          --window WxH       open the window W by H pixels (default 540x960; at least 270x480)
          --verbose          also echo the debug log's info and warning lines to standard error
          --levels DIR       play the level files of DIR instead of the shipped ones (see docs/levels.md)
          --level N          start at level N of the catalogue (from 1); the saved progress is kept as it was
                             unless level N is won; with --screenshot, a picture of its race start
          --check-levels DIR check every level file in DIR, print what is wrong, exit 0 (all good) or 2
          --edit FILE        open the level FILE in the level editor (a new level if FILE does not exist), with
                             the block catalogue and catalogue of --levels DIR, else of FILE's own folder
          --play             with --check-levels: also race every level headless with the scripted players
                             (steered, held straight down, idle) and print a table of winners and race times
          --demo             show the small platform demo scene instead of the game
          --help             show this text
        """;

    /// <summary>Parses <paramref name="args"/>, or returns an error message of one line.</summary>
    public static (CommandLine? Result, string? Error) Parse(IReadOnlyList<string> args)
    {
        var result = new CommandLine();
        for (var i = 0; i < args.Count; i++)
        {
            var flag = args[i];
            string Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new UsageException($"{flag} needs a value");
                return args[++i];
            }

            try
            {
                result = flag switch
                {
                    "--headless" => result with { Headless = true },
                    "--demo" => result with { Demo = true },
                    "--verbose" => result with { Verbose = true },
                    "--play" => result with { PlayLevels = true },
                    "--window" => result with { WindowSize = ParseWindowSize(Value()) },
                    "--help" or "-h" => result with { Help = true },
                    "--seconds" => result with { Seconds = ParseSeconds(Value()) },
                    "--input" => result with { InputFile = Value() },
                    "--record" => result with { RecordFile = Value() },
                    "--data-dir" => result with { DataDir = Value() },
                    "--screenshot" => result with { ScreenshotPath = Value() },
                    "--seed" => result with { Seed = ParseSeed(Value()) },
                    "--levels" => result with { LevelsDir = Value() },
                    "--check-levels" => result with { CheckLevelsDir = Value() },
                    "--edit" => result with { EditFile = Value() },
                    "--level" => result with { StartLevel = ParseLevel(Value()) },
                    _ => throw new UsageException($"unknown option '{Excerpt.Of(flag)}' (try --help)"),
                };
            }
            catch (UsageException e)
            {
                return (null, e.Message);
            }
        }
        if (result.Headless && result.Seconds is null && result.InputFile is null && !result.Help && result.CheckLevelsDir is null)
            return (null, "--headless needs --seconds or --input to know when to stop");
        if (result.PlayLevels && result.CheckLevelsDir is null && !result.Help)
            return (null, "--play needs --check-levels DIR to know which levels to race");
        if (result.Headless && result.ScreenshotPath is not null && !result.Help)
            return (null, "--screenshot needs the window; it cannot be used with --headless");
        if (result.EditFile is not null && !result.Help &&
            (result.StartLevel is not null ? "--level" : result.Demo ? "--demo" : result.CheckLevelsDir is not null ? "--check-levels" : null) is { } other)
            return (null, $"--edit opens the level editor; it cannot be used with {other}");
        return (result, null);
    }

    private static double ParseSeconds(string text)
    {
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || !double.IsFinite(s) || s < 0)
            throw new UsageException($"--seconds takes a number of seconds, not '{Excerpt.Of(text)}'");
        return s <= MaxSeconds ? s : throw new UsageException($"--seconds takes at most {MaxSeconds} seconds (a day), not '{Excerpt.Of(text)}'");
    }

    /// <summary>Far past any catalogue; a bigger number is a typing slip.</summary>
    public const int MaxStartLevel = 100_000;

    private static int ParseLevel(string text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n is >= 1 and <= MaxStartLevel
            ? n
            : throw new UsageException($"--level takes a level number from 1 to {MaxStartLevel}, not '{Excerpt.Of(text)}'");

    private static int ParseSeed(string text) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)
            ? n
            : throw new UsageException($"--seed takes a whole number, not '{Excerpt.Of(text)}'");

    /// <summary>Larger than any screen; a bigger number is a typing slip.</summary>
    private const int MaxWindowSide = 16384;

    private static (int, int) ParseWindowSize(string text)
    {
        var parts = text.Split('x');
        return parts.Length == 2 &&
            int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var width) && width is > 0 and <= MaxWindowSide &&
            int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var height) && height is > 0 and <= MaxWindowSide
            ? (width, height)
            : throw new UsageException($"--window takes a size such as 540x960, not '{Excerpt.Of(text)}'");
    }

    private sealed class UsageException(string message) : Exception(message);
}
