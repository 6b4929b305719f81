using DigRace.Game.Content.Art;
using DigRace.Platform.Presentation;

namespace DigRace.Game.Race;

/// <summary>
/// One kind of dig block as the block catalogue file gives it, carried unchanged to every block of that kind:
/// the character that draws it in a level's field, how it looks and how much drilling it takes.
/// </summary>
public sealed class BlockParameters
{
    public DigBlockType BlockType;

    /// <summary>The materials a block of this kind is drawn with; the last one is the crack material.</summary>
    public Material[] BlockMaterials = [];

    public Mesh BlockMesh = Mesh.Cube;

    /// <summary>Starting density, worn down by drill hits.</summary>
    public float Density;

    /// <summary>What the face shows under its colour, and which crack pictures it wears down through.</summary>
    public SurfaceGrain Grain;

    /// <summary>The one character that draws this kind in a level's field.</summary>
    public char Symbol;

    /// <summary>The colour of the unbroken face, as the catalogue file gives it.</summary>
    public Color Color;

    /// <summary>The line of the catalogue file where this kind is listed (0 for a kind made in code).</summary>
    public int Line;

    /// <summary>A kind drawn in <paramref name="color"/> over its <paramref name="grain"/>, with its crack material, of the given density.</summary>
    public static BlockParameters Of(DigBlockType kind, char symbol, Color color, SurfaceGrain grain, float density, int line = 0)
    {
        // Both slots carry the kind's colour on the unbroken face of its material, so a block reads as a
        // block whichever slot is drawn on top; the crack slot's picture then changes as the block wears down
        // (each block wears a copy of it, so these stay as the catalogue made them).
        var face = BlockFaces.Crack(0, grain);
        var look = new Material(kind.ToString(), color);
        look.SetTexture(Material.BaseMap, face);
        var crack = new Material(kind + " cracks", color);
        crack.SetTexture(Material.BaseMap, face);
        return new BlockParameters
        {
            BlockType = kind,
            BlockMaterials = [look, crack],
            BlockMesh = Mesh.Cube,
            Density = density,
            Grain = grain,
            Symbol = symbol,
            Color = color,
            Line = line,
        };
    }
}
