using DigRace.Platform.Services;

namespace DigRace.Platform.UI;

/// <summary>
/// How the 540 × 960 reference layout maps to the window. Anchors follow the whole window (no bars);
/// sizes and offsets scale by the smaller of the two axis ratios, so widgets keep their shape and fit.
/// At the reference aspect this is exactly <see cref="Screen.FromReference"/>.
/// </summary>
public static class UiLayout
{
    /// <summary>Window pixels per reference unit.</summary>
    public static float Scale(Screen screen) =>
        MathF.Min(screen.Width / Screen.ReferenceWidth, screen.Height / Screen.ReferenceHeight);
}
