using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;
using DigRace.App;
using DigRace.Game.Levels;
using DigRace.Tests.Support;

namespace DigRace.Tests.Fuzz;

/// <summary>
/// The shipped level folder mutated byte by byte for a few seconds: <c>--check-levels</c> and <c>--levels</c> on
/// every mutant end with exit code 0 or 2 and lines of "digrace: " and one short printable message, never an
/// exception, and each case takes well under a second of work. The seed changes from run to run (set
/// DIGRACE_FUZZ_SEED to repeat one) and is printed with a failure, with the case that failed.
/// </summary>
public sealed class LevelFolderFuzzTests
{
    /// <summary>
    /// The wall time the mutants are made for (DIGRACE_FUZZ_SECONDS for a longer search); at least <see cref="MinCases"/>
    /// are always run, however slow the machine.
    /// </summary>
    private static readonly TimeSpan Budget = TimeSpan.FromSeconds(
        double.TryParse(Environment.GetEnvironmentVariable("DIGRACE_FUZZ_SECONDS"), System.Globalization.CultureInfo.InvariantCulture, out var s) ? s : 3);

    private const int MinCases = 25;
    private static readonly int MaxCases = Budget.TotalSeconds > 3 ? int.MaxValue : 2000;

    /// <summary>The mutants also run through the real program, to see that nothing gets past its own last line of defence.</summary>
    private const int ProcessRuns = 3;

    private static readonly string[] Pieces =
    [
        "[", "]", "{", "}", "=", ",", ".", "\"", "'", "\"\"\"", "'''", "\n", "\r\n", "\r", "#", "0", "-1", "1e309", "nan", "inf", "18.0",
        "99999999999999999999", "$", "~", "?", " ", "\t", "x", "[bot]", "[[chest]]", "[workshop]", "\\", "\u00e9", "\u0000", "\u001b[31m",
        "\uFEFF", "\u2028", "\ud83d\ude00", "[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[", "fixed = [\"blocks\"]", "pool = []", "a.b.c.d.e.f = 1",
        "\"Level_1\", ", "type = \"Wooden\"\nat = { x = 3.0, y = 21.0 }\ncoins = [1, 2]\n", new string('x', 5000),
    ];

    private static readonly byte[] Bytes = [0x00, 0x1B, 0x7F, 0x80, 0xC3, 0xE9, 0xFE, 0xFF, (byte)'\n', (byte)'"', (byte)'='];

    [Fact]
    public void MutatedLevelFolders_AreCheckedAndLoaded_WithExitCode0Or2_AndOneShortLineEach()
    {
        var seed = Environment.GetEnvironmentVariable("DIGRACE_FUZZ_SEED") is { } fixedSeed ? int.Parse(fixedSeed, System.Globalization.CultureInfo.InvariantCulture)
            : Random.Shared.Next();
        using var folder = Game.Levels.LevelLibraryTests.ShippedCopy();
        var files = Directory.GetFiles(folder.Path).Select(Path.GetFileName).OfType<string>().Order(StringComparer.Ordinal).ToArray();
        var originals = files.ToDictionary(f => f, f => File.ReadAllBytes(folder.File(f)));
        var clock = Stopwatch.StartNew();
        var (cases, sound) = (0, 0);
        for (; cases < MaxCases && (cases < MinCases || clock.Elapsed < Budget); cases++)
        {
            // Each case has its own seed, so the one that failed can be looked at alone (HashCode would differ per process).
            var random = new Random(unchecked(seed * 31 + cases));
            var file = files[random.Next(files.Length)];
            var text = originals[file];
            for (var m = random.Next(1, 4); m > 0; m--) text = Mutate(text, random);
            File.WriteAllBytes(folder.File(file), text);
            var where = $"seed {seed} (DIGRACE_FUZZ_SEED={seed} repeats it), case {cases}, {file} mutated:\n{Excerpt(text)}";

            var exit = Run(folder.Path, where, cases < ProcessRuns);
            if (exit == 0) sound++;
            File.WriteAllBytes(folder.File(file), originals[file]);
        }
        // The mutants are not all broken at the first byte: some still pass, so the check is not refusing everything.
        Assert.True(sound > 0 || cases < 100, $"seed {seed}: none of {cases} mutants passed the check");
        Console.WriteLine($"level folder fuzz: seed {seed}, {cases} mutants, {sound} passed the check");
    }

