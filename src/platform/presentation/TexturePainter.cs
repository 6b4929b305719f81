/*
 * Turns a texture into RGBA bytes by working out each pixel on its own. Paint walks the pixels and
 * Sample picks a routine by the texture's pattern: plain colours, one signed distance turned into
 * coverage, a machine part built up in layers, or a grey block face. Shapes and parts work in
 * -1..1 with y up, while block faces work from pixel indices with y down, so helpers of the two
 * groups don't mix. The class keeps no changing state, and its noise comes from Hash on integers,
 * so equal textures give equal bytes.
 */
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
                // One pixel's width in the -1..1 space, which Fill uses as the width of the soft
                // edge: 0.03125 for a picture 64 wide. It comes from the width alone, so it fits
                // both axes when the picture is square.
                var pixelSize = 2f / width;
                var color = Sample(texture, p, pixelSize, x, y);
                var (r, g, b, a) = color.ToBytes();
                // Rows follow each other with four bytes a pixel: in a picture 64 wide, x = 3, y =
                // 2 starts at byte (2 * 64 + 3) * 4 = 524.
                var i = (y * width + x) * 4;
                pixels[i] = r;
                pixels[i + 1] = g;
                pixels[i + 2] = b;
                pixels[i + 3] = a;
            }
        return pixels;
    }

    /// <summary>
    /// Patterns without an arm of their own fall through to the icon lookup. The gradient's factor
    /// is 0 at the top (y = 1) and 1 at the bottom, so ColorA is the upper colour.
    /// </summary>
    private static Color Sample(Texture texture, Vector2 p, float pixel, int x, int y) => texture.Pattern switch
    {
        TexturePattern.Solid => texture.ColorA,
        TexturePattern.Gradient => Color.Lerp(texture.ColorA, texture.ColorB, (1f - p.Y) * 0.5f),
        TexturePattern.Crack => CrackPixel(texture, x, y),
        TexturePattern.Coin => CoinPixel(p, pixel),
        TexturePattern.RoundedSquare => White(Fill(RoundedBox(p, new Vector2(1f), 0.3f), pixel)),
        TexturePattern.Outline => White(Fill(MathF.Abs(RoundedBox(p, new Vector2(0.92f), 0.3f)) - 0.08f, pixel)),
        TexturePattern.Circle => White(Fill(p.Length() - 1f, pixel)),
        TexturePattern.Cells => texture.ColorA.WithAlpha(texture.ColorA.A * Fill(CellsDistance(texture.Cells, p), pixel)),
        TexturePattern.Part => PartPixel(texture, p, pixel),
        _ => White(Fill(IconDistance(texture.Icon ?? "", p), pixel)),
    };

    /// <summary>
    /// The colour stays white even at zero coverage; the shape lives in alpha alone, which is what
    /// lets a tint colour it evenly up to its soft edge.
    /// </summary>
    private static Color White(float coverage) => new(1f, 1f, 1f, coverage);

    /// <summary>Coverage of a shape whose signed distance (negative inside) is <paramref name="distance"/>.</summary>
    private static float Fill(float distance, float pixel) => Math.Clamp(0.5f - distance / pixel, 0f, 1f);

    /// <summary>
    /// Abs folds the plane into one quadrant, and q is measured from the centre of the corner's
    /// arc. The half size includes the radius: with half 1 and radius 0.3, p = (1, 0) gives q =
    /// (0.3, -0.7) and distance 0, while the corner (1, 1) gives 0.42 - 0.3 = 0.12, outside.
    /// </summary>
    private static float RoundedBox(Vector2 p, Vector2 half, float radius)
    {
        var q = Vector2.Abs(p) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    private static float Box(Vector2 p, Vector2 center, Vector2 half) => RoundedBox(p - center, half, 0f);

    private static float Circle(Vector2 p, Vector2 center, float radius) => (p - center).Length() - radius;

    /// <summary>
    /// Projects p on the line and clamps to the ends, so the ends are round. The thickness is a
    /// radius, half the stroke's full width. The points a and b must differ, because the projection
    /// divides by their squared distance.
    /// </summary>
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
        // The segments give an unsigned distance; this test supplies the sign.
        var inside = SameSide(p, a, b, c) && SameSide(p, b, c, a) && SameSide(p, c, a, b);
        return inside ? -d : d;
    }

    /// <summary>
    /// True when p lies on the same side of the line a-b as c, or on the line itself. Multiplying
    /// the two cross products cancels the winding, so corners may be given in either order.
    /// </summary>
    private static bool SameSide(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;
        return Cross(b - a, p - a) * Cross(b - a, c - a) >= 0f;
    }

    /// <summary>
    /// With negative meaning inside, the smaller distance joins two shapes and the larger one
    /// intersects them. Subtract intersects a with the inverse of b.
    /// </summary>
    private static float Union(float a, float b) => MathF.Min(a, b);
    private static float Subtract(float a, float b) => MathF.Max(a, -b);

    /// <summary>
    /// Two idioms recur here: Abs(d) - w turns an outline into a ring of half width w, and Max with
    /// a linear term cuts a shape along a line. The lock's shackle is a ring of radius 0.4 kept
    /// where y &gt; 0.2; the restart arrow keeps the ring where x &gt; 0.2 * y. Names must match
    /// exactly, including case.
    /// </summary>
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
        // The longest row sets the width, so rows may differ in length; missing cells at a row's
        // end count as empty.
        foreach (var row in rows) columns = Math.Max(columns, row.Length);
        // A distance of 1 is far enough outside for Fill to give zero coverage at every pixel, so
        // an empty shape paints nothing.
        if (rowCount == 0 || columns == 0) return 1f;
        // The longer side fills 1.8 of the 2 units, leaving a margin of 0.1 at each end. Two rows
        // of three cells give a cell of 0.6 and column centres at -0.6, 0 and 0.6.
        var cell = 1.8f / Math.Max(rowCount, columns);
        var distance = float.MaxValue;
        for (var r = 0; r < rowCount; r++)
            for (var c = 0; c < rows[r].Length; c++)
            {
                if (rows[r][c] != 'X') continue;
                // Row 0 is the top row, so y falls as r grows.
                var centre = new Vector2((c - (columns - 1) / 2f) * cell, ((rowCount - 1) / 2f - r) * cell);
                // A half size of 0.44 cells leaves a gap of 0.12 cells between neighbours.
                distance = MathF.Min(distance, RoundedBox(p - centre, new Vector2(cell * 0.44f), cell * 0.12f));
            }
        return distance;
    }

    /// <summary>
    /// The starting colour for layered painting, and what Over returns when nothing covers the
    /// pixel.
    /// </summary>
    private static readonly Color Clear = new(0f, 0f, 0f, 0f);
    private static readonly Color Steel = new(0.74f, 0.77f, 0.8f);
    private static readonly Color DarkSteel = new(0.3f, 0.32f, 0.36f);
    private static readonly Color Outline = new(0.12f, 0.13f, 0.18f);

    /// <summary>
    /// A machine part's picture: an outlined, top-lit body on its cells and its working part over them. The
    /// body keeps room for what sticks out of it: a drill's bit below, a booster's nozzle and flame above.
    /// </summary>
    private static Color PartPixel(Texture texture, Vector2 p, float pixel)
    {
        var rows = texture.Cells;
        var rowCount = rows.Count;
        var columns = rows.Count == 0 ? 0 : rows.Max(r => r.Length);
        if (rowCount == 0 || columns == 0) return Clear;
        var feature = texture.Feature;
        // Height set aside under or over the body, in picture units, for the part's working end.
        var (below, above) = feature switch
        {
            PartFeature.Bit => (0.7f, 0f),
            PartFeature.Nozzle => (0f, 0.75f),
            _ => (0f, 0f),
        };
        // The cell must fit both the width and the height left after the reserve. A bit on 2 by 2
        // cells gets min(0.9, 1.1 / 2) = 0.55.
        var cell = MathF.Min(1.8f / columns, (1.8f - below - above) / rowCount);
        // Half the difference of the reserves moves the body away from its working end: up by 0.35
        // for a bit, down by 0.375 for a nozzle.
        var centre = new Vector2(0f, (below - above) / 2f);
        Vector2 CellCentre(int r, int c) => centre + new Vector2((c - (columns - 1) / 2f) * cell, ((rowCount - 1) / 2f - r) * cell);
        var half = new Vector2(columns, rowCount) * cell / 2f;

        var body = float.MaxValue;
        var beam = float.MaxValue;
        var nodes = float.MaxValue;
        for (var r = 0; r < rowCount; r++)
            for (var c = 0; c < rows[r].Length; c++)
            {
                if (rows[r][c] != 'X') continue;
                var at = CellCentre(r, c);
                // Cells of one part join into one body; a link is a beam between its nodes instead.
                body = MathF.Min(body, RoundedBox(p - at, new Vector2(cell * 0.5f), cell * 0.08f));
                nodes = MathF.Min(nodes, Circle(p, at, cell * 0.24f));
                // Looking just right and down links each neighbouring pair once. The length checks
                // here and below are needed because rows may differ in length.
                if (c + 1 < rows[r].Length && rows[r][c + 1] == 'X') beam = MathF.Min(beam, Segment(p, at, CellCentre(r, c + 1), cell * 0.16f));
                if (r + 1 < rowCount && c < rows[r + 1].Length && rows[r + 1][c] == 'X') beam = MathF.Min(beam, Segment(p, at, CellCentre(r + 1, c), cell * 0.16f));
            }
        // A link of one cell is a short beam through its node.
        if (beam == float.MaxValue) beam = Segment(p, centre - new Vector2(cell * 0.46f, 0f), centre + new Vector2(cell * 0.46f, 0f), cell * 0.16f);
        body += cell * 0.04f;
        var bottom = centre.Y - half.Y;
        var top = centre.Y + half.Y;

        var color = Clear;
        // Each call lays one layer over the colour so far, so the calls in every case below run
        // from back to front and reordering them changes what hides what.
        void Paint(float distance, Color paint) => color = Over(color, paint.WithAlpha(paint.A * Fill(distance, pixel)));
        // The outline first, a little wider than every shape drawn over it.
        var outlineWidth = 0.07f;
        var lit = Color.Lerp(texture.ColorA, Color.White, 0.25f);
        // Vertical shading from the lightened colour at y1 to a darkened one at y0, held constant
        // beyond both. The floor of 1e-3 keeps a span of zero height from dividing by zero.
        Color Lit(float y0, float y1) => Color.Lerp(lit, Color.Lerp(texture.ColorA, Color.Black, 0.2f), Math.Clamp((y1 - p.Y) / MathF.Max(y1 - y0, 1e-3f), 0f, 1f));

        switch (feature)
        {
            case PartFeature.Beam:
                {
                    var shape = MathF.Min(beam, nodes);
                    Paint(shape - outlineWidth, Outline);
                    Paint(beam, Lit(bottom, top));
                    Paint(nodes, Color.Lerp(texture.ColorA, Color.White, 0.55f));
                    // Adding 0.12 cells to a node of radius 0.24 gives a circle of half that
                    // radius, drawn as a thin ring like a pin.
                    Paint(MathF.Abs(nodes + cell * 0.12f) - 0.015f, Color.Lerp(texture.ColorA, Color.Black, 0.3f));
                    break;
                }
            case PartFeature.Bit:
                {
                    // The tip uses 95% of the reserve. For the 2 by 2 bit the body ends at y =
                    // -0.2 and the tip is at -0.865, inside the picture.
                    var tip = new Vector2(0f, bottom - below * 0.95f);
                    var bitHalf = MathF.Min(half.X * 0.8f, 0.55f);
                    // The base starts 0.05 inside the body, so no gap opens between them.
                    var bit = Triangle(p, new Vector2(-bitHalf, bottom + 0.05f), new Vector2(bitHalf, bottom + 0.05f), tip);
                    Paint(MathF.Min(body, bit) - outlineWidth, Outline);
                    Paint(body, Lit(bottom, top));
                    Paint(bit, Steel);
                    // The thread: slanted grooves across the bit.
                    var groove = MathF.Abs(((p.Y - p.X * 0.5f) * 6f % 1f + 1f) % 1f - 0.5f) - 0.12f;
                    // The double remainder keeps the groove phase in 0..1 for negative values too,
                    // since % keeps the sign in C#. The phase runs about 6.7 times faster than
                    // picture units, so 0.2 scales it back roughly for Fill. Max with the bit
                    // shrunk by 0.03 stops the grooves short of its edge.
                    Paint(MathF.Max(bit + 0.03f, groove * 0.2f), DarkSteel);
                    break;
                }
            case PartFeature.Nozzle:
                {
                    var nozzleHalf = MathF.Min(half.X * 0.6f, 0.4f);
                    // Starts 0.02 inside the body and widens upwards from 0.7 of the half width to
                    // all of it, taking 40% of the reserve; the flame gets the rest.
                    var nozzle = Trapezoid(p, top - 0.02f, top + above * 0.4f, nozzleHalf * 0.7f, nozzleHalf);
                    var flameBase = top + above * 0.4f;
                    // A circle makes the rounded foot and a triangle the point, whose height is
                    // fixed at 0.98 whatever the body's size.
                    var flame = MathF.Min(Circle(p, new Vector2(0f, flameBase + 0.1f), nozzleHalf * 0.85f),
                        Triangle(p, new Vector2(-nozzleHalf * 0.85f, flameBase + 0.1f), new Vector2(nozzleHalf * 0.85f, flameBase + 0.1f), new Vector2(0f, 0.98f)));
                    var core = MathF.Min(Circle(p, new Vector2(0f, flameBase + 0.08f), nozzleHalf * 0.45f),
                        Triangle(p, new Vector2(-nozzleHalf * 0.45f, flameBase + 0.08f), new Vector2(nozzleHalf * 0.45f, flameBase + 0.08f), new Vector2(0f, 0.75f)));
                    // Flame and core go down before the outline and nozzle, which then cover the
                    // flame's foot.
                    Paint(flame, new Color(1f, 0.45f, 0.1f));
                    Paint(core, new Color(1f, 0.9f, 0.35f));
                    Paint(MathF.Min(body, nozzle) - outlineWidth, Outline);
                    Paint(body, Lit(bottom, top));
                    Paint(nozzle, DarkSteel);
                    // A fan disc with its blades on the body.
                    var fanCentre = centre;
                    var fanRadius = MathF.Min(half.X, half.Y) * 0.62f;
                    Paint(Circle(p, fanCentre, fanRadius), new Color(0.9f, 0.95f, 1f));
                    var local = p - fanCentre;
                    // The blades are two crossed diagonals. Their ends lie 0.6 * 1.414 = 0.85
                    // radii out, and the round cap adds 0.14, so they stay just within the disc.
                    var blades = MathF.Min(Segment(local, new Vector2(-fanRadius, -fanRadius) * 0.6f, new Vector2(fanRadius, fanRadius) * 0.6f, fanRadius * 0.14f),
                        Segment(local, new Vector2(-fanRadius, fanRadius) * 0.6f, new Vector2(fanRadius, -fanRadius) * 0.6f, fanRadius * 0.14f));
                    Paint(blades, new Color(0.2f, 0.45f, 0.55f));
                    break;
                }
            case PartFeature.Flywheel:
                {
                    Paint(body - outlineWidth, Outline);
                    Paint(body, Lit(bottom, top));
                    // Taking the shorter side keeps the wheel on the body when the part is oblong.
                    var radius = MathF.Min(half.X, half.Y) * 0.8f;
                    Paint(Circle(p, centre, radius), new Color(0.2f, 0.2f, 0.24f));
                    Paint(MathF.Abs(Circle(p, centre, radius * 0.82f)) - radius * 0.03f, new Color(0.38f, 0.38f, 0.42f));
                    // A tilt of 0.5 radians. The spoke reaches 0.85 radii plus a cap of 0.1, so it
                    // ends inside the wheel.
                    var spoke = new Vector2(MathF.Cos(0.5f), MathF.Sin(0.5f)) * radius * 0.85f;
                    Paint(Segment(p, centre - spoke, centre + spoke, radius * 0.1f), new Color(0.85f, 0.85f, 0.85f));
                    Paint(Circle(p, centre, radius * 0.22f), new Color(0.92f, 0.92f, 0.92f));
                    break;
                }
            default:
                {
                    Paint(body - outlineWidth, Outline);
                    Paint(body, Lit(bottom, top));
                    // The body distance is the nearest cell's, so this thin line runs round each
                    // cell separately, 0.32 cells from its centre: 0.5 less the inset of 0.04 and
                    // the 0.14 here.
                    Paint(MathF.Abs(body + cell * 0.14f) - 0.012f, Color.Lerp(texture.ColorA, Color.Black, 0.3f));
                    for (var r = 0; r < rowCount; r++)
                        for (var c = 0; c < rows[r].Length; c++)
                        {
                            if (rows[r][c] != 'X') continue;
                            var at = CellCentre(r, c);
                            var corner = cell * 0.3f;
                            // Four rivets a cell, painted last so they sit on top of the inset
                            // line's corners.
                            foreach (var (sx, sy) in new[] { (-1, -1), (1, -1), (-1, 1), (1, 1) })
                                Paint(Circle(p, at + new Vector2(sx * corner, sy * corner), cell * 0.055f), Color.Lerp(texture.ColorA, Color.White, 0.5f));
                        }
                    break;
                }
        }
        return color;
    }

    /// <summary>A trapezoid standing on y = <paramref name="y0"/>, half as wide as <paramref name="half0"/> there and <paramref name="half1"/> at y = <paramref name="y1"/>.</summary>
    private static float Trapezoid(Vector2 p, float y0, float y1, float half0, float half1)
    {
        // Two triangles sharing the diagonal from bottom left to top right make up the four-sided
        // shape.
        var a = Triangle(p, new Vector2(-half0, y0), new Vector2(half0, y0), new Vector2(half1, y1));
        var b = Triangle(p, new Vector2(-half0, y0), new Vector2(half1, y1), new Vector2(-half1, y1));
        return MathF.Min(a, b);
    }

    /// <summary>Paint laid over a picture (both with straight alpha).</summary>
    private static Color Over(Color under, Color paint)
    {
        // Colours carry straight alpha, so the weighted sum is divided by the combined alpha.
        // Half-opaque paint over Clear gives alpha 0.5 and keeps the paint's full colour instead
        // of darkening it.
        var a = paint.A + under.A * (1f - paint.A);
        // Guards the divisions below when both layers are fully transparent.
        if (a <= 0f) return Clear;
        return new Color(
            (paint.R * paint.A + under.R * under.A * (1f - paint.A)) / a,
            (paint.G * paint.A + under.G * under.A * (1f - paint.A)) / a,
            (paint.B * paint.A + under.B * under.A * (1f - paint.A)) / a,
            a);
    }

    private static float Star(Vector2 p)
    {
        // Five points with straight edges: the distance to the ten-sided outline, negative inside.
        Span<Vector2> corners = stackalloc Vector2[10];
        for (var i = 0; i < 10; i++)
        {
            // Starts at the top and steps 36 degrees; even corners are the points at radius 0.95,
            // odd ones the notches at 0.42.
            var angle = MathF.PI / 2f + i * MathF.PI / 5f;
            var radius = i % 2 == 0 ? 0.95f : 0.42f;
            corners[i] = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius;
        }
        var distance = float.MaxValue;
        var inside = false;
        // j trails i by one and starts at the last corner, so the closing edge is included.
        for (int i = 0, j = 9; i < 10; j = i++)
        {
            distance = MathF.Min(distance, Segment(p, corners[j], corners[i], 0f));
            var (a, b) = (corners[i], corners[j]);
            // Even-odd test: each edge crossed by a ray going right from p flips the state. The
            // first condition holds only when the ends lie on different sides of p.Y, so b.Y - a.Y
            // can't be zero in the division.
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
        // The rim ring takes the dark tone fully, while the lower half drifts towards it by at
        // most 0.3. The coin has its own colours and ignores the texture's.
        var c = Color.Lerp(gold, dark, MathF.Max(rim, Math.Clamp(-p.Y * 0.3f, 0f, 1f)));
        return c.WithAlpha(coverage);
    }

    private static Color CrackPixel(Texture texture, int x, int y)
    {
        int width = texture.Width, height = texture.Height, stage = texture.Stage;
        // Face coordinates with y down. Both axes are divided by the width, so cells and cracks
        // keep their proportions.
        var p = new Vector2(x + 0.5f, y + 0.5f) / width;
        var shade = GrainShade(texture.Grain, p, x, y);

        // Bevel: lit along the top and left edges, in shadow along the bottom and right, a dark seam around.
        var bevel = 4f / width;
        var fromTop = p.Y;
        var fromLeft = p.X;
        var fromBottom = (float)(height - y - 0.5f) / height;
        var fromRight = 1f - p.X;
        var edge = MathF.Min(MathF.Min(fromTop, fromLeft), MathF.Min(fromBottom, fromRight));
        // Pixel centres lie 0.5, 1.5, 2.5 and 3.5 pixels in, so the limit of 1.2 makes the seam
        // one pixel wide and the bevel takes the next three. The order of the branches, with their
        // comparisons, splits the corners diagonally between lit and shaded edges.
        if (edge < 1.2f / width) shade *= 0.55f;
        else if (fromTop < bevel && fromTop <= fromRight) shade += 0.14f;
        else if (fromLeft < bevel && fromLeft <= fromBottom) shade += 0.08f;
        else if (fromBottom < bevel || fromRight < bevel) shade -= 0.2f;

        // Cracks: dark polylines from the centre whose count and width grow with the stage.
        for (var crack = 0; crack < stage * 2; crack++)
        {
            var start = new Vector2(0.5f, 0.5f);
            // Steps of 2.4 radians, about 137.5 degrees, spread the cracks round the centre. The
            // angle and bends depend on the crack's index and not on the stage, so a later stage
            // lengthens and widens the same cracks and adds new ones.
            var angle = crack * 2.4f + 0.7f;
            // Total length of the three joints. Stage 0 draws no cracks; stage 3 draws six, each
            // 0.52 long.
            var length = 0.22f + 0.1f * stage;
            for (var joint = 0; joint < 3; joint++)
            {
                // Masking gives 0..255 even for a negative hash, so the bend lies within 0.6
                // radians either way of the crack's main angle.
                var bend = ((Hash(crack, joint) & 255) / 255f - 0.5f) * 1.2f;
                var end = start + new Vector2(MathF.Cos(angle + bend), MathF.Sin(angle + bend)) * length / 3f;
                var distance = Segment(p, start, end, 0.012f + 0.004f * stage);
                // The core overwrites the shade, but the softer border only darkens, so it can't
                // lighten the core of another crack it crosses.
                if (distance < 0f) shade = 0.2f;
                else if (distance < 0.012f) shade = MathF.Min(shade, 0.55f);
                start = end;
            }
        }
        // Grain may return up to 1.15 and the bevel adds to it, so the sum has to be brought back
        // into range.
        shade = Math.Clamp(shade, 0f, 1f);
        return new Color(shade, shade, shade);
    }

    /// <summary>The brightness of a block face's material before bevel and cracks; near 0.85 so the block's colour shows true.</summary>
    private static float GrainShade(SurfaceGrain grain, Vector2 p, int x, int y)
    {
        // Fine noise per pixel, from 0 to 15 / 255, about 0.06.
        var speckle = (Hash(x, y) & 15) / 255f;
        switch (grain)
        {
            case SurfaceGrain.Soil:
                {
                    var (cell, _, _) = Cells(p, 5);
                    // The hash is the same all over one cell, so each clod has one even tone
                    // within 0.06 of the base.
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
                    // Two bricks to a course, with odd rows shifted by half a brick. In row 1, p.X
                    // = 0.6 gives 1.7: brick 1, 0.7 of the way along it.
                    var along = p.X * 2f + (row % 2) * 0.5f;
                    var inRow = p.Y * courses - row;
                    var inBrick = along - MathF.Floor(along);
                    var mortar = inRow < 0.12f || inBrick < 0.05f;
                    if (mortar) return 1.05f - speckle;
                    // Hashing the row and brick number gives all pixels of a brick the same tone.
                    var brick = ((Hash(row, (int)MathF.Floor(along)) & 255) / 255f - 0.5f) * 0.12f;
                    return 0.8f + brick - speckle;
                }
            case SurfaceGrain.Lava:
                {
                    var (_, nearest, second) = Cells(p, 4);
                    // Near zero where two cell points are almost equally far, that is along cell
                    // borders; those borders become the glowing veins, with a dimmer band beside
                    // them.
                    var vein = second - nearest;
                    if (vein < 0.03f) return 1.15f;
                    if (vein < 0.07f) return 0.95f;
                    return 0.55f - speckle;
                }
            case SurfaceGrain.Grass:
                {
                    // Blades hang over the top third; soil, a shade darker, below.
                    var blade = 0.3f + 0.08f * MathF.Sin(p.X * 47f) + 0.05f * MathF.Sin(p.X * 19f + 1f);
                    // With y down, this is the area above the blade tips, which hang between 0.17
                    // and 0.43 of the face. Narrow dark lines fall where the sine passes through
                    // zero.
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
        // Positions and sizes depend on the index alone, so the stones sit in the same places on
        // every face. Centres keep 0.15 from the border and radii stay within 0.075, so no stone
        // is cut off. Where stones overlap, the lower index wins.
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
        // One ring of neighbours is enough to find the nearest point. Points keep 0.2 cells from
        // their cell's border, so the own cell's point is at most 1.13 cells away and those beyond
        // the ring at least 1.2.
        for (var j = cy - 1; j <= cy + 1; j++)
            for (var i = cx - 1; i <= cx + 1; i++)
            {
                // Cells wrap around, so the faces of neighbouring blocks meet without a visible change.
                int wi = (i % count + count) % count, wj = (j % count + count) % count;
                // The hash takes the wrapped indices but the position below the unwrapped ones:
                // with five cells a side, i = -1 gets the jitter of cell 4 yet lies left of the
                // face.
                var h = Hash(wi + 101, wj + 211);
                // The low byte moves the point in x and the next byte in y, each within 0.2..0.8
                // of the cell.
                var point = new Vector2(i + 0.2f + 0.6f * ((h & 255) / 255f), j + 0.2f + 0.6f * (((h >> 8) & 255) / 255f)) / count;
                var d = (p - point).Length();
                if (d < nearest)
                {
                    // The old nearest must move down to second before it is overwritten.
                    second = nearest;
                    nearest = d;
                    cell = h;
                }
                else if (d < second) second = d;
            }
        return (cell, nearest, second);
    }

    /// <summary>
    /// The products are meant to wrap, hence unchecked. The result may be negative, so callers mask
    /// the bits they need with &amp; before scaling. Changing a constant changes the look of all
    /// grains and cracks.
    /// </summary>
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
