namespace DigRace.Game.Workshop;

/// <summary>The game's assembly grid in cells, and where a new player's engine stands on it.</summary>
public static class GridPlan
{
    public const int Rows = 6;
    public const int Columns = 6;

    /// <summary>The engine of a new player, on cells (1, 2) to (2, 3): a drill dropped under it makes a machine that races.</summary>
    public const int StartEngineRow = 1;
    public const int StartEngineColumn = 2;
}
