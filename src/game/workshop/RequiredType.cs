namespace DigRace.Game.Workshop;

/// <summary>How a form's three neighbour requirement sets combine.</summary>
public enum RequiredType
{
    /// <summary>No requirement; the neighbour test always passes.</summary>
    Nothing = 0,

    /// <summary>At least one tested neighbour matches its side's set.</summary>
    Any = 1,

    /// <summary>Every tested neighbour matches its side's set, unless that set holds <see cref="BlockType.Empty"/>.</summary>
    All = 2,
}
