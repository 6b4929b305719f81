namespace DigRace.Game.Workshop;

/// <summary>
/// The part kinds, as bits. A form has exactly one; neighbour requirements and the shop filter are sets of them.
/// A free grid cell has kind 0.
/// </summary>
[Flags]
public enum BlockType
{
    Engine = 1,
    Repeater = 2,
    Turbine = 4,
    Drill = 8,

    /// <summary>The plain block. In a requirement set under <see cref="RequiredType.All"/> it waives that side.</summary>
    Empty = 16,
}
