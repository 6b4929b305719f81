using System.Buffers;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace DigRace.Platform.Services;

/// <summary>
/// The player's saved preferences and progress: 32-bit integers and strings under string keys, kept in
/// <c>prefs.json</c> in the data folder.
/// </summary>
/// <remarks>
/// <para>The file is one JSON object, a member per key: integers as JSON numbers, strings as JSON strings.
/// Members are written sorted by key (ordinal), so the same values always give the same file. Text with broken
/// UTF-16 (a lone surrogate) is saved with U+FFFD in place of the broken character.</para>
/// <para>Setters only change memory and mark the store dirty. <see cref="SaveInBackground"/>, which the runtime
/// calls at the end of every frame, serialises the values and hands the bytes to a background writer: the frame
/// never waits for the disk, and saves that come faster than the disk collapse into the newest. <see cref="Flush"/>
/// writes at once and waits; <see cref="Close"/>, at exit, waits for the last write. A write goes to
/// <c>prefs.json.tmp</c>, is flushed to disk, and then renamed over <c>prefs.json</c>, so a crash at any moment
/// leaves either the old file or the new one. A <c>.tmp</c> left by such a crash is deleted when the store opens.
/// When <c>prefs.json</c> is a symbolic link to a regular file (or to none yet), the store reads and writes the file
/// it points to, with its temporary file beside that file, so the link stays a link; a damaged one is never moved:
/// the link is set aside instead. A link to anything else is read as it is, and so refused.</para>
/// <para>Bad file content never reaches the caller: a file that is not valid JSON, not an object, or holds
/// a member that is neither a 32-bit integer nor a string is moved aside to <c>prefs.json.corrupt</c>
/// (replacing an older one), one warning is logged, and the store starts empty, as on a fresh install.
/// Text that is not valid UTF-8, or an escaped lone surrogate, in a key or a value counts as such content,
/// and so does a file larger than <see cref="MaxFileBytes"/>. Warnings quote at most a short excerpt of the file.
/// A file that exists but cannot be read at all, or that is not a regular file (a pipe, a device), is left
/// alone and never overwritten in this session.
/// A failed write is logged once until a write succeeds again; the values stay in memory and the writer tries
/// again every <see cref="RetryDelay"/>, not sooner. Whether the session's changes finally landed is
/// <see cref="Close"/>'s answer.</para>
/// <para>Not thread-safe: the game uses it from the frame loop only; the writer works on a copy of the bytes.</para>
/// </remarks>
public sealed class PreferencesStore
{
    /// <summary>Far above any real progress; a larger file is treated as damaged.</summary>
    public const int MaxFileBytes = 16 << 20;

    /// <summary>How long a save that failed waits before the writer tries it again.</summary>
    public static readonly TimeSpan RetryDelay = TimeSpan.FromSeconds(5);

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        // Keeps names and other non-ASCII text readable in the file; it is never embedded in HTML.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    // Kept sorted, so a write walks them in file order; read by index, the walk allocates nothing, and neither
    // does the hand-over (buffer and writer are reused), so saving progress mid-race costs the frame no garbage.
    private readonly SortedList<string, Value> _values = new(StringComparer.Ordinal);
    private readonly TimeSpan _retryDelay;
    private readonly DebugLog _log;
    private string? _filePath;
    private BackgroundSaver? _saver;
    private readonly ArrayBufferWriter<byte> _buffer = new();
    private Utf8JsonWriter? _writer;
    private bool _writesBlocked;
    private bool _changed;

    // Written by whichever thread wrote last; read after the writer is idle.
    private volatile bool _writeFailing;
    private volatile string? _saveProblem;

    /// <summary>An integer, or a string when <see cref="Text"/> is set.</summary>
    private readonly record struct Value(int Number, string? Text);

    private PreferencesStore(DebugLog log, TimeSpan retryDelay)
    {
        _log = log;
        _retryDelay = retryDelay;
    }

    /// <summary>From now on the store writes <paramref name="path"/>.</summary>
    private void WriteTo(string path)
    {
        _filePath = path;
        _saver = new BackgroundSaver(new FileReplacer(path, path + ".tmp"), _retryDelay, Attempted);
    }

    /// <summary>
    /// While true, <see cref="Flush"/> writes nothing: the values change in memory only, and the file keeps
    /// what it held, until <see cref="ReleaseWrites"/>.
    /// </summary>
    public bool WritesHeld { get; private set; }

    public void HoldWrites() => WritesHeld = true;

    public void ReleaseWrites() => WritesHeld = false;

