using System.Globalization;
using DigRace.Platform.Services;
using Tomlyn;
using Tomlyn.Model;
using Tomlyn.Parsing;
using Tomlyn.Serialization;

namespace DigRace.Game.Levels;

/// <summary>
/// One TOML file read for its values and where each one stands, so that every complaint about it names the
/// file, line and column. Keys a reader does not know are refused, so a typo never goes unnoticed.
/// </summary>
internal sealed class TomlFile
{
    /// <summary>
    /// Filled while Parse deserializes and asked by table instance, so Where works only for tables
    /// that came out of that same run.
    /// </summary>
    private readonly TomlMetadataStore _positions;
    private readonly string[] _lines;
    /// <summary>
    /// Keyed by identity, not content, so two look-alike tables keep separate positions. Table and
    /// Tables write it, Missing reads it.
    /// </summary>
    private readonly Dictionary<TomlTable, (int Line, int Column)> _headers = new(ReferenceEqualityComparer.Instance);

    private TomlFile(string name, string text, TomlTable root, TomlMetadataStore positions)
    {
        Name = name;
        Root = root;
        _positions = positions;
        // Splitting at '\n' alone keeps line numbers right for both line-ending styles; the '\r'
        // left by Windows files is trimmed in Line.
        _lines = text.Split('\n');
    }

    /// <summary>How the file is named in messages.</summary>
    public string Name { get; }

    public TomlTable Root { get; }

    public static TomlFile Read(string path, string name) => Parse(LevelFileText.Read(path, name), name);

    public static TomlFile Parse(string text, string name)
    {
        var options = new TomlSerializerOptions
        {
            SourceName = name,
            MaxDepth = TomlSyntaxErrors.MaxDepth,
            DuplicateKeyHandling = TomlDuplicateKeyHandling.Error,
        };
        try
        {
            // The syntax pass lists every fault, a key or table given twice among them; the earliest is the one to mend.
            var syntax = SyntaxParser.Parse(text, options, name, validate: true);
            if (TomlSyntaxErrors.Earliest(syntax.Diagnostics, text, name) is { } fault) throw fault;
            var positions = new TomlMetadataStore();
            options = options with { MetadataStore = positions };
            var root = TomlSerializer.Deserialize<TomlTable>(text, options) ?? new TomlTable();
            return new TomlFile(name, text, root, positions);
        }
        catch (TomlException e) when (e.Message.Contains("maximum depth", StringComparison.Ordinal))
        {
            throw TomlSyntaxErrors.TooDeep(text, name);
        }
        catch (TomlException e)
        {
            throw TomlSyntaxErrors.Earliest(e.Diagnostics, text, name)
                ?? new LevelFileException(name, e.Line ?? 1, e.Column ?? 1, Excerpt.Of(FirstLine(e.Message), 120));
        }
    }

