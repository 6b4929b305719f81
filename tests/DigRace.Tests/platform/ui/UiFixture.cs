/*
 * Builds canvases, widgets and buttons with the few settings the tests vary. Button builds on
 * Widget, and both need a parent, usually the object that Canvas returns.
 */
using System.Numerics;
using DigRace.Platform.Presentation;
using DigRace.Platform.Scenes;
using DigRace.Platform.UI;

namespace DigRace.Tests.Platform.UI;

/// <summary>Builds small widget trees for the UI tests.</summary>
internal static class UiFixture
{
    public static SceneObject Canvas(DigRace.Platform.Scenes.Scene scene, int sortOrder = 0, CanvasRenderMode mode = CanvasRenderMode.ScreenSpaceOverlay)
    {
        var canvas = scene.CreateObject($"Canvas{sortOrder}");
        canvas.AddComponent<Canvas>(c =>
        {
            c.SortOrder = sortOrder;
            c.RenderMode = mode;
        });
        return canvas;
    }

    /// <summary>
    /// The anchor serves as the pivot too, so with a zero anchor the position is the widget's top
    /// left corner.
    /// </summary>
    public static SceneObject Widget(DigRace.Platform.Scenes.Scene scene, string name, SceneObject parent, Vector2 anchor, Vector2 position, Vector2 size, bool image = true)
    {
        var widget = scene.CreateObject(name, parent);
        widget.AddComponent<UiRect>(r => r.Place(anchor, position, size));
        if (image) widget.AddComponent<UiImage>(i => i.Color = Color.Gray);
        return widget;
    }

    public static UiButton Button(DigRace.Platform.Scenes.Scene scene, string name, SceneObject parent, Vector2 center, Vector2 size, List<string> clicks)
    {
        // Callers give the centre, while Place with a zero anchor wants the corner: centre (135,
        // 480) and size 200 × 100 give (35, 430).
        var button = Widget(scene, name, parent, Vector2.Zero, center - size / 2, size).AddComponent<UiButton>();
        button.AddClickAction(() => clicks.Add(name));
        return button;
    }
}
