namespace DigRace.Game.Race;

/// <summary>The block catalogue: one <see cref="BlockParameters"/> per kind of dig block.</summary>
public sealed class BlocksContainer
{
    public BlockParameters[] AllBlocks = [];

    /// <summary>The first entry for <paramref name="type"/>; a kind the catalogue lacks gets its first entry.</summary>
    public BlockParameters GetBlockParameters(DigBlockType type)
    {
        foreach (var entry in AllBlocks)
            if (entry.BlockType == type) return entry;
        return AllBlocks.Length > 0
            ? AllBlocks[0]
            : throw new InvalidOperationException("The block catalogue has no entries; it needs at least one kind of block.");
    }
}
