using System.Numerics;
using Raylib_cs;
using Rectangle = Raylib_cs.Rectangle;
using Rl = Raylib_cs.Raylib;

namespace DigRace.Platform.Raylib;

/// <summary>
/// The HUD's rounded panels and filled circles, cut as textured quads from one white disc painted once with soft
/// edges. A panel is its four corners (quarters of the disc) and three straight strips (the disc's opaque middle),
/// so a HUD goes to the GPU as a handful of quads in one batch instead of a fan of triangles per corner, and its
/// curves are antialiased at any size.
/// </summary>
internal sealed unsafe class SoftShapes : IDisposable
{
    /// <summary>Big enough that the stick's base is drawn smaller than the disc; its mipmaps keep small corners soft.</summary>
    internal const int DiscSize = 256;

    /// <summary>The window library's texture parameter for a mip level bias, in hundredths of a level.</summary>
    private const int MipmapBiasRatio = 0x4000;

    /// <summary>
    /// One mip level sharper than the GPU would pick: the edge is then about a pixel wide on screen, where the
    /// level it picks (a disc no bigger than the corner) is magnified into a blurred rim.
    /// </summary>
    private const int MipmapBiasHundredths = -100;

    private Texture2D _disc;
    private readonly Texture2D _atlas;
    private readonly Rectangle[] _atlasDiscs;
    private Rectangle _cut = new(0, 0, 1, 1);
    private float _width = 1f, _height = 1f;

    /// <summary>
    /// Shapes cut from the discs painted into <paramref name="atlas"/> at <paramref name="discs"/> (the regular font's
    /// texture, so a panel and its label share one draw); with no discs, from a disc texture of their own.
    /// </summary>
    public SoftShapes(Texture2D atlas, Rectangle[] discs)
    {
        _atlas = atlas;
        _atlasDiscs = discs;
    }

    /// <summary>A filled rectangle with corners of <paramref name="radius"/> pixels (at most half its shorter side).</summary>
    public void RoundedRectangle(Rectangle rect, float radius, Color color)
    {
        var r = MathF.Min(radius, MathF.Min(rect.Width, rect.Height) / 2f);
        if (r <= 0.5f)
        {
            Begin(color, 1f);
            Solid(rect.X, rect.Y, rect.X + rect.Width, rect.Y + rect.Height);
            Rlgl.End();
            return;
        }
        float left = rect.X, top = rect.Y, right = rect.X + rect.Width, bottom = rect.Y + rect.Height;
        Begin(color, 2f * r);
        Quad(left, top, left + r, top + r, 0f, 0f, 0.5f, 0.5f);
        Quad(right - r, top, right, top + r, 0.5f, 0f, 1f, 0.5f);
        Quad(left, bottom - r, left + r, bottom, 0f, 0.5f, 0.5f, 1f);
        Quad(right - r, bottom - r, right, bottom, 0.5f, 0.5f, 1f, 1f);
        Solid(left + r, top, right - r, top + r);
        Solid(left, top + r, right, bottom - r);
        Solid(left + r, bottom - r, right - r, bottom);
        Rlgl.End();
    }

    public void Disc(Vector2 centre, float radius, Color color)
    {
        if (radius <= 0f) return;
        Begin(color, 2f * radius);
        Quad(centre.X - radius, centre.Y - radius, centre.X + radius, centre.Y + radius, 0f, 0f, 1f, 1f);
        Rlgl.End();
    }

    /// <summary>Starts quads cut from the disc that suits a whole disc <paramref name="diameter"/> pixels across.</summary>
    private void Begin(Color color, float diameter)
    {
        if (_atlasDiscs.Length > 0)
        {
            _cut = _atlasDiscs[^1];
            foreach (var disc in _atlasDiscs)
                if (disc.Width >= diameter)
                {
                    _cut = disc;
                    break;
                }
            (_width, _height) = (_atlas.Width, _atlas.Height);
            Rlgl.SetTexture(_atlas.Id);
        }
        else
        {
            _cut = new Rectangle(0, 0, DiscSize, DiscSize);
            (_width, _height) = (DiscSize, DiscSize);
            Rlgl.SetTexture(Texture().Id);
        }
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
    }

