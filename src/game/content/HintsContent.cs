using System.Numerics;
using DigRace.Game.Content.Art;
using DigRace.Game.UI;
using DigRace.Game.Workshop;
using DigRace.Platform.Animation;
using DigRace.Platform.Presentation;
using DigRace.Platform.Scenes;
using DigRace.Platform.UI;
using static DigRace.Game.Content.HudWidgets;
using static DigRace.Game.UI.TutorialController;

namespace DigRace.Game.Content;

/// <summary>
/// The first-time player's hints: each an overlay of the workshop with a line of text in a bubble and a
/// pointing hand that shows the move: from a shop button to the grid cell where the part belongs, or onto the
/// button to tap. The overlays sit in the workshop panel, so they go with it when the race starts, and they
/// let the pointer through to what they point at.
/// </summary>
public static class HintsContent
{
    public const string DragDrillText = "Drag the DRILL under the engine";
    public const string TapToStartText = "Tap START to race!";
    public const string DragBoosterText = "Drag a TURBINE next to the engine";
    public const string BuyDetailText = "Tap a part to buy it";
    public const string BuyNewFormat = "Tap the new {0} to buy it";

    /// <summary>Where the drill goes on a new player's grid: right under the start engine.</summary>
    public const int DrillRow = GridPlan.StartEngineRow + 2, DrillColumn = GridPlan.StartEngineColumn;

    /// <summary>Where the turbine goes: beside the start engine, to its right.</summary>
    public const int TurbineRow = GridPlan.StartEngineRow, TurbineColumn = GridPlan.StartEngineColumn + 2;

    public const string TurbineName = "Turbine";

    /// <summary>Every hint's bubble of text, under the level label (reference units).</summary>
    public static readonly Vector2 BubblePosition = new(0f, 96f), BubbleSize = new(470f, 62f);

    /// <summary>The ring on the cell where a dragged part belongs.</summary>
    public static readonly Color RingColor = new(0.35f, 0.9f, 0.45f, 0.95f);

    private static readonly Color BubbleColor = new(1f, 1f, 1f, 0.96f);
    private static readonly Color BubbleText = new(0.11f, 0.13f, 0.21f);
    private static readonly Color HandShadow = new(0.05f, 0.06f, 0.1f, 0.6f);

    /// <summary>A hand's tap: it rests this far up and to the right of what it taps.</summary>
    private static readonly Vector2 TapRest = new(46f, -62f);

    public sealed record Targets(UiButton Start, SelectBlock[] Buttons, Filter Tabs, UiButton NextPage, Grid Grid, Camera Camera);

    /// <summary>Builds the hint overlays into <paramref name="hints"/> and returns the tutorial's entries.</summary>
    public static TutorialType[] Build(Scene scene, SceneObject hints, Targets targets)
    {
        var drill = ButtonNamed(targets.Buttons, PartCatalogue.DrillName).Object;
        var turbine = ButtonNamed(targets.Buttons, TurbineName).Object;
        var start = targets.Start.Object;

        var dragDrill = Overlay(scene, hints, "DragDrillHint", DragDrillText);
        Gesture(scene, dragDrill, drill, targets.Grid[DrillRow, DrillColumn].Object, Vector2.Zero, targets.Camera, ring: true);

        var tapToStart = Overlay(scene, hints, "TapToStartHint", TapToStartText);
        Gesture(scene, tapToStart, start, start, TapRest, targets.Camera);

        var dragBooster = Overlay(scene, hints, "DragBoosterHint", DragBoosterText);
        var boosterGesture = Gesture(scene, dragBooster, turbine, targets.Grid[TurbineRow, TurbineColumn].Object, Vector2.Zero, targets.Camera,
            ring: true);
        // While the shop shows no turbine, the hand taps the tab that lists them.
        boosterGesture._fallback = targets.Tabs._buttonTypes.First(tab => tab.Type == BlockType.Turbine).Button.Object;
        boosterGesture._fallbackRest = TapRest;

        var buyDetail = Overlay(scene, hints, "BuyDetailHint", BuyDetailText, out var buyText);
        var buyGesture = Gesture(scene, buyDetail, start, start, TapRest, targets.Camera);
        hints.AddComponent<BuyPartHint>(b =>
        {
            b._gesture = buyGesture;
            b._buttons = targets.Buttons;
            b._pageTurn = targets.NextPage.Object;
            b._tabs = targets.Tabs;
            b._text = buyText;
            b._textFormat = BuyDetailText;
            b._newPartFormat = BuyNewFormat;
        });
        NextStep(scene, hints, targets);

        ReasonBubble(scene, hints, targets.Camera);

        return
        [
            Entry(TutorialState.DragDrill, dragDrill),
            Entry(TutorialState.TapToStart, tapToStart),
            Entry(TutorialState.DragBooster, dragBooster),
            Entry(TutorialState.BuyDetail, buyDetail),
        ];
    }