    /// <summary>Checks and loads the folder as the two options do, and returns the check's exit code.</summary>
    private static int Run(string folder, string where, bool alsoAsAProgram)
    {
        var (output, errors, loadErrors) = (new StringWriter(), new StringWriter(), new StringWriter());
        var (exit, loaded, problem) = (-1, (LevelLibrary?)null, (string?)null);
        var cpu = ThreadCpuTime();
        // A case that blocks (a read that never ends) would hold the test for good: it gets a generous wall limit.
        var work = Task.Run(() =>
        {
            var started = ThreadCpuTime();
            exit = LevelOptions.Check(folder, output, errors);
            loaded = LevelOptions.Load(folder, loadErrors, out problem);
            cpu = ThreadCpuTime() - started;
        });
        Assert.True(work.Wait(TimeSpan.FromSeconds(60)), $"the check did not end: {where}");
        if (work.Exception is { } e) Assert.Fail($"{e.InnerException}\n{where}");
        Assert.True(cpu < TimeSpan.FromSeconds(1), $"the check took {cpu.TotalSeconds:0.00} s of processor time: {where}");

        Assert.True(exit is 0 or 2, $"exit code {exit}: {where}");
        AssertLines(errors.ToString(), where);
        AssertLines(loadErrors.ToString(), where);
        if (problem is not null) AssertLines($"digrace: {problem}\n", where);
        Assert.True(exit == 2 || loaded is not null, $"the check passed the folder but the game refused it: {problem}\n{where}");

        if (alsoAsAProgram)
        {
            using var data = new TempFolder();
            foreach (var args in new[] { new[] { "--check-levels", folder }, ["--headless", "--seconds", "0.1", "--data-dir", data.Path, "--levels", folder] })
            {
                var run = AppProcess.Run(args);
                Assert.True(run.ExitCode is 0 or 2, $"{string.Join(' ', args)}: {run.Account}\n{where}");
                AssertLines(run.Stderr, where);
            }
        }
        return exit;
    }

    private static void AssertLines(string printed, string where)
    {
        foreach (var line in printed.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            Assert.True(line.StartsWith("digrace: ", StringComparison.Ordinal), $"not a line of the game's: {line}\n{where}");
            Assert.True(line.Length <= 300, $"a line of {line.Length} characters: {line[..Math.Min(200, line.Length)]}...\n{where}");
            Assert.False(line.Any(c => char.IsControl(c) || c is '\uFEFF' or '\u2028' or '\u2029'), $"a control character in: {line}\n{where}");
        }
    }

    private static byte[] Mutate(byte[] text, Random random)
    {
        var lines = Encoding.UTF8.GetString(text).Split('\n').ToList();
        var at = random.Next(text.Length + 1);
        switch (random.Next(8))
        {
            case 0: return text.Length == 0 ? text : [.. text[..Math.Min(at, text.Length - 1)], .. text[(Math.Min(at, text.Length - 1) + 1)..]];
            case 1: return [.. text[..at], .. Encoding.UTF8.GetBytes(Pieces[random.Next(Pieces.Length)]), .. text[at..]];
            case 2: return [.. text[..at], Bytes[random.Next(Bytes.Length)], .. text[at..]];
            case 3:
                var line = random.Next(lines.Count);
                lines.Insert(line, lines[line]);
                return Encoding.UTF8.GetBytes(string.Join('\n', lines));
            case 4:
                lines.RemoveAt(random.Next(lines.Count));
                return Encoding.UTF8.GetBytes(string.Join('\n', lines));
            case 5:
                var (a, b) = (random.Next(lines.Count), random.Next(lines.Count));
                (lines[a], lines[b]) = (lines[b], lines[a]);
                return Encoding.UTF8.GetBytes(string.Join('\n', lines));
            case 6: return text[..at];
            default:
                // A number replaced by one from the edges.
                var digit = Array.FindIndex(text, Math.Min(at, Math.Max(0, text.Length - 1)), c => c is >= (byte)'0' and <= (byte)'9');
                return digit < 0 ? text : [.. text[..digit], .. Encoding.UTF8.GetBytes(Pieces[random.Next(15, 22)]), .. text[(digit + 1)..]];
        }
    }

    /// <summary>The mutant, cut short and with its odd bytes shown, for a failure's message.</summary>
    private static string Excerpt(byte[] text) => DigRace.Platform.Services.Excerpt.Of(Encoding.UTF8.GetString(text), 4000);

    /// <summary>The processor time this thread has used: unlike the wall clock, it does not grow while other work holds the machine.</summary>
    private static TimeSpan ThreadCpuTime()
    {
        if (!OperatingSystem.IsLinux()) return TimeSpan.Zero;
        ClockGetTime(ThreadCpuClock, out var time);
        return TimeSpan.FromTicks(time.Seconds * TimeSpan.TicksPerSecond + time.Nanoseconds / 100);
    }

    private const int ThreadCpuClock = 3;

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec time);
}
