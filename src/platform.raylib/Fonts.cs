using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace DigRace.Platform.Raylib;

/// <summary>
/// The UI's fonts: a sans-serif regular and bold found on the system, or the window library's built-in font
/// when none is found. Glyphs are loaded large and scaled down, for clean text at any window size.
/// </summary>
internal sealed unsafe class Fonts : IDisposable
{
    private const int LoadSize = 64;

    private static readonly string[] s_regular =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
    ];

    private static readonly string[] s_bold =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
    ];

    private readonly bool _ownsRegular;
    private readonly bool _ownsBold;
    private readonly Utf8Strings _strings;

    public Fonts(Utf8Strings strings, DigRace.Platform.Services.DebugLog log)
    {
        _strings = strings;
        (Regular, _ownsRegular, var regularPath) = Load(s_regular);
        (Bold, _ownsBold, _) = Load(s_bold);
        if (!_ownsBold) Bold = Regular;
        if (regularPath is null) log.Notice("No system font found; the UI uses the built-in font.");
        else log.Info($"UI font: {regularPath}");
        // The library leaves a few white texels in the bottom-right corner of a font's atlas: shapes drawn from
        // there share the regular text's texture, so panels and their labels go to the GPU in one call.
        if (_ownsRegular)
        {
            var texture = Regular.Texture;
            Rl.SetShapesTexture(texture, new Rectangle(texture.Width - 2, texture.Height - 2, 1, 1));
        }
    }

    public Font Regular { get; }
    public Font Bold { get; }

    /// <summary>Letter spacing in pixels for a font size in pixels.</summary>
    public static float Spacing(float size) => size / 40f;

    private static (Font Font, bool Owned, string? Path) Load(string[] candidates)
    {
        // Latin-1 covers the game's texts (× and accented letters included); ▶ is the resume button's.
        var codepoints = Enumerable.Range(32, 224).Append(0x25B6).ToArray();
        foreach (var path in candidates)
        {
            if (!File.Exists(path)) continue;
            var font = Rl.LoadFontEx(path, LoadSize, codepoints, codepoints.Length);
            if (!Rl.IsFontValid(font)) continue;
            Rl.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            return (font, true, path);
        }
        return (Rl.GetFontDefault(), false, null);
    }

    public Vector2 Measure(string text, float size, bool bold = false) =>
        Rl.MeasureTextEx(bold ? Bold : Regular, _strings.Get(text), size, Spacing(size));

    public void Draw(string text, Vector2 position, float size, Raylib_cs.Color color, bool bold = false) =>
        Rl.DrawTextEx(bold ? Bold : Regular, _strings.Get(text), position, size, Spacing(size), color);

    public void Dispose()
    {
        if (_ownsRegular) Rl.SetShapesTexture(default, default);
        if (_ownsRegular) Rl.UnloadFont(Regular);
        if (_ownsBold) Rl.UnloadFont(Bold);
    }
}
