using System.Diagnostics;

namespace DigRace.Platform.Services;

/// <summary>
/// Stamps of how a start spends its time, for finding what slows a window's start: with <c>DIGRACE_START_TRACE</c>
/// set, each <see cref="Mark"/> is kept (the time and the thread) and all are printed to standard error as the
/// process exits, so measuring writes nothing to the console until the start is over. Unset, a mark costs a field read.
/// </summary>
public static class StartTrace
{
    public const string Variable = "DIGRACE_START_TRACE";

    private static readonly bool s_on = Environment.GetEnvironmentVariable(Variable) is { Length: > 0 };
    /// <summary>Frames after these are not traced: the start is over.</summary>
    private const int TracedFrames = 4;

    private static readonly List<(string Phase, int Frame, long Ticks, int Thread)> s_marks = [];
    private static readonly DateTime s_anchorTime = DateTime.UtcNow;
    private static readonly long s_anchorTicks = Stopwatch.GetTimestamp();

    static StartTrace()
    {
        if (s_on) AppDomain.CurrentDomain.ProcessExit += (_, _) => Print(Console.Error);
    }

    /// <summary>Notes that <paramref name="phase"/> (of the window's <paramref name="frame"/>, from 0) has just ended, on the calling thread.</summary>
    public static void Mark(string phase, int frame = -1)
    {
        if (!s_on || frame >= TracedFrames) return;
        var ticks = Stopwatch.GetTimestamp();
        lock (s_marks) s_marks.Add((phase, frame, ticks, Environment.CurrentManagedThreadId));
    }

    /// <summary>
    /// One line a mark: the milliseconds since the process started (as the system counts it, to 10 ms), since the
    /// previous mark, and the wall clock in Unix milliseconds, for a launcher that noted its own time.
    /// </summary>
    private static void Print(TextWriter output)
    {
        var processStart = Process.GetCurrentProcess().StartTime.ToUniversalTime();
        long previous = s_anchorTicks;
        lock (s_marks)
            foreach (var (phase, frame, ticks, thread) in s_marks)
            {
                var at = s_anchorTime + Stopwatch.GetElapsedTime(s_anchorTicks, ticks);
                output.WriteLine(FormattableString.Invariant(
                    $"start-trace {(at - processStart).TotalMilliseconds,8:0.0} ms  +{Stopwatch.GetElapsedTime(previous, ticks).TotalMilliseconds,6:0.0}  thread {thread,2}  unix {(at - DateTime.UnixEpoch).TotalMilliseconds:0.000}  {(frame < 0 ? "" : $"frame {frame} ")}{phase}"));
                previous = ticks;
            }
    }
}
