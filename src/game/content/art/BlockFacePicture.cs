using System.Numerics;
using DigRace.Platform.Presentation;
using static DigRace.Platform.Presentation.PictureShapes;

namespace DigRace.Game.Content.Art;

/// <summary>
/// A block face of <paramref name="Grain"/>, bevelled as if lit from the top left, with cracks; <paramref name="Stage"/>
/// 0 has none, 3 is nearly broken. Grey, so the block's colour tints it.
/// </summary>
public sealed record BlockFacePicture(SurfaceGrain Grain, int Stage) : Picture(Texture.DefaultSize, Texture.DefaultSize)
{
    public override bool Pixelated => true;

    public override Color Sample(Vector2 at, float pixel, int x, int y)
    {
        var p = new Vector2(x + 0.5f, y + 0.5f) / Width;
        var shade = GrainShade(p, x, y);

        // Bevel: lit along the top and left edges, in shadow along the bottom and right, a dark seam around.
        var bevel = 4f / Width;
        var fromTop = p.Y;
        var fromLeft = p.X;
        var fromBottom = (float)(Height - y - 0.5f) / Height;
        var fromRight = 1f - p.X;
        var edge = MathF.Min(MathF.Min(fromTop, fromLeft), MathF.Min(fromBottom, fromRight));
        if (edge < 1.2f / Width) shade *= 0.55f;
        else if (fromTop < bevel && fromTop <= fromRight) shade += 0.14f;
        else if (fromLeft < bevel && fromLeft <= fromBottom) shade += 0.08f;
        else if (fromBottom < bevel || fromRight < bevel) shade -= 0.2f;

        // Cracks: dark polylines from the centre whose count and width grow with the stage.
        for (var crack = 0; crack < Stage * 2; crack++)
        {
            var start = new Vector2(0.5f, 0.5f);
            var angle = crack * 2.4f + 0.7f;
            var length = 0.22f + 0.1f * Stage;
            for (var joint = 0; joint < 3; joint++)
            {
                var bend = ((Hash(crack, joint) & 255) / 255f - 0.5f) * 1.2f;
                var end = start + new Vector2(MathF.Cos(angle + bend), MathF.Sin(angle + bend)) * length / 3f;
                var distance = Segment(p, start, end, 0.012f + 0.004f * Stage);
                if (distance < 0f) shade = 0.2f;
                else if (distance < 0.012f) shade = MathF.Min(shade, 0.55f);
                start = end;
            }
        }
        shade = Math.Clamp(shade, 0f, 1f);
        return new Color(shade, shade, shade);
    }

    /// <summary>The brightness of the material before bevel and cracks; near 0.85 so the block's colour shows true.</summary>
    private float GrainShade(Vector2 p, int x, int y)
    {
        var speckle = (Hash(x, y) & 15) / 255f;
        switch (Grain)
        {
            case SurfaceGrain.Soil:
                {
                    var (cell, _, _) = Cells(p, 5);
                    var clod = ((cell & 255) / 255f - 0.5f) * 0.12f;
                    var pebble = Pebble(p);
                    return 0.86f + clod - speckle * 2f + pebble;
                }
            case SurfaceGrain.Sand:
                {
                    var ripple = MathF.Sin(p.Y * 26f + MathF.Sin(p.X * 7f) * 1.6f) * 0.04f;
                    return 0.9f + ripple - ((Hash(x * 3, y * 5) & 31) / 255f) * 1.4f;
                }
            case SurfaceGrain.Brick:
                {
                    const int courses = 4;
                    var row = (int)(p.Y * courses);
                    var along = p.X * 2f + (row % 2) * 0.5f;
                    var inRow = p.Y * courses - row;
                    var inBrick = along - MathF.Floor(along);
                    var mortar = inRow < 0.12f || inBrick < 0.05f;
                    if (mortar) return 1.05f - speckle;
                    var brick = ((Hash(row, (int)MathF.Floor(along)) & 255) / 255f - 0.5f) * 0.12f;
                    return 0.8f + brick - speckle;
                }
            case SurfaceGrain.Lava:
                {
                    var (_, nearest, second) = Cells(p, 4);
                    var vein = second - nearest;
                    if (vein < 0.03f) return 1.15f;
                    if (vein < 0.07f) return 0.95f;
                    return 0.55f - speckle;
                }
            case SurfaceGrain.Grass:
                {
                    // Blades hang over the top third; soil, a shade darker, below.
                    var blade = 0.3f + 0.08f * MathF.Sin(p.X * 47f) + 0.05f * MathF.Sin(p.X * 19f + 1f);
                    if (p.Y < blade) return 0.95f - speckle + (MathF.Abs(MathF.Sin(p.X * 47f)) < 0.25f ? -0.12f : 0f);
                    return 0.62f - speckle * 2f + Pebble(p);
                }
            default:
                {
                    var (cell, nearest, second) = Cells(p, 3);
                    var facet = ((cell & 255) / 255f - 0.5f) * 0.14f;
                    var seam = second - nearest < 0.025f ? -0.12f : 0f;
                    return 0.88f + facet + seam - speckle;
                }
        }
    }

    /// <summary>A few small round stones, lighter on their upper half.</summary>
    private static float Pebble(Vector2 p)
    {
        for (var i = 0; i < 4; i++)
        {
            var centre = new Vector2(0.15f + 0.7f * ((Hash(i, 17) & 255) / 255f), 0.15f + 0.7f * ((Hash(i, 29) & 255) / 255f));
            var radius = 0.045f + 0.03f * ((Hash(i, 41) & 255) / 255f);
            var d = p - centre;
            if (d.Length() < radius) return d.Y < 0f ? 0.1f : -0.12f;
        }
        return 0f;
    }

    /// <summary>
    /// Jittered cells over the unit square, <paramref name="count"/> a side: the hash of the nearest cell's
    /// point and the distances to the nearest and second-nearest points (their difference is small on a seam).
    /// </summary>
    private static (int Cell, float Nearest, float Second) Cells(Vector2 p, int count)
    {
        var nearest = float.MaxValue;
        var second = float.MaxValue;
        var cell = 0;
        var cx = (int)MathF.Floor(p.X * count);
        var cy = (int)MathF.Floor(p.Y * count);
        for (var j = cy - 1; j <= cy + 1; j++)
            for (var i = cx - 1; i <= cx + 1; i++)
            {
                // Cells wrap around, so the faces of neighbouring blocks meet without a visible change.
                int wi = (i % count + count) % count, wj = (j % count + count) % count;
                var h = Hash(wi + 101, wj + 211);
                var point = new Vector2(i + 0.2f + 0.6f * ((h & 255) / 255f), j + 0.2f + 0.6f * (((h >> 8) & 255) / 255f)) / count;
                var d = (p - point).Length();
                if (d < nearest)
                {
                    second = nearest;
                    nearest = d;
                    cell = h;
                }
                else if (d < second) second = d;
            }
        return (cell, nearest, second);
    }
}
