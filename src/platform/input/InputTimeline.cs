using System.Globalization;
using System.Numerics;
using System.Text;
using DigRace.Platform.Hosting;
using DigRace.Platform.Services;

namespace DigRace.Platform.Input;

/// <summary>
/// A script of input events at game seconds, with pointer positions on the 540 × 960 reference screen.
/// One event per line: <c>SECONDS EVENT [ARGS]</c>, where EVENT is <c>down X Y</c>, <c>move X Y</c>,
/// <c>up X Y</c>, <c>tap X Y</c> (down, then up a frame later), <c>keydown KEY</c>, <c>keyup KEY</c> or
/// <c>key KEY</c> (pressed for one frame). Blank lines and lines starting with # are ignored.
/// Times must not go backwards, nor pass <see cref="MaxSeconds"/>. A recorded run also has <c>seed N</c>
/// (once) and <c>frame DT [COUNT]</c> lines: the frame times to step, in order, COUNT frames of DT seconds each,
/// at most <see cref="MaxFrames"/> frames and <see cref="MaxSeconds"/> in all. Only a regular file of at most
/// <see cref="MaxFileBytes"/> is read; errors quote at most a short, escaped excerpt of the line.
/// </summary>
public sealed class InputTimeline
{
    /// <summary>The latest time an event may have: a day.</summary>
    public const double MaxSeconds = 86_400;

    public const int MaxFileBytes = 16 << 20;

    private readonly List<TimedEvent> _events;
    private int _next;

    /// <summary>The longest frame a <c>frame</c> line may give, in seconds.</summary>
    public const double MaxFrameSeconds = 1;

    /// <summary>
    /// The most frames the <c>frame</c> lines of one timeline may give together: a day at 100 frames a second.
    /// The day's cap on their seconds alone would let frames of no time at all run for ever.
    /// </summary>
    public const long MaxFrames = 8_640_000;

    private readonly List<(double Seconds, int Count)> _frames;
    private int _nextFrame, _framesLeft;

    private InputTimeline(List<TimedEvent> events, List<(double Seconds, int Count)> frames, int? seed)
    {
        _events = events;
        _frames = frames;
        Seed = seed;
        _framesLeft = frames.Count > 0 ? frames[0].Count : 0;
    }

    /// <summary>The seed of the recorded run, when the timeline gives one.</summary>
    public int? Seed { get; }

    /// <summary>Whether the timeline gives the time of every frame to step.</summary>
    public bool HasFrameTimes => _frames.Count > 0;

    public bool FramesFinished => _nextFrame >= _frames.Count;

    /// <summary>The next recorded frame time, or null once they are all stepped (or there are none).</summary>
    public double? NextFrameTime()
    {
        if (FramesFinished) return null;
        var seconds = _frames[_nextFrame].Seconds;
        if (--_framesLeft == 0 && ++_nextFrame < _frames.Count) _framesLeft = _frames[_nextFrame].Count;
        return seconds;
    }

    public IReadOnlyList<TimedEvent> Events => _events;

    /// <summary>The time of the last event, in seconds.</summary>
    public double Duration => _events.Count == 0 ? 0 : _events[^1].Seconds;

    public bool IsFinished => _next >= _events.Count;

    public readonly record struct TimedEvent(double Seconds, InputEventKind Kind, Vector2 ReferencePosition, Key Key);

