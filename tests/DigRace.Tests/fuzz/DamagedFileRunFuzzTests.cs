using System.Diagnostics;
using System.Globalization;
using System.Text;
using DigRace.Tests.Support;
using Xunit.Abstractions;

namespace DigRace.Tests.Fuzz;

/// <summary>
/// The real game, started headless on damaged saves and damaged timelines drawn from one seed per run: each run
/// gives a fresh start with one warning, or a one-line refusal with exit code 2, never a stack trace or a hang.
/// The seed is <c>FUZZ_SEED</c> when set (to look further), else a fixed one, and every failure names it.
/// </summary>
public sealed class DamagedFileRunFuzzTests(ITestOutputHelper output) : IDisposable
{
    private const int DefaultSeed = 25;
    private const int Runs = 10;

    /// <summary>A run that takes longer than this hangs: a healthy one is over in well under a second.</summary>
    private const int HangMs = 60_000;

    private readonly TempFolder _temp = new();
    private readonly int _seed = int.TryParse(Environment.GetEnvironmentVariable("FUZZ_SEED"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var s) ? s : DefaultSeed;

    public void Dispose() => _temp.Dispose();

    private string Case(string kind, int index) => $"fuzz seed {_seed}, {kind} case {index} (again with FUZZ_SEED={_seed})";

    [Fact]
    public void A_damaged_save_gives_a_fresh_start_with_one_warning_never_a_stack_trace_or_a_hang()
    {
        output.WriteLine($"fuzz seed {_seed}");
        var random = new Random(_seed);
        var cases = Enumerable.Range(0, Runs).Select(i => (Index: i, Data: Damage(random, i))).ToList();

        Parallel.ForEach(cases, new ParallelOptions { MaxDegreeOfParallelism = 4 }, c =>
        {
            var what = $"{Case("save", c.Index)}: {c.Data.Kind}";
            var run = AppProcess.Run(["--headless", "--seconds", "0.3", "--data-dir", c.Data.Folder], timeoutMs: HangMs);
            var lines = NoStackTrace(run, what);
            if (c.Data.Readable)
            {
                Assert.True(run.ExitCode == 0, $"{what}: {run.Account}");
                // A file the store takes as it is says nothing; a damaged one is moved aside with one warning.
                Assert.True(lines.Length == (File.Exists(Path.Combine(c.Data.Folder, "prefs.json.corrupt")) ? 1 : 0), $"{what}: {run.Account}");
            }
            else
            {
                // Not a file that can be read or replaced: one warning at start, one line at exit, and code 3.
                Assert.True(run.ExitCode == 3, $"{what}: {run.Account}");
                Assert.True(lines.Length == 2 && lines[0].StartsWith("[warning] preferences:", StringComparison.Ordinal)
                    && lines[1].StartsWith("[error] the progress of this session was not saved", StringComparison.Ordinal), $"{what}: {run.Account}");
            }
        });
    }

    [Fact]
    public void A_damaged_timeline_is_played_or_refused_in_one_line_with_code_2_never_a_stack_trace_or_a_hang()
    {
        output.WriteLine($"fuzz seed {_seed}");
        var random = new Random(_seed + 1);
        var cases = Enumerable.Range(0, Runs).Select(i => (Index: i, Path: Timeline(random, i))).ToList();

        Parallel.ForEach(cases, new ParallelOptions { MaxDegreeOfParallelism = 4 }, c =>
        {
            var what = Case("timeline", c.Index);
            var data = _temp.File($"timeline-data-{c.Index}");
            var run = AppProcess.Run(["--headless", "--input", c.Path, "--seconds", "0.3", "--data-dir", data], timeoutMs: HangMs);
            var lines = NoStackTrace(run, what);
            if (run.ExitCode == 2)
                Assert.True(lines.Length == 1 && lines[0].StartsWith($"digrace: {c.Path}", StringComparison.Ordinal), $"{what}: {run.Account}");
            else
                Assert.True(run.ExitCode == 0 && lines.Length == 0, $"{what}: {run.Account}");
        });
    }

    private static string[] NoStackTrace(AppProcess.Result run, string what)
    {
        var lines = run.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.False(run.Stderr.Contains("Unhandled exception", StringComparison.Ordinal) || run.Stderr.Contains("   at ", StringComparison.Ordinal) || run.Crash is not null,
            $"{what}: {run.Account}");
        return lines;
    }

    private sealed record DamagedSave(string Kind, string Folder, bool Readable);

    /// <summary>A data folder whose <c>prefs.json</c> is damaged one way or another: most of them in content, some in kind.</summary>
    private DamagedSave Damage(Random random, int index)
    {
        var folder = Directory.CreateDirectory(_temp.File($"save-{index}")).FullName;
        var prefs = Path.Combine(folder, "prefs.json");
        switch (random.Next(10))
        {
            case 0:
                Directory.CreateDirectory(prefs);
                return new("a folder", folder, Readable: false);
            case 1:
                File.CreateSymbolicLink(prefs, prefs);
                return new("a link to itself", folder, Readable: false);
            case 2:
                // A pipe of this test's own, never a device of the machine: a fault here must not reach outside the test.
                var pipe = Path.Combine(folder, "pipe");
                using (var mkfifo = Process.Start("mkfifo", pipe)) mkfifo.WaitForExit();
                File.CreateSymbolicLink(prefs, pipe);
                return new("a link to a pipe", folder, Readable: false);
            case 3:
                using (var big = File.Create(prefs)) big.SetLength((16 << 20) + random.Next(1, 4096));
                return new("over 16 MB", folder, Readable: true);
            case 4:
                File.WriteAllBytes(prefs, Encoding.UTF8.GetBytes("{\"CurrentlevelFinal\": " + random.Next(int.MinValue, int.MaxValue) + ", \"Grid\": \"" + new string(';', random.Next(0, 5000)) + "\"}"));
                return new("odd values", folder, Readable: true);
            default:
                var bytes = PreferencesFuzzTests.Mutate(random, PreferencesFuzzTests.Generated(random));
                File.WriteAllBytes(prefs, bytes);
                return new($"mutated {Convert.ToBase64String(bytes)}", folder, Readable: true);
        }
    }

    /// <summary>A timeline file, mutated line by line, or with one line that asks for too much.</summary>
    private string Timeline(Random random, int index)
    {
        var path = _temp.File($"run-{index}.input");
        var lines = new List<string>();
        var time = 0.0;
        for (var n = random.Next(1, 12); n > 0; n--)
        {
            time += random.NextDouble();
            lines.Add(TimelineFuzzTests.Mutate(random, TimelineFuzzTests.Line(random, time, TimelineFuzzTests.AllEvents)));
        }
        switch (random.Next(5))
        {
            case 0: lines.Insert(random.Next(lines.Count + 1), $"frame {random.NextDouble().ToString(CultureInfo.InvariantCulture)} {random.Next(1, int.MaxValue)}"); break;
            case 1: lines.Insert(0, $"seed {random.Next()}"); lines.Insert(1, $"frame 0.02 {random.Next(1, 100)}"); break;
            case 2: lines.Add(new string('9', random.Next(1, 100_000))); break;
        }
        // A lone surrogate is written as the replacement character, as an editor would save it.
        File.WriteAllLines(path, lines, new UTF8Encoding(false));
        return path;
    }
}
