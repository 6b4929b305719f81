using System.Text.RegularExpressions;
using DigRace.Platform.Services;
using Tomlyn.Syntax;

namespace DigRace.Game.Levels;

/// <summary>
/// The parser's complaints said in the game's words: the earliest one, where it stands, with any quoted text
/// cut short and escaped so that a message is always one short line.
/// </summary>
internal static partial class TomlSyntaxErrors
{
    /// <summary>Lists and tables inside one another: the level format needs three, a file with more is a slip.</summary>
    public const int MaxDepth = 32;

    /// <summary>The earliest error of <paramref name="diagnostics"/>, as a fault of the file; none when there is no error.</summary>
    public static LevelFileException? Earliest(IEnumerable<DiagnosticMessage> diagnostics, string text, string name)
    {
        DiagnosticMessage? first = null;
        foreach (var diagnostic in diagnostics)
            if (diagnostic.Kind == DiagnosticMessageKind.Error && (first is null || diagnostic.Span.Start.Offset < first.Span.Start.Offset))
                first = diagnostic;
        if (first is null) return null;
        var start = first.Span.Start;
        var column = start.Column;
        // A string left open is found at its line's end; its opening quote is where to look.
        if (first.Message.StartsWith(OpenString, StringComparison.Ordinal) && OpeningQuote(text, start.Offset - start.Column, start.Offset) is { } quote)
            column = quote;
        // One that runs to the file's end opened at the last three quotes.
        if (first.Message.StartsWith("Invalid End-Of-File found for multi-line", StringComparison.Ordinal) && LastTripleQuote(text) is { } opening)
            return new LevelFileException(name, opening.Line, opening.Column, Describe(first.Message, text, start.Offset));
        return new LevelFileException(name, start.Line + 1, column + 1, Describe(first.Message, text, start.Offset));
    }

    private const string OpenString = "Invalid newline in a string";

    /// <summary>The 0-based column of the first quote after the first '=' between <paramref name="lineStart"/> and <paramref name="end"/>.</summary>
    private static int? OpeningQuote(string text, int lineStart, int end)
    {
        if (lineStart < 0 || end > text.Length) return null;
        var line = text[lineStart..end];
        var equals = line.IndexOf('=');
        var quote = equals < 0 ? -1 : line.IndexOfAny(['"', '\''], equals);
        return quote < 0 ? null : quote;
    }

    /// <summary>The 1-based line and column of the last three quotes, """ or ''', in <paramref name="text"/>.</summary>
    private static (int Line, int Column)? LastTripleQuote(string text)
    {
        var at = Math.Max(text.LastIndexOf("\"\"\"", StringComparison.Ordinal), text.LastIndexOf("'''", StringComparison.Ordinal));
        if (at < 0) return null;
        var lineStart = text.LastIndexOf('\n', Math.Max(0, at - 1)) + 1;
        return (text.AsSpan(0, at).Count('\n') + 1, at - lineStart + 1);
    }

    /// <summary>A fault for a file nested deeper than <see cref="MaxDepth"/>, at the bracket that goes one too deep.</summary>
    public static LevelFileException TooDeep(string text, string name)
    {
        var (line, column) = DeepestPoint(text);
        return new LevelFileException(name, line, column,
            $"lists and tables are nested more than {MaxDepth} deep here; a level file needs no more than three");
    }

    private static string Describe(string message, string text, int offset)
    {
        var at = offset >= 0 && offset < text.Length ? text[offset] : '\n';
        if (at != '\t' && at != '\n' && at != '\r' && (char.IsControl(at) || message.Contains("control character", StringComparison.Ordinal)))
            return $"a control character ({Excerpt.Of(ControlAt(text, offset).ToString())}) cannot stand here; a level file holds only text, tabs and line ends";
        if (message.Contains("surrogate", StringComparison.Ordinal))
            return "a broken character stands here: the text is not UTF-8";
        if (Redefined().Match(message) is { Success: true } twice)
            return $"'{Excerpt.Of(twice.Groups[1].Value)}' is given twice: it was first given on line {twice.Groups[2].Value}";
        if (message.StartsWith(OpenString, StringComparison.Ordinal))
            return "this string's closing quote is missing: a string in \" or ' quotes ends on its own line (a field drawn over many lines goes between \"\"\" quotes)";
        if (message.StartsWith("Invalid End-Of-File found", StringComparison.Ordinal))
            return message.Contains("multi-line", StringComparison.Ordinal)
                ? "the file ends inside the string that opens here: its closing quotes are missing"
                : "the file ends inside a string: its closing quotes are missing";
        if (message.StartsWith("Unexpected token", StringComparison.Ordinal) && message.Contains("value", StringComparison.Ordinal))
            return $"expected a value here (a number, \"text\", true or false, [a list] or {{ a table }}), not {Token(text, offset)}";
        if (message.Contains("while parsing inline table", StringComparison.Ordinal))
            return $"expected a key here, not {Token(text, offset)}: a {{ table }} holds key = value pairs and closes with }} on its own line";
        if (message.StartsWith("Expecting `=` after a key", StringComparison.Ordinal))
            return $"expected = after the key, not {Token(text, offset)}";
        if (Expecting().Match(message) is { Success: true } expecting)
            return $"expected {Name(expecting.Groups[1].Value)} here, not {Token(text, offset)}" +
                (at == ',' && expecting.Groups[1].Value == "newline" ? " (a number's decimal point is '.')" : "");
        if (message.Contains("for a base key", StringComparison.Ordinal))
            return $"expected a key here, not {Token(text, offset)}";
        if (message.StartsWith("Unexpected token [", StringComparison.Ordinal))
            return $"{Token(text, offset)} cannot stand here";
        if (message.StartsWith("Missing a `,`", StringComparison.Ordinal))
            return "expected a , between the items of the [list]";
        if (ClosingBracket().Match(message) is { Success: true } closing)
            return $"expected {closing.Groups[1].Value} to close the [list], not {Token(text, offset)}";
        if (message.Contains("date time", StringComparison.Ordinal))
            return $"{Token(text, offset)} reads as a date or time, which no level file uses (two numbers are a list: [low, high])";
        if (message.StartsWith("Unexpected escape character", StringComparison.Ordinal))
            return $"{Token(text, offset)} holds a backslash that starts no escape: in \" quotes \\ starts \\n, \\t, \\\\, \\\" or \\uXXXX; ' quotes take text as it is";
        // Anything else in the parser's words, each quoted piece cut short.
        return Excerpt.Of(Quoted().Replace(message.Replace('\u2424', ' '), m => $"`{Excerpt.Of(m.Groups[1].Value, 20)}`"), 160);
    }

