/*
 * Checks how pointer input is matched to widgets: which one is on top, who receives the press and
 * the release, and when the pair makes a click. TwoButtons supplies the usual scene, with both
 * buttons writing their names into one click list. Input goes in through the host and a stepped
 * frame dispatches it, after which hover, press and clicks are read. Hit tests are asked of the
 * scene's UI directly and need no frame.
 */
using System.Numerics;
using DigRace.Platform.Hosting;
using DigRace.Platform.Scenes;
using DigRace.Platform.UI;
using DigRace.Tests.Support;

namespace DigRace.Tests.Platform.UI;

public class PointerDispatchTests
{
    private readonly List<string> _clicks = new();

    private HeadlessHost TwoButtons(out UiButton left, out UiButton right)
    {
        UiButton a = null!, b = null!;
        var host = TestWorld.Start(scene =>
        {
            var canvas = UiFixture.Canvas(scene);
            // Left spans x 35 to 235 and Right 305 to 505, both y 430 to 530, so x 270 falls in
            // the gap between them.
            a = UiFixture.Button(scene, "Left", canvas, new Vector2(135, 480), new Vector2(200, 100), _clicks);
            b = UiFixture.Button(scene, "Right", canvas, new Vector2(405, 480), new Vector2(200, 100), _clicks);
        });
        left = a;
        right = b;
        return host;
    }

    [Fact]
    public void PressAndReleaseOnOneButton_Clicks()
    {
        using var host = TwoButtons(out var left, out _);
        host.PointerDown(new Vector2(135, 480));
        host.StepFrame();
        Assert.True(left.IsPressed);
        Assert.Same(left.Object.Find<UiRect>(), host.Scene.Ui.PressedWidget);
        Assert.True(host.Scene.Ui.IsPointerOverUi);
        Assert.Empty(_clicks);

        // The pointer has moved by (15, -10) but is still inside the button; press and release
        // need only share the widget, not the spot.
        host.PointerUp(new Vector2(150, 470));
        host.StepFrame();
        Assert.Equal(["Left"], _clicks);
        Assert.False(left.IsPressed);
        Assert.Null(host.Scene.Ui.PressedWidget);
    }

    [Fact]
    public void PressOnOneButtonReleaseOnAnother_ClicksNeither()
    {
        using var host = TwoButtons(out _, out var right);
        host.PointerDown(new Vector2(135, 480));
        host.StepFrame();
        // The pointer moves in a frame of its own, so that hover can be seen on Right while the
        // press still belongs to Left.
        host.PointerMove(new Vector2(405, 480));
        host.StepFrame();
        Assert.True(right.IsHovered);
        Assert.False(right.IsPressed, "dragging onto a button does not press it");
        host.PointerUp(new Vector2(405, 480));
        host.StepFrame();
        Assert.Empty(_clicks);
    }

    [Fact]
    public void ReleaseOutside_Cancels_AndTheNextTapClicks()
    {
        using var host = TwoButtons(out _, out _);
        host.PointerDown(new Vector2(135, 480));
        host.StepFrame();
        host.PointerUp(new Vector2(270, 900));
        host.StepFrame();
        Assert.Empty(_clicks);
        // The cancelled press must leave nothing behind that would swallow this tap or send it to
        // Left.
        host.Tap(new Vector2(405, 500));
        Assert.Equal(["Right"], _clicks);
    }

    [Fact]
    public void DisabledButtons_AndButtonsInALockedGroup_DoNotClick()
    {
        using var host = TwoButtons(out var left, out var right);
        // Left is locked by its own flag and Right only through the group on its object, so both
        // ways are covered. The tint is read without stepping a frame, so it has to follow the
        // flag at once.
        left.Interactable = false;
        right.Object.AddComponent<CanvasGroup>(g => g.Interactable = false);
        Assert.Equal(left.DisabledColor, left.CurrentTint);
        host.Tap(new Vector2(135, 480));
        host.Tap(new Vector2(405, 480));
        Assert.Empty(_clicks);
        Assert.NotNull(host.Scene.Ui.HitTest(new Vector2(405, 480))); // still blocks what lies below
    }

    [Fact]
    public void ButtonLook_FollowsHoverAndPress()
    {
        using var host = TwoButtons(out var left, out _);
        // What is drawn is the image's own colour multiplied by the button's tint for its current
        // state, so each check compares against that product.
        var image = left.Object.Find<UiImage>()!;
        Assert.Equal(image.Color * left.NormalColor, image.DisplayColor);
        host.PointerMove(new Vector2(135, 480));
        host.StepFrame();
        Assert.Equal(image.Color * left.HoverColor, image.DisplayColor);
        host.PointerDown(new Vector2(135, 480));
        host.StepFrame();
        Assert.Equal(image.Color * left.PressedColor, image.DisplayColor);
    }

