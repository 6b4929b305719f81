/*
 * Checks how renderers share or own their materials, and beside that colour parsing, the generated
 * meshes and block pictures, and the audio player. The material tests change a colour through one
 * renderer and look for the effect on the others. The rest compare results with fixed values, and
 * none of it needs a window or a sound device.
 */
using DigRace.Game.Content.Art;
using DigRace.Platform.Presentation;
using DigRace.Tests.Support;

namespace DigRace.Tests.Platform.Presentation;

public class MaterialTests
{
    [Fact]
    public void Material_IsAPerObjectCopy_SharedMaterialIsShared()
    {
        var stone = new Material("Stone", Color.Gray);
        stone.SetTexture(Material.BaseMap, BlockFaces.Crack(0));
        MeshRenderer a = null!, b = null!;
        using var host = TestWorld.Start(scene =>
        {
            a = scene.CreateObject("A").AddComponent<MeshRenderer>(r => r.SharedMaterial = stone);
            b = scene.CreateObject("B").AddComponent<MeshRenderer>(r => r.SharedMaterial = stone);
        });

        // Reading `Material` gives the renderer a copy of its own and puts it in place of the
        // shared one, which is why `a.SharedMaterial` shows the change below while `stone` stays
        // grey. Later reads return the same copy.
        a.Material.Color = Color.Red;
        a.Material.SetTexture(Material.BaseMap, BlockFaces.Crack(2));
        Assert.Same(a.Material, a.Material);
        Assert.Equal(Color.Gray, stone.Color);
        Assert.Same(BlockFaces.Crack(0), b.SharedMaterial.GetTexture(Material.BaseMap));
        Assert.Same(BlockFaces.Crack(2), a.SharedMaterial.Albedo);

        // An edit of the shared material still reaches `b`, but no longer `a`, which has left it.
        stone.Color = Color.Green;
        Assert.Equal(Color.Green, b.SharedMaterial.Color);
        Assert.Equal(Color.Red, a.SharedMaterial.Color);
    }

    [Fact]
    public void TemplateCopy_OfARendererWithItsOwnMaterial_GetsItsOwnToo()
    {
        MeshRenderer template = null!, copy = null!;
        using var host = TestWorld.Start(scene =>
        {
            template = scene.CreateObject("Block").AddComponent<MeshRenderer>();
            // The template must own its material before it is copied. If the copy took that same
            // instance for its own, painting it black would blacken the template too.
            template.Material.Color = Color.Yellow;
            copy = scene.Instantiate(template.Object).Find<MeshRenderer>()!;
        });
        copy.Material.Color = Color.Black;
        Assert.Equal(Color.Yellow, template.Material.Color);
        Assert.NotSame(template.SharedMaterial, copy.SharedMaterial);
    }

    /// <summary>
    /// The leading # may be left out, and six digits mean full alpha. The pair 80 is 128 of 255,
    /// hence 0.50196.
    /// </summary>
    [Theory]
    [InlineData("#FF8000", 1f, 0.50196f, 0f, 1f)]
    [InlineData("00000080", 0f, 0f, 0f, 0.50196f)]
    public void FromHex_ReadsRgbAndAlpha(string hex, float r, float g, float b, float a)
    {
        var color = Color.FromHex(hex);
        Assert.Equal(r, color.R, 3);
        Assert.Equal(g, color.G, 3);
        Assert.Equal(b, color.B, 3);
        Assert.Equal(a, color.A, 3);
    }

    /// <summary>
    /// Too short, not hexadecimal, and empty: each must throw with the expected form in the
    /// message.
    /// </summary>
    [Theory]
    [InlineData("#FFF")]
    [InlineData("#GG0000")]
    [InlineData("")]
    public void FromHex_RejectsMalformedColours(string hex) =>
        Assert.Contains("#RRGGBB", Assert.Throws<FormatException>(() => Color.FromHex(hex)).Message);

    [Fact]
    public void GeneratedMeshes_FitTheUnitBox_AndTexturesPaintWithoutAWindow()
    {
        foreach (var mesh in new[] { Mesh.Cube, Mesh.Cone, Mesh.Cylinder, Mesh.Sphere, Mesh.Wedge })
        {
            Assert.Equal(-0.5f, mesh.LocalBounds.Min.Y, 3);
            Assert.Equal(0.5f, mesh.LocalBounds.Max.Y, 3);
            // Vertices come in whole triangles, three at a time.
            Assert.Equal(0, mesh.VertexCount % 3);
        }
        var crack = BlockFaces.Crack(3).Picture.Paint();
        var clean = BlockFaces.Crack(0).Picture.Paint();
        Assert.Equal(64 * 64 * 4, crack.Length);
        // `i % 4 == 0` keeps the first of a pixel's four bytes, and a value below 100 counts as
        // dark.
        Assert.True(crack.Where((_, i) => i % 4 == 0).Count(v => v < 100) > clean.Where((_, i) => i % 4 == 0).Count(v => v < 100),
            "a later crack stage has more dark pixels");
    }

    [Fact]
    public void Audio_CountsPlays_AndNamesTheKnownSoundsForAnUnknownOne()
    {
        using var host = TestWorld.Start(_ => { });
        var audio = host.Runtime.Audio;
        // A silent player still counts plays and still rejects unknown names, so tests can check
        // sounds without hearing them.
        Assert.True(audio.IsSilent);
        audio.Register("coin", SoundSynth.Wav(SoundSynth.Tone(0.05f, 440f, 440f)));
        audio.Play("coin");
        Assert.Equal(1, audio.PlayCount);
        Assert.Contains("coin", Assert.Throws<ArgumentException>(() => audio.Play("kaboom")).Message);
    }
}
