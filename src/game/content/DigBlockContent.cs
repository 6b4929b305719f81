using System.Numerics;
using DigRace.Game.Content.Art;
using DigRace.Game.Core;
using DigRace.Game.Levels;
using DigRace.Game.Race;
using DigRace.Platform.Physics;
using DigRace.Platform.Presentation;
using DigRace.Platform.Scenes;

namespace DigRace.Game.Content;

/// <summary>The dig blocks' catalogue: the shipped one, and how an entry draws its kind.</summary>
public static class DigBlockContent
{
    /// <summary>The shipped block catalogue (content/levels/blocks.toml): every kind's look and density.</summary>
    public static BlocksContainer DefaultCatalogue => s_default.Value;

    private static readonly Lazy<BlocksContainer> s_default = new(() => LevelCatalogue.Blocks(
        BlockCatalogueFile.Read(Path.Combine(LevelLibrary.BundledFolder, BlockCatalogueFile.FileName), BlockCatalogueFile.FileName)));

    /// <summary>A catalogue entry: a kind drawn in <paramref name="color"/> over its <paramref name="grain"/>, with its crack material, of the given density.</summary>
    public static BlockParameters Parameters(DigBlockType kind, Color color, SurfaceGrain grain, float density)
    {
        // Both slots carry the kind's colour on the unbroken face of its material, so a block reads as a
        // block whichever slot is drawn on top; the crack slot's picture then changes as the block wears down.
        var face = BlockFaces.Crack(0, grain);
        var look = new Material(kind.ToString(), color);
        look.SetTexture(Material.BaseMap, face);
        var crack = new Material(kind + " cracks", color);
        crack.SetTexture(Material.BaseMap, face);
        return new BlockParameters { BlockType = kind, BlockMaterials = [look, crack], BlockMesh = Mesh.Cube, Density = density, Grain = grain };
    }
}
