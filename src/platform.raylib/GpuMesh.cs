using System.Numerics;
using DigRace.Platform.Hosting;
using DigRace.Platform.Scenes;
using DigRace.Platform.Timing;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace DigRace.Platform.Raylib;

/// <summary>
/// One vertex buffer on the GPU (positions, texture coordinates, colours and, for tiles, each vertex's tile in the
/// normal slot) of a fixed capacity, with CPU-side arrays of the same size; any leading part of it can be rewritten
/// and drawn.
/// </summary>
internal sealed unsafe class GpuMesh : IDisposable
{
    private Raylib_cs.Mesh _mesh;

    public GpuMesh(int capacity, bool tiles = false)
    {
        Capacity = capacity;
        _mesh = new Raylib_cs.Mesh
        {
            VertexCount = capacity,
            TriangleCount = capacity / 3,
            Vertices = (float*)Rl.MemAlloc((uint)(capacity * 3 * sizeof(float))),
            TexCoords = (float*)Rl.MemAlloc((uint)(capacity * 2 * sizeof(float))),
            Colors = (byte*)Rl.MemAlloc((uint)(capacity * 4)),
            Normals = tiles ? (float*)Rl.MemAlloc((uint)(capacity * 3 * sizeof(float))) : null,
        };
        Rl.UploadMesh(ref _mesh, true);
    }

    public int Capacity { get; }
    public uint VertexArray => _mesh.VaoId;
    public float* Vertices => _mesh.Vertices;
    public float* TexCoords => _mesh.TexCoords;
    public byte* Colors => _mesh.Colors;

    /// <summary>Sends the first <paramref name="count"/> vertices of the CPU-side arrays to the GPU.</summary>
    public void Upload(int count)
    {
        Rl.UpdateMeshBuffer(_mesh, 0, _mesh.Vertices, count * 3 * sizeof(float), 0);
        Rl.UpdateMeshBuffer(_mesh, 1, _mesh.TexCoords, count * 2 * sizeof(float), 0);
        Rl.UpdateMeshBuffer(_mesh, 3, _mesh.Colors, count * 4, 0);
    }

    /// <summary>
    /// Sends <paramref name="count"/> vertices from managed arrays to the GPU, from vertex <paramref name="at"/> on;
    /// <paramref name="tiles"/> only to a buffer made for them.
    /// </summary>
    public void Upload(float[] positions, float[] uvs, byte[] colors, float[]? tiles, int count, int at)
    {
        fixed (float* p = positions)
        fixed (float* t = uvs)
        fixed (byte* c = colors)
        fixed (float* n = tiles)
        {
            Rl.UpdateMeshBuffer(_mesh, 0, p, count * 3 * sizeof(float), at * 3 * sizeof(float));
            Rl.UpdateMeshBuffer(_mesh, 1, t, count * 2 * sizeof(float), at * 2 * sizeof(float));
            Rl.UpdateMeshBuffer(_mesh, 3, c, count * 4, at * 4);
            if (tiles is not null && _mesh.Normals != null) Rl.UpdateMeshBuffer(_mesh, 2, n, count * 3 * sizeof(float), at * 3 * sizeof(float));
        }
    }

    public void Dispose()
    {
        _mesh.VertexCount = Capacity;
        Rl.UnloadMesh(_mesh);
    }
}
