namespace DigRace.Platform.Services;

/// <summary>
/// The game's debug log. Every line goes to the console and, appended, to the log file, prefixed with its
/// level (<c>[info] </c>, <c>[warning] </c>). The last <see cref="RecentCapacity"/> lines stay in memory.
/// </summary>
/// <remarks>
/// Each message is one line: line breaks inside it become spaces, so an exception's text cannot split an entry.
/// Logging never throws: if the log file cannot be opened or written, one warning goes to the console and
/// the log carries on without the file. Calls may come from any thread.
/// </remarks>
public sealed class DebugLog : IDisposable
{
    public const int RecentCapacity = 200;

    private readonly object _gate = new();
    private readonly TextWriter _console;
    private readonly string? _filePath;
    private readonly Queue<LogEntry> _recent = new(RecentCapacity);
    private StreamWriter? _file;

    /// <param name="logFilePath">File to append to, or null for the console only. Its folder must exist.</param>
    /// <param name="console">Where lines are echoed; standard error when null.</param>
    public DebugLog(string? logFilePath, TextWriter? console = null)
    {
        _console = console ?? Console.Error;
        _filePath = logFilePath;
        if (logFilePath is null)
            return;

        try
        {
            var stream = new FileStream(logFilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            _file = new StreamWriter(stream) { AutoFlush = true };
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Warning($"debug log: cannot open {logFilePath} ({ex.Message}); logging to the console only");
        }
    }

    /// <summary>A log that writes nowhere but still keeps <see cref="Recent"/>; for tests and tools.</summary>
    public static DebugLog Silent() => new(null, TextWriter.Null);

    /// <summary>A copy of the most recent lines, oldest first.</summary>
    public IReadOnlyList<LogEntry> Recent
    {
        get
        {
            lock (_gate)
                return _recent.ToArray();
        }
    }

    public void Info(string message) => Write(LogLevel.Info, message);

    public void Warning(string message) => Write(LogLevel.Warning, message);

    public void Dispose()
    {
        lock (_gate)
            CloseFile();
    }

    private void Write(LogLevel level, string message)
    {
        message = message.ReplaceLineEndings(" ");
        var line = (level == LogLevel.Warning ? "[warning] " : "[info] ") + message;
        lock (_gate)
        {
            if (_recent.Count == RecentCapacity)
                _recent.Dequeue();
            _recent.Enqueue(new LogEntry(level, message));

            try
            {
                _console.WriteLine(line);
            }
            catch (Exception ex) when (ex is IOException or ObjectDisposedException)
            {
                // A closed console (the game started without a terminal) must not stop the game.
            }

            if (_file is null)
                return;
            try
            {
                _file.WriteLine(line);
            }
            catch (Exception ex) when (ex is IOException or ObjectDisposedException)
            {
                CloseFile();
                Write(LogLevel.Warning, $"debug log: cannot write {_filePath} ({ex.Message}); logging to the console only");
            }
        }
    }

    private void CloseFile()
    {
        var file = _file;
        _file = null;
        try
        {
            file?.Dispose();
        }
        catch (IOException)
        {
            // The file already failed us; what it still buffered is lost either way.
        }
    }
}
