using System.Drawing;
using System.Numerics;

namespace DigRace.Platform.UI;

/// <summary>
/// The rectangle of a widget, laid out inside its parent's rectangle (the whole window for a canvas and
/// for widgets with no widget parent). Anchors and pivot are fractions of the parent with (0, 0) at the
/// top left; position and size are reference units (+y down) scaled by <see cref="UiLayout.Scale"/>.
/// The object's local scale grows the rectangle about its pivot and scales everything inside it.
/// </summary>
public sealed class UiRect : Component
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

    /// <summary>The rectangle in window pixels for the current window size, computed from the parents down.</summary>
    public RectangleF ScreenRect => Layout().Rect;

    /// <summary>Window pixels per reference unit for this widget, including the local scales above it.</summary>
    public Vector2 PixelScale => Layout().Scale;

    public Vector2 ScreenCenter
    {
        get
        {
            var r = ScreenRect;
            return new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
        }
    }

    public bool Contains(Vector2 screenPoint)
    {
        var r = ScreenRect;
        return screenPoint.X >= r.Left && screenPoint.X <= r.Right && screenPoint.Y >= r.Top && screenPoint.Y <= r.Bottom;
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

    private (RectangleF Rect, Vector2 Scale) Layout()
    {
        var screen = Runtime.Screen;
        var window = new RectangleF(0, 0, screen.Width, screen.Height);
        if (Object.Has<Canvas>()) return (window, new Vector2(UiLayout.Scale(screen)) * LocalScale2D);

        RectangleF parent;
        Vector2 scale;
        if (ParentRect is { } parentRect) (parent, scale) = parentRect.Layout();
        else (parent, scale) = (window, new Vector2(UiLayout.Scale(screen)));

        var anchorMinPx = new Vector2(parent.X + AnchorMin.X * parent.Width, parent.Y + AnchorMin.Y * parent.Height);
        var anchorMaxPx = new Vector2(parent.X + AnchorMax.X * parent.Width, parent.Y + AnchorMax.Y * parent.Height);
        var size = anchorMaxPx - anchorMinPx + Size * scale;
        var pivotPoint = Vector2.Lerp(anchorMinPx, anchorMaxPx, Pivot) + AnchoredPosition * scale;

        var local = LocalScale2D;
        size *= local;
        var min = pivotPoint - Pivot * size;
        return (new RectangleF(min.X, min.Y, size.X, size.Y), scale * local);
    }

    private Vector2 LocalScale2D => new(Object.LocalScale.X, Object.LocalScale.Y);
}
