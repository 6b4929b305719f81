using System.Numerics;

namespace DigRace.Platform.Presentation;

/// <summary>
/// Paints a <see cref="Texture"/> into RGBA bytes (row 0 at the top). Shapes are drawn from distance
/// functions with a one-pixel soft edge. Icons are white on transparent so a widget's colour tints them:
/// coin, lock, pause, play, restart, star, check, cross, plus, arrow, vibration, crown, chest, hand (a pointing
/// finger, its tip at the top, 45% from the left); any other
/// name paints a dot.
/// </summary>
public static class TexturePainter
{
    public static byte[] Paint(Texture texture)
    {
        var width = texture.Width;
        var height = texture.Height;
        var pixels = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
            {
                // Coordinates in -1..1, y up, sampled at the pixel centre.
                var p = new Vector2((x + 0.5f) / width * 2f - 1f, 1f - (y + 0.5f) / height * 2f);
                var pixelSize = 2f / width;
                var color = Sample(texture, p, pixelSize, x, y);
                var (r, g, b, a) = color.ToBytes();
                var i = (y * width + x) * 4;
                pixels[i] = r;
                pixels[i + 1] = g;
                pixels[i + 2] = b;
                pixels[i + 3] = a;
            }
        return pixels;
    }

    private static Color Sample(Texture texture, Vector2 p, float pixel, int x, int y) => texture.Pattern switch
    {
        TexturePattern.Solid => texture.ColorA,
        TexturePattern.Gradient => Color.Lerp(texture.ColorA, texture.ColorB, (1f - p.Y) * 0.5f),
        TexturePattern.Crack => CrackPixel(texture.Stage, x, y, texture.Width, texture.Height),
        TexturePattern.Coin => CoinPixel(p, pixel),
        TexturePattern.RoundedSquare => White(Fill(RoundedBox(p, new Vector2(1f), 0.3f), pixel)),
        TexturePattern.Outline => White(Fill(MathF.Abs(RoundedBox(p, new Vector2(0.92f), 0.3f)) - 0.08f, pixel)),
        TexturePattern.Circle => White(Fill(p.Length() - 1f, pixel)),
        TexturePattern.Cells => texture.ColorA.WithAlpha(texture.ColorA.A * Fill(CellsDistance(texture.Cells, p), pixel)),
        _ => White(Fill(IconDistance(texture.Icon ?? "", p), pixel)),
    };

    private static Color White(float coverage) => new(1f, 1f, 1f, coverage);

    /// <summary>Coverage of a shape whose signed distance (negative inside) is <paramref name="distance"/>.</summary>
    private static float Fill(float distance, float pixel) => Math.Clamp(0.5f - distance / pixel, 0f, 1f);

    private static float RoundedBox(Vector2 p, Vector2 half, float radius)
    {
        var q = Vector2.Abs(p) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    private static float Box(Vector2 p, Vector2 center, Vector2 half) => RoundedBox(p - center, half, 0f);

    private static float Circle(Vector2 p, Vector2 center, float radius) => (p - center).Length() - radius;

    private static float Segment(Vector2 p, Vector2 a, Vector2 b, float thickness)
    {
        var pa = p - a;
        var ba = b - a;
        var h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0f, 1f);
        return (pa - ba * h).Length() - thickness;
    }

