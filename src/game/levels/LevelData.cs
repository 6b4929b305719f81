using System.Numerics;
using DigRace.Game.Race;
using DigRace.Game.Workshop;

namespace DigRace.Game.Levels;

/// <summary>
/// One level as its file describes it. Field units: cell (row r, column c) of the drawn field has its centre at
/// x = c, y = −r in the level's space; rows grow downward, and a negative row lies above the first drawn row.
/// </summary>
/// <param name="Name">The file's name without ".toml"; the level template's object name and its played-flag key.</param>
/// <param name="Start">Where the player's machine starts, in field units (x = column, y = row).</param>
/// <param name="FinishRow">The row at whose centre the finish line lies.</param>
public sealed record LevelData(
    string Name,
    string File,
    LevelField Field,
    Vector2 Start,
    int FinishRow,
    IReadOnlyList<ChestData> Chests,
    WorkshopData Workshop,
    BotData Bot)
{
    /// <summary>The race shows the hint that hard stone is slow and the soft way winds (the first level that cannot be won straight down).</summary>
    public bool SoftWayHint { get; init; }

    /// <summary>Field units to the level's space: x = column, y = −row.</summary>
    public static Vector3 Place(float column, float row) => new(column, -row, 0f);
}

/// <summary>The drawn field: a block kind or nothing per cell, rows top to bottom.</summary>
public sealed class LevelField
{
    private readonly DigBlockType?[] _cells;

    public LevelField(int rows, int columns, DigBlockType?[] cells)
    {
        if (cells.Length != rows * columns) throw new ArgumentException("A field needs one entry per cell.", nameof(cells));
        Rows = rows;
        Columns = columns;
        _cells = cells;
    }

    public int Rows { get; }
    public int Columns { get; }

    public DigBlockType? this[int row, int column] => _cells[row * Columns + column];

    public int Count(DigBlockType kind)
    {
        var count = 0;
        foreach (var cell in _cells) if (cell == kind) count++;
        return count;
    }

    public int Blocks
    {
        get
        {
            var count = 0;
            foreach (var cell in _cells) if (cell is not null) count++;
            return count;
        }
    }
}

/// <summary>The chest kinds a level may place past its finish line.</summary>
public enum ChestKind
{
    Wooden = 0,
    Purple = 1,
    Golden = 2,
}

/// <summary>A chest past the finish line; coins are drawn from <see cref="MinCoins"/> up to <see cref="MaxCoins"/> − 1.</summary>
/// <param name="Offer">Golden chests only: the part kind and how many are offered.</param>
/// <param name="Line">Where the chest is described in its file (1-based), for later checks.</param>
public sealed record ChestData(ChestKind Kind, float Column, float Row, int MinCoins, int MaxCoins, PartOffer? Offer, int Line);

/// <summary>A part offered by a Golden chest: a shop part's name and a count.</summary>
public sealed record PartOffer(string Part, int Count);

/// <summary>The workshop's grid at this level's place in the catalogue: the cells in use and the most parts it holds.</summary>
public sealed record WorkshopData(CellRect ActiveArea, int Capacity);

/// <summary>The bot's settings and its machine, in field units.</summary>
/// <param name="Start">Where the bot's root part starts.</param>
/// <param name="RotationSpeed">Degrees per second.</param>
/// <param name="MinX">Left bound of the bot root's x.</param>
/// <param name="MaxX">Right bound of the bot root's x.</param>
/// <param name="Parts">The bot's machine on its own grid, the first engine being its root part.</param>
/// <param name="DrillPower">Density each of the bot's drill heads takes per hit; none: each head's own part's.</param>
public sealed record BotData(Vector2 Start, float Speed, int RotationSpeed, float MinX, float MaxX, IReadOnlyList<BotPart> Parts,
    float? DrillPower = null);

/// <summary>One part of the bot's machine: a shop part's name and its top-left cell on the bot's grid.</summary>
public sealed record BotPart(string Part, int Row, int Column, int Line);
