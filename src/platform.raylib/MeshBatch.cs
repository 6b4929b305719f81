using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;
using PMesh = DigRace.Platform.Presentation.Mesh;
using PColor = DigRace.Platform.Presentation.Color;

namespace DigRace.Platform.Raylib;

/// <summary>
/// Collects many small meshes into a few large vertex buffers, one set per texture, and draws each set with a
/// single call. Vertices are moved to world space and lit on the CPU (a fixed sun and ambient light), so the
/// window library's plain shader can draw them. Buffers are made once and reused: no allocation per frame.
/// </summary>
internal sealed unsafe class MeshBatch : IDisposable
{
    private const int ChunkVertices = 3 * 32 * 1024;
    private const float Ambient = 0.58f;
    private const float Diffuse = 0.42f;
    private static readonly Vector3 s_sun = Vector3.Normalize(new Vector3(0.35f, 0.8f, 0.5f));

    private readonly Dictionary<uint, Group> _groups = new();
    private readonly List<Group> _order = new();
    private Material _material;
    private bool _hasMaterial;

    private sealed class Group(Texture2D texture)
    {
        public readonly Texture2D Texture = texture;
        public readonly List<Chunk> Chunks = new();
        public int Current;
        public bool Listed;
    }

    private sealed class Chunk
    {
        public Raylib_cs.Mesh Mesh;
        public int Count;
    }

    /// <summary>Vertices added since the last <see cref="Draw"/>.</summary>
    public int VertexCount { get; private set; }

    /// <summary>Adds <paramref name="mesh"/> at <paramref name="world"/>, tinted by <paramref name="color"/>, lit unless <paramref name="unlit"/>.</summary>
    public void Add(PMesh mesh, in Matrix4x4 world, PColor color, Texture2D texture, bool unlit = false)
    {
        var group = GroupFor(texture);
        var positions = mesh.Positions;
        var normals = mesh.Normals;
        var uvs = mesh.Uvs;
        var n = positions.Length;
        var chunk = ChunkWithRoom(group, n);
        var start = chunk.Count;
        var vertices = (float*)chunk.Mesh.Vertices + start * 3;
        var texcoords = (float*)chunk.Mesh.TexCoords + start * 2;
        var colors = chunk.Mesh.Colors + start * 4;

        float r = Math.Clamp(color.R, 0f, 1f) * 255f, g = Math.Clamp(color.G, 0f, 1f) * 255f, b = Math.Clamp(color.B, 0f, 1f) * 255f;
        var a = (byte)(Math.Clamp(color.A, 0f, 1f) * 255f);
        for (var i = 0; i < n; i++)
        {
            var p = Vector3.Transform(positions[i], world);
            vertices[0] = p.X;
            vertices[1] = p.Y;
            vertices[2] = p.Z;
            vertices += 3;
            texcoords[0] = uvs[i].X;
            texcoords[1] = uvs[i].Y;
            texcoords += 2;

            var light = 1f;
            if (!unlit)
            {
                var normal = Vector3.TransformNormal(normals[i], world);
                var lengthSquared = normal.LengthSquared();
                var facing = lengthSquared > 0f ? Vector3.Dot(normal, s_sun) / MathF.Sqrt(lengthSquared) : 0f;
                light = Ambient + Diffuse * MathF.Max(0f, facing);
            }
            colors[0] = (byte)(r * light);
            colors[1] = (byte)(g * light);
            colors[2] = (byte)(b * light);
            colors[3] = a;
            colors += 4;
        }
        chunk.Count += n;
        VertexCount += n;
    }

    /// <summary>Draws everything added, in the current 3D mode, then empties the batch.</summary>
    public void Draw()
    {
        if (!_hasMaterial)
        {
            _material = Rl.LoadMaterialDefault();
            _hasMaterial = true;
        }
        foreach (var group in _order)
        {
            _material.Maps[(int)MaterialMapIndex.Albedo].Texture = group.Texture;
            for (var c = 0; c <= group.Current && c < group.Chunks.Count; c++)
            {
                var chunk = group.Chunks[c];
                if (chunk.Count == 0) continue;
                var mesh = chunk.Mesh;
                Rl.UpdateMeshBuffer(mesh, 0, mesh.Vertices, chunk.Count * 3 * sizeof(float), 0);
                Rl.UpdateMeshBuffer(mesh, 1, mesh.TexCoords, chunk.Count * 2 * sizeof(float), 0);
                Rl.UpdateMeshBuffer(mesh, 3, mesh.Colors, chunk.Count * 4, 0);
                mesh.VertexCount = chunk.Count;
                mesh.TriangleCount = chunk.Count / 3;
                Rl.DrawMesh(mesh, _material, Matrix4x4.Identity);
                chunk.Count = 0;
            }
            group.Current = 0;
            group.Listed = false;
        }
        _order.Clear();
        VertexCount = 0;
    }

    private Group GroupFor(Texture2D texture)
    {
        if (!_groups.TryGetValue(texture.Id, out var group))
        {
            group = new Group(texture);
            _groups[texture.Id] = group;
        }
        if (!group.Listed)
        {
            group.Listed = true;
            _order.Add(group);
        }
        return group;
    }

    private static Chunk ChunkWithRoom(Group group, int vertices)
    {
        if (vertices > ChunkVertices) throw new InvalidOperationException($"A mesh of {vertices} vertices is larger than a batch chunk of {ChunkVertices}.");
        while (true)
        {
            if (group.Current >= group.Chunks.Count) group.Chunks.Add(NewChunk());
            var chunk = group.Chunks[group.Current];
            if (chunk.Count + vertices <= ChunkVertices) return chunk;
            group.Current++;
        }
    }

    private static Chunk NewChunk()
    {
        var mesh = new Raylib_cs.Mesh
        {
            VertexCount = ChunkVertices,
            TriangleCount = ChunkVertices / 3,
            Vertices = (float*)Rl.MemAlloc((uint)(ChunkVertices * 3 * sizeof(float))),
            TexCoords = (float*)Rl.MemAlloc((uint)(ChunkVertices * 2 * sizeof(float))),
            Colors = (byte*)Rl.MemAlloc((uint)(ChunkVertices * 4)),
        };
        Rl.UploadMesh(ref mesh, true);
        return new Chunk { Mesh = mesh };
    }

    public void Dispose()
    {
        foreach (var group in _groups.Values)
            foreach (var chunk in group.Chunks)
            {
                chunk.Mesh.VertexCount = ChunkVertices;
                Rl.UnloadMesh(chunk.Mesh);
            }
        _groups.Clear();
        if (_hasMaterial)
        {
            // The default material's texture is the library's own; only the map array is ours to free.
            Rl.MemFree(_material.Maps);
            _hasMaterial = false;
        }
    }
}
