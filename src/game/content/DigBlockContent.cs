using DigRace.Game.Levels;
using DigRace.Game.Race;

namespace DigRace.Game.Content;

/// <summary>The shipped dig blocks' catalogue.</summary>
public static class DigBlockContent
{
    /// <summary>The shipped block catalogue (content/levels/blocks.toml): every kind's look and density.</summary>
    public static BlocksContainer DefaultCatalogue => s_default.Value;

    private static readonly Lazy<BlocksContainer> s_default = new(() => LevelCatalogue.Blocks(
        BlockCatalogueFile.Read(Path.Combine(LevelLibrary.BundledFolder, BlockCatalogueFile.FileName), BlockCatalogueFile.FileName)));
}
