/*
 * Tests a single dig block from its first crack to the coin it gives up, and the catalogue that
 * supplies its density, grain and materials. Blocks are built by DigBlockBuilder, mostly through
 * DigScene.Block with a one-entry catalogue so that a test can choose the density. HurtBlock takes
 * effect at once on the density, the crack picture and IsBroken, while the block's object dies
 * when the frame ends. Coin, debris and vibration are then read from the scene's effects, pool,
 * wallet and haptics.
 */
using System.Numerics;
using DigRace.Game.Content;
using DigRace.Game.Content.Art;
using DigRace.Game.Core;
using DigRace.Game.Levels;
using DigRace.Game.Race;
using DigRace.Platform.Physics;
using DigRace.Platform.Presentation;
using DigRace.Tests.Game.Levels;

namespace DigRace.Tests.Game.Race;

public class DigBlockTests
{
    /// <summary>
    /// Pictures for soil, the grain of the default block kind. The tests compare them by reference,
    /// which works because blocks of one grain share the same textures.
    /// </summary>
    private static readonly Texture[] Cracks = DigBlockBuilder.CrackTextures(SurfaceGrain.Soil);

    private static DigScene OneBlock(out SingleDigBlock block, float density = 10f, DigBlockType kind = DigBlockType.DirtBlock1)
    {
        SingleDigBlock made = null!;
        var dig = DigScene.Start(scene => made = DigScene.Block(scene, Vector3.Zero, density, kind));
        block = made;
        return dig;
    }

    /// <summary>
    /// The table fits the worn share times three, rounded down: 3 of 10 gives 0.9 and picture 0, 6
    /// gives 1.8 and picture 1, 9 gives 2.7 and picture 2. In the last row a share of 1 would give
    /// 3, one past the last picture, so it has to be held at 2.
    /// </summary>
    public static TheoryData<float, float[], int?> Stages => new()
    {
        // start density, hits, the crack picture shown after the last hit (null: broken)
        { 10f, [3f], 0 },
        { 10f, [3f, 3f], 1 },
        { 10f, [3f, 3f, 3f], 2 },
        { 10f, [3f, 3f, 3f, 3f], null },
        { 10f, [10f], null },
        { 10f, [4f, 6f], null },
        { 10f, [9.999f], 2 },
        // The remainder is too small to show in the worn share, which rounds to 1: the last picture holds.
        { 1000f, [999.99994f, 3.1e-5f], 2 },
    };

    /// <summary>
    /// IsBroken is read before the frame is stepped and IsDead after it, because breaking is
    /// immediate and removal waits for the end of the frame.
    /// </summary>
    [Theory]
    [MemberData(nameof(Stages))]
    public void Hits_ShowCrackStages_AndBreakAtZeroOrLess(float density, float[] hits, int? picture)
    {
        using var dig = OneBlock(out var block, density);
        foreach (var hit in hits) block.HurtBlock(hit);

        Assert.Equal(picture is null, block.IsBroken);
        if (picture is { } stage) Assert.Same(Cracks[stage], block.CrackMaterial!.GetTexture(Material.BaseMap));
        dig.Host.StepFrame();
        Assert.Equal(picture is null, block.Object.IsDead);
    }

    /// <summary>
    /// The expected grains match the listed kinds by position, so the two lists must be changed
    /// together. The coin block counts as soil like the dirt block.
    /// </summary>
    [Fact]
    public void EachFamilyOfBlocks_WearsItsOwnMaterial_InItsFaceAndItsCracks()
    {
        Assert.Equal(
            [SurfaceGrain.Soil, SurfaceGrain.Stone, SurfaceGrain.Sand, SurfaceGrain.Lava, SurfaceGrain.Brick, SurfaceGrain.Grass, SurfaceGrain.Soil],
            new[] { DigBlockType.DirtBlock2, DigBlockType.StoneBlock3, DigBlockType.SandBlock, DigBlockType.LavaBlock,
                DigBlockType.BrickBlock, DigBlockType.GrassBlock, DigBlockType.CoinBlock }.Select(k => DigBlockContent.DefaultCatalogue.GetBlockParameters(k).Grain));

        using var dig = OneBlock(out var block, kind: DigBlockType.BrickBlock);
        Assert.Equal(SurfaceGrain.Brick, ((BlockFacePicture)block.OriginalMaterial!.Albedo!.Picture).Grain);
        // Takes 5 of the default density of 10, so the block is half worn and shows the second of
        // its three crack pictures.
        block.HurtBlock(5f);
        Assert.Same(BlockFaces.Crack(2, SurfaceGrain.Brick), block.CrackMaterial!.Albedo);
    }

