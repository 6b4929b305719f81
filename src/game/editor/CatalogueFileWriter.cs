using DigRace.Game.Levels;
using Tomlyn.Syntax;

namespace DigRace.Game.Editor;

/// <summary>Adds a level to the end of the fixed list of "catalogue.toml", through its syntax tree, so the rest of the file stays as it was.</summary>
public static class CatalogueFileWriter
{
    /// <summary>The catalogue's text with <paramref name="level"/> last in <c>fixed</c>; the same text when it is listed already.</summary>
    /// <exception cref="LevelFileException">The catalogue is not TOML or has no <c>fixed = [...]</c> list.</exception>
    public static string AddFixed(string text, string shownName, string level)
    {
        var document = LevelFileWriter.Parse(text, shownName);
        ArraySyntax? list = null;
        foreach (var entry in document.KeyValues)
            if (entry.Key?.ToString().Trim() == "fixed") list = entry.Value as ArraySyntax;
        if (list?.Items is not { } items) throw new LevelFileException(shownName, 1, 1, "cannot add the level: there is no fixed = [...] list");

        ArrayItemSyntax? last = null, previous = null;
        foreach (var item in items)
        {
            if ((item.Value as StringValueSyntax)?.Value == level) return text;
            (previous, last) = (last, item);
        }
        var added = new ArrayItemSyntax { Value = new StringValueSyntax(level) };
        if (last is null)
        {
            items.Add(added);
            return document.ToString();
        }
        // Laid out like the entry before it: on a line of its own in a list of one per line, after ", " on one line.
        // The indent of a list of one per line follows the line break after the entry before the last.
        var lead = previous?.Comma?.TrailingTrivia is { } breakBefore && breakBefore.Any(t => t.Kind == TokenKind.NewLine)
            ? breakBefore.Skip(breakBefore.FindLastIndex(t => t.Kind == TokenKind.NewLine) + 1).ToList()
            : last.Value?.LeadingTrivia ?? [];
        foreach (var trivia in lead) added.Value.AddLeadingTrivia(new SyntaxTrivia(trivia.Kind, trivia.Text!));
        if (lead.Count == 0) added.Value.AddLeadingWhitespace();
        if (last.Comma is { } comma)
        {
            added.Comma = SyntaxFactory.Token(TokenKind.Comma);
            if (comma.TrailingTrivia?.Any(t => t.Kind == TokenKind.NewLine) == true) added.Comma.AddTrailingTriviaNewLine();
        }
        else
        {
            last.Comma = SyntaxFactory.Token(TokenKind.Comma);
            // Whatever followed the last entry (the end of its line) now follows the new one.
            if (last.Value?.TrailingTrivia is { Count: > 0 } tail)
            {
                foreach (var trivia in tail) added.Value.AddTrailingTrivia(trivia);
                tail.Clear();
            }
        }
        items.Add(added);
        return document.ToString();
    }
}
