using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace DigRace.Platform.Raylib;

/// <summary>
/// The UI's fonts: a sans-serif regular and bold found on the system (<see cref="FontFiles"/>), or the window
/// library's built-in font when none is found, which the log says once. Glyphs are loaded large and scaled down, for clean text at any window size.
/// </summary>
internal sealed unsafe class Fonts : IDisposable
{
    private const int LoadSize = 64;

    private readonly bool _ownsRegular;
    private readonly bool _ownsBold;
    private readonly Utf8Strings _strings;

    public Fonts(Utf8Strings strings, DigRace.Platform.Services.DebugLog log)
    {
        _strings = strings;
        (Regular, _ownsRegular, var regularPath) = Load(FontFiles.Find(bold: false, FontFiles.Regular));
        (Bold, _ownsBold, _) = Load(regularPath is null ? null : FontFiles.Find(bold: true, FontFiles.Bold));
        if (!_ownsBold) Bold = Regular;
        if (regularPath is null) log.Notice("No font found (neither in the usual places nor through fontconfig); the UI uses the small built-in font.");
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

    private static (Font Font, bool Owned, string? Path) Load(string? path)
    {
        // Latin-1 covers the game's texts (× and accented letters included); ▶ is the resume button's.
        var codepoints = Enumerable.Range(32, 224).Append(0x25B6).ToArray();
        if (path is not null)
        {
            var font = Rl.LoadFontEx(path, LoadSize, codepoints, codepoints.Length);
            if (Rl.IsFontValid(font))
            {
                Rl.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
                return (font, true, path);
            }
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
