using System.Text.Encodings.Web;
using System.Text.Json;

namespace DigRace.Platform.Services;

/// <summary>
/// Level progress events for the publisher. Every event is kept in <see cref="Events"/> and appended as one
/// JSON line to the event log, e.g.
/// <c>{"event":"level_started","level":1,"phase":"Assemble part","time":"2026-01-02T03:04:05.0000000Z"}</c>.
/// </summary>
/// <remarks>
/// <see cref="Initialize"/> completes at once, within the calling frame: ready listeners run inside it,
/// and a listener added later runs as soon as it is added. Events sent before <see cref="Initialize"/> are
/// still recorded, with one warning, since that order is a bug in the game. A failure to write the event
/// log is logged once until a write succeeds again, and never thrown.
/// </remarks>
public sealed class Analytics
{
    public const string InitializedEvent = "initialized";
    public const string LevelStartedEvent = "level_started";
    public const string LevelCompletedEvent = "level_completed";
    public const string LevelFailedEvent = "level_failed";

    private static readonly JsonWriterOptions WriterOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private readonly string? _eventLogPath;
    private readonly DebugLog _log;
    private readonly TimeProvider _time;
    private readonly List<AnalyticsEvent> _events = [];
    private List<Action>? _readyListeners = [];
    private bool _warnedEarlyEvent;
    private bool _writeFailing;

    /// <param name="eventLogPath">The <c>analytics.jsonl</c> file to append to, or null to keep events in memory only.</param>
    /// <param name="time">Stamps the <c>time</c> member of each line; the system clock when null.</param>
    public Analytics(string? eventLogPath, DebugLog log, TimeProvider? time = null)
    {
        _eventLogPath = eventLogPath;
        _log = log;
        _time = time ?? TimeProvider.System;
    }

    public bool IsInitialized => _readyListeners is null;

    public IReadOnlyList<AnalyticsEvent> Events => _events;

    /// <summary>Runs <paramref name="onReady"/> once the service is initialised: now, if it already is.</summary>
    public void AddReadyListener(Action onReady)
    {
        ArgumentNullException.ThrowIfNull(onReady);
        if (_readyListeners is null)
            onReady();
        else
            _readyListeners.Add(onReady);
    }

    /// <summary>Initialises the service and runs the ready listeners before returning. Later calls do nothing.</summary>
    public void Initialize()
    {
        var listeners = _readyListeners;
        if (listeners is null)
            return;
        _readyListeners = null;
        Record(new AnalyticsEvent(InitializedEvent, 0, null));
        foreach (var listener in listeners)
            listener();
    }

    public void LevelStarted(long level, string? phase = null) => Send(new AnalyticsEvent(LevelStartedEvent, level, phase));

    public void LevelCompleted(long level, string? phase = null) => Send(new AnalyticsEvent(LevelCompletedEvent, level, phase));

    public void LevelFailed(long level, string? phase = null) => Send(new AnalyticsEvent(LevelFailedEvent, level, phase));

    private void Send(AnalyticsEvent analyticsEvent)
    {
        if (!IsInitialized && !_warnedEarlyEvent)
        {
            _warnedEarlyEvent = true;
            _log.Warning($"analytics: {analyticsEvent.Name} sent before the service was initialised");
        }
        Record(analyticsEvent);
    }

    private void Record(AnalyticsEvent analyticsEvent)
    {
        _events.Add(analyticsEvent);
        if (_eventLogPath is null)
            return;

        try
        {
            var line = ToJsonLine(analyticsEvent);
            // The line only reaches the disk when the stream closes, which is where a full disk shows.
            using (var stream = new FileStream(_eventLogPath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite))
                stream.Write(line);
            _writeFailing = false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            if (_writeFailing)
                return;
            _writeFailing = true;
            _log.Notice($"analytics: cannot write {_eventLogPath} ({ex.Message}); the event is kept in memory only", LogLevel.Warning);
        }
    }

    private byte[] ToJsonLine(AnalyticsEvent analyticsEvent)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, WriterOptions))
        {
            writer.WriteStartObject();
            writer.WriteString("event", analyticsEvent.Name);
            if (analyticsEvent.Name != InitializedEvent)
                writer.WriteNumber("level", analyticsEvent.Level);
            if (analyticsEvent.Phase is not null)
                writer.WriteString("phase", analyticsEvent.Phase);
            writer.WriteString("time", _time.GetUtcNow().UtcDateTime);
            writer.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }
}
