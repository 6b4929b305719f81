namespace DigRace.Game.Race;

/// <summary>The kinds of dig block. Only <see cref="CoinBlock"/> behaves differently (its coin); the rest differ by catalogue entry.</summary>
public enum DigBlockType
{
    DirtBlock1 = 0,
    DirtBlock2 = 1,
    DirtBlock3 = 2,
    StoneBlock1 = 3,
    StoneBlock2 = 4,
    StoneBlock3 = 5,
    SandBlock = 6,
    LavaBlock = 7,
    BrickBlock = 8,
    GrassBlock = 9,
    CoinBlock = 10,
}