    /// <summary>A breathing ring over <paramref name="target"/>, the cell where a part belongs.</summary>
    private static SceneObject Ring(Scene scene, SceneObject parent, SceneObject target, Camera? camera)
    {
        var marker = scene.CreateObject("Ring", parent);
        marker.AddComponent<UiRect>(r =>
        {
            r.Place(TopLeft, Vector2.Zero, new Vector2(70f, 70f));
            r.Pivot = Centre;
        });
        Image(marker, RingColor, catchesPointer: false, sprite: Sprite.Outline("hint-ring"));
        marker.AddComponent<ScreenAnchor>(a =>
        {
            a._target = target;
            a._camera = camera;
        });
        return marker;
    }

    /// <summary>
    /// The hint of what the player needs next: a bubble of text in the hints' place, a ring on the spot it
    /// points at and a hand that glides there; its words and targets change with the layout.
    /// </summary>
    private static void NextStep(Scene scene, SceneObject hints, Targets targets)
    {
        var overlay = Layer(scene, "NextStepHint", hints);
        var fade = overlay.AddComponent<AnimationController>(a => AnimationPresets.FadePanel(a));
        var content = Layer(scene, "Content", overlay);
        var text = Bubble(scene, content, "", fontSize: 24f);
        var spot = scene.CreateObject("HintSpot", targets.Grid.Object);
        var ring = Ring(scene, content, spot, targets.Camera);
        var gesture = Gesture(scene, content, spot, spot, Vector2.Zero, targets.Camera);
        hints.AddComponent<NextStepHint>(h =>
        {
            h._overlay = fade;
            h._text = text;
            h._gesture = gesture;
            h._ring = ring;
            h._spot = spot;
            h._buttons = targets.Buttons;
            h._pageTurn = targets.NextPage.Object;
            h._tabs = targets.Tabs;
            h._tapRest = TapRest;
        });
    }

    /// <summary>A pointing hand with its shadow, its fingertip at <paramref name="rest"/> from <paramref name="anchor"/> of its parent.</summary>
    public static SceneObject HandPicture(Scene scene, SceneObject parent, Vector2 anchor, Vector2 rest)
    {
        var handObject = scene.CreateObject("Hand", parent);
        handObject.AddComponent<UiRect>(r =>
        {
            r.AnchorMin = r.AnchorMax = anchor;
            // The fingertip of the hand picture.
            r.Pivot = new Vector2(0.45f, 0.03f);
            r.AnchoredPosition = rest;
            r.Size = new Vector2(72f, 72f);
        });
        var shadow = Area(scene, "Shadow", handObject, Centre, new Vector2(4f, 4f), new Vector2(80f, 80f));
        Image(shadow, HandShadow, catchesPointer: false, sprite: GameArt.Icon("hand"));
        Image(Layer(scene, "Picture", handObject), Color.White, catchesPointer: false, sprite: GameArt.Icon("hand"));
        return handObject;
    }

