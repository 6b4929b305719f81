/*
 * Paints the game's generated pictures in memory and checks their raw bytes, four per pixel, so no
 * graphics device is needed. Each grain and feature is compared with the others, single pixels are
 * probed for light, colour and transparency, and equality and up-front listing are checked because
 * textures are shared through them.
 */
using DigRace.Game.Content.Art;
using DigRace.Platform.Presentation;

namespace DigRace.Tests.Game.Content;

public class GameArtTests
{
    [Fact]
    public void BlockFaces_OfEachGrainLookDifferent_AndAreLitFromTheTop()
    {
        var faces = Enum.GetValues<SurfaceGrain>().Select(g => BlockFaces.Crack(0, g).Picture.Paint()).ToList();
        // Starting j at i + 1 compares each pair once and never a face with itself.
        for (var i = 0; i < faces.Count; i++)
            for (var j = i + 1; j < faces.Count; j++)
                Assert.False(faces[i].AsSpan().SequenceEqual(faces[j]), $"grains {i} and {j} paint the same face");
        // Lit from the top left: the top rim is brighter than the bottom one.
        var stone = faces[(int)SurfaceGrain.Stone];
        // Sums the first channel over columns 8 to 55 of a 64-pixel row, which leaves the side
        // edges out of the comparison.
        static int Row(byte[] pixels, int y) => Enumerable.Range(8, 48).Sum(x => pixels[(y * 64 + x) * 4]);
        Assert.True(Row(stone, 2) > Row(stone, 61));
    }

    [Fact]
    public void PartPictures_ShowEachWorkingPart_InTheBodysColour()
    {
        var body = new Color(0.9f, 0.3f, 0.2f);
        var pictures = Enum.GetValues<PartFeature>().Select(f => GameArt.PartPicture("part", ["X"], f, body).Texture.Picture.Paint()).ToList();
        for (var i = 0; i < pictures.Count; i++)
            for (var j = i + 1; j < pictures.Count; j++)
                Assert.False(pictures[i].AsSpan().SequenceEqual(pictures[j]), $"features {i} and {j} paint the same picture");
        // In colour, not a white mask: a plate's middle is the body's red, its corners are clear.
        var plate = pictures[(int)PartFeature.Plate];
        // Byte offset of pixel (64, 64) in a picture 128 wide: (64 * 128 + 64) * 4 = 33024. That
        // byte is red and the next is green; index 3 is the alpha of the corner pixel.
        var middle = (64 * 128 + 64) * 4;
        Assert.True(plate[middle] > plate[middle + 1] + 60, "the body is drawn in its own colour");
        Assert.Equal(0, plate[3]);
    }

    [Fact]
    public void PicturesOfEqualParts_AreEqual_SoTheyShareOneUpload()
    {
        var body = new Color(0.9f, 0.3f, 0.2f);
        // Both sides are built separately, so this holds only with equality by value, down to the
        // strings inside the rows.
        Assert.Equal(new PartPicture(new CellRows(["XX", "X."]), PartFeature.Beam, body), new PartPicture(new CellRows(["XX", "X."]), PartFeature.Beam, body));
        Assert.Equal(new PartPicture(new CellRows(["XX"]), PartFeature.Beam, body).GetHashCode(), new PartPicture(new CellRows(["XX"]), PartFeature.Beam, body).GetHashCode());
        Assert.NotEqual(new PartPicture(new CellRows(["XX", "X."]), PartFeature.Beam, body), new PartPicture(new CellRows(["XX", ".X"]), PartFeature.Beam, body));
        Assert.Equal(new IconPicture("star"), new IconPicture("star"));
        Assert.NotEqual<Picture>(new BlockFacePicture(SurfaceGrain.Sand, 1), new BlockFacePicture(SurfaceGrain.Sand, 2));
    }

    [Fact]
    public void PrepareUpFront_ListsEveryBlockFace_Once()
    {
        GameArt.PrepareUpFront();
        // The second call must add nothing: Single fails if a face is listed twice.
        GameArt.PrepareUpFront();
        var listed = UpFrontTextures.All;
        Assert.All(BlockFaces.All, face => Assert.Single(listed, texture => ReferenceEquals(texture, face)));
    }
}
