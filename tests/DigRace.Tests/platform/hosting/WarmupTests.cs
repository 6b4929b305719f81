/*
 * Checks that a warmup run really makes falling parts touch blocks and builds chunks, and that
 * pictures painted ahead are then shared through PaintedPictures with the pixels a direct Paint
 * gives.
 */
using DigRace.Game.Content.Art;
using DigRace.Platform.Hosting;
using DigRace.Platform.Presentation;

namespace DigRace.Tests.Platform.Hosting;

public class WarmupTests
{
    [Fact]
    public void Warmup_TouchesTheBlocksAndBuildsTheirChunks_InAWorldOfItsOwn()
    {
        var result = Warmup.Run();

        Assert.True(result.Touched, "the falling parts never touched the blocks");
        Assert.True(result.ChunksBuilt > 0, "the still blocks were never built into a chunk");
    }

    [Fact]
    public async Task PaintedPictures_PaintedAhead_AreThePainterPixels_SharedOnce()
    {
        var textures = new[] { GameArt.Icon("star").Texture, GameArt.Coin(), BlockFaces.Crack(2, SurfaceGrain.Brick) };

        // The first texture is passed twice, so the batch holds a duplicate that painting ahead
        // has to accept.
        await PaintedPictures.PaintAhead([.. textures, textures[0]]);

        foreach (var texture in textures)
        {
            Assert.Equal(texture.Picture.Paint(), PaintedPictures.Of(texture));
            Assert.Same(PaintedPictures.Of(texture), PaintedPictures.Of(texture));
        }
    }
}
