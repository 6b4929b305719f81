namespace DigRace.Game.Levels;

/// <summary>
/// One thing wrong with a level file, where it stands (1-based line and column) and what was expected. A fault
/// stops the file from being played; a warning says what the game made of a questionable entry. A fault of a
/// whole file or folder, such as one that is missing, has line and column 0.
/// </summary>
public sealed record LevelFault(string File, int Line, int Column, string Message, bool IsWarning = false)
{
    /// <summary>The one line the check prints: "file:line:column: message" ("file: message" without a place), with "warning: " before a warning's message.</summary>
    public override string ToString() =>
        $"{File}:{(Line > 0 ? $"{Line}:{Column}: " : " ")}{(IsWarning ? "warning: " : "")}{Message}";
}
