using System.Numerics;
using DigRace.Platform.Scenes;

namespace DigRace.Platform.Presentation;

/// <summary>
/// A triangle mesh made in code: a flat list of triangles (three vertices each) with normals and texture
/// coordinates. Every ready-made shape fits the unit box centred on the origin; round shapes run along +Y.
/// </summary>
public sealed class Mesh
{
    private static readonly Lazy<Mesh> s_cube = new(() => MeshGenerator.Cube());
    private static readonly Lazy<Mesh> s_cone = new(() => MeshGenerator.Cone(24));
    private static readonly Lazy<Mesh> s_cylinder = new(() => MeshGenerator.Cylinder(24));
    private static readonly Lazy<Mesh> s_nozzle = new(() => MeshGenerator.Cylinder(16, 0.3f, 0.5f, "Nozzle"));
    private static readonly Lazy<Mesh> s_sphere = new(() => MeshGenerator.Sphere(16, 24));
    private static readonly Lazy<Mesh> s_quad = new(() => MeshGenerator.Quad());
    private static readonly Lazy<Mesh> s_wedge = new(() => MeshGenerator.Wedge());

    public Mesh(string name, Vector3[] positions, Vector3[] normals, Vector2[] uvs)
    {
        if (positions.Length % 3 != 0 || normals.Length != positions.Length || uvs.Length != positions.Length)
            throw new ArgumentException($"Mesh '{name}' needs whole triangles and one normal and one texture coordinate per vertex.");
        Name = name;
        Positions = positions;
        Normals = normals;
        Uvs = uvs;
        LocalBounds = ComputeBounds(positions);
    }

    public string Name { get; }
    public Vector3[] Positions { get; }
    public Vector3[] Normals { get; }
    public Vector2[] Uvs { get; }
    public int VertexCount => Positions.Length;
    public Bounds LocalBounds { get; }

    /// <summary>A unit cube.</summary>
    public static Mesh Cube => s_cube.Value;

    /// <summary>A cone with its base at y = −0.5 (radius 0.5) and its tip at y = +0.5.</summary>
    public static Mesh Cone => s_cone.Value;

    /// <summary>A cylinder of radius 0.5 from y = −0.5 to y = +0.5.</summary>
    public static Mesh Cylinder => s_cylinder.Value;

    public static Mesh Sphere => s_sphere.Value;

    /// <summary>A flared tube: radius 0.3 at y = −0.5 widening to 0.5 at y = +0.5.</summary>
    public static Mesh Nozzle => s_nozzle.Value;

    /// <summary>A unit square in the x/y plane facing +Z.</summary>
    public static Mesh Quad => s_quad.Value;

    /// <summary>A ramp: full bottom and back (−Z) faces, sloping from the top back edge to the bottom front edge.</summary>
    public static Mesh Wedge => s_wedge.Value;

    private static Bounds ComputeBounds(Vector3[] positions)
    {
        if (positions.Length == 0) return new Bounds(Vector3.Zero, Vector3.Zero);
        var min = positions[0];
        var max = positions[0];
        foreach (var p in positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return new Bounds(min, max);
    }

    public override string ToString() => $"Mesh '{Name}' ({VertexCount / 3} triangles)";
}
