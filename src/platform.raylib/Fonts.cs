using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace DigRace.Platform.Raylib;

/// <summary>
/// The UI's fonts: a sans-serif regular and bold found on the system (<see cref="FontFiles"/>), or the window
/// library's built-in font when none is found, which the log says once. Glyphs are loaded large and scaled down, for clean text at any window size.
/// Finding the files and drawing the glyphs needs no graphics, so it can be done on the thread pool while the window
/// opens (<see cref="RasterizeAhead"/>); only the upload of each font's atlas waits for the window.
/// </summary>
internal sealed unsafe class Fonts : IDisposable
{
    private const int LoadSize = 64;
    /// <summary>The room the library's own font loading leaves around each glyph in the atlas.</summary>
    private const int GlyphPadding = 4;

    private static Task<(Glyphs? Regular, Glyphs? Bold)>? s_ahead;

    /// <summary>
    /// The sizes of the white discs painted beside the regular font's glyphs, smallest first: a shape takes the
    /// smallest disc at least as big as it is drawn, so its soft edge stays about a pixel wide at any size.
    /// </summary>
    internal static readonly int[] DiscSizes = [16, 32, 64, 128];

    private readonly bool _ownsRegular;
    private readonly bool _ownsBold;
    private readonly bool _boldSharesAtlas;
    private readonly Utf8Strings _strings;

    public Fonts(Utf8Strings strings, DigRace.Platform.Services.DebugLog log)
    {
        _strings = strings;
        var (regular, bold) = (Interlocked.Exchange(ref s_ahead, null) ?? Task.FromResult(Rasterize())).GetAwaiter().GetResult();
        (Regular, _ownsRegular) = Upload(regular);
        (Bold, _ownsBold) = Upload(bold, Regular.Texture);
        _boldSharesAtlas = bold?.SharesAtlas == true;
        if (!_ownsBold) Bold = Regular;
        if (regular is null) log.Notice("No font found (neither in the usual places nor through fontconfig); the UI uses the small built-in font.");
        else log.Info($"UI font: {regular.Path}");
        // Shapes drawn from the discs' opaque middle share the regular text's texture, so panels and their labels
        // go to the GPU in one call.
        if (_ownsRegular && regular!.Discs.Length > 0)
        {
            Discs = regular.Discs;
            var largest = Discs[^1];
            Rl.SetShapesTexture(Regular.Texture, new Rectangle(largest.X + largest.Width / 2f, largest.Y + largest.Height / 2f, 1, 1));
        }
    }

    /// <summary>Where the discs of <see cref="DiscSizes"/> lie in the regular font's texture; empty with the built-in font.</summary>
    public Rectangle[] Discs { get; } = [];

    /// <summary>Starts finding and drawing the fonts' glyphs on the thread pool, unless that is under way; the next <see cref="Fonts"/> made uploads them.</summary>
    public static void RasterizeAhead()
    {
        if (Volatile.Read(ref s_ahead) is null) s_ahead = Task.Run(Rasterize);
    }

    public Font Regular { get; }
    public Font Bold { get; }

    /// <summary>Letter spacing in pixels for a font size in pixels.</summary>
    public static float Spacing(float size) => size / 40f;

    /// <summary>A font's glyphs drawn into its atlas picture, in the library's own memory, not yet on the GPU.</summary>
    /// <param name="SharesAtlas">The glyphs lie in the regular font's atlas (see <see cref="Together"/>), so <paramref name="Atlas"/> is empty.</param>
    private sealed record Glyphs(string Path, nint Infos, nint Recs, int Count, Image Atlas, Rectangle[] Discs, bool SharesAtlas = false);

    private static (Glyphs? Regular, Glyphs? Bold) Rasterize()
    {
        if (Rasterize(FontFiles.Find(bold: false, FontFiles.Regular)) is not { } regular) return (null, null);
        var withDiscs = WithDiscs(regular);
        return Rasterize(FontFiles.Find(bold: true, FontFiles.Bold)) is { } bold ? Together(withDiscs, bold) : (withDiscs, null);
    }

    /// <summary>What the library's loading of a TrueType or OpenType file does before its upload; null when the file gives no glyphs.</summary>
    private static Glyphs? Rasterize(string? path)
    {
        if (path is null || !(path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase)))
            return null;
        byte[] file;
        try
        {
            file = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        // Latin-1 covers the game's texts (× and accented letters included); ▶ is the resume button's.
        var codepoints = Enumerable.Range(32, 224).Append(0x25B6).ToArray();
        GlyphInfo* infos;
        fixed (byte* data = file)
        fixed (int* points = codepoints)
            infos = Rl.LoadFontData(data, file.Length, LoadSize, points, codepoints.Length, FontType.Default);
        if (infos == null) return null;
        Rectangle* recs = null;
        var atlas = Rl.GenImageFontAtlas(infos, &recs, codepoints.Length, LoadSize, GlyphPadding, 0);
        // Each glyph's own picture is cut from the atlas, as text drawn into images needs it.
        for (var i = 0; i < codepoints.Length; i++)
        {
            Rl.UnloadImage(infos[i].Image);
            infos[i].Image = Rl.ImageFromImage(atlas, recs[i]);
        }
        return new Glyphs(path, (nint)infos, (nint)recs, codepoints.Length, atlas, []);
    }

