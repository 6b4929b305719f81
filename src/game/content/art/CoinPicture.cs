/*
 * Turns each point into signed distances to a disc and a ring, blends two golds by them, and lets
 * the disc's soft edge set the alpha.
 */
using System.Numerics;
using DigRace.Platform.Presentation;
using static DigRace.Platform.Presentation.PictureShapes;

namespace DigRace.Game.Content.Art;

/// <summary>A gold coin with a darker rim, shaded darker towards the bottom.</summary>
public sealed record CoinPicture() : Picture(Texture.DefaultSize, Texture.DefaultSize)
{
    public override Color Sample(Vector2 p, float pixel, int x, int y)
    {
        var coverage = Fill(Circle(p, Vector2.Zero, 0.95f), pixel);
        var rim = Fill(MathF.Abs(Circle(p, Vector2.Zero, 0.72f)) - 0.06f, pixel);
        var gold = new Color(1f, 0.8f, 0.15f);
        var dark = new Color(0.85f, 0.55f, 0.05f);
        // The larger amount wins, so the rim stays fully dark; at p.Y = -0.9 shading alone gives
        // 0.27.
        var c = Color.Lerp(gold, dark, MathF.Max(rim, Math.Clamp(-p.Y * 0.3f, 0f, 1f)));
        return c.WithAlpha(coverage);
    }
}
