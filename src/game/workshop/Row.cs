using DigRace.Platform.Scenes;

namespace DigRace.Game.Workshop;

/// <summary>One row of the assembly grid, its cells left to right.</summary>
public sealed class Row : Component
{
    internal Cell[] _cells = [];

    public Cell this[int index] => _cells[index];

    public Cell[] AllCells => _cells;

    public int Length => _cells.Length;
}
