/*
 * Times repeated work and reduces it to printed figures: TimeFrames collects the samples,
 * Percentile or Median picks one, and Figure writes it in invariant culture.
 */
using System.Diagnostics;
using System.Globalization;

namespace DigRace.Bench;

/// <summary>Measuring helpers and the one-line figure format every benchmark prints.</summary>
internal static class Report
{
    public static void Figure(string benchmark, string figure, double value, string unit, string target) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{benchmark} {figure}: {value:0.####} {unit} (target {target})"));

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