    /// <summary>True when there are changes that have not reached the file yet.</summary>
    public bool IsDirty => _changed || _saver is { HasUnsaved: true };

    /// <summary>The file the store reads and writes: <c>prefs.json</c>, or the file it links to; null in memory.</summary>
    public string? FilePath => _filePath;

    /// <summary>Why the last save failed, while saves fail; null once one lands.</summary>
    public string? SaveProblem => _saveProblem;

    /// <summary>Opens the store kept in <paramref name="filePath"/>; a missing file gives an empty store.</summary>
    public static PreferencesStore Open(string filePath, DebugLog log) => Open(filePath, log, RetryDelay);

    /// <param name="retryDelay">How long a failed save waits before it is tried again; tests choose their own.</param>
    internal static PreferencesStore Open(string filePath, DebugLog log, TimeSpan retryDelay)
    {
        var store = new PreferencesStore(log, retryDelay);
        store.Load(Path.GetFullPath(filePath));
        return store;
    }

    /// <summary>A store that lives in memory only; saving just marks it clean.</summary>
    public static PreferencesStore InMemory() => new(DebugLog.Silent(), RetryDelay);

    /// <summary>Writes started so far, landed or not.</summary>
    internal int SaveAttempts => _saver?.Attempts ?? 0;

    /// <summary>Waits for the write under way, if any, without starting another; for tests that read the file.</summary>
    internal bool WaitForWriter() => _saver?.WaitUntilIdle() ?? true;

    /// <summary>
    /// The file a symbolic link at <paramref name="path"/> finally points to (relative links resolved from the link's
    /// folder), when that is a regular file or none yet; else <paramref name="path"/> itself, so a link to a device
    /// or a folder, or a link loop, is read as it is (and refused) and nothing is ever written through it.
    /// </summary>
    private static string FileBehindLinks(string path)
    {
        try
        {
            if (File.ResolveLinkTarget(path, returnFinalTarget: true)?.FullName is not { } target) return path;
            return FileKinds.Of(target) is FileKind.Regular or FileKind.Missing ? target : path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return path;
        }
    }

    public bool HasKey(string key) => _values.ContainsKey(key);

    /// <summary>The integer under <paramref name="key"/>; <paramref name="fallback"/> if the key is missing or holds a string.</summary>
    public int GetInt(string key, int fallback = 0) =>
        _values.TryGetValue(key, out var value) && value.Text is null ? value.Number : fallback;