    /// <summary>The glyphs with white discs of <see cref="DiscSizes"/> painted in a row under them, two blank texels apart.</summary>
    private static Glyphs WithDiscs(Glyphs glyphs)
    {
        var atlas = glyphs.Atlas;
        var top = atlas.Height + 2;
        var width = Math.Max(atlas.Width, DiscSizes.Sum(size => size + 2) + 2);
        Rl.ImageResizeCanvas(ref atlas, width, top + DiscSizes[^1] + 2, 0, 0, Raylib_cs.Color.Blank);
        var discs = new Rectangle[DiscSizes.Length];
        var x = 2;
        for (var i = 0; i < DiscSizes.Length; i++)
        {
            var size = DiscSizes[i];
            var pixels = SoftShapes.DiscPixels(size);
            fixed (byte* data = pixels)
            {
                var disc = new Image { Data = data, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                discs[i] = new Rectangle(x, top, size, size);
                Rl.ImageDraw(ref atlas, disc, new Rectangle(0, 0, size, size), discs[i], Raylib_cs.Color.White);
            }
            x += size + 2;
        }
        return glyphs with { Atlas = atlas, Discs = discs };
    }

    /// <summary>
    /// The bold glyphs moved into the regular atlas, under its discs: the HUD's bold and regular labels and its
    /// shapes then all come from one texture, so a whole HUD goes to the GPU in one draw.
    /// </summary>
    private static (Glyphs Regular, Glyphs Bold) Together(Glyphs regular, Glyphs bold)
    {
        var atlas = regular.Atlas;
        var top = atlas.Height + 2;
        Rl.ImageResizeCanvas(ref atlas, Math.Max(atlas.Width, bold.Atlas.Width), top + bold.Atlas.Height, 0, 0, Raylib_cs.Color.Blank);
        var whole = new Rectangle(0, 0, bold.Atlas.Width, bold.Atlas.Height);
        Rl.ImageDraw(ref atlas, bold.Atlas, whole, whole with { Y = top }, Raylib_cs.Color.White);
        Rl.UnloadImage(bold.Atlas);
        var recs = (Rectangle*)bold.Recs;
        for (var i = 0; i < bold.Count; i++) recs[i].Y += top;
        return (regular with { Atlas = atlas }, bold with { Atlas = default, SharesAtlas = true });
    }

    private static (Font Font, bool Owned) Upload(Glyphs? glyphs, Texture2D regularAtlas = default)
    {
        if (glyphs is null) return (Rl.GetFontDefault(), false);
        if (glyphs.SharesAtlas)
        {
            return (new Font
            {
                BaseSize = LoadSize,
                GlyphCount = glyphs.Count,
                GlyphPadding = GlyphPadding,
                Glyphs = (GlyphInfo*)glyphs.Infos,
                Recs = (Rectangle*)glyphs.Recs,
                Texture = regularAtlas,
            }, true);
        }
        var font = new Font
        {
            BaseSize = LoadSize,
            GlyphCount = glyphs.Count,
            GlyphPadding = GlyphPadding,
            Glyphs = (GlyphInfo*)glyphs.Infos,
            Recs = (Rectangle*)glyphs.Recs,
            Texture = Rl.LoadTextureFromImage(glyphs.Atlas),
        };
        Rl.UnloadImage(glyphs.Atlas);
        Rl.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return (font, true);
    }

    public Vector2 Measure(string text, float size, bool bold = false) =>
        Rl.MeasureTextEx(bold ? Bold : Regular, _strings.Get(text), size, Spacing(size));

    public void Draw(string text, Vector2 position, float size, Raylib_cs.Color color, bool bold = false) =>
        Rl.DrawTextEx(bold ? Bold : Regular, _strings.Get(text), position, size, Spacing(size), color);

    public void Dispose()
    {
        if (_ownsRegular) Rl.SetShapesTexture(default, default);
        if (_ownsRegular) Rl.UnloadFont(Regular);
        if (_ownsBold && _boldSharesAtlas)
        {
            // Its texture is the regular font's, unloaded with it.
            Rl.UnloadFontData(Bold.Glyphs, Bold.GlyphCount);
            Rl.MemFree(Bold.Recs);
        }
        else if (_ownsBold)
        {
            Rl.UnloadFont(Bold);
        }
    }
}