    /// <summary>The bubble that says at a part why it does not count: a dark card with a red edge, over the hints.</summary>
    private static void ReasonBubble(Scene scene, SceneObject hints, Camera camera)
    {
        var bubble = Area(scene, "PartReason", hints, TopLeft, Vector2.Zero, new Vector2(300f, ReasonHeight));
        Image(Layer(scene, "Edge", bubble), ReasonEdge, cornerRadius: ReasonHeight / 2f, catchesPointer: false);
        var card = Area(scene, "Card", bubble, Centre, Vector2.Zero, Vector2.Zero);
        card.Find<UiRect>()!.Stretch(2.5f);
        Image(card, PanelColor, cornerRadius: ReasonHeight / 2f - 2.5f, catchesPointer: false);
        var text = Label(scene, "Text", bubble, Centre, Vector2.Zero, new Vector2(300f, ReasonHeight), "", fontSize: 19f, bold: true);
        hints.AddComponent<PartReasonBubble>(b =>
        {
            b._bubble = bubble.Find<UiRect>()!;
            b._text = text;
            b._camera = camera;
        });
    }

    private const float ReasonHeight = 40f;
    private static readonly Color ReasonEdge = new(0.93f, 0.33f, 0.3f);

    /// <summary>A hand over the race hint that taps <paramref name="target"/> (the joystick) until the first tap.</summary>
    public static void TapHand(Scene scene, SceneObject hint, SceneObject target) => Gesture(scene, hint, target, target, TapRest, camera: null);

    private static TutorialType Entry(TutorialState state, SceneObject overlay) =>
        new() { Type = state, Animator = overlay.Find<AnimationController>()! };

    private static SelectBlock ButtonNamed(SelectBlock[] buttons, string name) =>
        buttons.FirstOrDefault(b => b.Object.Name == name)
        ?? throw new InvalidOperationException($"The hints point at the shop button '{name}', which the shop does not have.");

    /// <summary>An inactive overlay that fades in on "Show" and out on "Hide", with its bubble of text under the level label.</summary>
    private static SceneObject Overlay(Scene scene, SceneObject hints, string name, string text) => Overlay(scene, hints, name, text, out _);

    private static SceneObject Overlay(Scene scene, SceneObject hints, string name, string text, out UiText label)
    {
        var overlay = Layer(scene, name, hints);
        overlay.AddComponent<AnimationController>(a => AnimationPresets.FadePanel(a));
        label = Bubble(scene, overlay, text, fontSize: 25f);
        overlay.SetActive(false);
        return overlay;
    }

    /// <summary>A hint's bubble of text, under the level label.</summary>
    private static UiText Bubble(Scene scene, SceneObject parent, string text, float fontSize)
    {
        var bubble = Area(scene, "Bubble", parent, TopCentre, BubblePosition, BubbleSize);
        Image(bubble, BubbleColor, cornerRadius: 31f, catchesPointer: false);
        return Label(scene, "Text", bubble, Centre, Vector2.Zero, new Vector2(450f, 56f), text, fontSize: fontSize, bold: true, color: BubbleText);
    }

    /// <summary>
    /// A holder put on <paramref name="from"/> with a hand resting <paramref name="rest"/> from it, gliding to
    /// <paramref name="to"/> and back; with <paramref name="ring"/> a ring marks the target.
    /// </summary>
    private static HandLoop Gesture(Scene scene, SceneObject parent, SceneObject from, SceneObject to, Vector2 rest, Camera? camera,
        bool ring = false)
    {
        var gesture = Layer(scene, "Gesture", parent);
        if (ring) Ring(scene, gesture, to, camera);

        var holder = Area(scene, "Holder", gesture, TopLeft, Vector2.Zero, Vector2.Zero);
        var handObject = HandPicture(scene, holder, Centre, rest);
        var hand = handObject.AddComponent<Hand>(h =>
        {
            h.timeMove = from == to ? 0.35f : 0.9f;
            h._camera = camera;
        });
        return gesture.AddComponent<HandLoop>(l =>
        {
            l._hand = hand;
            l._from = from;
            l._to = to;
            l._pause = from == to ? 0.15f : 0.6f;
        });
    }
}