    /// <summary>The string under <paramref name="key"/>; <paramref name="fallback"/> if the key is missing or holds an integer.</summary>
    public string GetString(string key, string fallback = "") =>
        _values.TryGetValue(key, out var value) && value.Text is { } text ? text : fallback;

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_values.TryGetValue(key, out var old) && old.Text is null && old.Number == value)
            return;
        _values[key] = new Value(value, null);
        _changed = true;
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        if (_values.TryGetValue(key, out var old) && old.Text == value)
            return;
        _values[key] = new Value(0, value);
        _changed = true;
    }

    public void DeleteKey(string key)
    {
        if (_values.Remove(key))
            _changed = true;
    }

    public void DeleteAll()
    {
        if (_values.Count == 0)
            return;
        _values.Clear();
        _changed = true;
    }

    /// <summary>
    /// Hands this frame's changes to the background writer and returns at once; nothing when nothing changed or
    /// writes are held. Never throws for I/O: a failure is the writer's to log and retry.
    /// </summary>
    public void SaveInBackground()
    {
        if (!_changed || WritesHeld)
            return;
        if (_saver is null)
        {
            _changed = false;
            return;
        }
        if (_writesBlocked)
            return;
        _saver.Submit(Serialize());
        _changed = false;
    }

    /// <summary>Writes the changes now and waits for the disk; true when they landed. Never throws for I/O.</summary>
    public bool Flush()
    {
        SaveInBackground();
        if (WritesHeld) return true;
        if (_writesBlocked) return !_changed;
        return _saver?.WriteNow() ?? true;
    }

    /// <summary>
    /// At exit: writes what is left and waits for it, then stops the writer. True when every change of the session
    /// reached the file (or was held back on purpose with <see cref="HoldWrites"/>); false when the last save failed
    /// (see <see cref="SaveProblem"/>) or the file was never to be overwritten.
    /// </summary>
    public bool Close()
    {
        var saved = Flush();
        _saver?.Dispose();
        if (!saved && _writesBlocked) _saveProblem ??= $"{_filePath} could not be read, so it was left as it was";
        return saved;
    }

    /// <summary>After each write, on the thread that wrote it.</summary>
    private void Attempted(Exception? failure)
    {
        if (failure is null)
        {
            _writeFailing = false;
            _saveProblem = null;
            return;
        }
        _saveProblem = $"cannot save {_filePath} ({failure.Message})";
        if (_writeFailing) return;
        _writeFailing = true;
        _log.Notice($"preferences: {_saveProblem}; keeping the changes in memory and trying again now and then", LogLevel.Warning);
    }

    private ReadOnlySpan<byte> Serialize()
    {
        _buffer.ResetWrittenCount();
        var writer = _writer ??= new Utf8JsonWriter(_buffer, WriterOptions);
        writer.Reset(_buffer);
        writer.WriteStartObject();
        for (var i = 0; i < _values.Count; i++)
        {
            var key = _values.GetKeyAtIndex(i);
            var value = _values.GetValueAtIndex(i);
            if (value.Text is { } text)
                writer.WriteString(key, text);
            else
                writer.WriteNumber(key, value.Number);
        }
        writer.WriteEndObject();
        writer.Flush();
        _buffer.Write("\n"u8);
        return _buffer.WrittenSpan;
    }

    /// <summary>
    /// Reads <paramref name="path"/>, through a link to the file it points to. A damaged file is set aside under its
    /// own name in the data folder: for a link, the link is (the file it points to is never moved, whatever it is),
    /// and the store then writes a file of its own there.
    /// </summary>
    private void Load(string path)
    {
        var file = FileBehindLinks(path);
        if (!File.Exists(file))
        {
            TryDelete(file + ".tmp");
            WriteTo(file);
            return;
        }

        byte[] bytes;
        string? problem;
        try
        {
            bytes = RegularFile.ReadAllBytes(file, MaxFileBytes);
            problem = Parse(bytes);
        }
        catch (FileTooLargeException ex)
        {
            problem = ex.Message;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _writesBlocked = true;
            WriteTo(file);
            _log.Notice($"preferences: cannot read {file} ({ex.Message}); playing with empty preferences and leaving the file untouched", LogLevel.Warning);
            return;
        }

        if (problem is null)
        {
            // A temporary file of a write that was cut short; only once the file proved to be ours.
            TryDelete(file + ".tmp");
            WriteTo(file);
            return;
        }

        _values.Clear();
        var corruptPath = path + ".corrupt";
        string aside;
        try
        {
            File.Move(path, corruptPath, overwrite: true);
            aside = $"moved it to {corruptPath}";
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            aside = $"could not move it to {corruptPath} ({ex.Message})";
        }
        TryDelete(path + ".tmp");
        WriteTo(path);
        _log.Notice($"preferences: {file} is unreadable ({problem}); {aside} and started with empty preferences", LogLevel.Warning);
    }

    /// <summary>Fills the store from the file's bytes; returns what is wrong with them, or null.</summary>
    private string? Parse(byte[] bytes)
    {
        // An editor may have saved the file with a byte order mark, which the JSON reader refuses.
        ReadOnlyMemory<byte> json = bytes;
        if (json.Span.StartsWith("\uFEFF"u8))
            json = json[3..];

        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json);
        }
        catch (JsonException ex)
        {
            return $"not valid JSON: {Excerpt.Of(ex.Message, 160)}";
        }

        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                return $"expected an object at the top, found {Describe(root.ValueKind)}";

            var index = 0;
            foreach (var member in root.EnumerateObject())
            {
                index++;
                // Reading a name or a string throws for bytes that are not UTF-8 and for escaped lone surrogates.
                string name;
                try
                {
                    name = member.Name;
                }
                catch (InvalidOperationException)
                {
                    return $"the name of member {index} is not valid text";
                }
                var value = member.Value;
                if (value.ValueKind == JsonValueKind.String)
                {
                    try
                    {
                        _values[name] = new Value(0, value.GetString()!);
                    }
                    catch (InvalidOperationException)
                    {
                        return $"\"{Excerpt.Of(name)}\" holds a string that is not valid text";
                    }
                }
                else if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var number))
                    _values[name] = new Value(number, null);
                else if (value.ValueKind == JsonValueKind.Number)
                    return $"\"{Excerpt.Of(name)}\" holds {Excerpt.Of(value.GetRawText())}, not a 32-bit integer";
                else
                    return $"\"{Excerpt.Of(name)}\" holds {Describe(value.ValueKind)}, not an integer or a string";
            }
        }
        return null;
    }

    private static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        _ => "null",
    };

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A stale temporary file is harmless: the next write replaces it.
        }
    }
}
