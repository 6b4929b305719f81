using System.Diagnostics;
using System.Numerics;
using DigRace.Platform.Presentation;
using DigRace.Platform.Raylib;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace DigRace.Bench;

/// <summary>
/// The renderer's limit for a frame of blocks: the given blocks as one mesh of only the faces that look at the
/// camera, lit as the game lights them, uploaded once and drawn with one call a frame. Nothing else is drawn.
/// </summary>
internal sealed unsafe class BareBlockMesh : IDisposable
{
    private static readonly (Vector3 Normal, Vector3 U, Vector3 V)[] s_faces =
    [
        (Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ),
        (-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
        (Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX),
        (-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
        (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY),
        (-Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY),
    ];

    private readonly Camera3D _view;
    private readonly GpuMesh _mesh;
    private readonly Raylib_cs.Material _material;
    private readonly int _vertices;

    /// <summary>Unit cubes at <paramref name="blocks"/>' positions, seen by <paramref name="view"/> from <paramref name="eye"/>.</summary>
    public BareBlockMesh(Camera3D view, Vector3 eye, IReadOnlyList<(Vector3 Position, Raylib_cs.Color Color)> blocks)
    {
        _view = view;
        _mesh = new GpuMesh(Math.Max(6, blocks.Count * 6 * 6));
        _material = Rl.LoadMaterialDefault();
        var n = 0;
        foreach (var (position, color) in blocks)
            foreach (var (normal, u, v) in s_faces)
            {
                var centre = position + normal * 0.5f;
                if (Vector3.Dot(normal, eye - centre) <= 0f) continue;
                var light = SceneLighting.Light(normal);
                Vector3 a = centre - (u + v) * 0.5f, b = centre + (u - v) * 0.5f, c = centre + (u + v) * 0.5f, d = centre + (v - u) * 0.5f;
                foreach (var corner in (ReadOnlySpan<Vector3>)[a, b, c, a, c, d])
                {
                    var p = _mesh.Vertices + n * 3;
                    (p[0], p[1], p[2]) = (corner.X, corner.Y, corner.Z);
                    var t = _mesh.TexCoords + n * 2;
                    (t[0], t[1]) = (0f, 0f);
                    var k = _mesh.Colors + n * 4;
                    (k[0], k[1], k[2], k[3]) = (SceneLighting.Channel(color.R / 255f, light), SceneLighting.Channel(color.G / 255f, light), SceneLighting.Channel(color.B / 255f, light), color.A);
                    n++;
                }
            }
        _vertices = n;
        _mesh.Upload(n);
    }

    /// <summary>Draws one frame; its milliseconds.</summary>
    public double Frame()
    {
        var start = Stopwatch.GetTimestamp();
        Rl.BeginDrawing();
        Rl.ClearBackground(new Raylib_cs.Color(120, 190, 240, 255));
        Rl.BeginMode3D(_view);
        using (var pass = new VertexArrayPass(_material, _material.Maps[(int)MaterialMapIndex.Albedo].Texture))
            pass.Draw(_mesh, 0, _vertices);
        Rl.EndMode3D();
        Rl.EndDrawing();
        return Report.Milliseconds(Stopwatch.GetTimestamp() - start);
    }

    public void Dispose()
    {
        _mesh.Dispose();
        Rl.MemFree(_material.Maps);
    }
}
