using System.Globalization;
using System.Text;

namespace DigRace.Platform.Services;

/// <summary>
/// The game's debug log. Every line is appended to the log file, prefixed with the time (UTC, to the
/// millisecond) and its level: <c>2027-01-03T09:31:58.123Z [info] level 3 loaded</c>; each run's lines
/// begin with a <c>session started</c> line. The console (standard error) stays quiet: it shows errors
/// and notices (things the player should hear of once, such as a silent game) and, only when the log is
/// verbose, the info and warning lines too, with their level but without the time. The last
/// <see cref="RecentCapacity"/> lines stay in memory.
/// </summary>
/// <remarks>
/// Each message is one line: line breaks inside it become spaces, so an exception's text cannot split an entry.
/// The file is kept under <see cref="MaxFileBytes"/>: when a line would take it past that, the file moves
/// to <c>digrace.log.1</c> (replacing the one before) and a new file begins, so a long session or a
/// game that logs in a loop never fills the disk.
/// Logging never throws: if the log file cannot be opened or written, one error goes to the console and
/// the log carries on without the file. Calls may come from any thread.
/// </remarks>
public sealed class DebugLog : IDisposable
{
    public const int RecentCapacity = 200;

    /// <summary>The most the log file holds before it moves aside to <c>.1</c> and a new one begins.</summary>
    public const long MaxFileBytes = 1 << 20;

    /// <summary>The length of a file line's time stamp and the space after it.</summary>
    public const int StampLength = 25;

    private readonly object _gate = new();
    private readonly TextWriter _console;
    private readonly bool _verbose;
    private readonly string? _filePath;
    private readonly Queue<LogEntry> _recent = new(RecentCapacity);
    private readonly long _maxFileBytes;
    private StreamWriter? _file;
    private long _fileBytes;

    /// <param name="logFilePath">File to append to, or null for the console only. Its folder must exist.</param>
    /// <param name="console">Where lines are echoed; standard error when null.</param>
    /// <param name="verbose">Echo every line, not only errors and notices.</param>
    /// <param name="maxFileBytes">Where the file moves aside; <see cref="MaxFileBytes"/> unless a test wants it small.</param>
    public DebugLog(string? logFilePath, TextWriter? console = null, bool verbose = false, long maxFileBytes = MaxFileBytes)
    {
        _console = console ?? Console.Error;
        _verbose = verbose;
        _filePath = logFilePath;
        _maxFileBytes = maxFileBytes;
        if (logFilePath is null)
            return;

        lock (_gate)
            OpenFile();
        Info($"session started: pid {Environment.ProcessId}");
    }

    /// <summary>A line of the log file without its time stamp, as the console shows it.</summary>
    public static string Unstamped(string fileLine) =>
        fileLine.Length > StampLength && fileLine[StampLength - 1] == ' ' && fileLine[StampLength - 2] == 'Z'
            ? fileLine[StampLength..]
            : fileLine;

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
                var stamped = DateTime.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z' ", CultureInfo.InvariantCulture) + line;
                var bytes = Encoding.UTF8.GetByteCount(stamped) + 1;
                if (_fileBytes > 0 && _fileBytes + bytes > _maxFileBytes && !MoveAside())
                    return;
                _file!.WriteLine(stamped);
                _fileBytes += bytes;
            }
            catch (Exception ex) when (ex is IOException or ObjectDisposedException)
            {
                CloseFile();
                Write(LogLevel.Error, $"debug log: cannot write {_filePath} ({ex.Message}); logging to the console only", echo: true);
            }
        }
    }

    private void OpenFile(FileMode mode = FileMode.Append)
    {
        try
        {
            var stream = new FileStream(_filePath!, mode, FileAccess.Write, FileShare.ReadWrite);
            _fileBytes = stream.Length;
            _file = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            _file = null;
            Write(LogLevel.Error, $"debug log: cannot open {_filePath} ({ex.Message}); logging to the console only", echo: true);
        }
    }

    // The full file becomes digrace.log.1 and a new one begins; false if the log goes on without a file.
    private bool MoveAside()
    {
        CloseFile();
        var mode = FileMode.Append;
        try
        {
            File.Move(_filePath!, _filePath + ".1", overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The old file cannot move (a folder in the way of .1): it starts over, so the cap still holds.
            mode = FileMode.Create;
        }
        OpenFile(mode);
        return _file is not null;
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