    /// <summary>
    /// The last material slot holds the crack picture, which changes with each block's wear, so it
    /// has to be the block's own. The face in slot 0 stays the catalogue's instance, and the copy
    /// in OriginalMaterial has the same colour but is a separate object.
    /// </summary>
    [Fact]
    public void Block_OwnsItsCrackMaterial_AndAShadeCopyForDebris_SharingTheRest()
    {
        SingleDigBlock first = null!, second = null!;
        using var dig = DigScene.Start(scene =>
        {
            first = DigBlockBuilder.Create(scene, scene.CreateObject("Field"), DigBlockType.StoneBlock2, Vector3.Zero, DigBlockContent.DefaultCatalogue);
            second = DigBlockBuilder.Create(scene, first.Object.Parent!, DigBlockType.StoneBlock2, new Vector3(1f, 0f, 0f), DigBlockContent.DefaultCatalogue);
        });
        var entry = DigBlockContent.DefaultCatalogue.GetBlockParameters(DigBlockType.StoneBlock2);
        var materials = first._renderer.SharedMaterials;

        Assert.Equal(entry.Density, first.Density);
        Assert.Equal(entry.BlockMaterials.Length, materials.Count);
        Assert.Same(entry.BlockMaterials[0], materials[0]);
        Assert.Same(first.CrackMaterial, materials[^1]);
        Assert.NotSame(entry.BlockMaterials[^1], first.CrackMaterial);
        Assert.NotSame(entry.BlockMaterials[0], first.OriginalMaterial);
        Assert.Equal(entry.BlockMaterials[0].Color, first.OriginalMaterial!.Color);

        // Wears down only the first block. If the crack material were shared, the untouched
        // neighbour would show the new picture too.
        first.HurtBlock(entry.Density / 2f);
        Assert.NotSame(first.CrackMaterial!.GetTexture(Material.BaseMap), second.CrackMaterial!.GetTexture(Material.BaseMap));
        Assert.Same(entry.BlockMaterials[^1].GetTexture(Material.BaseMap), second.CrackMaterial.GetTexture(Material.BaseMap));
    }

    /// <summary>
    /// Without a body of its own or one above it, the collider belongs to no body and the physics
    /// treats the block as fixed ground.
    /// </summary>
    [Fact]
    public void Blocks_AreStaticBoxesTaggedBlock_OnTheDigLayer_DrawnByOneRenderer()
    {
        using var dig = OneBlock(out var block);
        var obj = block.Object;

        Assert.Equal("Block", obj.Tag);
        Assert.Equal(GameLayers.DigBlocks, obj.Layer);
        Assert.Null(obj.Find<PhysicsBody>());
        Assert.Null(obj.Find<BoxCollider>()!.AttachedBody);
        Assert.Single(obj.FindAll<MeshRenderer>());
    }