    private static string Name(string token) => token switch
    {
        "newline" => "the line's end",
        _ => $"'{Excerpt.Of(token, 20)}'",
    };

    [GeneratedRegex(@"^Unexpected token found `.*?`(?: \(token: `\w+`\))? while expecting (?:token )?`(.*?)`", RegexOptions.Singleline)]
    private static partial Regex Expecting();

    [GeneratedRegex(@"Expecting a closing `(.)` for an? ", RegexOptions.Singleline)]
    private static partial Regex ClosingBracket();

    [GeneratedRegex(@"`(.*?)`", RegexOptions.Singleline)]
    private static partial Regex Quoted();

    /// <summary>The character at the fault, or the first control character after it (a fault inside a string points at its start).</summary>
    private static char ControlAt(string text, int offset)
    {
        for (var i = Math.Max(0, offset); i < text.Length && text[i] != '\n'; i++)
            if (char.IsControl(text[i]) && text[i] != '\t' && text[i] != '\r') return text[i];
        return offset >= 0 && offset < text.Length ? text[offset] : '?';
    }

    /// <summary>A short, escaped excerpt of what stands at <paramref name="offset"/>, up to the line's end.</summary>
    private static string Token(string text, int offset)
    {
        if (offset < 0 || offset >= text.Length || text[offset] is '\n' or '\r') return "the line's end";
        var end = text.IndexOf('\n', offset);
        var rest = (end < 0 ? text[offset..] : text[offset..end]).TrimEnd('\r');
        return $"'{Excerpt.Of(rest, 20)}'";
    }

    [GeneratedRegex(@"^The key `(.*?)` is already defined at \((\d+),(\d+)\)", RegexOptions.Singleline)]
    private static partial Regex Redefined();

    /// <summary>The 1-based line and column of the first '[' or '{' outside strings and comments that opens level <see cref="MaxDepth"/> + 1.</summary>
    private static (int Line, int Column) DeepestPoint(string text)
    {
        var (line, column, depth) = (1, 0, 0);
        char? quote = null;
        var multiLine = false;
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            column++;
            if (c == '\n') (line, column) = (line + 1, 0);
            if (quote is { } q)
            {
                if (c == '\\' && q == '"') { i++; column++; }
                else if (c == q && (!multiLine || Starts(text, i, q)))
                {
                    if (multiLine) { i += 2; column += 2; }
                    quote = null;
                }
                else if (c == '\n' && !multiLine) quote = null;
                continue;
            }
            switch (c)
            {
                case '#':
                    while (i + 1 < text.Length && text[i + 1] != '\n') i++;
                    break;
                case '"' or '\'':
                    quote = c;
                    multiLine = Starts(text, i, c);
                    if (multiLine) { i += 2; column += 2; }
                    break;
                case '[' or '{':
                    if (++depth > MaxDepth) return (line, column);
                    break;
                case ']' or '}':
                    depth = Math.Max(0, depth - 1);
                    break;
            }
        }
        return DeepestKey(text);
    }

    /// <summary>The 1-based line and column of the first key or table header dotted more than <see cref="MaxDepth"/> deep.</summary>
    private static (int Line, int Column) DeepestKey(string text)
    {
        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            var equals = line.IndexOf('=');
            var key = equals < 0 ? line : line[..equals];
            if (key.Count(c => c == '.') >= MaxDepth) return (i + 1, line.Length - line.TrimStart().Length + 1);
        }
        return (1, 1);
    }

    private static bool Starts(string text, int at, char quote) =>
        at + 2 < text.Length && text[at + 1] == quote && text[at + 2] == quote;
}
