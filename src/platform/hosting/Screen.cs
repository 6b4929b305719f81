using System.Numerics;

namespace DigRace.Platform;

/// <summary>
/// The drawing surface. The game is laid out on a portrait reference screen of 540 × 960 that is scaled
/// to the window; pointer positions and cameras work in window pixels.
/// </summary>
public sealed class Screen
{
    public const float ReferenceWidth = 540f;
    public const float ReferenceHeight = 960f;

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

    /// <summary>Reference-screen point to window pixels: each axis scales to fill the window.</summary>
    public Vector2 FromReference(Vector2 reference) =>
        new(reference.X * Width / ReferenceWidth, reference.Y * Height / ReferenceHeight);

    public Vector2 ToReference(Vector2 pixels) =>
        new(pixels.X * ReferenceWidth / Width, pixels.Y * ReferenceHeight / Height);
}
