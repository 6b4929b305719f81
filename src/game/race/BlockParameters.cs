using DigRace.Game.Content.Art;
using DigRace.Platform.Presentation;

namespace DigRace.Game.Race;

/// <summary>One entry of the block catalogue: how a kind of dig block looks and how much drilling it takes.</summary>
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
}
