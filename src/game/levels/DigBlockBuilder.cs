using System.Numerics;
using DigRace.Game.Content.Art;
using DigRace.Game.Core;
using DigRace.Game.Race;
using DigRace.Game.Rewards;
using DigRace.Platform.Physics;
using DigRace.Platform.Presentation;
using DigRace.Platform.Scenes;

namespace DigRace.Game.Levels;

/// <summary>
/// One dig block of a field: a static object tagged "Block" on the dig-block layer, with one box collider, one
/// <see cref="MeshRenderer"/> whose last material is the block's crack material, and a coin child that shows
/// only on coin blocks.
/// </summary>
public static class DigBlockBuilder
{
    /// <summary>Edge of one block, in units: one cell of a drawn dig field.</summary>
    public const float BlockSize = 1f;

    /// <summary>The crack pictures a block of <paramref name="grain"/> shows as it wears down, least worn first.</summary>
    public static Texture[] CrackTextures(SurfaceGrain grain) => s_cracks[grain];

    private static readonly Dictionary<SurfaceGrain, Texture[]> s_cracks = Enum.GetValues<SurfaceGrain>()
        .ToDictionary(grain => grain, grain => new[] { BlockFaces.Crack(1, grain), BlockFaces.Crack(2, grain), BlockFaces.Crack(3, grain) });

    private static readonly Color CoinColor = Color.FromHex("#F5C542");

    /// <summary>
    /// Makes a block of <paramref name="kind"/> at the world <paramref name="position"/> under <paramref name="parent"/>,
    /// drawn and sized from <paramref name="catalogue"/>.
    /// </summary>
    public static SingleDigBlock Create(Scene scene, SceneObject parent, DigBlockType kind, Vector3 position, BlocksContainer catalogue)
    {
        using var _ = scene.DeferCreation();
        var obj = scene.CreateObject(kind.ToString(), parent);
        obj.Tag = TagManager.GetTag(TagType.Block);
        obj.Layer = GameLayers.DigBlocks;
        obj.Position = position;
        obj.LocalScale = new Vector3(BlockSize);
        obj.AddComponent<BoxCollider>();
        var renderer = obj.AddComponent<MeshRenderer>();

        var singleCoin = Coin(scene, obj).AddComponent<SingleCoin>();

        var block = obj.AddComponent<SingleDigBlock>(b =>
        {
            b._blocksContrainer = catalogue;
            b._blockType = kind;
            b._breakTextures = CrackTextures(catalogue.GetBlockParameters(kind).Grain);
            b._renderer = renderer;
            b._coin = singleCoin;
        });
        // What the level tooling does when a designer picks the kind: coin, density and look from the catalogue.
        block.ChangeBlockParams();
        return block;
    }

    /// <summary>The coin a coin block shows on its face, as a child of <paramref name="block"/>.</summary>
    internal static SceneObject Coin(Scene scene, SceneObject block)
    {
        var coin = scene.CreateObject("Coin", block);
        // In front of the block's face, on the side the race camera looks from.
        coin.LocalPosition = new Vector3(0f, 0f, 0.52f);
        coin.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        coin.LocalScale = new Vector3(0.55f, 0.08f, 0.55f);
        coin.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = Mesh.Cylinder;
            r.SharedMaterial = CoinMaterial;
        });
        return coin;
    }

    private static readonly Material CoinMaterial = CoinLook();

    private static Material CoinLook()
    {
        var material = new Material("Coin", CoinColor);
        material.SetTexture(Material.BaseMap, GameArt.Coin());
        return material;
    }
}
