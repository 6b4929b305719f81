using DigRace.Platform.Presentation;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;
using Texture = DigRace.Platform.Presentation.Texture;

namespace DigRace.Platform.Raylib;

/// <summary>GPU copies of the game's painted textures, made the first time each is drawn.</summary>
internal sealed unsafe class TextureCache : IDisposable
{
    private readonly Dictionary<Texture, (Texture2D Gpu, bool Opaque)> _textures = new(ReferenceEqualityComparer.Instance);
    private Texture2D _white;

    /// <summary>A 1 × 1 white texture, for surfaces without one.</summary>
    public Texture2D White
    {
        get
        {
            if (_white.Id == 0) _white = Upload(Texture.Solid(DigRace.Platform.Presentation.Color.White)).Gpu;
            return _white;
        }
    }

    public Texture2D Get(Texture? texture) => texture is null ? White : Entry(texture).Gpu;

    /// <summary>Whether every pixel of the texture (white, for none) is fully opaque.</summary>
    public bool IsOpaque(Texture? texture) => texture is null || Entry(texture).Opaque;

    private (Texture2D Gpu, bool Opaque) Entry(Texture texture)
    {
        if (_textures.TryGetValue(texture, out var cached)) return cached;
        var uploaded = Upload(texture);
        _textures[texture] = uploaded;
        return uploaded;
    }

    private static (Texture2D Gpu, bool Opaque) Upload(Texture texture)
    {
        var pixels = TexturePainter.Paint(texture);
        var opaque = true;
        for (var i = 3; i < pixels.Length; i += 4)
            if (pixels[i] != 255) opaque = false;
        fixed (byte* data = pixels)
        {
            var image = new Image
            {
                Data = data,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            var gpu = Rl.LoadTextureFromImage(image);
            Rl.SetTextureFilter(gpu, texture.Pattern == TexturePattern.Crack ? TextureFilter.Point : TextureFilter.Bilinear);
            Rl.SetTextureWrap(gpu, TextureWrap.Clamp);
            return (gpu, opaque);
        }
    }

    public void Dispose()
    {
        foreach (var texture in _textures.Values) Rl.UnloadTexture(texture.Gpu);
        _textures.Clear();
        if (_white.Id != 0) Rl.UnloadTexture(_white);
    }
}
