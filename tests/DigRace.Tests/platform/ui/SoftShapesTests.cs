/*
 * Checks the pixels of the generated disc and its mip chain without opening a window. The first
 * test looks at colour, key points, total coverage and the soft rim; the second checks the chain's
 * length, its first level and its last pixel. Both read the data as four bytes per pixel with
 * alpha last.
 */
using DigRace.Platform.Raylib;

namespace DigRace.Tests.Platform.UI;

/// <summary>The HUD's panels and circles are cut from one painted disc: its middle must be solid, its rim soft and round.</summary>
public class SoftShapesTests
{
    /// <summary>
    /// Rows are stored one after another, so pixel (x, y) starts at byte (y * size + x) * 4, and
    /// its alpha is the fourth byte.
    /// </summary>
    private static float Alpha(byte[] pixels, int size, int x, int y) => pixels[(y * size + x) * 4 + 3] / 255f;

    [Fact]
    public void The_disc_is_white_solid_in_the_middle_clear_in_the_corners_and_covers_a_circles_area()
    {
        const int size = SoftShapes.DiscSize;
        var pixels = SoftShapes.DiscPixels(size);
        for (var i = 0; i < pixels.Length; i += 4)
            Assert.True(pixels[i] == 255 && pixels[i + 1] == 255 && pixels[i + 2] == 255);

        // The straight strips sample the centre; the corner pieces meet them at the disc's edge midpoints.
        foreach (var (x, y) in new[] { (size / 2 - 1, size / 2 - 1), (size / 2, size / 2), (0, size / 2), (size / 2, 0), (size - 1, size / 2), (size / 2, size - 1) })
            Assert.Equal(1f, Alpha(pixels, size, x, y));
        foreach (var (x, y) in new[] { (0, 0), (size - 1, 0), (0, size - 1), (size - 1, size - 1) })
            Assert.Equal(0f, Alpha(pixels, size, x, y));

        var covered = 0.0;
        var soft = 0;
        for (var i = 3; i < pixels.Length; i += 4)
        {
            covered += pixels[i] / 255.0;
            if (pixels[i] is > 0 and < 255) soft++;
        }
        // The summed alpha may miss the true area πr² by half a side: for a side of 256 that is
        // 128 pixels in about 51,472.
        var radius = size / 2.0;
        Assert.InRange(covered, Math.PI * radius * radius - size / 2.0, Math.PI * radius * radius + size / 2.0);
        Assert.True(soft > size * 2, $"an antialiased rim, {soft} partly covered pixels");
    }

    [Fact]
    public void The_discs_mip_levels_go_down_to_one_pixel_that_covers_a_circles_share_of_its_square()
    {
        const int size = SoftShapes.DiscSize;
        var pixels = SoftShapes.DiscWithMipmaps(size, out var levels);

        Assert.Equal(9, levels);
        // Each level has half the side of the one before. A side of 256 gives nine levels, 87,381
        // pixels and 349,524 bytes.
        var expected = 0;
        for (var side = size; side >= 1; side /= 2) expected += side * side * 4;
        Assert.Equal(expected, pixels.Length);
        Assert.Equal(SoftShapes.DiscPixels(size), pixels[..(size * size * 4)]);
        // The smallest level comes last, so the final byte is its alpha. A circle fills π/4, about
        // 0.785, of its square.
        Assert.InRange(pixels[^1] / 255.0, Math.PI / 4 - 0.02, Math.PI / 4 + 0.02);
    }
}
