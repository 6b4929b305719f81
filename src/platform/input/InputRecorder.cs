using System.Globalization;
using System.Numerics;
using DigRace.Platform.Hosting;
using DigRace.Platform.Services;

namespace DigRace.Platform.Input;

/// <summary>
/// Writes a run as an input timeline that replays it headless: the seed, every frame's time (run-length
/// <c>frame DT COUNT</c> lines) and each event as the input model took it, in reference coordinates, at the
/// game time of the frame that saw it.
/// </summary>
/// <remarks>
/// A recording never stops the game. Once the file cannot be written (a full disk), or the run passes the
/// <see cref="InputTimeline.MaxFrames"/> a timeline may hold, recording stops with one warning and the game goes
/// on; what was written replays the run up to there. Only <see cref="Start"/> throws, so a file that cannot take
/// even the first line refuses the start.
/// </remarks>
public sealed class InputRecorder(TextWriter writer, string name) : IDisposable
{
    private readonly List<InputEvent> _pending = new();
    private double _runTime = double.NaN;
    private int _runCount;
    private long _frames;
    private DebugLog? _log;

    /// <summary>True once recording stopped early; the file then holds the run up to there.</summary>
    public bool Stopped { get; private set; }

    /// <summary>Writes the seed and puts it on disk at once; warnings go to <paramref name="log"/> from then on.</summary>
    /// <exception cref="IOException">The file takes nothing (a full disk, <c>/dev/full</c>).</exception>
    public void Start(int seed, DebugLog log)
    {
        _log = log;
        try
        {
            writer.WriteLine($"seed {seed.ToString(CultureInfo.InvariantCulture)}");
            writer.Flush();
        }
        catch (IOException)
        {
            Stopped = true;
            Close();
            throw;
        }
    }

    /// <summary>An event a host queued; it is written with the frame that samples it.</summary>
    public void Queued(InputEvent e)
    {
        if (!Stopped) _pending.Add(e);
    }

    /// <summary>One frame of <paramref name="frameTime"/> seconds, ending at <paramref name="seconds"/> of unscaled time.</summary>
    public void Frame(double frameTime, double seconds, Screen screen)
    {
        if (Stopped) return;
        if (++_frames > InputTimeline.MaxFrames)
        {
            FlushRun();
            Stop($"the run passed {InputTimeline.MaxFrames.ToString(CultureInfo.InvariantCulture)} frames, the most a timeline may hold");
            return;
        }
        if (frameTime != _runTime || _pending.Count > 0) FlushRun();
        if (_runCount == 0) _runTime = frameTime;
        _runCount++;
        if (_pending.Count == 0) return;
        var time = seconds.ToString("R", CultureInfo.InvariantCulture);
        foreach (var e in _pending)
        {
            var line = e.Kind switch
            {
                InputEventKind.PointerDown => $"down {Position(e.Position, screen)}",
                InputEventKind.PointerMove => $"move {Position(e.Position, screen)}",
                InputEventKind.PointerUp => $"up {Position(e.Position, screen)}",
                InputEventKind.KeyDown => $"keydown {e.Key}",
                InputEventKind.KeyUp => $"keyup {e.Key}",
                _ => $"key {e.Key}",
            };
            // Events go with the frame line after them: the frame's own time comes first.
            WriteLine($"{time} {line}");
        }
        _pending.Clear();
    }

    private static string Position(Vector2 pixels, Screen screen)
    {
        var reference = screen.ToReference(pixels);
        return $"{reference.X.ToString("R", CultureInfo.InvariantCulture)} {reference.Y.ToString("R", CultureInfo.InvariantCulture)}";
    }

    private void FlushRun()
    {
        if (_runCount == 0) return;
        WriteLine($"frame {_runTime.ToString("R", CultureInfo.InvariantCulture)} {_runCount.ToString(CultureInfo.InvariantCulture)}");
        _runCount = 0;
    }

    private void WriteLine(string line)
    {
        if (Stopped) return;
        try
        {
            writer.WriteLine(line);
        }
        catch (IOException e)
        {
            Stop($"cannot write it ({Excerpt.Of(e.Message, 200)})");
        }
    }

    /// <summary>Stops recording for good with one warning; the file keeps what reached it.</summary>
    private void Stop(string why)
    {
        Stopped = true;
        _pending.Clear();
        _log?.Notice($"--record {Excerpt.Of(name, 200)}: {why}; recording stops here and the game goes on", LogLevel.Warning);
        Close();
    }

    private void Close()
    {
        try
        {
            writer.Dispose();
        }
        catch (IOException)
        {
            // What the buffer held is lost with the file; the warning was given.
        }
    }

    public void Dispose()
    {
        if (Stopped) return;
        FlushRun();
        if (Stopped) return;
        try
        {
            writer.Flush();
        }
        catch (IOException e)
        {
            Stop($"cannot write it ({Excerpt.Of(e.Message, 200)})");
            return;
        }
        Close();
    }
}
