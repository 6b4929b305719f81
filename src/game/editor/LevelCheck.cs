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

/// <summary>A fault of the level check: the one line it prints, and the cell or handle it points at.</summary>
/// <param name="Index">The row and column of a cell; the chest's place among the chests.</param>
public sealed record LevelFault(string Message, FaultPlace Place, int Row = 0, int Column = 0, int Index = 0);

/// <summary>
/// The check of a level being edited: the text the editor would save, read by the same level reader that
/// <c>--check-levels</c> uses. A fault's line and column are traced back to the cell or handle they belong to.
/// </summary>
public static class LevelCheck
{
    /// <summary>The level read from <paramref name="text"/>, or its first fault.</summary>
    public static (LevelData? Level, LevelFault? Fault) Run(string text, string shownName, BlockCatalogueData blocks, ICollection<string> warnings)
    {
        try
        {
            return (LevelFile.Parse(text, shownName, blocks, warnings), null);
        }
        catch (LevelFileException e)
        {
            return (null, Locate(text, shownName, e));
        }
    }

    private static LevelFault Locate(string text, string shownName, LevelFileException e)
    {
        var fault = new LevelFault(e.Message, FaultPlace.File);
        DocumentSyntax document;
        try
        {
            document = LevelFileWriter.Parse(text, shownName);
        }
        catch (LevelFileException)
        {
            return fault;
        }
        var line = e.Line - 1;
        foreach (var entry in document.KeyValues)
        {
            if (!Spans(entry, line)) continue;
            switch (entry.Key?.ToString().Trim())
            {
                case "field":
                    var row = line - entry.Span.Start.Line - 1;
                    return row >= 0 ? fault with { Place = FaultPlace.Cell, Row = row, Column = e.Column - 1 } : fault;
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
