using System.Numerics;

namespace DigRace.Platform.Presentation;

/// <summary>
/// What a <see cref="Texture"/> shows, painted in code. Pictures are records: two equal pictures paint the same
/// pixels, so the window host uploads them once. A picture paints itself one pixel at a time in coordinates of
/// -1..1 with y up; see <see cref="PictureShapes"/> for the distance functions to draw with.
/// </summary>
public abstract record Picture(int Width, int Height)
{
    /// <summary>Drawn with sharp texels rather than smoothed between them (a block face's grain).</summary>
    public virtual bool Pixelated => false;

    /// <summary>Looks the same drawn from a static field's atlas: sharp texels or one flat colour.</summary>
    public virtual bool FitsAtlas => Pixelated;

    /// <summary>
    /// The colour at <paramref name="p"/> (-1..1, y up, the centre of pixel <paramref name="x"/>, <paramref name="y"/>
    /// counted from the top left), where one pixel is <paramref name="pixel"/> wide.
    /// </summary>
    public abstract Color Sample(Vector2 p, float pixel, int x, int y);

    /// <summary>The picture as RGBA bytes, row 0 at the top.</summary>
    public byte[] Paint()
    {
        var pixels = new byte[Width * Height * 4];
        var pixelSize = 2f / Width;
        for (var y = 0; y < Height; y++)
            for (var x = 0; x < Width; x++)
            {
                var p = new Vector2((x + 0.5f) / Width * 2f - 1f, 1f - (y + 0.5f) / Height * 2f);
                var (r, g, b, a) = Sample(p, pixelSize, x, y).ToBytes();
                var i = (y * Width + x) * 4;
                pixels[i] = r;
                pixels[i + 1] = g;
                pixels[i + 2] = b;
                pixels[i + 3] = a;
            }
        return pixels;
    }
}

/// <summary>One flat colour.</summary>
public sealed record SolidPicture(Color Color) : Picture(4, 4)
{
    public override bool FitsAtlas => true;

    public override Color Sample(Vector2 p, float pixel, int x, int y) => Color;
}

/// <summary>From <paramref name="Top"/> at the top to <paramref name="Bottom"/> at the bottom.</summary>
public sealed record GradientPicture(Color Top, Color Bottom) : Picture(4, Texture.DefaultSize)
{
    public override Color Sample(Vector2 p, float pixel, int x, int y) => Color.Lerp(Top, Bottom, (1f - p.Y) * 0.5f);
}

public enum BasicShape
{
    /// <summary>A filled square with rounded corners.</summary>
    RoundedSquare,
    /// <summary>A rounded square's rim only.</summary>
    Outline,
    Circle,
}

/// <summary>A white <see cref="BasicShape"/> on transparent, tinted by whatever draws it.</summary>
public sealed record ShapePicture(BasicShape Shape) : Picture(128, 128)
{
    public override Color Sample(Vector2 p, float pixel, int x, int y) => PictureShapes.White(PictureShapes.Fill(Shape switch
    {
        BasicShape.RoundedSquare => PictureShapes.RoundedBox(p, new Vector2(1f), 0.3f),
        BasicShape.Outline => MathF.Abs(PictureShapes.RoundedBox(p, new Vector2(0.92f), 0.3f)) - 0.08f,
        _ => p.Length() - 1f,
    }, pixel));
}