    /// <summary>
    /// Both kinds carry a coin object, but it is active only in a coin block. On breaking, the coin
    /// is taken out of the block's hierarchy, as a child would be removed along with the block and
    /// never reach the wallet.
    /// </summary>
    [Theory]
    [InlineData(DigBlockType.CoinBlock, true)]
    [InlineData(DigBlockType.SandBlock, false)]
    public void Break_FreesTheCoin_OnlyACoinBlocksCoinFliesToTheWallet(DigBlockType kind, bool coinBlock)
    {
        using var dig = OneBlock(out var block, kind: kind);
        var coin = block.Coin;
        Assert.Equal(coinBlock, coin.Object.ActiveSelf);

        block.HurtBlock(100f);
        dig.Host.StepFrame();

        Assert.True(block.Object.IsDead);
        Assert.False(coin.Object.IsRemoved);
        Assert.Null(coin.Object.Parent);
        Assert.Equal(coinBlock, dig.Effects.CoinsInFlight.Contains(coin));
        Assert.Equal(1, dig.Vibrations);

        // Three seconds leave time for the flight to end, and the money is counted on arrival.
        dig.Host.StepSeconds(3);
        Assert.Equal(coinBlock ? 1 : 0, dig.Money);
        // A coin block's coin is gone into the wallet; any other block's coin stays, hidden.
        Assert.Equal(coinBlock, coin.Object.IsDead);
        if (!coinBlock) Assert.False(coin.Object.ActiveSelf);
    }

    /// <summary>
    /// Two hits of 5 against a density of 2 arrive before the frame ends, while the broken block's
    /// object still exists. The second must be ignored, or the coin, the debris and the vibration
    /// would each come twice.
    /// </summary>
    [Fact]
    public void BrokenBlock_IgnoresFurtherHitsOfTheSameFrame_OneCoinOneBurstOneVibration()
    {
        using var dig = OneBlock(out var block, density: 2f, kind: DigBlockType.CoinBlock);
        var idle = dig.Pool.IdleDebrisCount;

        block.HurtBlock(5f);
        block.HurtBlock(5f);
        dig.Host.StepFrame();
        Assert.Single(dig.Effects.CoinsInFlight);
        // One debris effect has left the pool. It has to be back 1.1 s later, so the idle count
        // returns to its starting value and the pool doesn't run dry over a race.
        Assert.Equal(idle - 1, dig.Pool.IdleDebrisCount);
        dig.Host.StepSeconds(1.1);

        Assert.Equal(1, dig.Vibrations);
        Assert.Equal(idle, dig.Pool.IdleDebrisCount);
        dig.Host.StepSeconds(2);
        Assert.Equal(1, dig.Money);
    }

    [Fact]
    public void Break_WithVibrationOff_ShakesNothing()
    {
        using var dig = OneBlock(out var block);
        dig.Runtime.Haptics.SetActive(false);
        block.HurtBlock(100f);
        Assert.Equal(0, dig.Vibrations);
    }

    /// <summary>
    /// The catalogue holds a single stone entry of density 7, and lava is asked for. The block
    /// takes the density of that entry but keeps the kind it was asked for, so BlockType and the
    /// entry's own kind can differ.
    /// </summary>
    [Fact]
    public void Catalogue_KindItLacks_FallsBackToItsFirstEntry()
    {
        var catalogue = DigScene.Catalogue(DigBlockType.StoneBlock1, 7f);
        Assert.Same(catalogue.AllBlocks[0], catalogue.GetBlockParameters(DigBlockType.LavaBlock));

        SingleDigBlock lava = null!;
        using var dig = DigScene.Start(scene => lava = DigBlockBuilder.Create(scene, scene.CreateObject("Field"), DigBlockType.LavaBlock, Vector3.Zero, catalogue));
        Assert.Equal(7f, lava.Density);
        Assert.Equal(DigBlockType.LavaBlock, lava.BlockType);
    }

    [Fact]
    public void DefaultCatalogue_GivesEveryKindItsOwnLook()
    {
        var kinds = Enum.GetValues<DigBlockType>();
        var looks = kinds.Select(k => DigBlockContent.DefaultCatalogue.GetBlockParameters(k)).ToList();

        // This also shows that no kind fell back to the first entry, since the fallback would
        // return that entry's kind in place of the one asked for.
        Assert.Equal(kinds, looks.Select(l => l.BlockType));
        Assert.Equal(kinds.Length, looks.Select(l => l.BlockMaterials[0].Color).Distinct().Count());
        Assert.All(looks, l => Assert.True(l.Density > 0f));
    }
}
