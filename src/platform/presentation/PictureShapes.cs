using System.Numerics;

namespace DigRace.Platform.Presentation;

/// <summary>
/// Signed distance functions (negative inside) and paint mixing for pictures drawn in code; shapes get a
/// one-pixel soft edge from <see cref="Fill"/>.
/// </summary>
public static class PictureShapes
{
    public static readonly Color Clear = new(0f, 0f, 0f, 0f);

    public static Color White(float coverage) => new(1f, 1f, 1f, coverage);

    /// <summary>Coverage of a shape whose signed distance (negative inside) is <paramref name="distance"/>.</summary>
    public static float Fill(float distance, float pixel) => Math.Clamp(0.5f - distance / pixel, 0f, 1f);

    public static float RoundedBox(Vector2 p, Vector2 half, float radius)
    {
        var q = Vector2.Abs(p) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    public static float Box(Vector2 p, Vector2 center, Vector2 half) => RoundedBox(p - center, half, 0f);

    public static float Circle(Vector2 p, Vector2 center, float radius) => (p - center).Length() - radius;

    public static float Segment(Vector2 p, Vector2 a, Vector2 b, float thickness)
    {
        var pa = p - a;
        var ba = b - a;
        var h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0f, 1f);
        return (pa - ba * h).Length() - thickness;
    }

    public static float Triangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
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

    /// <summary>A trapezoid standing on y = <paramref name="y0"/>, half as wide as <paramref name="half0"/> there and <paramref name="half1"/> at y = <paramref name="y1"/>.</summary>
    public static float Trapezoid(Vector2 p, float y0, float y1, float half0, float half1)
    {
        var a = Triangle(p, new Vector2(-half0, y0), new Vector2(half0, y0), new Vector2(half1, y1));
        var b = Triangle(p, new Vector2(-half0, y0), new Vector2(half1, y1), new Vector2(-half1, y1));
        return MathF.Min(a, b);
    }

    public static float Union(float a, float b) => MathF.Min(a, b);
    public static float Subtract(float a, float b) => MathF.Max(a, -b);

    /// <summary>Paint laid over a picture (both with straight alpha).</summary>
    public static Color Over(Color under, Color paint)
    {
        var a = paint.A + under.A * (1f - paint.A);
        if (a <= 0f) return Clear;
        return new Color(
            (paint.R * paint.A + under.R * under.A * (1f - paint.A)) / a,
            (paint.G * paint.A + under.G * under.A * (1f - paint.A)) / a,
            (paint.B * paint.A + under.B * under.A * (1f - paint.A)) / a,
            a);
    }

    /// <summary>A well-mixed hash of two integers, for noise that is the same on every run.</summary>
    public static int Hash(int x, int y)
    {
        unchecked
        {
            var h = x * 374761393 + y * 668265263;
            h = (h ^ (h >> 13)) * 1274126177;
            return h ^ (h >> 16);
        }
    }
}
