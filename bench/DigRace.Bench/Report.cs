using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace DigRace.Bench;

/// <summary>
/// Measuring helpers, the one-line figure format every benchmark prints, and the outcome of the whole run: a
/// figure that misses its target is marked <see cref="MissedMark"/> on its line, and a benchmark that could not
/// run says why on standard error; <see cref="ExitCode"/> tells the two apart.
/// </summary>
internal static partial class Report
{
    /// <summary>Every figure met its target (or has none).</summary>
    public const int AllMet = 0;
    /// <summary>At least one figure missed its target.</summary>
    public const int TargetMissed = 1;
    /// <summary>A benchmark could not run (unknown name, no display, a failure on the way): its figures are missing. Wins over a miss.</summary>
    public const int CouldNotRunCode = 2;

    public const string MissedMark = "MISSED";

    private static int _missed;
    private static int _failed;

    public static int ExitCode => _failed > 0 ? CouldNotRunCode : _missed > 0 ? TargetMissed : AllMet;

    public static void Figure(string benchmark, string figure, double value, string unit, string target)
    {
        var line = string.Create(CultureInfo.InvariantCulture, $"{benchmark} {figure}: {value:0.####}{(unit.Length > 0 ? " " : "")}{unit} (target {target})");
        if (Meets(value, unit, target) == false)
        {
            _missed++;
            line += " " + MissedMark;
        }
        Console.WriteLine(line);
    }

    /// <summary>
    /// The machine's load over the last minute, as a figure of its own: the machine is shared, and a figure measured
    /// beside other work says more with it.
    /// </summary>
    public static void LoadAverage(string benchmark)
    {
        string? first = null;
        try
        {
            first = File.ReadAllText("/proc/loadavg").Split(' ')[0];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        if (double.TryParse(first, NumberStyles.Float, CultureInfo.InvariantCulture, out var load))
            Figure(benchmark, "load_average", load, "", "report only");
    }

    /// <summary>Records that <paramref name="benchmark"/> could not run, with one line on standard error.</summary>
    public static void CouldNotRun(string benchmark, string reason)
    {
        _failed++;
        Console.Error.WriteLine($"bench: {benchmark}: could not run: {reason}");
    }

    /// <summary>Takes over the outcome of a child benchmark process whose lines went straight to this one's output.</summary>
    public static void Absorb(string benchmark, int childExitCode)
    {
        if (childExitCode == TargetMissed) _missed++;
        else if (childExitCode != AllMet) CouldNotRun(benchmark, $"its process exited with code {childExitCode}");
    }

    /// <summary>
    /// Whether <paramref name="value"/> meets <paramref name="target"/> ("OP NUMBER [UNIT]"), or null when the
    /// target is not a number in the figure's own unit ("report only", or "&lt;= 1.3x bare": a target relative to
    /// another figure is judged on that figure's line, the ratio).
    /// </summary>
    internal static bool? Meets(double value, string unit, string target)
    {
        var match = TargetPattern().Match(target.Trim());
        if (!match.Success) return null;
        var targetUnit = match.Groups["unit"].Value.Replace(" ", "");
        if (targetUnit.Length > 0 && targetUnit != unit.Replace(" ", "")) return null;
        var bound = double.Parse(match.Groups["number"].Value, CultureInfo.InvariantCulture);
        return match.Groups["op"].Value switch
        {
            "<=" => value <= bound,
            ">=" => value >= bound,
            "<" => value < bound,
            ">" => value > bound,
            _ => value == bound,
        };
    }

    [GeneratedRegex(@"^(?<op><=|>=|==|<|>)\s*(?<number>-?\d+(\.\d+)?)\s*(?<unit>.*)$")]
    private static partial Regex TargetPattern();

    public static double Median(List<double> samples) => Percentile(samples, 0.5);

    public static double Percentile(List<double> samples, double p)
    {
        var sorted = samples.ToArray();
        Array.Sort(sorted);
        // Has to precede the clamp, which throws when its upper bound is -1.
        if (sorted.Length == 0) return 0;
        // Nearest rank, no interpolation: four samples at 0.5 give Ceiling(2) - 1 = 1, the lower
        // middle one; p = 0 is clamped to index 0.
        var index = (int)Math.Clamp(Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1);
        return sorted[index];
    }

    public static double Milliseconds(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    /// <summary>Runs <paramref name="frame"/> <paramref name="frames"/> times: the milliseconds of each, and the bytes allocated per run.</summary>
    public static (List<double> Times, double BytesPerFrame) TimeFrames(int frames, Action frame)
    {
        // Sized before the byte count is read, so storing the times adds nothing to it; only this
        // thread's allocations count.
        var times = new List<double>(frames);
        var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++)
        {
            var start = Stopwatch.GetTimestamp();
            frame();
            times.Add(Milliseconds(Stopwatch.GetTimestamp() - start));
        }
        return (times, (GC.GetAllocatedBytesForCurrentThread() - allocatedBefore) / (double)frames);
    }
}