    public static InputTimeline Load(string path)
    {
        string[] lines;
        try
        {
            var text = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false).GetString(RegularFile.ReadAllBytes(path, MaxFileBytes));
            lines = text.TrimStart('\uFEFF').ReplaceLineEndings("\n").Split('\n');
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // ArgumentException and NotSupportedException: a path that is empty or cannot name a file.
            throw new InputTimelineException($"{Excerpt.Of(path, 200)}: cannot read the input file ({Excerpt.Of(e.Message, 200)})");
        }
        return Parse(lines, path);
    }

    public static InputTimeline Parse(IReadOnlyList<string> lines, string sourceName)
    {
        var events = new List<TimedEvent>();
        var frames = new List<(double Seconds, int Count)>();
        int? seed = null;
        var frameTotal = 0.0;
        var frameCount = 0L;
        var last = 0.0;
        for (var i = 0; i < lines.Count; i++)
        {
            var line = lines[i].Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            var where = $"{Excerpt.Of(sourceName, 200)}:{i + 1}";
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (parts[0].Equals("seed", StringComparison.OrdinalIgnoreCase))
            {
                if (seed is not null) throw new InputTimelineException($"{where}: a second 'seed' line");
                if (parts.Length != 2 || !int.TryParse(parts[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value))
                    throw new InputTimelineException($"{where}: 'seed' takes one whole number");
                seed = value;
                continue;
            }
            if (parts[0].Equals("frame", StringComparison.OrdinalIgnoreCase))
            {
                frames.Add(ParseFrames(parts, where));
                frameTotal += frames[^1].Seconds * frames[^1].Count;
                frameCount += frames[^1].Count;
                if (frameTotal > MaxSeconds)
                    throw new InputTimelineException($"{where}: the frames add up past {MaxSeconds.ToString(CultureInfo.InvariantCulture)} s (a day)");
                if (frameCount > MaxFrames)
                    throw new InputTimelineException($"{where}: the frames add up to more than {MaxFrames.ToString(CultureInfo.InvariantCulture)} frames (a day at 100 frames a second)");
                continue;
            }
            if (!double.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) || seconds < 0 || !double.IsFinite(seconds))
                throw new InputTimelineException($"{where}: '{Excerpt.Of(parts[0])}' is not a time in seconds");
            if (seconds > MaxSeconds)
                throw new InputTimelineException($"{where}: time {Excerpt.Of(parts[0])} is past {MaxSeconds.ToString(CultureInfo.InvariantCulture)} s (a day)");
            if (seconds < last)
                throw new InputTimelineException($"{where}: time {Excerpt.Of(parts[0])} goes back before {last.ToString(CultureInfo.InvariantCulture)}");
            last = seconds;
            if (parts.Length < 2) throw new InputTimelineException($"{where}: an event is missing after the time");

            var name = parts[1].ToLowerInvariant();
            switch (name)
            {
                case "down" or "move" or "up" or "tap":
                    var position = ParsePosition(parts, where, name);
                    if (name == "tap")
                    {
                        events.Add(new TimedEvent(seconds, InputEventKind.PointerDown, position, Key.None));
                        events.Add(new TimedEvent(seconds, InputEventKind.PointerUp, position, Key.None));
                    }
                    else
                    {
                        var kind = name switch { "down" => InputEventKind.PointerDown, "move" => InputEventKind.PointerMove, _ => InputEventKind.PointerUp };
                        events.Add(new TimedEvent(seconds, kind, position, Key.None));
                    }
                    break;
                case "keydown" or "keyup" or "key":
                    if (parts.Length != 3) throw new InputTimelineException($"{where}: '{name}' takes one key name");
                    if (!TryParseKey(parts[2], out var key))
                        throw new InputTimelineException($"{where}: unknown key '{Excerpt.Of(parts[2])}' (keys: {string.Join(", ", KeyNames)})");
                    var keyKind = name switch { "keydown" => InputEventKind.KeyDown, "keyup" => InputEventKind.KeyUp, _ => InputEventKind.KeyPress };
                    events.Add(new TimedEvent(seconds, keyKind, default, key));
                    break;
                default:
                    throw new InputTimelineException($"{where}: unknown event '{Excerpt.Of(parts[1])}' (events: down, move, up, tap, keydown, keyup, key)");
            }
        }
        return new InputTimeline(events, frames, seed);
    }

    private static (double Seconds, int Count) ParseFrames(string[] parts, string where)
    {
        if (parts.Length is < 2 or > 3) throw new InputTimelineException($"{where}: 'frame' takes a frame time in seconds and an optional count");
        if (!double.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) || !double.IsFinite(seconds) ||
            seconds < 0 || seconds > MaxFrameSeconds)
            throw new InputTimelineException($"{where}: '{Excerpt.Of(parts[1])}' is not a frame time from 0 to {MaxFrameSeconds.ToString(CultureInfo.InvariantCulture)} s");
        var count = 1;
        if (parts.Length == 3 && (!int.TryParse(parts[2], NumberStyles.None, CultureInfo.InvariantCulture, out count) || count < 1))
            throw new InputTimelineException($"{where}: '{Excerpt.Of(parts[2])}' is not a count of frames");
        return (seconds, count);
    }

    private static readonly string[] KeyNames = Enum.GetNames<Key>().Where(name => name != nameof(Key.None)).ToArray();

    /// <summary>A key by its name only: numbers and lists of names, which the enum parser would take, are refused.</summary>
    private static bool TryParseKey(string text, out Key key)
    {
        foreach (var name in KeyNames)
        {
            if (!string.Equals(name, text, StringComparison.OrdinalIgnoreCase)) continue;
            key = Enum.Parse<Key>(name);
            return true;
        }
        key = Key.None;
        return false;
    }

    private static Vector2 ParsePosition(string[] parts, string where, string name)
    {
        if (parts.Length != 4) throw new InputTimelineException($"{where}: '{name}' takes X and Y on the 540 x 960 screen");
        if (!float.TryParse(parts[2], NumberStyles.Float, CultureInfo.InvariantCulture, out var x) || !float.IsFinite(x) ||
            !float.TryParse(parts[3], NumberStyles.Float, CultureInfo.InvariantCulture, out var y) || !float.IsFinite(y))
            throw new InputTimelineException($"{where}: '{Excerpt.Of(parts[2])} {Excerpt.Of(parts[3])}' is not a position");
        return new Vector2(x, y);
    }

    /// <summary>Queues every event due by <paramref name="seconds"/> of unscaled time.</summary>
    public void Feed(double seconds, InputState input, Screen screen)
    {
        while (_next < _events.Count && _events[_next].Seconds <= seconds)
        {
            var e = _events[_next++];
            input.Enqueue(new InputEvent(e.Kind, screen.FromReference(e.ReferencePosition), e.Key));
        }
    }
}

/// <summary>A malformed input timeline; the message names the file and line.</summary>
public sealed class InputTimelineException(string message) : Exception(message);
