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

        Chests(document, tree, before, after, text.Contains("\r\n", StringComparison.Ordinal) ? "\r\n" : "\n");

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

    /// <summary>
    /// The chests: each one read from the file rewritten in its own table, a removed one's table (with the comments above
    /// it) taken out, an added one written as a new table after the last chest's. A chest made Golden gets an offer of
    /// one <see cref="OfferedPart"/>, which it loses again when it is made another type.
    /// </summary>
    private static void Chests(DocumentSyntax document, Tree tree, LevelDraft before, LevelDraft after, string newline)
    {
        // Untouched chests are left as they are, however the file writes them (an inline list of tables, say).
        if (after.Chests.SequenceEqual(before.Chests)) return;
        var tables = document.Tables.OfType<TableArraySyntax>().Where(t => tree.Name(t) == "chest").ToList();
        if (tables.Count != before.Chests.Count) throw tree.Fault(1, "the chests' tables are not the ones the editor read");
        var kept = new HashSet<int>();
        var added = new List<ChestDraft>();
        // The file's chests keep their tables while they come in the file's order; from the first that does not (an undo
        // can bring back a removed chest before a kept one), each is written as a new table, so chest i of the file is the draft's.
        foreach (var now in after.Chests)
        {
            if (added.Count == 0 && now.Source >= 0 && now.Source < tables.Count && (kept.Count == 0 || now.Source > kept.Max()))
            {
                kept.Add(now.Source);
                Rewrite(tree, tables[now.Source].Items, before.Chests[now.Source], now, newline);
            }
            else added.Add(now);
        }

        // Tables go in after the last chest's; the list has no insert, so the tables after that place come off and back on.
        var at = tables.Count == 0 ? document.Tables.ChildrenCount : IndexOf(document.Tables, tables[^1]) + 1;
        var following = new List<TableSyntaxBase>();
        while (document.Tables.ChildrenCount > at)
        {
            following.Insert(0, document.Tables.GetChild(document.Tables.ChildrenCount - 1)!);
            document.Tables.RemoveChildAt(document.Tables.ChildrenCount - 1);
        }
        foreach (var chest in added)
        {
            // The blank lines and comments before the next table stay before it: they move to the end of the new table.
            var before_ = Tail(document, document.Tables.ChildrenCount);
            var table = NewTable(ChestTable(chest, newline));
            document.Tables.Add(table);
            MoveTrivia(before_, Tail(document, document.Tables.ChildrenCount));
            before_?.AddTrailingTrivia(new SyntaxTrivia(TokenKind.NewLine, newline));
        }
        foreach (var table in following) document.Tables.Add(table);

        for (var i = tables.Count - 1; i >= 0; i--)
        {
            if (kept.Contains(i)) continue;
            // The comments above a removed chest go with it; what stood between it and the next table stays.
            var index = IndexOf(document.Tables, tables[i]);
            var previous = Tail(document, index);
            previous?.TrailingTrivia?.Clear();
            MoveTrivia(Tail(document, index + 1), previous);
            document.Tables.RemoveChildAt(index);
        }
    }

    /// <summary>
    /// The token that ends what stands before table <paramref name="index"/>: the end of line of the last key before it.
    /// The blank lines and comments between two tables hang on it, as the parser reads them.
    /// </summary>
    private static SyntaxToken? Tail(DocumentSyntax document, int index)
    {
        if (index > 0)
        {
            var table = document.Tables.GetChild(index - 1)!;
            return table.Items.ChildrenCount > 0 ? table.Items.GetChild(table.Items.ChildrenCount - 1)!.EndOfLineToken : table.EndOfLineToken;
        }
        return document.KeyValues.ChildrenCount > 0 ? document.KeyValues.GetChild(document.KeyValues.ChildrenCount - 1)!.EndOfLineToken : null;
    }

    private static void MoveTrivia(SyntaxToken? from, SyntaxToken? to)
    {
        if (from?.TrailingTrivia is not { Count: > 0 } trivia || to is null) return;
        foreach (var item in trivia.ToList()) to.AddTrailingTrivia(item);
        trivia.Clear();
    }

    /// <summary>What a Golden chest made in the editor offers until the designer writes another part in its offer.</summary>
    public const string OfferedPart = "Turbine";

    private static void Rewrite(Tree tree, SyntaxList<KeyValueSyntax> items, ChestDraft was, ChestDraft now, string newline)
    {
        if (was.Type != now.Type)
        {
            tree.SetString(tree.Value(items, "type"), now.Type);
            var offer = Tree.Find(items, "offer");
            if (now.Type == ChestDraft.Golden && offer is null)
            {
                var last = items.GetChild(items.ChildrenCount - 1)!;
                var entry = NewKeyValue(Offer + newline);
                items.Add(entry);
                MoveTrivia(last.EndOfLineToken, entry.EndOfLineToken);
            }
            if (now.Type != ChestDraft.Golden && offer is not null)
            {
                var index = IndexOf(items, offer);
                if (index > 0 && items.GetChild(index - 1)!.EndOfLineToken is { } previous)
                {
                    // A comment over the offer goes with it; what follows it stays.
                    previous.TrailingTrivia?.Clear();
                    MoveTrivia(offer.EndOfLineToken, previous);
                }
                items.RemoveChild(offer);
            }
        }
        if (was.At != now.At) tree.SetPoint(items, "at", now.At);
        if (was.MinCoins != now.MinCoins || was.MaxCoins != now.MaxCoins)
        {
            var coins = tree.Value(items, "coins") as ArraySyntax ?? throw tree.Fault(tree.Line(items, "coins"), "coins is not [low, high]");
            tree.SetNumber(coins.Items.GetChild(0)!.Value!, now.MinCoins);
            tree.SetNumber(coins.Items.GetChild(1)!.Value!, now.MaxCoins);
        }
    }

    private static readonly string Offer = $"offer = {{ part = \"{OfferedPart}\", count = 1 }}";

    private static string ChestTable(ChestDraft chest, string newline) => string.Join(newline,
        "[[chest]]",
        $"type = \"{chest.Type}\"",
        string.Create(CultureInfo.InvariantCulture, $"at = {{ x = {chest.At.X:0.0##}, y = {chest.At.Y:0.0##} }}"),
        string.Create(CultureInfo.InvariantCulture, $"coins = [{chest.MinCoins}, {chest.MaxCoins}]"),
        chest.Type == ChestDraft.Golden ? Offer + newline : "");

    // New lines are parsed from their text, so they are laid out as a person writes them; a node joins the level's
    // tree only once it has left the tree it was parsed into.
    private static TableSyntaxBase NewTable(string text)
    {
        var snippet = Parse(text, "the editor's new lines");
        var table = snippet.Tables.GetChild(0)!;
        snippet.Tables.RemoveChildAt(0);
        return table;
    }

    private static KeyValueSyntax NewKeyValue(string text)
    {
        var snippet = Parse(text, "the editor's new lines");
        var entry = snippet.KeyValues.GetChild(0)!;
        snippet.KeyValues.RemoveChildAt(0);
        return entry;
    }

    private static int IndexOf<T>(SyntaxList<T> list, T node) where T : SyntaxNode
    {
        for (var i = 0; i < list.ChildrenCount; i++)
            if (ReferenceEquals(list.GetChild(i), node)) return i;
        return -1;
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

        public static KeyValueSyntax? Find(SyntaxList<KeyValueSyntax> items, string key)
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
