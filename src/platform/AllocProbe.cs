/*
 * Adds up the bytes allocated and the time spent per label and optional type: a caller takes Begin
 * and T before the work and hands both to End, which adds the differences to Data for Dump to
 * print.
 */
namespace DigRace.Platform;
public static class AllocProbe
{
    public static bool On;
    public static readonly Dictionary<(string,Type?), (long bytes, long calls, long ticks)> Data = new();
    public static long Begin() => GC.GetAllocatedBytesForCurrentThread();
    public static long T() => System.Diagnostics.Stopwatch.GetTimestamp();
    /// <summary>
    /// Must run on the thread that called Begin, because the byte counter is per thread.
    /// </summary>
    public static void End(string k, long before, long t0, Type? ty = null)
    {
        if (!On) return;
        var b = GC.GetAllocatedBytesForCurrentThread() - before;
        var t = System.Diagnostics.Stopwatch.GetTimestamp() - t0;
        // A new key leaves v all zeros, so its first call needs no special case.
        var key=(k,ty); Data.TryGetValue(key, out var v);
        Data[key] = (v.bytes + b, v.calls + 1, v.ticks + t);
    }
    public static void Dump()
    {
        foreach (var kv in Data.OrderByDescending(k => k.Value.bytes).Take(30)) Console.WriteLine($"B {kv.Key}: {kv.Value.bytes} B in {kv.Value.calls}");
        // Ticks become milliseconds through the timer's frequency: 5,000 ticks at 10,000,000 per
        // second print as 0.5 ms.
        foreach (var kv in Data.OrderByDescending(k => k.Value.ticks).Take(30)) Console.WriteLine($"T {kv.Key}: {kv.Value.ticks * 1000.0 / System.Diagnostics.Stopwatch.Frequency:F1} ms in {kv.Value.calls}");
    }
}
