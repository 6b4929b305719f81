using DigRace.Platform.Presentation;
using DigRace.Platform.Scenes;
using RectangleF = System.Drawing.RectangleF;

namespace DigRace.Platform.UI;

/// <summary>A filled rectangle, or a sprite stretched over the widget's rectangle, tinted by <see cref="Color"/>.</summary>
public sealed class UiImage : Component, IRaycastTarget
{
    public Color Color { get; set; } = Color.White;
    public Sprite? Sprite { get; set; }

    /// <summary>Corner radius in reference units (rectangles without a sprite).</summary>
    public float CornerRadius { get; set; }

    public bool RaycastTarget { get; set; } = true;

    /// <summary>Above 0 (reference units), only a rim this thick is drawn, inside the widget's edge (rectangles without a sprite).</summary>
    public float OutlineWidth { get; set; }

    /// <summary>How much of the image is drawn, 0 to 1, from the end <see cref="FillDirection"/> names (progress bars).</summary>
    public float FillAmount { get; set; } = 1f;

    public FillDirection FillDirection { get; set; } = FillDirection.LeftToRight;

    /// <summary>The drawn part of the widget's <see cref="UiRect.ScreenRect"/>.</summary>
    public RectangleF FilledScreenRect => FillDirection.FilledPart(Object.Find<UiRect>()?.ScreenRect ?? RectangleF.Empty, FillAmount);

    /// <summary>The colour drawn: <see cref="Color"/> times the look of a button on the same object.</summary>
    public Color DisplayColor => Find<UiButton>() is { } button ? Color * button.CurrentTint : Color;
}
