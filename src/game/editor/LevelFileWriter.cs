using System.Globalization;
using System.Numerics;
using DigRace.Game.Levels;
using Tomlyn.Parsing;
using Tomlyn.Syntax;

namespace DigRace.Game.Editor;

/// <summary>
/// Writes an edited level back into the text it was read from. The text is parsed into its syntax tree, which keeps
/// every comment, space and line of the file; only the tokens of values that differ from <c>before</c> get new text,
/// and the tree is written out again, so everything the editor did not change comes back byte for byte. The field
/// stays a drawn multi-line string in the quotes and line endings the file used.
/// </summary>
public static class LevelFileWriter
{
    /// <exception cref="LevelFileException">The text is not TOML, or a changed value is not where the editor can rewrite it.</exception>
    public static string Write(string text, string shownName, LevelDraft before, LevelDraft after)
    {
        var document = Parse(text, shownName);
        var root = document.KeyValues;
        var tree = new Tree(shownName);

        if (!before.SameField(after))
        {
            var field = (tree.Value(root, "field") as StringValueSyntax)?.Token
                ?? throw tree.Fault(tree.Line(root, "field"), "field is not written as a string");
            if (field.Text is not { } drawn || !(drawn.StartsWith("\"\"\"", StringComparison.Ordinal) || drawn.StartsWith("'''", StringComparison.Ordinal)))
                throw tree.Fault(tree.Line(root, "field"), "field is not drawn as a multi-line string between \"\"\" quotes");
            field.Text = DrawnField(drawn, after);
        }
        if (before.Start != after.Start) tree.SetPoint(root, "start", after.Start);
        if (before.FinishRow != after.FinishRow) tree.SetNumber(tree.Value(root, "finish_row"), after.FinishRow);

        var chests = document.Tables.OfType<TableArraySyntax>().Where(t => tree.Name(t) == "chest").ToList();
        if (chests.Count != before.Chests.Count || after.Chests.Count != before.Chests.Count)
            throw tree.Fault(1, "the chests' tables are not the ones the editor read");
        for (var i = 0; i < after.Chests.Count; i++)
        {
            var (was, now, items) = (before.Chests[i], after.Chests[i], chests[i].Items);
            if (was.Type != now.Type) tree.SetString(tree.Value(items, "type"), now.Type);
            if (was.At != now.At) tree.SetPoint(items, "at", now.At);
            if (was.MinCoins != now.MinCoins || was.MaxCoins != now.MaxCoins)
            {
                var coins = tree.Value(items, "coins") as ArraySyntax ?? throw tree.Fault(tree.Line(items, "coins"), "coins is not [low, high]");
                tree.SetNumber(coins.Items.GetChild(0)!.Value!, now.MinCoins);
                tree.SetNumber(coins.Items.GetChild(1)!.Value!, now.MaxCoins);
            }
        }

        if (before.BotStart != after.BotStart || before.BotMinX != after.BotMinX || before.BotMaxX != after.BotMaxX)
        {
            var bot = document.Tables.OfType<TableSyntax>().FirstOrDefault(t => tree.Name(t) == "bot")?.Items
                ?? throw tree.Fault(1, "the editor rewrites the bot in a [bot] table, and there is none");
            if (before.BotStart != after.BotStart) tree.SetPoint(bot, "start", after.BotStart);
            if (before.BotMinX != after.BotMinX) tree.SetNumber(tree.Value(bot, "min_x"), after.BotMinX);
            if (before.BotMaxX != after.BotMaxX) tree.SetNumber(tree.Value(bot, "max_x"), after.BotMaxX);
        }
        return document.ToString();
    }

    internal static DocumentSyntax Parse(string text, string shownName)
    {
        var document = SyntaxParser.Parse(text, shownName, true);
        if (document.HasErrors)
        {
            var first = document.Diagnostics.First(d => d.Kind == DiagnosticMessageKind.Error);
            throw new LevelFileException(shownName, first.Span.Start.Line + 1, first.Span.Start.Column + 1, first.Message);
        }
        return document;
    }

    /// <summary>The field's string token drawn anew: the same quotes and line ending, the closing quotes where they were.</summary>
    private static string DrawnField(string token, LevelDraft draft)
    {
        var quotes = token[..3];
        var newline = token.Contains("\r\n", StringComparison.Ordinal) ? "\r\n" : "\n";
        var closingAlone = token.EndsWith(newline + quotes, StringComparison.Ordinal);
        var text = new System.Text.StringBuilder(quotes).Append(newline);
        for (var r = 0; r < draft.Rows; r++)
        {
            text.Append(draft.RowText(r));
            if (r < draft.Rows - 1 || closingAlone) text.Append(newline);
        }
        return text.Append(quotes).ToString();
    }

    /// <summary>Finds values in the tree and rewrites their tokens; a value not found is a fault naming the file.</summary>
    private sealed class Tree(string shownName)
    {
        public string Name(TableSyntaxBase table) => table.Name?.ToString().Trim() ?? "";

        public LevelFileException Fault(int line, string message) => new(shownName, line, 1, $"cannot save: {message}");

        public int Line(SyntaxList<KeyValueSyntax> items, string key) => Find(items, key)?.Span.Start.Line + 1 ?? 1;

        private static KeyValueSyntax? Find(SyntaxList<KeyValueSyntax> items, string key)
        {
            foreach (var item in items)
                if (item.Key?.ToString().Trim() == key) return item;
            return null;
        }

        public ValueSyntax Value(SyntaxList<KeyValueSyntax> items, string key) =>
            Find(items, key)?.Value ?? throw Fault(1, $"there is no '{key} = ...' line to rewrite");

        public void SetPoint(SyntaxList<KeyValueSyntax> items, string key, Vector2 point)
        {
            var table = Value(items, key) as InlineTableSyntax ?? throw Fault(Line(items, key), $"{key} is not written as {{ x = ..., y = ... }}");
            foreach (var (axis, value) in new[] { ("x", point.X), ("y", point.Y) })
            {
                var entry = table.Items.FirstOrDefault(i => i.KeyValue?.Key?.ToString().Trim() == axis)?.KeyValue?.Value
                    ?? throw Fault(Line(items, key), $"{key} has no {axis}");
                SetNumber(entry, value);
            }
        }

        /// <summary>A whole number stays whole where the file wrote one; a number written with a point keeps one.</summary>
        public void SetNumber(ValueSyntax value, float number)
        {
            var token = value switch
            {
                IntegerValueSyntax i => i.Token,
                FloatValueSyntax f => f.Token,
                _ => null,
            } ?? throw Fault(value.Span.Start.Line + 1, "a number the editor changed is not written as a number");
            var whole = number == MathF.Round(number);
            token.Text = value is IntegerValueSyntax && whole
                ? ((long)number).ToString(CultureInfo.InvariantCulture)
                : number.ToString(whole ? "0.0" : "0.0##", CultureInfo.InvariantCulture);
        }

        public void SetString(ValueSyntax value, string text)
        {
            var token = (value as StringValueSyntax)?.Token ?? throw Fault(value.Span.Start.Line + 1, "a name the editor changed is not written as a string");
            var quote = token.Text is ['\'', ..] ? "'" : "\"";
            token.Text = quote + text + quote;
        }
    }
}
