using System.Drawing;

namespace DigRace.Platform.UI;

/// <summary>Which end of a bar (a slider, a filled image) the filled part grows from.</summary>
public enum FillDirection
{
    LeftToRight,
    RightToLeft,
    BottomToTop,
    TopToBottom,
}

public static class FillDirections
{
    /// <summary>
    /// The part of <paramref name="whole"/> a fill of <paramref name="fraction"/> (clamped to 0..1) covers,
    /// growing from the end <paramref name="direction"/> starts at; at least <paramref name="minLength"/> long
    /// along the bar when anything is filled (so rounded ends keep their shape).
    /// </summary>
    public static RectangleF FilledPart(this FillDirection direction, RectangleF whole, float fraction, float minLength = 0f)
    {
        fraction = float.IsNaN(fraction) ? 0f : Math.Clamp(fraction, 0f, 1f);
        var horizontal = direction is FillDirection.LeftToRight or FillDirection.RightToLeft;
        var full = horizontal ? whole.Width : whole.Height;
        var length = fraction <= 0f ? 0f : Math.Min(full, Math.Max(full * fraction, minLength));
        return direction switch
        {
            FillDirection.LeftToRight => new RectangleF(whole.X, whole.Y, length, whole.Height),
            FillDirection.RightToLeft => new RectangleF(whole.Right - length, whole.Y, length, whole.Height),
            FillDirection.TopToBottom => new RectangleF(whole.X, whole.Y, whole.Width, length),
            _ => new RectangleF(whole.X, whole.Bottom - length, whole.Width, length),
        };
    }
}
