/*
 * Works out the colour of one point of a machine part's picture. Sample scales the cell grid to
 * fit, reduces the X cells to three signed distances (body, beams and nodes), then paints the
 * feature's layers from back to front. Distances are negative inside a shape and y grows upwards.
 * Nothing is kept between calls, so the layout is worked out again for each sample.
 */
using System.Numerics;
using DigRace.Platform.Presentation;
using static DigRace.Platform.Presentation.PictureShapes;

namespace DigRace.Game.Content.Art;

/// <summary>
/// A machine part in colour: an outlined, top-lit body of <paramref name="Body"/> on its <paramref name="Cells"/> and
/// its <paramref name="Feature"/> over them, the whole centred. The body keeps room for what sticks out of it: a
/// drill's bit below, a booster's nozzle and flame above.
/// </summary>
public sealed record PartPicture(CellRows Cells, PartFeature Feature, Color Body) : Picture(128, 128)
{
    private static readonly Color Steel = new(0.74f, 0.77f, 0.8f);
    private static readonly Color DarkSteel = new(0.3f, 0.32f, 0.36f);
    private static readonly Color Outline = new(0.12f, 0.13f, 0.18f);

    public override Color Sample(Vector2 p, float pixel, int x, int y)
    {
        var rows = Cells.Rows;
        var rowCount = rows.Count;
        // Rows may differ in length; the longest sets the width, and shorter ones simply have no
        // cells at their right end.
        var columns = rows.Count == 0 ? 0 : rows.Max(r => r.Length);
        // Leaves before the divisions by columns and rowCount below.
        if (rowCount == 0 || columns == 0) return Clear;
        var (below, above) = Feature switch
        {
            PartFeature.Bit => (0.7f, 0f),
            PartFeature.Nozzle => (0f, 0.75f),
            _ => (0f, 0f),
        };
        // The smaller of the two fits keeps cells square. A bit of one row and two columns gets
        // min(0.9, 1.1) = 0.9.
        var cell = MathF.Min(1.8f / columns, (1.8f - below - above) / rowCount);
        // Moves the body away from the reserved side by half the room, so body and room together
        // are centred: 0.35 up for a bit, 0.375 down for a nozzle.
        var centre = new Vector2(0f, (below - above) / 2f);
        // Row 0 is the top row, so y falls as r grows.
        Vector2 CellCentre(int r, int c) => centre + new Vector2((c - (columns - 1) / 2f) * cell, ((rowCount - 1) / 2f - r) * cell);
        var half = new Vector2(columns, rowCount) * cell / 2f;

        var body = float.MaxValue;
        // Stays at MaxValue unless two X cells are side by side or one above the other, which is
        // how the fallback after the loop is chosen.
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
                // Looking only right and down visits each neighbouring pair once; the length
                // checks allow for uneven rows.
                if (c + 1 < rows[r].Length && rows[r][c + 1] == 'X') beam = MathF.Min(beam, Segment(p, at, CellCentre(r, c + 1), cell * 0.16f));
                if (r + 1 < rowCount && c < rows[r + 1].Length && rows[r + 1][c] == 'X') beam = MathF.Min(beam, Segment(p, at, CellCentre(r + 1, c), cell * 0.16f));
            }
        // A link of one cell is a short beam through its node.
        if (beam == float.MaxValue) beam = Segment(p, centre - new Vector2(cell * 0.46f, 0f), centre + new Vector2(cell * 0.46f, 0f), cell * 0.16f);
        // Adding to a distance draws the edge inwards, here by 4% of a cell.
        body += cell * 0.04f;
        var bottom = centre.Y - half.Y;
        var top = centre.Y + half.Y;

        var color = Clear;
        // Each call lands on top of the colour so far, so the order of the Paint calls below is
        // the order of the layers.
        void Paint(float distance, Color paint) => color = Over(color, paint.WithAlpha(paint.A * Fill(distance, pixel)));
        // The outline first, a little wider than every shape drawn over it.
        var outlineWidth = 0.07f;
        var lit = Color.Lerp(Body, Color.White, 0.25f);
        // Fades from the lightened body colour at y1 to a darkened one at y0; the 1e-3 floor
        // prevents a division by zero when both are equal.
        Color Lit(float y0, float y1) => Color.Lerp(lit, Color.Lerp(Body, Color.Black, 0.2f), Math.Clamp((y1 - p.Y) / MathF.Max(y1 - y0, 1e-3f), 0f, 1f));

