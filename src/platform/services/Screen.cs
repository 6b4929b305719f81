using System.Drawing;
using System.Numerics;

namespace DigRace.Platform.Services;

/// <summary>
/// The drawing surface: the game's portrait play area. The game is laid out on a reference screen of
/// 540 × 960; a window of any shape shows the largest 9:16 area that fits, centred (see
/// <see cref="PlayArea"/>), and this screen is that area. Pointer positions and cameras work in its pixels.
/// </summary>
public sealed class Screen
{
    public const float ReferenceWidth = 540f;
    public const float ReferenceHeight = 960f;

    /// <summary>The smallest window the host allows: half the reference screen, where texts still read.</summary>
    public const int MinimumWidth = 270, MinimumHeight = 480;

    public int Width { get; private set; } = (int)ReferenceWidth;
    public int Height { get; private set; } = (int)ReferenceHeight;

    public float Aspect => Height == 0 ? 1f : (float)Width / Height;

    /// <summary>Raised after the size changes, so layouts can follow.</summary>
    public event Action? Resized;

    public void Resize(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"{width} × {height} is not a screen size.");
        if (width == Width && height == Height) return;
        Width = width;
        Height = height;
        Resized?.Invoke();
    }

    /// <summary>
    /// The play area inside a window: the largest whole-pixel rectangle of the reference shape that fits,
    /// centred; the rest of the window is letterbox. Never empty.
    /// </summary>
    public static Rectangle PlayArea(int windowWidth, int windowHeight)
    {
        windowWidth = Math.Max(1, windowWidth);
        windowHeight = Math.Max(1, windowHeight);
        var width = windowWidth;
        var height = (int)MathF.Round(width * ReferenceHeight / ReferenceWidth);
        if (height > windowHeight)
        {
            height = windowHeight;
            width = Math.Clamp((int)MathF.Round(height * ReferenceWidth / ReferenceHeight), 1, windowWidth);
        }
        height = Math.Max(1, height);
        return new Rectangle((windowWidth - width) / 2, (windowHeight - height) / 2, width, height);
    }

    /// <summary>Screen pixels to the reference screen.</summary>
    public Vector2 ToReference(Vector2 pixels) =>
        new(pixels.X * ReferenceWidth / Width, pixels.Y * ReferenceHeight / Height);

    /// <summary>Reference-screen point to screen pixels.</summary>
    public Vector2 FromReference(Vector2 reference) =>
        new(reference.X * Width / ReferenceWidth, reference.Y * Height / ReferenceHeight);
}