    /// <summary>The first line of a parser message, without the "file(line,column) : error :" that it puts before it.</summary>
    private static string FirstLine(string message)
    {
        var line = message.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).FirstOrDefault() ?? "not valid TOML";
        var marker = line.IndexOf(": error :", StringComparison.Ordinal);
        return marker >= 0 ? line[(marker + ": error :".Length)..].Trim() : line;
    }

    // ---- Positions ----

    /// <summary>0-based line and column of <paramref name="key"/> in <paramref name="table"/>, or of the file's start.</summary>
    public (int Line, int Column) Where(TomlTable table, string key)
    {
        // Table, key or span may each be unknown, and all three cases give (0, 0). A key at the
        // very first character gives the same answer, so callers can't tell the two apart.
        if (_positions.TryGetProperties(table, out var properties) && properties is not null &&
            properties.TryGetProperty(key, out var property) && property?.Span is { } span)
            return (span.Start.Line, span.Start.Column);
        return (0, 0);
    }

    /// <summary>An error at the value of <paramref name="key"/> in <paramref name="table"/>: what is at fault, not its name.</summary>
    public LevelFileException Error(TomlTable table, string key, string message)
    {
        var (line, column) = ValueWhere(table, key);
        return At(line, column, message);
    }

    /// <summary>0-based line and column of the value after <paramref name="key"/>'s "="; the key's own place for a [table] header.</summary>
    private (int Line, int Column) ValueWhere(TomlTable table, string key)
    {
        var (line, column) = Where(table, key);
        var text = Line(line);
        var equals = column < text.Length ? text.IndexOf('=', column) : -1;
        if (equals < 0) return (line, column);
        var value = equals + 1;
        while (value < text.Length && text[value] is ' ' or '\t') value++;
        return value < text.Length ? (line, value) : (line, column);
    }

    /// <summary>
    /// An error at the <paramref name="occurrence"/>-th (from 1) quoted <paramref name="item"/> from the line of
    /// <paramref name="key"/> on, where a list names it; at the list when it is not found so (an item written with escapes).
    /// </summary>
    public LevelFileException ErrorAtItem(TomlTable table, string key, string item, int occurrence, string message)
    {
        var (line, column) = ValueWhere(table, key);
        var seen = 0;
        for (var l = line; l < _lines.Length; l++)
            for (var at = 0; at < _lines[l].Length; at++)
                if (_lines[l][at] is '"' or '\'' && string.CompareOrdinal(_lines[l], at + 1, item, 0, item.Length) == 0 &&
                    at + 1 + item.Length < _lines[l].Length && _lines[l][at + 1 + item.Length] == _lines[l][at] && ++seen == occurrence)
                    return At(l, at, message);
        return At(line, column, message);
    }

    /// <summary>An error at 0-based <paramref name="line"/> and <paramref name="column"/>.</summary>
    public LevelFileException At(int line, int column, string message) => new(Name, line + 1, column + 1, message);

    /// <summary>The text of 0-based line <paramref name="line"/>, or "" past the end.</summary>
    public string Line(int line) => line >= 0 && line < _lines.Length ? _lines[line].TrimEnd('\r') : "";

    public LevelFault Warning(TomlTable table, string key, string message)
    {
        var (line, column) = Where(table, key);
        return WarningAt(line, column, message);
    }

    /// <summary>A warning at 0-based <paramref name="line"/> and <paramref name="column"/>.</summary>
    public LevelFault WarningAt(int line, int column, string message) => new(Name, line + 1, column + 1, message, IsWarning: true);

    // ---- Values ----

    /// <summary>Refuses any key of <paramref name="table"/> outside <paramref name="known"/>.</summary>
    public void OnlyKeys(TomlTable table, string where, params string[] known)
    {
        foreach (var key in table.Keys)
            if (Array.IndexOf(known, key) < 0)
            {
                // The name is what is at fault here, not its value.
                var (line, column) = Where(table, key);
                throw At(line, column, $"unknown key '{Excerpt.Of(key)}' in {where} (expected {string.Join(", ", known)})");
            }
    }

    public bool Has(TomlTable table, string key) => table.ContainsKey(key);

    public string String(TomlTable table, string key, string what) => table.TryGetValue(key, out var value)
        ? value as string ?? throw Error(table, key, $"{key} must be a string: {what}")
        : throw Missing(table, key, what);

    public long Integer(TomlTable table, string key, string what, long min = long.MinValue, long max = long.MaxValue)
    {
        if (!table.TryGetValue(key, out var value)) throw Missing(table, key, what);
        if (value is not long number)
            throw Error(table, key, Instead(value) is var instead && instead.StartsWith(':')
                ? $"{key} must be an integer{instead}"
                : $"{key} must be an integer{instead}: {what}");
        if (number < min || number > max) throw Error(table, key, $"{key} must be {Range(min, max)}, not {number}");
        return number;
    }

    /// <summary>
    /// The fallback is returned without a range check; a key that is present must pass type and
    /// limits. The inner call has five arguments, so it binds to the overload above and does not
    /// recurse.
    /// </summary>
    public long Integer(TomlTable table, string key, string what, long fallback, long min, long max) =>
        table.ContainsKey(key) ? Integer(table, key, what, min, max) : fallback;

    /// <summary>A true or false; <paramref name="fallback"/> when the key is absent.</summary>
    public bool Boolean(TomlTable table, string key, string what, bool fallback)
    {
        if (!table.TryGetValue(key, out var value)) return fallback;
        return value as bool? ?? throw Error(table, key, $"{key} must be true or false{Instead(value)}: {what}");
    }

    public float Number(TomlTable table, string key, string what, float min = float.MinValue, float max = float.MaxValue)
    {
        if (!table.TryGetValue(key, out var value)) throw Missing(table, key, what);
        double number = value switch
        {
            double d => d,
            long l => l,
            _ => throw Error(table, key, $"{key} must be a number: {what}"),
        };
        // TOML allows nan and inf. NaN fails both comparisons and would slip past the limits,
        // hence the separate finite test. The check runs on the double, before it is narrowed to
        // float.
        if (!double.IsFinite(number) || number < min || number > max)
            throw Error(table, key, $"{key} must be a number {Range(min, max)}, not {number.ToString(CultureInfo.InvariantCulture)}");
        return (float)number;
    }

    public float Number(TomlTable table, string key, string what, float fallback, float min, float max) =>
        table.ContainsKey(key) ? Number(table, key, what, min, max) : fallback;

    public TomlTable Table(TomlTable table, string key, string what)
    {
        if (!table.TryGetValue(key, out var value)) throw Missing(table, key, what);
        var child = value as TomlTable ?? throw Error(table, key, $"{key} must be a table: {what}");
        _headers[child] = Where(table, key);
        return child;
    }

    /// <summary>The tables of an array of tables ([[key]] or key = [{…}, …]); none when the key is absent.</summary>
    public IReadOnlyList<TomlTable> Tables(TomlTable table, string key, string what)
    {
        // An absent key means an empty list here, whereas Strings treats it as an error.
        if (!table.TryGetValue(key, out var value)) return [];
        switch (value)
        {
            case TomlTableArray array:
                // Every table of the array gets the key's position; TryAdd leaves an entry from an
                // earlier call in place.
                foreach (var item in array) _headers.TryAdd(item, Where(table, key));
                return array.ToList();
            case TomlArray items:
                var tables = new List<TomlTable>();
                foreach (var item in items)
                {
                    // Items of an inline array can be of mixed types, so each is checked; the
                    // error points at the key, not at the item.
                    var child = item as TomlTable ?? throw Error(table, key, $"{key} must list tables: {what}");
                    _headers.TryAdd(child, Where(table, key));
                    tables.Add(child);
                }
                return tables;
            default: throw Error(table, key, $"{key} must be a list of tables: {what}");
        }
    }

    public IReadOnlyList<string> Strings(TomlTable table, string key, string what)
    {
        if (!table.TryGetValue(key, out var value)) throw Missing(table, key, what);
        if (value is not TomlArray items) throw Error(table, key, $"{key} must be a list of strings: {what}");
        var strings = new List<string>();
        foreach (var item in items) strings.Add(item as string ?? throw Error(table, key, $"{key} must list only strings: {what}"));
        return strings;
    }

    public (long Min, long Max) IntegerPair(TomlTable table, string key, string what)
    {
        if (!table.TryGetValue(key, out var value)) throw Missing(table, key, what);
        if (value is TomlArray { Count: 2 } pair && pair[0] is long a && pair[1] is long b) return (a, b);
        throw Error(table, key, $"{key} must be two integers, [low, high]: {what}");
    }

    /// <summary>What was given in an integer's place: ": 18, not 18.0" for a whole float, else ", not" and a short excerpt of it.</summary>
    private static string Instead(object value) => value switch
    {
        double d when double.IsFinite(d) && Math.Abs(d) < 1e15 && d == Math.Floor(d) =>
            string.Create(CultureInfo.InvariantCulture, $": {d:0}, not {d:0.0}"),
        double d => $", not {d.ToString(CultureInfo.InvariantCulture)}",
        string text => $", not \"{Excerpt.Of(text)}\"",
        bool b => b ? ", not true" : ", not false",
        TomlTable => ", not a table",
        TomlArray or TomlTableArray => ", not a list",
        _ => "",
    };

    private LevelFileException Missing(TomlTable table, string key, string what) =>
        ReferenceEquals(table, Root) ? At(0, 0, $"missing {key}: {what}") : AtStart(table, $"missing {key}: {what}");

    /// <summary>An error at the table's first key, else at its header, else at the file's start.</summary>
    public LevelFileException AtStart(TomlTable table, string message)
    {
        var (line, column) = _headers.TryGetValue(table, out var header) ? header : (0, 0);
        foreach (var other in table.Keys)
        {
            var (l, c) = Where(table, other);
            if (l != 0 || c != 0) { (line, column) = (l, c); break; }
        }
        return At(line, column, message);
    }

    /// <summary>
    /// A limit beyond half the long range counts as open, which covers the long and float defaults
    /// even after conversion to double. Limits 0 and 10 give "from 0 to 10"; 1 with the default
    /// maximum gives "at least 1".
    /// </summary>
    private static string Range(double min, double max) =>
        (min > long.MinValue / 2, max < long.MaxValue / 2) switch
        {
            (true, true) => $"from {Format(min)} to {Format(max)}",
            (true, false) => $"at least {Format(min)}",
            (false, true) => $"at most {Format(max)}",
            _ => "a number",
        };

    /// <summary>
    /// Going back to float hides widening noise: a limit of 0.1f arrives as 0.10000000149011612 and
    /// prints as 0.1.
    /// </summary>
    private static string Format(double value) => ((float)value).ToString(CultureInfo.InvariantCulture);
}
