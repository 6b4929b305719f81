namespace DigRace.Platform.Presentation;

/// <summary>Where one texture sits in a <see cref="TextureAtlas"/>, in atlas texture coordinates.</summary>
public readonly record struct AtlasRegion(float U0, float V0, float U1, float V1, bool Opaque)
{
    /// <summary>A texture coordinate of the original texture (clamped to its edges, as it is drawn) moved into the atlas.</summary>
    public float U(float u) => U0 + Math.Clamp(u, 0f, 1f) * (U1 - U0);
    public float V(float v) => V0 + Math.Clamp(v, 0f, 1f) * (V1 - V0);
}

/// <summary>A block of atlas pixels the window host still has to copy to its GPU texture.</summary>
public readonly record struct AtlasUpload(int X, int Y, int Width, int Height, byte[] Pixels);

/// <summary>
/// Packs the textures of statically drawn surfaces into one large picture, so a whole chunk of blocks with
/// different looks and crack stages draws in one call. Only textures that are drawn with sharp texels or are
/// one flat colour go in (they look the same sampled from the atlas); each is framed by a copy of its edge
/// pixels so neighbours never bleed. Regions, once given, never move.
/// </summary>
public sealed class TextureAtlas
{
    public const int Size = 1024;
    public const int Gutter = 2;

    private readonly Dictionary<Texture, AtlasRegion> _regions = new(ReferenceEqualityComparer.Instance);
    private readonly List<AtlasUpload> _pending = new();
    private int _x, _y, _shelf;
    private AtlasRegion _white;
    private bool _hasWhite;

    /// <summary>Pixel blocks added since the host last took them.</summary>
    public IReadOnlyList<AtlasUpload> Pending => _pending;

    public void ClearPending() => _pending.Clear();

    /// <summary>Whether a texture can be drawn from an atlas without changing its look.</summary>
    public static bool Accepts(Texture? texture) => texture is null || texture.Picture.FitsAtlas;

    /// <summary>The region of <paramref name="texture"/> (a white one for none), placing it on first use; false when it may not or does not fit.</summary>
    public bool TryGet(Texture? texture, out AtlasRegion region)
    {
        if (texture is null)
        {
            if (!_hasWhite)
            {
                _hasWhite = TryPlace(Texture.Solid(Color.White), out _white);
                if (!_hasWhite)
                {
                    region = default;
                    return false;
                }
            }
            region = _white;
            return true;
        }
        if (_regions.TryGetValue(texture, out region)) return true;
        if (!Accepts(texture) || !TryPlace(texture, out region)) return false;
        _regions[texture] = region;
        return true;
    }

    private bool TryPlace(Texture texture, out AtlasRegion region)
    {
        int w = texture.Width + 2 * Gutter, h = texture.Height + 2 * Gutter;
        if (_x + w > Size)
        {
            _x = 0;
            _y += _shelf;
            _shelf = 0;
        }
        if (w > Size || _y + h > Size)
        {
            region = default;
            return false;
        }
        var pixels = Padded(texture, out var opaque);
        _pending.Add(new AtlasUpload(_x, _y, w, h, pixels));
        region = new AtlasRegion((_x + Gutter) / (float)Size, (_y + Gutter) / (float)Size,
            (_x + Gutter + texture.Width) / (float)Size, (_y + Gutter + texture.Height) / (float)Size, opaque);
        _x += w;
        _shelf = Math.Max(_shelf, h);
        return true;
    }

    /// <summary>The painted texture inside a frame of its own edge pixels; <paramref name="opaque"/> when no pixel lets light through.</summary>
    private static byte[] Padded(Texture texture, out bool opaque)
    {
        var source = PaintedPictures.Of(texture);
        int tw = texture.Width, th = texture.Height, w = tw + 2 * Gutter, h = th + 2 * Gutter;
        var pixels = new byte[w * h * 4];
        opaque = true;
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                var from = (Math.Clamp(y - Gutter, 0, th - 1) * tw + Math.Clamp(x - Gutter, 0, tw - 1)) * 4;
                var to = (y * w + x) * 4;
                for (var c = 0; c < 4; c++) pixels[to + c] = source[from + c];
            }
        for (var i = 3; i < source.Length; i += 4)
            if (source[i] != 255) opaque = false;
        return pixels;
    }
}
