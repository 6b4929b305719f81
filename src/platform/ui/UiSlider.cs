using DigRace.Platform.Presentation;
using DigRace.Platform.Scenes;
using RectangleF = System.Drawing.RectangleF;

namespace DigRace.Platform.UI;

/// <summary>A bar filled in proportion to <see cref="Value"/> between <see cref="Min"/> and <see cref="Max"/>, from the end <see cref="Direction"/> names.</summary>
public sealed class UiSlider : Component, IRaycastTarget
{
    public float Value { get; set; }
    public float Min { get; set; }
    public float Max { get; set; } = 1f;
    public FillDirection Direction { get; set; } = FillDirection.LeftToRight;
    public Color FillColor { get; set; } = new(0.3f, 0.8f, 0.3f);
    public Color BackgroundColor { get; set; } = new(0f, 0f, 0f, 0.35f);

    /// <summary>Corner radius in reference units.</summary>
    public float CornerRadius { get; set; } = 8f;

    public bool RaycastTarget { get; set; }

    /// <summary><see cref="Value"/> as a fraction 0..1 of the range; 0 for an empty range.</summary>
    public float Normalized => Max > Min ? Math.Clamp((Value - Min) / (Max - Min), 0f, 1f) : 0f;

    /// <summary>
    /// The filled part of the widget's <see cref="UiRect.ScreenRect"/>; when anything is filled, at least as long as
    /// the bar is thick, so its rounded ends keep their shape.
    /// </summary>
    public RectangleF FilledScreenRect
    {
        get
        {
            var whole = Object.Find<UiRect>()?.ScreenRect ?? RectangleF.Empty;
            var thickness = Direction is FillDirection.LeftToRight or FillDirection.RightToLeft ? whole.Height : whole.Width;
            return Direction.FilledPart(whole, Normalized, CornerRadius > 0f ? thickness : 0f);
        }
    }
}