    [Fact]
    public void TopmostWidgetWins_AcrossSiblingsAndCanvases()
    {
        using var host = TwoButtons(out var left, out _);
        var scene = host.Scene;
        // Covers x 35 to 135, the left half of the button: x 60 hits the cover, while x 200 still
        // reaches the button.
        var sibling = UiFixture.Widget(scene, "Cover", left.Object.Parent!, Vector2.Zero, new Vector2(35, 430), new Vector2(100, 100));
        Assert.Same(sibling.Find<UiRect>(), scene.Ui.HitTest(new Vector2(60, 480)));
        Assert.Same(left.Object.Find<UiRect>(), scene.Ui.HitTest(new Vector2(200, 480)));

        var overlay = UiFixture.Canvas(scene, sortOrder: 5);
        var top = UiFixture.Widget(scene, "Top", overlay, Vector2.Zero, new Vector2(150, 460), new Vector2(40, 40));
        // This canvas has the higher sort order, 99 against 5, and a widget at the same spot, yet
        // the overlay wins: render mode ranks before sort order.
        var underCamera = UiFixture.Canvas(scene, sortOrder: 99, CanvasRenderMode.ScreenSpaceCamera);
        UiFixture.Widget(scene, "Below", underCamera, Vector2.Zero, new Vector2(150, 460), new Vector2(40, 40));
        Assert.Same(top.Find<UiRect>(), scene.Ui.HitTest(new Vector2(170, 480)));

        top.AddComponent<CanvasGroup>(g => g.BlocksPointer = false);
        top.Find<UiImage>()!.RaycastTarget = true;
        Assert.Same(left.Object.Find<UiRect>(), scene.Ui.HitTest(new Vector2(200, 480)));
        overlay.SetActive(false);
        // With that overlay inactive, the button's own overlay canvas, of order 0, still beats the
        // camera canvas of order 99.
        Assert.Same(left.Object.Find<UiRect>(), scene.Ui.HitTest(new Vector2(170, 480)));
    }

    /// <summary>
    /// Logs the event's target rather than the object it sits on, which shows where a bubbled event
    /// began. A release over no widget has a null target and is logged as "none".
    /// </summary>
    private sealed class PressLog : Component, IPointerPressHandler, IPointerReleaseHandler
    {
        internal List<string> Events = new();
        public void OnPointerPress(PointerEvent e) => Events.Add($"press {e.Target?.Object.Name}");
        public void OnPointerRelease(PointerEvent e) => Events.Add($"release {e.Target?.Object.Name ?? "none"}");
    }

    [Fact]
    public void PressOnAChildWithoutHandler_BubblesToTheParent_ReleaseGoesThereToo()
    {
        PressLog log = null!;
        using var host = TestWorld.Start(scene =>
        {
            var card = UiFixture.Widget(scene, "Card", UiFixture.Canvas(scene), Vector2.Zero, new Vector2(100, 100), new Vector2(200, 200));
            log = card.AddComponent<PressLog>();
            // Centred in the card, from (175, 175) to (225, 225), so the press at (200, 200) lands
            // on the icon, which has no handler of its own.
            UiFixture.Widget(scene, "Icon", card, new Vector2(0.5f), Vector2.Zero, new Vector2(50, 50));
        });
        host.PointerDown(new Vector2(200, 200));
        host.StepFrame();
        // This spot is outside the card: the release goes to the handler that took the press, not
        // to what lies under the pointer.
        host.PointerUp(new Vector2(500, 900));
        host.StepFrame();
        Assert.Equal(["press Icon", "release none"], log.Events);
    }

    [Fact]
    public void TextLabels_LetThePointerThrough_AndAnEmptySpotIsNotUi()
    {
        using var host = TwoButtons(out var left, out _);
        var label = host.Scene.CreateObject("Label", left.Object);
        // Stretched over the whole button as its child, the label would take the hit if text
        // counted as a pointer target.
        label.AddComponent<UiRect>(r => r.Stretch());
        label.AddComponent<UiText>(t => t.Text = "Go");
        Assert.Same(left.Object.Find<UiRect>(), host.Scene.Ui.HitTest(new Vector2(135, 480)));

        host.PointerDown(new Vector2(270, 100));
        host.StepFrame();
        Assert.False(host.Scene.Ui.IsPointerOverUi);
    }
}
