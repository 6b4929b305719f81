using System.Drawing;
using System.Numerics;
using DigRace.Platform.UI;
using Raylib_cs;
using Rectangle = Raylib_cs.Rectangle;
using Rl = Raylib_cs.Raylib;
using PColor = DigRace.Platform.Presentation.Color;

namespace DigRace.Platform.Raylib;

/// <summary>Draws the scene's canvases over the world, widget by widget in the UI's drawing order.</summary>
internal sealed class UiRenderer
{
    private const int CornerSegments = 8;
    private readonly TextureCache _textures;
    private readonly Fonts _fonts;

    public UiRenderer(TextureCache textures, Fonts fonts)
    {
        _textures = textures;
        _fonts = fonts;
    }

    public void Draw(Scene scene)
    {
        var widgets = scene.Ui.WidgetsInDrawOrder();
        for (var i = 0; i < widgets.Count; i++)
        {
            var rect = widgets[i];
            var obj = rect.Object;
            var alpha = CanvasGroup.EffectiveAlpha(obj);
            if (alpha <= 0.002f) continue;
            var screenRect = rect.ScreenRect;
            if (screenRect.Width <= 0 || screenRect.Height <= 0) continue;
            var scale = rect.PixelScale.Y;

            if (obj.Find<UiImage>() is { IsActiveAndEnabled: true } image) DrawImage(image, screenRect, scale, alpha);
            if (obj.Find<UiSlider>() is { IsActiveAndEnabled: true } slider) DrawSlider(slider, screenRect, scale, alpha);
            if (obj.Find<UiText>() is { IsActiveAndEnabled: true } text) DrawText(text, screenRect, scale, alpha);
            if (obj.Find<VirtualJoystick>() is { IsActiveAndEnabled: true } stick) DrawJoystick(stick, alpha);
        }
    }

    private static Rectangle ToRaylib(RectangleF r) => new(r.X, r.Y, r.Width, r.Height);

    private void DrawImage(UiImage image, RectangleF rect, float scale, float alpha)
    {
        var color = image.DisplayColor;
        if (color.A * alpha <= 0.002f) return;
        var fill = Math.Clamp(image.FillAmount, 0f, 1f);
        if (fill <= 0f) return;
        var dest = new Rectangle(rect.X, rect.Y, rect.Width * fill, rect.Height);
        if (image.Sprite is { } sprite)
        {
            var texture = _textures.Get(sprite.Texture);
            var source = new Rectangle(0, 0, texture.Width * fill, texture.Height);
            Rl.DrawTexturePro(texture, source, dest, Vector2.Zero, 0f, color.ToRaylib(alpha));
            return;
        }
        RoundedRectangle(dest, image.CornerRadius * scale, color, alpha);
    }

    private static void RoundedRectangle(Rectangle rect, float radiusPixels, PColor color, float alpha)
    {
        var shorter = MathF.Min(rect.Width, rect.Height);
        if (radiusPixels <= 0.5f || shorter <= 0f)
        {
            Rl.DrawRectangleRec(rect, color.ToRaylib(alpha));
            return;
        }
        var roundness = MathF.Min(1f, 2f * radiusPixels / shorter);
        Rl.DrawRectangleRounded(rect, roundness, CornerSegments, color.ToRaylib(alpha));
    }

    private static void DrawSlider(UiSlider slider, RectangleF rect, float scale, float alpha)
    {
        var whole = ToRaylib(rect);
        RoundedRectangle(whole, slider.CornerRadius * scale, slider.BackgroundColor, alpha);
        var filled = slider.Normalized;
        if (filled <= 0f) return;
        var part = new Rectangle(whole.X, whole.Y, MathF.Max(whole.Width * filled, MathF.Min(whole.Height, whole.Width)), whole.Height);
        RoundedRectangle(part, slider.CornerRadius * scale, slider.FillColor, alpha);
    }

    private void DrawText(UiText text, RectangleF rect, float scale, float alpha)
    {
        if (text.Text.Length == 0 || text.Color.A * alpha <= 0.002f) return;
        var size = text.FontSize * scale;
        if (size < 1f) return;
        var measured = _fonts.Measure(text.Text, size, text.Bold);
        var x = text.Align switch
        {
            TextAlign.Left => rect.X,
            TextAlign.Right => rect.Right - measured.X,
            _ => rect.X + (rect.Width - measured.X) / 2f,
        };
        var y = rect.Y + (rect.Height - measured.Y) / 2f;
        _fonts.Draw(text.Text, new Vector2(MathF.Round(x), MathF.Round(y)), size, text.Color.ToRaylib(alpha), text.Bold);
    }

    private static void DrawJoystick(VirtualJoystick stick, float alpha)
    {
        var radius = stick.RadiusPixels;
        Rl.DrawCircleV(stick.BaseScreenPosition, radius, stick.BaseColor.ToRaylib(alpha));
        Rl.DrawCircleLinesV(stick.BaseScreenPosition, radius, stick.KnobColor.ToRaylib(alpha * 0.6f));
        Rl.DrawCircleV(stick.KnobScreenPosition, radius * 0.45f, stick.KnobColor.ToRaylib(alpha));
    }
}
