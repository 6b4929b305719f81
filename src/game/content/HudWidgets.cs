/*
 * Builds HUD widgets as scene objects with UI components on them. Layer and Area create the object
 * and give it its rectangle, stretched or placed; Image adds a look to an object that already
 * exists, and Label puts text on a new Area. Card, Button and Dim are combinations of these. The
 * class keeps no state beyond its shared colours and anchors, so each call stands alone and hands
 * back what it built, except Dim, which returns nothing.
 */
using System.Numerics;
using DigRace.Platform.Animation;
using DigRace.Platform.Presentation;
using DigRace.Platform.Scenes;
using DigRace.Platform.UI;

namespace DigRace.Game.Content;

/// <summary>Small builders for the HUD's widgets, on the 540 × 960 reference screen (+y down).</summary>
public static class HudWidgets
{
    public static readonly Color PanelColor = new(0.11f, 0.13f, 0.21f, 0.94f);
    public static readonly Color DimColor = new(0f, 0f, 0f, 0.55f);
    public static readonly Color AccentColor = new(1f, 0.62f, 0.12f);
    public static readonly Color GoColor = new(0.22f, 0.74f, 0.36f);
    public static readonly Color CoolColor = new(0.25f, 0.52f, 0.95f);
    public static readonly Color TextColor = Color.White;

    /// <summary>
    /// Anchors are fractions of the parent's size, x to the right and y down, so (0.5, 1) is the
    /// middle of its bottom edge.
    /// </summary>
    public static readonly Vector2 TopLeft = new(0f, 0f);
    public static readonly Vector2 TopCentre = new(0.5f, 0f);
    public static readonly Vector2 TopRight = new(1f, 0f);
    public static readonly Vector2 Centre = new(0.5f, 0.5f);
    public static readonly Vector2 BottomCentre = new(0.5f, 1f);

    /// <summary>An empty widget that fills its parent: a container for panels and their animation.</summary>
    public static SceneObject Layer(Scene scene, string name, SceneObject parent)
    {
        var obj = scene.CreateObject(name, parent);
        obj.AddComponent<UiRect>(r => r.Stretch());
        return obj;
    }

    /// <summary>A widget placed at <paramref name="anchor"/> of its parent (the anchor is also its pivot).</summary>
    public static SceneObject Area(Scene scene, string name, SceneObject parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var obj = scene.CreateObject(name, parent);
        // Since the anchor is also the pivot, position is the gap between matching points:
        // BottomCentre with (0, -20) puts the widget's bottom edge 20 units above its parent's.
        obj.AddComponent<UiRect>(r => r.Place(anchor, position, size));
        return obj;
    }

    /// <summary>
    /// The image catches the pointer unless told otherwise, and Dim relies on that default; pass
    /// false for decoration that should let it through.
    /// </summary>
    public static UiImage Image(SceneObject obj, Color color, float cornerRadius = 0f, bool catchesPointer = true, Sprite? sprite = null) =>
        obj.AddComponent<UiImage>(i =>
        {
            i.Sprite = sprite;
            i.Color = color;
            i.CornerRadius = cornerRadius;
            i.RaycastTarget = catchesPointer;
        });

    /// <summary>A full-screen image behind a pop-up that keeps the pointer off what lies below.</summary>
    public static void Dim(Scene scene, SceneObject parent, Color? color = null) =>
        Image(Layer(scene, "Dim", parent), color ?? DimColor);

    public static SceneObject Card(Scene scene, string name, SceneObject parent, Vector2 size, Vector2? position = null)
    {
        // With no position given, the card sits in the middle of its parent.
        var card = Area(scene, name, parent, Centre, position ?? Vector2.Zero, size);
        Image(card, PanelColor, cornerRadius: 24f);
        return card;
    }

    public static UiText Label(Scene scene, string name, SceneObject parent, Vector2 anchor, Vector2 position, Vector2 size,
        string text, float fontSize = 28f, bool bold = false, Color? color = null, TextAlign align = TextAlign.Center)
    {
        var obj = Area(scene, name, parent, anchor, position, size);
        return obj.AddComponent<UiText>(t =>
        {
            t.Text = text;
            t.FontSize = fontSize;
            t.Bold = bold;
            // A static readonly colour cannot be a default argument, so null stands for TextColor.
            t.Color = color ?? TextColor;
            t.Align = align;
        });
    }

    /// <summary>A rounded button with a centred caption.</summary>
    public static UiButton Button(Scene scene, string name, SceneObject parent, Vector2 anchor, Vector2 position, Vector2 size,
        string caption, Color color, float fontSize = 30f)
    {
        var obj = Area(scene, name, parent, anchor, position, size);
        // Half the height gives fully round ends, up to a radius of 22: a height of 30 gives 15,
        // while 60 gives 22, not 30.
        Image(obj, color, cornerRadius: Math.Min(size.Y * 0.5f, 22f));
        var button = obj.AddComponent<UiButton>();
        // The caption is a child as large as the button, so its text is centred on the whole face.
        Label(scene, "Caption", obj, Centre, Vector2.Zero, size, caption, fontSize, bold: true);
        return button;
    }

    /// <summary>A panel whose children fade in and out on "Show"/"Open" and "Hide"/"Close".</summary>
    public static AnimationController FadingPanel(SceneObject obj, bool startShown = false, bool unscaledTime = false,
        float seconds = AnimationPresets.PanelSeconds, bool grows = true)
    {
        return obj.AddComponent<AnimationController>(a =>
        {
            // Unscaled time lets the fade run on while game time is slowed or stopped.
            a.UseUnscaledTime = unscaledTime;
            if (grows) AnimationPresets.FadePanel(a, startShown, seconds);
            else AnimationPresets.Fade(a, startShown, seconds);
        });
    }
}