        switch (Feature)
        {
            case PartFeature.Beam:
                {
                    var shape = MathF.Min(beam, nodes);
                    Paint(shape - outlineWidth, Outline);
                    Paint(beam, Lit(bottom, top));
                    Paint(nodes, Color.Lerp(Body, Color.White, 0.55f));
                    // A thin ring within each node: the node's radius is 0.24 of a cell, so the
                    // ring runs at 0.12.
                    Paint(MathF.Abs(nodes + cell * 0.12f) - 0.015f, Color.Lerp(Body, Color.Black, 0.3f));
                    break;
                }
            case PartFeature.Bit:
                {
                    var tip = new Vector2(0f, bottom - below * 0.95f);
                    var bitHalf = MathF.Min(half.X * 0.8f, 0.55f);
                    // The bit's base sits 0.05 above the bottom of the cells, so it overlaps the
                    // body and leaves no gap.
                    var bit = Triangle(p, new Vector2(-bitHalf, bottom + 0.05f), new Vector2(bitHalf, bottom + 0.05f), tip);
                    Paint(MathF.Min(body, bit) - outlineWidth, Outline);
                    Paint(body, Lit(bottom, top));
                    Paint(bit, Steel);
                    // The thread: slanted grooves across the bit.
                    var groove = MathF.Abs(((p.Y - p.X * 0.5f) * 6f % 1f + 1f) % 1f - 0.5f) - 0.12f;
                    // The larger distance keeps grooves inside the bit, 0.03 clear of its edge.
                    // The factor 0.2 offsets the pattern's sixfold scale, so groove edges soften
                    // about like the others.
                    Paint(MathF.Max(bit + 0.03f, groove * 0.2f), DarkSteel);
                    break;
                }
            case PartFeature.Nozzle:
                {
                    var nozzleHalf = MathF.Min(half.X * 0.6f, 0.4f);
                    var nozzle = Trapezoid(p, top - 0.02f, top + above * 0.4f, nozzleHalf * 0.7f, nozzleHalf);
                    var flameBase = top + above * 0.4f;
                    // The tips at 0.98 and 0.75 are fixed heights. With a nozzle's reserved room,
                    // top is at most 0.15 and flameBase at most 0.45, so both tips stay above the
                    // base.
                    var flame = MathF.Min(Circle(p, new Vector2(0f, flameBase + 0.1f), nozzleHalf * 0.85f),
                        Triangle(p, new Vector2(-nozzleHalf * 0.85f, flameBase + 0.1f), new Vector2(nozzleHalf * 0.85f, flameBase + 0.1f), new Vector2(0f, 0.98f)));
                    var core = MathF.Min(Circle(p, new Vector2(0f, flameBase + 0.08f), nozzleHalf * 0.45f),
                        Triangle(p, new Vector2(-nozzleHalf * 0.45f, flameBase + 0.08f), new Vector2(nozzleHalf * 0.45f, flameBase + 0.08f), new Vector2(0f, 0.75f)));
                    // Flame and core come before the outline, so they get none and the nozzle
                    // covers their lower end.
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
                    // Blade ends lie at 0.6 * sqrt(2), about 0.85 of the radius; with the 0.14
                    // thickness they just stay on the disc.
                    var blades = MathF.Min(Segment(local, new Vector2(-fanRadius, -fanRadius) * 0.6f, new Vector2(fanRadius, fanRadius) * 0.6f, fanRadius * 0.14f),
                        Segment(local, new Vector2(-fanRadius, fanRadius) * 0.6f, new Vector2(fanRadius, -fanRadius) * 0.6f, fanRadius * 0.14f));
                    Paint(blades, new Color(0.2f, 0.45f, 0.55f));
                    break;
                }
            case PartFeature.Flywheel:
                {
                    Paint(body - outlineWidth, Outline);
                    Paint(body, Lit(bottom, top));
                    // Taking the shorter half side keeps the wheel within a long, narrow part.
                    var radius = MathF.Min(half.X, half.Y) * 0.8f;
                    Paint(Circle(p, centre, radius), new Color(0.2f, 0.2f, 0.24f));
                    Paint(MathF.Abs(Circle(p, centre, radius * 0.82f)) - radius * 0.03f, new Color(0.38f, 0.38f, 0.42f));
                    var spoke = new Vector2(MathF.Cos(0.5f), MathF.Sin(0.5f)) * radius * 0.85f;
                    Paint(Segment(p, centre - spoke, centre + spoke, radius * 0.1f), new Color(0.85f, 0.85f, 0.85f));
                    // Painted last, so the hub covers the middle of the spoke.
                    Paint(Circle(p, centre, radius * 0.22f), new Color(0.92f, 0.92f, 0.92f));
                    break;
                }
            // Plate comes here, as does any value without a case of its own.
            default:
                {
                    Paint(body - outlineWidth, Outline);
                    Paint(body, Lit(bottom, top));
                    Paint(MathF.Abs(body + cell * 0.14f) - 0.012f, Color.Lerp(Body, Color.Black, 0.3f));
                    for (var r = 0; r < rowCount; r++)
                        for (var c = 0; c < rows[r].Length; c++)
                        {
                            if (rows[r][c] != 'X') continue;
                            var at = CellCentre(r, c);
                            var corner = cell * 0.3f;
                            // Four rivets on each X cell, 0.3 of a cell from its centre along both
                            // axes.
                            foreach (var (sx, sy) in new[] { (-1, -1), (1, -1), (-1, 1), (1, 1) })
                                Paint(Circle(p, at + new Vector2(sx * corner, sy * corner), cell * 0.055f), Color.Lerp(Body, Color.White, 0.5f));
                        }
                    break;
                }
        }
        return color;
    }
}
