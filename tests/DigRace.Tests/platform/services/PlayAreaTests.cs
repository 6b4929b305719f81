using System.Drawing;
using DigRace.Platform.Services;

namespace DigRace.Tests.Platform.Services;

public sealed class PlayAreaTests
{
    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)]
    [InlineData(1080, 1920, 0, 0, 1080, 1920)]
    // Narrow: full width, bars above and below.
    [InlineData(300, 1000, 0, 233, 300, 533)]
    // Wide and full screen: full height, bars left and right.
    [InlineData(1000, 600, 331, 0, 338, 600)]
    [InlineData(1280, 1024, 352, 0, 576, 1024)]
    [InlineData(1, 1, 0, 0, 1, 1)]
    public void TheLargestCentredPortraitAreaFits(int windowWidth, int windowHeight, int x, int y, int width, int height)
    {
        var area = Screen.PlayArea(windowWidth, windowHeight);
        Assert.Equal(new Rectangle(x, y, width, height), area);
        Assert.True(area.Right <= windowWidth && area.Bottom <= windowHeight);
        Assert.InRange(Math.Abs(width * 16 - height * 9), 0, 16);
    }
}
