/*
 * Turns the program's arguments into one immutable record of options, or a one-line error for the
 * user. Parse walks the arguments once, splits the --opt=value form, and replaces the record with
 * a changed copy for each option. The small parsers below it check a value's form first and its
 * range second; they report trouble by throwing UsageException, which Parse catches and returns as
 * text. Rules about options that need or exclude each other wait until the loop is done, so the
 * order on the command line doesn't matter to them. Paths are kept as typed, with no check here
 * that they exist.
 */
using System.Globalization;
using DigRace.Platform.Services;

namespace DigRace.App;

/// <summary>The parsed command line. <see cref="Parse"/> refuses anything it does not know.</summary>
internal sealed record CommandLine
{
    /// <summary>The longest run <c>--seconds</c> asks for: a day of game time.</summary>
    public const double MaxSeconds = DigRace.Platform.Input.InputTimeline.MaxSeconds;

    /// <summary>
    /// A switch is false unless given. A headless run must also say when it ends, and Parse refuses
    /// it otherwise.
    /// </summary>
    public bool Headless { get; init; }
    /// <summary>
    /// Null when not given, which differs from 0: zero is an accepted length and satisfies the rule
    /// that --headless needs an end.
    /// </summary>
    public double? Seconds { get; init; }
    public string? InputFile { get; init; }

    /// <summary><c>--record FILE</c>: where to write the run as a timeline that replays it.</summary>
    public string? RecordFile { get; init; }
    public string? DataDir { get; init; }
    /// <summary>
    /// Null when no seed was given; 0 and negative numbers are ordinary seeds, so test for null and
    /// not for 0.
    /// </summary>
    public int? Seed { get; init; }
    public string? ScreenshotPath { get; init; }
    public bool Demo { get; init; }
    /// <summary>
    /// Null when not given; otherwise Parse has held both sides between 1 and MaxWindowSide.
    /// </summary>
    public (int Width, int Height)? WindowSize { get; init; }
    public bool Verbose { get; init; }
    public string? LevelsDir { get; init; }
    /// <summary>
    /// When set, it lets --headless go without --seconds or --input, makes --play legal, and rules
    /// out --edit.
    /// </summary>
    public string? CheckLevelsDir { get; init; }

    /// <summary><c>--edit FILE</c>: the level file to open in the level editor.</summary>
    public string? EditFile { get; init; }

    /// <summary><c>--play</c>: with <c>--check-levels</c>, race every level with the scripted players too.</summary>
    public bool PlayLevels { get; init; }

    /// <summary><c>--level N</c>: the place in the catalogue to start at, from 1.</summary>
    public int? StartLevel { get; init; }
    public bool Help { get; init; }
    public bool Version { get; init; }

    /// <summary>
    /// The option list here is kept by hand beside the switch in Parse: a new option needs an arm
    /// there and its lines here. The raw string drops the indentation of its closing quotes from
    /// every line.
    /// </summary>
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
          --play             with --check-levels: also race every level headless with the scripted players
                             (steered, held straight down, idle) and print a table of winners and race times
          --edit FILE        open the level FILE in the level editor (a new level if FILE does not exist), with
                             the block catalogue and catalogue of --levels DIR, else of FILE's own folder
          --demo             show the small platform demo scene instead of the game
          --version          show the game's version
          -h, --help         show this text

        An option's value may also follow an equals sign: --seed=7.

        Exit codes: 0 the run ended well (or --check-levels found the levels fine); 1 no window could be
        opened (no display) or the screenshot could not be written; 2 a bad option, input timeline or level
        file, or a start refused (the data folder in use or not usable, a record file that cannot be written);
        3 the run ended but its progress could not be saved (said in one line).

