using System.Drawing;
using System.Numerics;
using DigRace.Platform.Scenes;
using DigRace.Platform.UI;
using Raylib_cs;
using PColor = DigRace.Platform.Presentation.Color;
using Rectangle = Raylib_cs.Rectangle;
using Rl = Raylib_cs.Raylib;

namespace DigRace.Platform.Raylib;

/// <summary>Draws the scene's canvases over the world, widget by widget in the UI's drawing order.</summary>
internal sealed class UiRenderer : IDisposable
{
    /// <summary>
    /// Below 4 the window library picks, per corner of a rim, as few segments as keep the curve within half a pixel
    /// of the true circle: under a software renderer each triangle costs its frame as much as a block's face.
    /// </summary>
    private const int CornerSegments = 0;
    private readonly TextureCache _textures;
    private readonly Fonts _fonts;
    private readonly SoftShapes _shapes;

    public UiRenderer(TextureCache textures, Fonts fonts)
    {
        _textures = textures;
        _fonts = fonts;
        _shapes = new SoftShapes(fonts.Regular.Texture, fonts.Discs);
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
            var placement = rect.Placement;
            var screenRect = placement.Rect;
            if (screenRect.Width <= 0 || screenRect.Height <= 0) continue;

            if (obj.Find<UiImage>() is { IsActiveAndEnabled: true } image) DrawImage(image, placement, alpha);
            if (obj.Find<UiSlider>() is { IsActiveAndEnabled: true } slider) DrawSlider(slider, placement, alpha);
            if (obj.Find<UiText>() is { IsActiveAndEnabled: true } text) DrawText(text, placement, alpha);
            if (obj.Find<VirtualJoystick>() is { IsActiveAndEnabled: true } stick) DrawJoystick(stick, alpha);
        }
    }

    private static Rectangle ToRaylib(RectangleF r) => new(r.X, r.Y, r.Width, r.Height);

    private void DrawImage(UiImage image, UiPlacement at, float alpha)
    {
        var color = image.DisplayColor;
        if (color.A * alpha <= 0.002f) return;
        var whole = at.Rect;
        var part = image.FillDirection.FilledPart(whole, image.FillAmount);
        if (part.Width <= 0f || part.Height <= 0f) return;
        if (image.Sprite is { } sprite)
        {
            var texture = _textures.Get(sprite.Texture);
            // The same share of the picture as of the widget, so a filled sprite is cut, not squeezed.
            var source = new Rectangle(
                (part.X - whole.X) / whole.Width * texture.Width, (part.Y - whole.Y) / whole.Height * texture.Height,
                part.Width / whole.Width * texture.Width, part.Height / whole.Height * texture.Height);
            var (dest, origin) = Turned(part, at);
            Rl.DrawTexturePro(texture, source, dest, origin, -at.Rotation, color.ToRaylib(alpha));
            return;
        }
        if (image.OutlineWidth > 0f && at.Rotation == 0f)
        {
            Rim(part, image.CornerRadius * at.Scale.Y, image.OutlineWidth * at.Scale.Y, color, alpha);
            return;
        }
        Panel(part, at, image.CornerRadius * at.Scale.Y, color, alpha);
    }

    /// <summary>The rim of a rounded rectangle, <paramref name="thickness"/> pixels inside its edge: the library draws a rim outside the rectangle it is given.</summary>
    private static void Rim(RectangleF part, float radiusPixels, float thickness, PColor color, float alpha)
    {
        var inner = new Rectangle(part.X + thickness, part.Y + thickness, part.Width - 2f * thickness, part.Height - 2f * thickness);
        var shorter = MathF.Min(inner.Width, inner.Height);
        if (shorter <= 0f) return;
        var roundness = MathF.Min(1f, 2f * MathF.Max(0f, radiusPixels - thickness) / shorter);
        Rl.DrawRectangleRoundedLinesEx(inner, roundness, CornerSegments, thickness, color.ToRaylib(alpha));
    }

    /// <summary>Where raylib puts a part of a turned widget: the pivot as the origin, the part's corner offset from it.</summary>
    private static (Rectangle Dest, Vector2 Origin) Turned(RectangleF part, UiPlacement at) =>
        (new Rectangle(at.PivotPoint.X, at.PivotPoint.Y, part.Width, part.Height), at.PivotPoint - new Vector2(part.X, part.Y));

    /// <summary>A filled rectangle; rounded while upright, turned with square corners otherwise.</summary>
    private void Panel(RectangleF part, UiPlacement at, float radiusPixels, PColor color, float alpha)
    {
        if (at.Rotation == 0f)
        {
            _shapes.RoundedRectangle(ToRaylib(part), radiusPixels, color.ToRaylib(alpha));
            return;
        }
        var (dest, origin) = Turned(part, at);
        Rl.DrawRectanglePro(dest, origin, -at.Rotation, color.ToRaylib(alpha));
    }

    private void DrawSlider(UiSlider slider, UiPlacement at, float alpha)
    {
        var radius = slider.CornerRadius * at.Scale.Y;
        Panel(at.Rect, at, radius, slider.BackgroundColor, alpha);
        var part = slider.FilledScreenRect;
        if (part.Width <= 0f || part.Height <= 0f) return;
        Panel(part, at, radius, slider.FillColor, alpha);
    }

    // Text stays upright; on a turned widget it sits at the turned centre.
    private void DrawText(UiText text, UiPlacement at, float alpha)
    {
        if (text.Text.Length == 0 || text.Color.A * alpha <= 0.002f) return;
        var rect = at.Rect;
        var centre = new Vector2(rect.X + rect.Width / 2f, rect.Y + rect.Height / 2f);
        var shift = UiRect.Turn(centre, at.PivotPoint, at.Rotation) - centre;
        rect.Offset(shift.X, shift.Y);
        var size = text.FontSize * at.Scale.Y;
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

    private void DrawJoystick(VirtualJoystick stick, float alpha)
    {
        var radius = stick.RadiusPixels;
        _shapes.Disc(stick.BaseScreenPosition, radius, stick.BaseColor.ToRaylib(alpha));
        Rl.DrawCircleLinesV(stick.BaseScreenPosition, radius, stick.KnobColor.ToRaylib(alpha * 0.6f));
        _shapes.Disc(stick.KnobScreenPosition, radius * 0.45f, stick.KnobColor.ToRaylib(alpha));
    }

    public void Dispose() => _shapes.Dispose();
}