    private static float Triangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        // Distance to the edges, negative inside (any winding).
        var d = MathF.Min(MathF.Min(Segment(p, a, b, 0f), Segment(p, b, c, 0f)), Segment(p, c, a, 0f));
        var inside = SameSide(p, a, b, c) && SameSide(p, b, c, a) && SameSide(p, c, a, b);
        return inside ? -d : d;
    }

    private static bool SameSide(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;
        return Cross(b - a, p - a) * Cross(b - a, c - a) >= 0f;
    }

    private static float Union(float a, float b) => MathF.Min(a, b);
    private static float Subtract(float a, float b) => MathF.Max(a, -b);

    private static float IconDistance(string icon, Vector2 p) => icon switch
    {
        "coin" => Subtract(Circle(p, Vector2.Zero, 0.9f), MathF.Abs(Circle(p, Vector2.Zero, 0.62f)) - 0.07f),
        "lock" => Union(Box(p, new(0, -0.3f), new(0.62f, 0.5f)), MathF.Max(MathF.Abs(Circle(p, new(0, 0.25f), 0.4f)) - 0.12f, -p.Y + 0.2f)),
        "pause" => Union(Box(p, new(-0.35f, 0), new(0.18f, 0.7f)), Box(p, new(0.35f, 0), new(0.18f, 0.7f))),
        "play" => Triangle(p, new(-0.5f, 0.75f), new(-0.5f, -0.75f), new(0.75f, 0f)),
        "restart" => Union(MathF.Max(MathF.Abs(Circle(p, Vector2.Zero, 0.6f)) - 0.14f, -(p.X - p.Y * 0.2f)),
            Triangle(p, new(-0.1f, 0.95f), new(-0.1f, 0.25f), new(-0.55f, 0.6f))),
        "star" => Star(p),
        "check" => Union(Segment(p, new(-0.6f, 0f), new(-0.15f, -0.5f), 0.15f), Segment(p, new(-0.15f, -0.5f), new(0.65f, 0.55f), 0.15f)),
        "cross" => Union(Segment(p, new(-0.55f, -0.55f), new(0.55f, 0.55f), 0.16f), Segment(p, new(-0.55f, 0.55f), new(0.55f, -0.55f), 0.16f)),
        "plus" => Union(Box(p, Vector2.Zero, new(0.7f, 0.17f)), Box(p, Vector2.Zero, new(0.17f, 0.7f))),
        "arrow" => Union(Box(p, new(0, -0.25f), new(0.18f, 0.5f)), Triangle(p, new(-0.6f, 0.2f), new(0.6f, 0.2f), new(0, 0.85f))),
        "vibration" => Union(RoundedBox(p, new(0.32f, 0.7f), 0.12f),
            Union(Segment(p, new(-0.6f, -0.35f), new(-0.6f, 0.35f), 0.07f), Segment(p, new(0.6f, -0.35f), new(0.6f, 0.35f), 0.07f))),
        "crown" => Union(Box(p, new(0, -0.45f), new(0.7f, 0.15f)),
            Union(Triangle(p, new(-0.7f, -0.3f), new(0.7f, -0.3f), new(0f, 0.55f)),
                Union(Triangle(p, new(-0.75f, -0.3f), new(-0.2f, -0.3f), new(-0.75f, 0.6f)), Triangle(p, new(0.75f, -0.3f), new(0.2f, -0.3f), new(0.75f, 0.6f))))),
        "hand" => Union(Segment(p, new(-0.1f, -0.1f), new(-0.1f, 0.8f), 0.15f),
            Union(RoundedBox(p - new Vector2(0.12f, -0.45f), new(0.42f, 0.45f), 0.22f), Segment(p, new(-0.3f, -0.3f), new(-0.6f, 0f), 0.12f))),
        "chest" => Subtract(RoundedBox(p, new(0.8f, 0.6f), 0.12f), Box(p, new(0, 0.05f), new(0.8f, 0.04f))),
        _ => Circle(p, Vector2.Zero, 0.5f),
    };

    /// <summary>Rounded squares with a small gap on the covered cells, the whole shape centred and fitted into the picture.</summary>
    private static float CellsDistance(IReadOnlyList<string> rows, Vector2 p)
    {
        var rowCount = rows.Count;
        var columns = 0;
        foreach (var row in rows) columns = Math.Max(columns, row.Length);
        if (rowCount == 0 || columns == 0) return 1f;
        var cell = 1.8f / Math.Max(rowCount, columns);
        var distance = float.MaxValue;
        for (var r = 0; r < rowCount; r++)
            for (var c = 0; c < rows[r].Length; c++)
            {
                if (rows[r][c] != 'X') continue;
                var centre = new Vector2((c - (columns - 1) / 2f) * cell, ((rowCount - 1) / 2f - r) * cell);
                distance = MathF.Min(distance, RoundedBox(p - centre, new Vector2(cell * 0.44f), cell * 0.12f));
            }
        return distance;
    }

    private static float Star(Vector2 p)
    {
        // Five points with straight edges: the distance to the ten-sided outline, negative inside.
        Span<Vector2> corners = stackalloc Vector2[10];
        for (var i = 0; i < 10; i++)
        {
            var angle = MathF.PI / 2f + i * MathF.PI / 5f;
            var radius = i % 2 == 0 ? 0.95f : 0.42f;
            corners[i] = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius;
        }
        var distance = float.MaxValue;
        var inside = false;
        for (int i = 0, j = 9; i < 10; j = i++)
        {
            distance = MathF.Min(distance, Segment(p, corners[j], corners[i], 0f));
            var (a, b) = (corners[i], corners[j]);
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside ? -distance : distance;
    }

    private static Color CoinPixel(Vector2 p, float pixel)
    {
        var coverage = Fill(Circle(p, Vector2.Zero, 0.95f), pixel);
        var rim = Fill(MathF.Abs(Circle(p, Vector2.Zero, 0.72f)) - 0.06f, pixel);
        var gold = new Color(1f, 0.8f, 0.15f);
        var dark = new Color(0.85f, 0.55f, 0.05f);
        var c = Color.Lerp(gold, dark, MathF.Max(rim, Math.Clamp(-p.Y * 0.3f, 0f, 1f)));
        return c.WithAlpha(coverage);
    }

    private static Color CrackPixel(int stage, int x, int y, int width, int height)
    {
        // Stone: a light, slightly speckled face with a darker rim; cracks are dark polylines whose count grows with the stage.
        var speckle = (Hash(x, y) & 15) / 255f;
        var edge = MathF.Min(MathF.Min(x, width - 1 - x), MathF.Min(y, height - 1 - y));
        var shade = 0.92f - speckle - (edge < 3 ? 0.18f : 0f);
        var p = new Vector2(x + 0.5f, y + 0.5f) / width;
        for (var crack = 0; crack < stage * 2; crack++)
        {
            var start = new Vector2(0.5f, 0.5f);
            var angle = crack * 2.4f + 0.7f;
            var length = 0.22f + 0.1f * stage;
            for (var joint = 0; joint < 3; joint++)
            {
                var bend = ((Hash(crack, joint) & 255) / 255f - 0.5f) * 1.2f;
                var end = start + new Vector2(MathF.Cos(angle + bend), MathF.Sin(angle + bend)) * length / 3f;
                if (Segment(p, start, end, 0.012f + 0.004f * stage) < 0f) shade = 0.25f;
                start = end;
            }
        }
        return new Color(shade, shade, shade);
    }

    private static int Hash(int x, int y)
    {
        unchecked
        {
            var h = x * 374761393 + y * 668265263;
            h = (h ^ (h >> 13)) * 1274126177;
            return h ^ (h >> 16);
        }
    }
}