        Progress, the debug log (digrace.log) and the analytics events live in the data folder: --data-dir DIR,
        or else $XDG_DATA_HOME/digrace, or else ~/.local/share/digrace.
        """;

    /// <summary>Parses <paramref name="args"/>, or returns an error message of one line.</summary>
    public static (CommandLine? Result, string? Error) Parse(IReadOnlyList<string> args)
    {
        // Starts with switches off and values null. A repeated option overwrites the earlier one,
        // so --seed 1 --seed 2 leaves 2.
        var result = new CommandLine();
        for (var i = 0; i < args.Count; i++)
        {
            var flag = args[i];
            // --opt=value is --opt value.
            string? inline = null;
            var equals = flag.IndexOf('=');
            // The equals sign must come after at least one character of name: --seed=7 becomes
            // --seed and 7, while --=7 stays whole and ends as an unknown option. Only the first
            // equals sign splits, so --input=a=b gives the value a=b. Short options are not split,
            // so -h=1 is unknown.
            if (flag.StartsWith("--", StringComparison.Ordinal) && equals > 2) (flag, inline) = (flag[..equals], flag[(equals + 1)..]);
            string Value()
            {
                // An inline value is taken as it stands, even one that starts with two dashes;
                // --input= with nothing after it is refused.
                if (inline is not null) return inline.Length > 0 ? inline : throw new UsageException($"{flag} needs a value");
                // Two leading dashes mean the next option, so --input --demo reports a missing
                // value instead of swallowing --demo. A single dash passes, which is what lets
                // --seed -5 work.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new UsageException($"{flag} needs a value");
                // Moves the loop's own index past the value, so the next turn doesn't read it as
                // an option. Call Value once per option, or it takes a second argument.
                return args[++i];
            }
            // Any inline text is refused, the empty one of --demo= included, so --demo=false can't
            // be mistaken for turning the demo on.
            bool Switch() => inline is null ? true : throw new UsageException($"{flag} takes no value, not '{Excerpt.Of(inline)}'");

            try
            {
                result = flag switch
                {
                    "--headless" => result with { Headless = Switch() },
                    "--demo" => result with { Demo = Switch() },
                    "--verbose" => result with { Verbose = Switch() },
                    "--play" => result with { PlayLevels = Switch() },
                    "--window" => result with { WindowSize = ParseWindowSize(Value()) },
                    "--help" or "-h" => result with { Help = Switch() },
                    "--version" => result with { Version = Switch() },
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
                // The first bad argument ends the parse, so a later --help doesn't rescue it.
                return (null, e.Message);
            }
        }
        // Comes before the combination checks, so --play --help still gets its help instead of an
        // error about --check-levels.
        if (result.Help || result.Version) return (result, null);
        if (result.Headless && result.Seconds is null && result.InputFile is null && result.CheckLevelsDir is null)
            return (null, "--headless needs --seconds or --input to know when to stop");
        if (result.PlayLevels && result.CheckLevelsDir is null)
            return (null, "--play needs --check-levels DIR to know which levels to race");
        if (result.Headless && result.ScreenshotPath is not null)
            return (null, "--screenshot needs the window; it cannot be used with --headless");
        // The inner conditional yields the first clashing option, or null when there is none, and
        // the pattern matches only a name. With --edit a --demo --level 2 the message names
        // --level, because it is tested first.
        if (result.EditFile is not null && !result.Help &&
            (result.StartLevel is not null ? "--level" : result.Demo ? "--demo" : result.CheckLevelsDir is not null ? "--check-levels" : null) is { } other)
            return (null, $"--edit opens the level editor; it cannot be used with {other}");
        return (result, null);
    }

    private static double ParseSeconds(string text)
    {
        // The invariant culture reads 0.5 alike under every locale. NaN parses as a double, so it
        // is turned away here as not being a number of seconds.
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || double.IsNaN(s))
            throw new UsageException($"--seconds takes a number of seconds, not '{Excerpt.Of(text)}'");
        // Both ends are allowed. Infinity and negative numbers parse above and fail here, so they
        // get the range message.
        return s is >= 0 and <= MaxSeconds ? s : throw OutOfRange("--seconds", text, $"from 0 to {MaxSeconds} seconds (a day)");
    }

    /// <summary>The data folder that a run without <c>--data-dir</c> would use here, for the help text.</summary>
    public static string DefaultDataFolderLine(Func<string> resolve)
    {
        // The resolver runs inside the try so that a DataFolderException becomes part of the help
        // text; other exceptions reach the caller.
        try
        {
            return $"Without --data-dir, here that is {resolve()}";
        }
        catch (DataFolderException e)
        {
            return $"Without --data-dir, here there is none: {e.Message}";
        }
    }

    /// <summary>Far past any catalogue; a bigger number is a typing slip.</summary>
    public const int MaxStartLevel = 100_000;

    private static int ParseLevel(string text)
    {
        if (!IsWholeNumber(text, out var n)) throw new UsageException($"--level takes a level number from 1 to {MaxStartLevel}, not '{Excerpt.Of(text)}'");
        // The cast comes only after the range test on the big integer, so it can't overflow. 0 is
        // out of range, since levels count from 1.
        return n >= 1 && n <= MaxStartLevel ? (int)n : throw OutOfRange("--level", text, $"a level number from 1 to {MaxStartLevel}");
    }

    private static int ParseSeed(string text)
    {
        if (!IsWholeNumber(text, out var n)) throw new UsageException($"--seed takes a whole number, not '{Excerpt.Of(text)}'");
        // The whole int range is open: 2147483647 is accepted, while 2147483648 gets the range
        // message instead of wrapping round.
        return n >= int.MinValue && n <= int.MaxValue ? (int)n : throw OutOfRange("--seed", text, $"a whole number from {int.MinValue} to {int.MaxValue}");
    }

    /// <summary>Digits with an optional sign, of any length: a number too big for the option is out of its range, not malformed.</summary>
    private static bool IsWholeNumber(string text, out System.Numerics.BigInteger value) =>
        System.Numerics.BigInteger.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write throw in the last arm of
    /// a conditional expression.
    /// </summary>
    private static UsageException OutOfRange(string flag, string text, string range) =>
        new($"{flag} {Excerpt.Of(text)} is out of range: it takes {range}");

    /// <summary>Larger than any screen; a bigger number is a typing slip.</summary>
    private const int MaxWindowSide = 16384;

    private static (int, int) ParseWindowSize(string text)
    {
        var parts = text.Split('x');
        // Exactly two whole numbers around a small x: 540X960, 540x and 1x2x3 fail here, whereas
        // 0x960 is well formed and fails the range test below.
        if (parts.Length != 2 || !IsWholeNumber(parts[0], out var width) || !IsWholeNumber(parts[1], out var height))
            throw new UsageException($"--window takes a size such as 540x960, not '{Excerpt.Of(text)}'");
        return width > 0 && width <= MaxWindowSide && height > 0 && height <= MaxWindowSide
            ? ((int)width, (int)height)
            : throw OutOfRange("--window", text, $"a width and a height from 1 to {MaxWindowSide} pixels");
    }

    /// <summary>
    /// Carries a message meant for the user from the value parsers to the catch in Parse. Throw it
    /// only on paths that run inside that try, since nothing else here catches it.
    /// </summary>
    private sealed class UsageException(string message) : Exception(message);
}