    /// <summary>A piece filled from the disc's opaque middle, where every mip level is white.</summary>
    private void Solid(float x0, float y0, float x1, float y1)
    {
        if (x1 - x0 <= 0f || y1 - y0 <= 0f) return;
        Quad(x0, y0, x1, y1, 0.5f, 0.5f, 0.5f, 0.5f);
    }

    // Corners in the order the window library's own textured quads use: top-left, bottom-left, bottom-right, top-right.
    private void Quad(float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1)
    {
        // From the disc's own square to the texture it lies in.
        u0 = (_cut.X + u0 * _cut.Width) / _width;
        u1 = (_cut.X + u1 * _cut.Width) / _width;
        v0 = (_cut.Y + v0 * _cut.Height) / _height;
        v1 = (_cut.Y + v1 * _cut.Height) / _height;
        Rlgl.TexCoord2f(u0, v0);
        Rlgl.Vertex2f(x0, y0);
        Rlgl.TexCoord2f(u0, v1);
        Rlgl.Vertex2f(x0, y1);
        Rlgl.TexCoord2f(u1, v1);
        Rlgl.Vertex2f(x1, y1);
        Rlgl.TexCoord2f(u1, v0);
        Rlgl.Vertex2f(x1, y0);
    }

    /// <summary>Painted the first time a HUD draws a shape, not at start-up.</summary>
    private Texture2D Texture()
    {
        if (_disc.Id != 0) return _disc;
        // The mip levels are made here and uploaded with the disc: a software renderer's own mipmap generation
        // compiles its shaders the first time, which cost the game's first frame about 45 ms.
        var pixels = DiscWithMipmaps(DiscSize, out var levels);
        fixed (byte* data = pixels)
        {
            var image = new Image
            {
                Data = data,
                Width = DiscSize,
                Height = DiscSize,
                Mipmaps = levels,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            _disc = Rl.LoadTextureFromImage(image);
        }
        Rl.SetTextureFilter(_disc, TextureFilter.Trilinear);
        Rl.SetTextureWrap(_disc, TextureWrap.Clamp);
        Rlgl.TextureParameters(_disc.Id, MipmapBiasRatio, MipmapBiasHundredths);
        return _disc;
    }

    /// <summary>
    /// <see cref="DiscPixels"/> followed by its mip levels down to one pixel, each the 2 × 2 average of the level above
    /// (as the GPU makes them); <paramref name="levels"/> counts the disc itself.
    /// </summary>
    internal static byte[] DiscWithMipmaps(int size, out int levels)
    {
        var level = DiscPixels(size);
        var all = new List<byte[]> { level };
        for (var side = size; side > 1; side /= 2)
        {
            var half = side / 2;
            var next = new byte[half * half * 4];
            for (var y = 0; y < half; y++)
                for (var x = 0; x < half; x++)
                    for (var c = 0; c < 4; c++)
                    {
                        var at = (2 * y * side + 2 * x) * 4 + c;
                        next[(y * half + x) * 4 + c] = (byte)((level[at] + level[at + 4] + level[at + side * 4] + level[at + side * 4 + 4] + 2) / 4);
                    }
            all.Add(level = next);
        }
        levels = all.Count;
        var pixels = new byte[all.Sum(l => l.Length)];
        var offset = 0;
        foreach (var l in all)
        {
            l.CopyTo(pixels, offset);
            offset += l.Length;
        }
        return pixels;
    }

    /// <summary>A white disc filling a square of <paramref name="size"/> pixels, each pixel's alpha its share inside the circle.</summary>
    internal static byte[] DiscPixels(int size)
    {
        var pixels = new byte[size * size * 4];
        var radius = size / 2f;
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var dx = x + 0.5f - radius;
                var dy = y + 0.5f - radius;
                var coverage = Math.Clamp(radius - MathF.Sqrt(dx * dx + dy * dy) + 0.5f, 0f, 1f);
                var i = (y * size + x) * 4;
                pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
                pixels[i + 3] = (byte)MathF.Round(coverage * 255f);
            }
        return pixels;
    }

    public void Dispose()
    {
        if (_disc.Id != 0) Rl.UnloadTexture(_disc);
        _disc = default;
    }
}
