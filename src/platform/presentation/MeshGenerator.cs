/*
 * Builds triangle lists by walking a shape's faces, segments or rings and adding corners to a
 * Builder, whose Build hands the collected arrays to a new Mesh. Triangles share no vertices: each
 * corner brings its own normal and texture coordinate, so flat faces keep hard edges while the
 * sides of round shapes shade smoothly. Corners wind counter-clockwise seen from outside, and a
 * new shape must keep to that to match the rest.
 */
using System.Numerics;

namespace DigRace.Platform.Presentation;

/// <summary>Builds the ready-made meshes, and parameterised variants of the round ones.</summary>
public static class MeshGenerator
{
    public static Mesh Cube()
    {
        var b = new Builder();
        // Each face: its normal and two in-plane axes chosen so the corners wind counter-clockwise seen from outside.
        Face(b, Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY);
        Face(b, -Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        Face(b, Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ);
        Face(b, -Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        Face(b, Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        Face(b, -Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY);
        return b.Build("Cube");
    }

    /// <summary>
    /// The cross product of u and v must equal the normal, or the face winds the wrong way; for the
    /// +X face, −Z × Y = X.
    /// </summary>
    private static void Face(Builder b, Vector3 normal, Vector3 u, Vector3 v)
    {
        var center = normal * 0.5f;
        var p00 = center - u * 0.5f - v * 0.5f;
        var p10 = center + u * 0.5f - v * 0.5f;
        var p11 = center + u * 0.5f + v * 0.5f;
        var p01 = center - u * 0.5f + v * 0.5f;
        b.Quad(p00, p10, p11, p01, normal);
    }

    public static Mesh Quad()
    {
        var b = new Builder();
        b.Quad(new(-0.5f, -0.5f, 0), new(0.5f, -0.5f, 0), new(0.5f, 0.5f, 0), new(-0.5f, 0.5f, 0), Vector3.UnitZ);
        return b.Build("Quad");
    }

    public static Mesh Wedge()
    {
        var b = new Builder();
        // The first letter is b for back (−Z), f for front (+Z) or t for the top back edge; the
        // second is l for −X or r for +X.
        Vector3 bl = new(-0.5f, -0.5f, -0.5f), br = new(0.5f, -0.5f, -0.5f), fl = new(-0.5f, -0.5f, 0.5f), fr = new(0.5f, -0.5f, 0.5f);
        Vector3 tl = new(-0.5f, 0.5f, -0.5f), tr = new(0.5f, 0.5f, -0.5f);
        b.Quad(fl, bl, br, fr, -Vector3.UnitY);
        b.Quad(br, bl, tl, tr, -Vector3.UnitZ);
        // The slope falls 1 in y over 1 in z, so its normal leans equally towards +Y and +Z.
        b.Quad(fl, fr, tr, tl, Vector3.Normalize(new Vector3(0, 1, 1)));
        b.Triangle(bl, fl, tl, -Vector3.UnitX, new(0, 0), new(1, 0), new(0, 1));
        b.Triangle(fr, br, tr, Vector3.UnitX, new(0, 0), new(1, 0), new(1, 1));
        return b.Build("Wedge");
    }

    /// <summary>A cylinder with <paramref name="segments"/> sides; <paramref name="topRadius"/> 0 makes a cone.</summary>
    public static Mesh Cylinder(int segments, float bottomRadius = 0.5f, float topRadius = 0.5f, string name = "Cylinder")
    {
        if (segments < 3) throw new ArgumentOutOfRangeException(nameof(segments), segments, "A round mesh needs at least 3 segments.");
        var b = new Builder();
        // The side's normal is the outward direction plus this much of +Y, which makes it
        // perpendicular to the side. A cone gets 0.5 and tilts up; a tube widening from 0.3 to 0.5
        // gets −0.2 and tilts down.
        var slope = (bottomRadius - topRadius); // over a height of 1
        for (var i = 0; i < segments; i++)
        {
            float a0 = i * MathF.Tau / segments, a1 = (i + 1) * MathF.Tau / segments;
            // Z takes the negative sine so that growing angles run counter-clockwise seen from
            // above, which the corner order below depends on.
            var d0 = new Vector3(MathF.Cos(a0), 0, -MathF.Sin(a0));
            var d1 = new Vector3(MathF.Cos(a1), 0, -MathF.Sin(a1));
            var b0 = d0 * bottomRadius - Vector3.UnitY * 0.5f;
            var b1 = d1 * bottomRadius - Vector3.UnitY * 0.5f;
            var t0 = d0 * topRadius + Vector3.UnitY * 0.5f;
            var t1 = d1 * topRadius + Vector3.UnitY * 0.5f;
            var n0 = Vector3.Normalize(d0 + Vector3.UnitY * slope);
            var n1 = Vector3.Normalize(d1 + Vector3.UnitY * slope);
            // The last segment ends at u = 1 instead of going back to 0, so the texture wraps once
            // around without running backwards in that segment.
            float u0 = (float)i / segments, u1 = (float)(i + 1) / segments;
            b.Vertex(b0, n0, new(u0, 1));
            b.Vertex(b1, n1, new(u1, 1));
            b.Vertex(t1, n1, new(u1, 0));
            // At a top radius of 0, t0 and t1 meet at the tip: the triangle above already closes
            // the side, and the second one and the top cap would have no area.
            if (topRadius > 0f)
            {
                b.Vertex(b0, n0, new(u0, 1));
                b.Vertex(t1, n1, new(u1, 0));
                b.Vertex(t0, n0, new(u0, 0));
                b.Triangle(Vector3.UnitY * 0.5f, t0, t1, Vector3.UnitY, new(0.5f, 0.5f), Disc(d0), Disc(d1));
            }
            // The bottom cap is seen from below, so b1 comes before b0, the reverse of the top
            // cap.
            if (bottomRadius > 0f)
                b.Triangle(-Vector3.UnitY * 0.5f, b1, b0, -Vector3.UnitY, new(0.5f, 0.5f), Disc(d1), Disc(d0));
        }
        return b.Build(name);
    }

    public static Mesh Cone(int segments) => Cylinder(segments, 0.5f, 0f, "Cone");

    public static Mesh Sphere(int rings, int segments)
    {
        if (rings < 2 || segments < 3) throw new ArgumentOutOfRangeException(nameof(rings), "A sphere needs at least 2 rings and 3 segments.");
        var b = new Builder();
        Vector3 Point(int ring, int segment)
        {
            // Ring 0 is the top pole and the last ring the bottom pole; the factor 0.5 below makes
            // the radius fit the unit box.
            var theta = MathF.PI * ring / rings;
            var phi = MathF.Tau * segment / segments;
            return new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), -MathF.Sin(theta) * MathF.Sin(phi)) * 0.5f;
        }
        for (var r = 0; r < rings; r++)
            for (var s = 0; s < segments; s++)
            {
                Vector3 a = Point(r, s), c = Point(r + 1, s), d = Point(r + 1, s + 1), e = Point(r, s + 1);
                Vector2 ua = new((float)s / segments, (float)r / rings), uc = new((float)s / segments, (float)(r + 1) / rings);
                Vector2 ud = new((float)(s + 1) / segments, (float)(r + 1) / rings), ue = new((float)(s + 1) / segments, (float)r / rings);
                // Each cell is two triangles except at the poles, where two of its corners
                // coincide and one triangle would be empty. With 16 rings and 24 segments that
                // leaves 768 − 48 = 720 triangles.
                if (r > 0) b.Smooth(a, c, e, ua, uc, ue);
                if (r < rings - 1) b.Smooth(e, c, d, ue, uc, ud);
            }
        return b.Build("Sphere");
    }

    /// <summary>
    /// Maps a unit direction in the x/z plane onto a circle of radius 0.5 around the texture's
    /// middle: +X lands on (1, 0.5).
    /// </summary>
    private static Vector2 Disc(Vector3 direction) => new(0.5f + direction.X * 0.5f, 0.5f - direction.Z * 0.5f);

    private sealed class Builder
    {
        private readonly List<Vector3> _positions = new();
        private readonly List<Vector3> _normals = new();
        private readonly List<Vector2> _uvs = new();

        /// <summary>
        /// The lists are filled only here, one entry each, so they stay equal in length as the Mesh
        /// constructor demands. Callers must add vertices in threes, or that constructor throws.
        /// </summary>
        public void Vertex(Vector3 position, Vector3 normal, Vector2 uv)
        {
            _positions.Add(position);
            _normals.Add(normal);
            _uvs.Add(uv);
        }

        public void Triangle(Vector3 a, Vector3 b, Vector3 c, Vector3 normal, Vector2 ua, Vector2 ub, Vector2 uc)
        {
            Vertex(a, normal, ua);
            Vertex(b, normal, ub);
            Vertex(c, normal, uc);
        }

        /// <summary>A triangle of a sphere: each vertex's normal points out from the centre.</summary>
        public void Smooth(Vector3 a, Vector3 b, Vector3 c, Vector2 ua, Vector2 ub, Vector2 uc)
        {
            // The position itself serves as the normal, which holds only for a sphere centred on
            // the origin.
            Vertex(a, Vector3.Normalize(a), ua);
            Vertex(b, Vector3.Normalize(b), ub);
            Vertex(c, Vector3.Normalize(c), uc);
        }

        /// <summary>Corners counter-clockwise seen from the side <paramref name="normal"/> points to.</summary>
        public void Quad(Vector3 p00, Vector3 p10, Vector3 p11, Vector3 p01, Vector3 normal)
        {
            // Splits the quad along p00 to p11; both halves keep the same winding. The texture's v
            // is 0 at the p01–p11 edge and 1 at the p00–p10 edge.
            Triangle(p00, p10, p11, normal, new(0, 1), new(1, 1), new(1, 0));
            Triangle(p00, p11, p01, normal, new(0, 1), new(1, 0), new(0, 0));
        }

        public Mesh Build(string name) => new(name, _positions.ToArray(), _normals.ToArray(), _uvs.ToArray());
    }
}
