using System.Runtime.CompilerServices;
using DigRace.Platform.Presentation;
using DigRace.Platform.Scenes;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;
using Texture = DigRace.Platform.Presentation.Texture;

namespace DigRace.Platform.Raylib;

/// <summary>
/// GPU copies of the game's painted textures, made the first time each picture is drawn. Textures that describe
/// the same picture share one copy: content that makes a new texture each time it builds a widget (a hint's hand,
/// shown again and again) would otherwise paint and upload it again each time, and keep every copy.
/// </summary>
internal sealed unsafe class TextureCache : IDisposable
{
    private sealed record Entry(Texture2D Gpu, bool Opaque);

    /// <summary>Everything that decides a texture's upload: its name and its picture, compared by value.</summary>
    private readonly record struct UploadKey(string Name, Picture Picture)
    {
        public static UploadKey Of(Texture t) => new(t.Name, t.Picture);
    }

    private readonly ConditionalWeakTable<Texture, Entry> _byTexture = new();
    private readonly Dictionary<UploadKey, Entry> _byPicture = new();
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

    /// <summary>
    /// Starts painting, on the thread pool, every picture that <paramref name="scene"/>'s renderers, sprites,
    /// particles and UI images may draw and that has no GPU copy yet, shown or not: its first frames then only upload them.
    /// </summary>
    public void PaintAhead(Scene scene)
    {
        var textures = new List<Texture>();
        foreach (var renderer in scene.FindAll<MeshRenderer>(includeInactive: true))
            foreach (var material in renderer.SharedMaterials)
                if (material.Albedo is { } albedo) textures.Add(albedo);
        foreach (var sprite in scene.FindAll<SpriteRenderer>(includeInactive: true))
            if (sprite.Sprite?.Texture is { } texture) textures.Add(texture);
        foreach (var particles in scene.FindAll<ParticleSystem>(includeInactive: true))
            if (particles.RendererMaterial.Albedo is { } texture) textures.Add(texture);
        foreach (var image in scene.FindAll<DigRace.Platform.UI.UiImage>(includeInactive: true))
            if (image.Sprite?.Texture is { } texture) textures.Add(texture);
        textures.RemoveAll(texture => _byTexture.TryGetValue(texture, out _));
        PaintedPictures.PaintAhead(textures);
    }

    public Texture2D Get(Texture? texture) => texture is null ? White : Find(texture).Gpu;

    /// <summary>Whether every pixel of the texture (white, for none) is fully opaque.</summary>
    public bool IsOpaque(Texture? texture) => texture is null || Find(texture).Opaque;

    private Entry Find(Texture texture)
    {
        if (_byTexture.TryGetValue(texture, out var cached)) return cached;
        var picture = UploadKey.Of(texture);
        if (!_byPicture.TryGetValue(picture, out cached))
        {
            cached = Upload(texture);
            _byPicture[picture] = cached;
        }
        _byTexture.AddOrUpdate(texture, cached);
        return cached;
    }

    private static Entry Upload(Texture texture)
    {
        var pixels = PaintedPictures.Of(texture);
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
            Rl.SetTextureFilter(gpu, texture.Picture.Pixelated ? TextureFilter.Point : TextureFilter.Bilinear);
            Rl.SetTextureWrap(gpu, TextureWrap.Clamp);
            return new Entry(gpu, opaque);
        }
    }

    public void Dispose()
    {
        foreach (var entry in _byPicture.Values) Rl.UnloadTexture(entry.Gpu);
        _byPicture.Clear();
        _byTexture.Clear();
        if (_white.Id != 0) Rl.UnloadTexture(_white);
    }
}
