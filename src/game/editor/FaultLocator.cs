using DigRace.Game.Levels;
using Tomlyn.Syntax;

namespace DigRace.Game.Editor;

/// <summary>What of the level a fault points at, so the editor can show it there.</summary>
public enum FaultPlace
{
    /// <summary>Somewhere the editor does not draw: the message alone says where.</summary>
    File,
    Cell,
    Start,
    Finish,
    Chest,
    Bot,
}

/// <summary>A fault of the level check as the editor shows it: the one line the check prints, and the cell or handle it points at.</summary>
/// <param name="Row">The row of a faulty cell.</param>
/// <param name="Column">The column of a faulty cell.</param>
/// <param name="Index">The chest's place among the chests.</param>
public sealed record EditorFault(string Message, FaultPlace Place, int Row = 0, int Column = 0, int Index = 0);

/// <summary>
/// Traces a fault of the level check back from its line and column in the text the editor would save to the cell or
/// handle of the level it belongs to, through the text's syntax tree.
/// </summary>
public static class FaultLocator
{
    public static EditorFault Locate(string text, string shownName, LevelFault found)
    {
        var fault = new EditorFault(found.ToString(), FaultPlace.File);
        DocumentSyntax document;
        try
        {
            document = LevelFileWriter.Parse(text, shownName);
        }
        catch (LevelFileException)
        {
            return fault;
        }
        var line = found.Line - 1;
        foreach (var entry in document.KeyValues)
        {
            if (!Spans(entry, line)) continue;
            switch (entry.Key?.ToString().Trim())
            {
                case "field":
                    var row = line - entry.Span.Start.Line - 1;
                    return row >= 0 ? fault with { Place = FaultPlace.Cell, Row = row, Column = found.Column - 1 } : fault;
                case "start": return fault with { Place = FaultPlace.Start };
                case "finish_row": return fault with { Place = FaultPlace.Finish };
            }
        }
        var chest = 0;
        foreach (var table in document.Tables)
        {
            var name = table.Name?.ToString().Trim();
            if (Spans(table, line))
                return name switch
                {
                    "chest" when table is TableArraySyntax => fault with { Place = FaultPlace.Chest, Index = chest },
                    "bot" => fault with { Place = FaultPlace.Bot },
                    _ => fault,
                };
            if (name == "chest" && table is TableArraySyntax) chest++;
        }
        return fault;
    }

    private static bool Spans(SyntaxNode node, int line) => line >= node.Span.Start.Line && line <= node.Span.End.Line;
}
