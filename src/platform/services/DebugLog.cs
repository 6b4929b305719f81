namespace DigRace.Platform.Services;

/// <summary>
/// The game's debug log. Every line is appended to the log file, prefixed with its level (<c>[info] </c>,
/// <c>[warning] </c>, <c>[error] </c>). The console (standard error) stays quiet: it shows errors and
/// notices (things the player should hear of once, such as a silent game) and, only when the log is
/// verbose, the info and warning lines too. The last <see cref="RecentCapacity"/> lines stay in memory.
/// </summary>
/// <remarks>
/// Each message is one line: line breaks inside it become spaces, so an exception's text cannot split an entry.
/// Logging never throws: if the log file cannot be opened or written, one error goes to the console and
/// the log carries on without the file. Calls may come from any thread.
/// </remarks>
public sealed class DebugLog : IDisposable
{
    public const int RecentCapacity = 200;

    private readonly object _gate = new();
    private readonly TextWriter _console;
    private readonly bool _verbose;
    private readonly string? _filePath;
    private readonly Queue<LogEntry> _recent = new(RecentCapacity);
    private StreamWriter? _file;

    /// <param name="logFilePath">File to append to, or null for the console only. Its folder must exist.</param>
    /// <param name="console">Where lines are echoed; standard error when null.</param>
    /// <param name="verbose">Echo every line, not only errors and notices.</param>
    public DebugLog(string? logFilePath, TextWriter? console = null, bool verbose = false)
    {
        _console = console ?? Console.Error;
        _verbose = verbose;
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
            Error($"debug log: cannot open {logFilePath} ({ex.Message}); logging to the console only");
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

    public void Info(string message) => Write(LogLevel.Info, message, echo: _verbose);

    /// <summary>
    /// A line the player sees on the console even when the log is not verbose: news told once, such as a
    /// silent game or saved progress that could not be read.
    /// </summary>
    public void Notice(string message, LogLevel level = LogLevel.Info) => Write(level, message, echo: true);

    public void Warning(string message) => Write(LogLevel.Warning, message, echo: _verbose);

    /// <summary>Something went wrong that the player should know about: always on the console.</summary>
    public void Error(string message) => Write(LogLevel.Error, message, echo: true);

    public void Dispose()
    {
        lock (_gate)
            CloseFile();
    }

    private void Write(LogLevel level, string message, bool echo)
    {
        message = message.ReplaceLineEndings(" ");
        var line = level switch { LogLevel.Warning => "[warning] ", LogLevel.Error => "[error] ", _ => "[info] " } + message;
        lock (_gate)
        {
            if (_recent.Count == RecentCapacity)
                _recent.Dequeue();
            _recent.Enqueue(new LogEntry(level, message));

            try
            {
                if (echo) _console.WriteLine(line);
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
                Write(LogLevel.Error, $"debug log: cannot write {_filePath} ({ex.Message}); logging to the console only", echo: true);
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
