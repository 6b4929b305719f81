using System.Globalization;
using System.Numerics;

namespace DigRace.Platform.Input;

/// <summary>
/// Writes a run as an input timeline that replays it headless: the seed, every frame's time (run-length
/// <c>frame DT COUNT</c> lines) and each event as the input model took it, in reference coordinates, at the
/// game time of the frame that saw it.
/// </summary>
public sealed class InputRecorder(TextWriter writer) : IDisposable
{
    private readonly List<InputEvent> _pending = new();
    private double _runTime = double.NaN;
    private int _runCount;

    public void WriteSeed(int seed) => writer.WriteLine($"seed {seed.ToString(CultureInfo.InvariantCulture)}");

    /// <summary>An event a host queued; it is written with the frame that samples it.</summary>
    public void Queued(InputEvent e) => _pending.Add(e);

    /// <summary>One frame of <paramref name="frameTime"/> seconds, ending at <paramref name="seconds"/> of unscaled time.</summary>
    public void Frame(double frameTime, double seconds, Screen screen)
    {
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
            writer.WriteLine($"{time} {line}");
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
        writer.WriteLine($"frame {_runTime.ToString("R", CultureInfo.InvariantCulture)} {_runCount.ToString(CultureInfo.InvariantCulture)}");
        _runCount = 0;
    }

    public void Dispose()
    {
        FlushRun();
        writer.Dispose();
    }
}
