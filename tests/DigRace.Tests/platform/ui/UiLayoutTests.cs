/*
 * Checks where widgets land on the screen once anchors, window size, stretching, scale and
 * rotation have been applied. Each test builds a small tree, changes the window or a transform,
 * and reads the screen rectangles straight afterwards without stepping a frame. The expected
 * numbers rest on a 540 × 960 reference window with y pointing down.
 */
using System.Numerics;
using DigRace.Platform.UI;
using DigRace.Tests.Support;

namespace DigRace.Tests.Platform.UI;

public class UiLayoutTests
{
    /// <summary>
    /// The scale is the smaller of width / 540 and height / 960: 1920 × 1080 gives 1.125 from its
    /// height, 400 × 1200 gives 0.74 from its width. In the third row the scale is 2, so x is 10 *
    /// 2 + 50 * 2 = 120.
    /// </summary>
    public static TheoryData<int, int, float, float, float, float, float, float> Layouts => new()
    {
        // window, anchor, anchored position → expected centre of a 100 × 50 widget (pivot = anchor)
        { 540, 960, 0.5f, 0.5f, 0f, 0f, 270f, 480f },
        { 1080, 1920, 0.5f, 0.5f, 0f, 0f, 540f, 960f },
        { 1080, 1920, 0f, 0f, 10f, 20f, 120f, 90f },
        { 1080, 1920, 1f, 1f, -10f, -20f, 960f, 1830f },
        { 1920, 1080, 0.5f, 1f, 0f, -100f, 960f, 1080f - 100f * 1.125f - 25f * 1.125f },
        { 400, 1200, 1f, 0f, 0f, 0f, 400f - 50f * (400f / 540f), 25f * (400f / 540f) },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void AnchoredWidget_LandsWhereItsAnchorSays_AtAnyWindowSize(int width, int height, float ax, float ay, float px, float py, float cx, float cy)
    {
        UiRect rect = null!;
        using var host = TestWorld.Start(scene =>
            rect = UiFixture.Widget(scene, "W", UiFixture.Canvas(scene), new Vector2(ax, ay), new Vector2(px, py), new Vector2(100, 50)).Find<UiRect>()!);
        host.Runtime.Screen.Resize(width, height);
        var scale = UiLayout.Scale(host.Runtime.Screen);

        Assert.Equal(cx, rect.ScreenCenter.X, 2);
        Assert.Equal(cy, rect.ScreenCenter.Y, 2);
        Assert.Equal(100f * scale, rect.ScreenRect.Width, 2);
        Assert.Equal(50f * scale, rect.ScreenRect.Height, 2);
        Assert.True(rect.Contains(rect.ScreenCenter));
        // A full width from the centre is half a width beyond the edge, so the point is clearly
        // outside.
        Assert.False(rect.Contains(rect.ScreenCenter + new Vector2(rect.ScreenRect.Width, 0)));
    }

    [Fact]
    public void StretchedChild_FollowsItsParent_AndLocalScaleGrowsAboutThePivot()
    {
        UiRect panel = null!, inner = null!;
        using var host = TestWorld.Start(scene =>
        {
            var canvas = UiFixture.Canvas(scene);
            var panelObject = UiFixture.Widget(scene, "Panel", canvas, new Vector2(0.5f), Vector2.Zero, new Vector2(200, 100));
            panel = panelObject.Find<UiRect>()!;
            var innerObject = scene.CreateObject("Inner", panelObject);
            inner = innerObject.AddComponent<UiRect>(r => r.Stretch(10));
        });
        // The panel spans (170, 430) to (370, 530), and the margin of 10 on each side leaves 180 ×
        // 80 inside it.
        Assert.Equal(new System.Drawing.RectangleF(180, 440, 180, 80), inner.ScreenRect);

        // The panel doubles about its centre at (270, 480), so its left edge goes from 170 to 70.
        // The child's margin doubles too, from 10 to 20, which puts its own left edge at 90.
        panel.Object.LocalScale = new Vector3(2f, 2f, 1f);
        Assert.Equal(new System.Drawing.RectangleF(70, 380, 400, 200), panel.ScreenRect);
        Assert.Equal(new System.Drawing.RectangleF(90, 400, 360, 160), inner.ScreenRect);
    }

    [Fact]
    public void TurnedWidget_TurnsAboutItsPivot_AndCarriesItsChildrenRound()
    {
        UiRect bar = null!, tip = null!;
        using var host = TestWorld.Start(scene =>
        {
            // A 200 × 20 bar in the middle of the screen, with a 10 × 10 tip at its right end.
            var barObject = UiFixture.Widget(scene, "Bar", UiFixture.Canvas(scene), new Vector2(0.5f), Vector2.Zero, new Vector2(200, 20));
            bar = barObject.Find<UiRect>()!;
            tip = UiFixture.Widget(scene, "Tip", barObject, new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(10, 10)).Find<UiRect>()!;
        });
        // The tip's centre: the bar ends at x 370, and the tip, whose pivot is its right edge,
        // reaches 10 px back from there.
        var end = new Vector2(365f, 480f);
        Assert.True(bar.Contains(end));

        // The end point lies 95 px right of the pivot at (270, 480). A quarter turn
        // counterclockwise takes it 95 px up, to (270, 385).
        bar.Object.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);

        Assert.Equal(90f, bar.ScreenRotation, 3);
        Assert.Equal(90f, tip.ScreenRotation, 3);
        Assert.False(bar.Contains(end));
        Assert.True(bar.Contains(new Vector2(270f, 385f)), "turned counterclockwise, the right end points up the screen");
        Assert.Equal(270f, tip.ScreenCenter.X, 2);
        Assert.Equal(385f, tip.ScreenCenter.Y, 2);
        Assert.True(tip.Contains(new Vector2(273f, 388f)));
    }

    [Fact]
    public void ReferencePoints_MatchTheLayout_AtTheReferenceAspect()
    {
        UiRect rect = null!;
        using var host = TestWorld.Start(scene =>
            rect = UiFixture.Widget(scene, "W", UiFixture.Canvas(scene), Vector2.Zero, new Vector2(300, 700), new Vector2(40, 40)).Find<UiRect>()!);
        host.Runtime.Screen.Resize(1080, 1920);
        // The widget's centre is (320, 720) in reference units. At twice the size both it and the
        // converted point fall on (640, 1440).
        Assert.True(rect.Contains(host.Runtime.Screen.FromReference(new Vector2(320, 720))));
    }
}
