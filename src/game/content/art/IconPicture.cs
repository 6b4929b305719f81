/*
 * Draws a named icon as a signed distance, negative inside the shape and with y growing upwards.
 * Sample asks Distance for the point's value, and Fill turns it into the alpha of a white pixel,
 * so an icon needs no more than one formula. The star has its own method because its outline is
 * built from corners.
 */
using System.Numerics;
using DigRace.Platform.Presentation;
using static DigRace.Platform.Presentation.PictureShapes;

namespace DigRace.Game.Content.Art;

/// <summary>
/// A small picture by name, white on transparent so a widget's colour tints it: coin, lock, pause, play, restart,
/// star, check, cross, plus, arrow, vibration, crown, chest, hand (a pointing finger, its tip at the top, 45% from
/// the left); any other name paints a dot.
/// </summary>
public sealed record IconPicture(string Icon) : Picture(128, 128)
{
    public override Color Sample(Vector2 p, float pixel, int x, int y) => White(Fill(Distance(p), pixel));

    /// <summary>
    /// Names match exactly, case included, so "Coin" gets the dot. Shapes combine by distance:
    /// MathF.Max keeps only what two shapes share, and Abs(circle) - w makes a ring of half-width
    /// w. The lock's shackle is a ring from 0.28 to 0.52 around (0, 0.25), cut off below y = 0.2,
    /// just where its box ends (-0.3 + 0.5).
    /// </summary>
    private float Distance(Vector2 p) => Icon switch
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

    private static float Star(Vector2 p)
    {
        // Five points with straight edges: the distance to the ten-sided outline, negative inside.
        Span<Vector2> corners = stackalloc Vector2[10];
        for (var i = 0; i < 10; i++)
        {
            // Corner 0 points straight up and each next one turns 36 degrees; even corners are
            // tips, odd ones the notches between.
            var angle = MathF.PI / 2f + i * MathF.PI / 5f;
            var radius = i % 2 == 0 ? 0.95f : 0.42f;
            corners[i] = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius;
        }
        var distance = float.MaxValue;
        var inside = false;
        // j trails i by one and starts at 9, so the first edge closes the outline from the last
        // corner to the first.
        for (int i = 0, j = 9; i < 10; j = i++)
        {
            distance = MathF.Min(distance, Segment(p, corners[j], corners[i], 0f));
            var (a, b) = (corners[i], corners[j]);
            // Counts edges crossed by a ray to the right; an odd count means inside. The first
            // test lets through only edges whose ends lie on different sides of p.Y, so the
            // division never meets a zero height.
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside ? -distance : distance;
    }
}
