using DigRace.Platform.Presentation;

namespace DigRace.Platform.UI;

/// <summary>A horizontal bar filled from the left in proportion to <see cref="Value"/> between <see cref="Min"/> and <see cref="Max"/>.</summary>
public sealed class UiSlider : Component, IRaycastTarget
{
    public float Value { get; set; }
    public float Min { get; set; }
    public float Max { get; set; } = 1f;
    public Color FillColor { get; set; } = new(0.3f, 0.8f, 0.3f);
    public Color BackgroundColor { get; set; } = new(0f, 0f, 0f, 0.35f);

    /// <summary>Corner radius in reference units.</summary>
    public float CornerRadius { get; set; } = 8f;

    public bool RaycastTarget { get; set; }

    /// <summary><see cref="Value"/> as a fraction 0..1 of the range; 0 for an empty range.</summary>
    public float Normalized => Max > Min ? Math.Clamp((Value - Min) / (Max - Min), 0f, 1f) : 0f;
}
