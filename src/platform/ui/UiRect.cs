using System.Drawing;
using System.Numerics;
using DigRace.Platform.Scenes;

namespace DigRace.Platform.UI;

/// <summary>
/// The rectangle of a widget, laid out inside its parent's rectangle (the whole window for a canvas and
/// for widgets with no widget parent). Anchors and pivot are fractions of the parent with (0, 0) at the
/// top left; position and size are reference units (+y down) scaled by <see cref="UiLayout.Scale"/>.
/// The object's local scale grows the rectangle about its pivot and scales everything inside it; its local
/// rotation about z turns the rectangle about its pivot (counterclockwise as seen for a positive angle)
/// and turns everything inside it with it.
/// </summary>
public sealed class UiRect : Component, IAnchored
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Offset of the pivot from its anchor point, reference units, +y down.</summary>
    public Vector2 AnchoredPosition { get; set; }

    /// <summary>Size in reference units, added to the span between the anchors.</summary>
    public Vector2 Size { get; set; } = new(100f, 100f);

    /// <summary>Anchors at one point of the parent; <paramref name="anchor"/> is also the pivot.</summary>
    public UiRect Place(Vector2 anchor, Vector2 position, Vector2 size)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = anchor;
        AnchoredPosition = position;
        Size = size;
        return this;
    }

    /// <summary>Fills the parent, less <paramref name="inset"/> reference units on every side.</summary>
    public UiRect Stretch(float inset = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f);
        AnchoredPosition = Vector2.Zero;
        Size = new Vector2(-2f * inset);
        return this;
    }

    /// <summary>
    /// The rectangle in window pixels for the current window size, computed from the parents down; for a
    /// turned widget, the rectangle before it is turned by <see cref="ScreenRotation"/> about its pivot.
    /// </summary>
    public RectangleF ScreenRect => Layout().Rect;

    /// <summary>Rectangle, pixel scale, turn and pivot at once, for drawing without laying out four times.</summary>
    public UiPlacement Placement => Layout();

    /// <summary>Degrees the widget is turned on the screen, counterclockwise as seen, its parents' turns included.</summary>
    public float ScreenRotation => Layout().Rotation;

    public Vector2 ScreenCenter
    {
        get
        {
            var layout = Layout();
            var r = layout.Rect;
            return Turn(new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f), layout.PivotPoint, layout.Rotation);
        }
    }

    public bool Contains(Vector2 screenPoint)
    {
        var layout = Layout();
        var r = layout.Rect;
        var p = Turn(screenPoint, layout.PivotPoint, -layout.Rotation);
        return p.X >= r.Left && p.X <= r.Right && p.Y >= r.Top && p.Y <= r.Bottom;
    }

    /// <summary><paramref name="point"/> turned about <paramref name="pivot"/> by <paramref name="degrees"/>, counterclockwise as seen (+y is down).</summary>
    public static Vector2 Turn(Vector2 point, Vector2 pivot, float degrees)
    {
        if (degrees == 0f) return point;
        var (sin, cos) = MathF.SinCos(degrees * MathF.PI / 180f);
        var d = point - pivot;
        return pivot + new Vector2(d.X * cos + d.Y * sin, -d.X * sin + d.Y * cos);
    }

    /// <summary>The nearest widget rectangle above this one, or null when the parent is the window (a canvas, or nothing).</summary>
    public UiRect? ParentRect
    {
        get
        {
            if (Object.Has<Canvas>()) return null;
            for (var node = Object.Parent; node is not null; node = node.Parent)
            {
                if (node.Find<UiRect>() is { } rect) return rect;
                if (node.Has<Canvas>()) return null;
            }
            return null;
        }
    }

    // Laid out in the parent's unturned rectangle, then the pivot is carried round with the parent's turn.
    private UiPlacement Layout()
    {
        var screen = Runtime.Screen;
        var window = new RectangleF(0, 0, screen.Width, screen.Height);
        if (Object.Has<Canvas>()) return new UiPlacement(window, new Vector2(UiLayout.Scale(screen)) * LocalScale2D, 0f, Vector2.Zero);

        var parent = ParentRect is { } parentRect
            ? parentRect.Layout()
            : new UiPlacement(window, new Vector2(UiLayout.Scale(screen)), 0f, Vector2.Zero);
        var area = parent.Rect;
        var scale = parent.Scale;

        var anchorMinPx = new Vector2(area.X + AnchorMin.X * area.Width, area.Y + AnchorMin.Y * area.Height);
        var anchorMaxPx = new Vector2(area.X + AnchorMax.X * area.Width, area.Y + AnchorMax.Y * area.Height);
        var size = anchorMaxPx - anchorMinPx + Size * scale;
        var pivotPoint = Turn(Vector2.Lerp(anchorMinPx, anchorMaxPx, Pivot) + AnchoredPosition * scale, parent.PivotPoint, parent.Rotation);

        var local = LocalScale2D;
        size *= local;
        var min = pivotPoint - Pivot * size;
        return new UiPlacement(new RectangleF(min.X, min.Y, size.X, size.Y), scale * local, parent.Rotation + LocalTurn, pivotPoint);
    }

    private Vector2 LocalScale2D => new(Object.LocalScale.X, Object.LocalScale.Y);

    /// <summary>The object's own turn about z in degrees, counterclockwise as seen.</summary>
    private float LocalTurn
    {
        get
        {
            var rotation = Object.LocalRotation;
            if (rotation.X == 0f && rotation.Y == 0f && rotation.Z == 0f) return 0f;
            var x = Vector3.Transform(Vector3.UnitX, rotation);
            return MathF.Atan2(x.Y, x.X) * 180f / MathF.PI;
        }
    }
}

/// <summary>
/// Where a widget lies on the screen: its unturned rectangle in window pixels, window pixels per reference unit,
/// and its turn in degrees (counterclockwise as seen) about <see cref="PivotPoint"/>.
/// </summary>
public readonly record struct UiPlacement(RectangleF Rect, Vector2 Scale, float Rotation, Vector2 PivotPoint);
