/*
 * Tests the screen rectangle that UiImage and UiSlider report for their filled part. Each test
 * builds its widgets in the scene callback and reads FilledScreenRect straight away, with no frame
 * stepped. The first test expects image and slider to agree in every direction; the second covers
 * the slider's clamping and its rounded ends.
 */
using System.Drawing;
using System.Numerics;
using DigRace.Platform.UI;
using DigRace.Tests.Support;

namespace DigRace.Tests.Platform.UI;

/// <summary>A 200 × 20 bar in the middle of the reference screen (x 170..370, y 470..490), a quarter full.</summary>
public class BarFillTests
{
    /// <summary>
    /// Each row gives a direction, then the expected x, y, width and height. Fills from the far end
    /// start at that edge minus their length: 370 - 50 = 320 and, as y grows downwards, 490 - 5 =
    /// 485.
    /// </summary>
    public static TheoryData<FillDirection, float, float, float, float> Directions => new()
    {
        { FillDirection.LeftToRight, 170f, 470f, 50f, 20f },
        { FillDirection.RightToLeft, 320f, 470f, 50f, 20f },
        { FillDirection.TopToBottom, 170f, 470f, 200f, 5f },
        { FillDirection.BottomToTop, 170f, 485f, 200f, 5f },
    };

    [Theory]
    [MemberData(nameof(Directions))]
    public void QuarterFull_CoversTheQuarterAtItsStartingEnd(FillDirection direction, float x, float y, float width, float height)
    {
        UiImage image = null!;
        UiSlider slider = null!;
        using var host = TestWorld.Start(scene =>
        {
            var canvas = UiFixture.Canvas(scene);
            image = UiFixture.Widget(scene, "Image", canvas, new Vector2(0.5f), Vector2.Zero, new Vector2(200, 20)).Find<UiImage>()!;
            image.FillAmount = 0.25f;
            image.FillDirection = direction;
            slider = UiFixture.Widget(scene, "Slider", canvas, new Vector2(0.5f), Vector2.Zero, new Vector2(200, 20), image: false)
                .AddComponent<UiSlider>(s =>
                {
                    // The fraction is (15 - 10) / (30 - 10) = 0.25, matching the image. A minimum
                    // other than 0 exposes code that forgets to subtract it.
                    s.Min = 10f;
                    s.Max = 30f;
                    s.Value = 15f;
                    // Rounded ends impose a smallest fill, as the next test shows; square ones
                    // keep the quarter exact.
                    s.CornerRadius = 0f;
                    s.Direction = direction;
                });
        });

        var expected = new RectangleF(x, y, width, height);
        Assert.Equal(expected, image.FilledScreenRect);
        Assert.Equal(expected, slider.FilledScreenRect);
    }

    /// <summary>
    /// The range is the default 0 to 1, so -1 counts as 0 and 2 as 1. A value of 0.02 would fill 4
    /// of 200 units, but is raised to 20, the bar's height, so that both round ends fit; 0 stays
    /// empty.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.02f, 20f)]
    [InlineData(2f, 200f)]
    public void RoundedSlider_KeepsItsEndsRound_AndClampsTheValue(float value, float filledWidth)
    {
        UiSlider slider = null!;
        using var host = TestWorld.Start(scene =>
            slider = UiFixture.Widget(scene, "Slider", UiFixture.Canvas(scene), new Vector2(0.5f), Vector2.Zero, new Vector2(200, 20), image: false)
                .AddComponent<UiSlider>(s =>
                {
                    s.Value = value;
                    s.Direction = FillDirection.RightToLeft;
                }));
        var filled = slider.FilledScreenRect;
        Assert.Equal(filledWidth, filled.Width, 3);
        // A right-to-left fill must stay attached to the right edge even when it is widened. An
        // empty fill is not held to any position.
        if (filledWidth > 0f) Assert.Equal(370f, filled.Right, 3);
    }
}
