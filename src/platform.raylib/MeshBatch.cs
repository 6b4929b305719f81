using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;
using Material = Raylib_cs.Material;
using PMesh = DigRace.Platform.Presentation.Mesh;
using PColor = DigRace.Platform.Presentation.Color;
using DigRace.Platform.Presentation;

namespace DigRace.Platform.Raylib;

/// <summary>
/// Collects many small meshes into a few large vertex buffers, one set per layer and texture, and draws each set
/// with a single call, layer after layer: a renderer's second material goes on layer 1 and so lands over its
/// first. Vertices are moved to world space and lit on the CPU (<see cref="SceneLighting"/>), so the window
/// library's plain shader can draw them. Buffers are made once and reused: no allocation per frame.
/// </summary>
internal sealed unsafe class MeshBatch : IDisposable
{
    private const int ChunkVertices = 3 * 32 * 1024;

    private readonly Dictionary<(int Layer, uint Texture), Group> _groups = new();
    private readonly List<List<Group>> _layers = new();
    private Material _material;
    private bool _hasMaterial;

    // The mesh last prepared: world positions and brightness, shared by every layer drawn over it.
    private PMesh? _prepared;
    private Vector3[] _positions = new Vector3[64];
    private float[] _light = new float[64];

    private sealed class Group(Texture2D texture)
    {
        public readonly Texture2D Texture = texture;
        public readonly List<Chunk> Chunks = new();
        public int Current;
        public bool Listed;
    }

    private sealed class Chunk(GpuMesh mesh)
    {
        public readonly GpuMesh Mesh = mesh;
        public int Count;
    }

    /// <summary>Vertices added since the last <see cref="Draw"/>.</summary>
    public int VertexCount { get; private set; }

    /// <summary>Adds <paramref name="mesh"/> at <paramref name="world"/>, tinted by <paramref name="color"/>, lit unless <paramref name="unlit"/>.</summary>
    public void Add(PMesh mesh, in Matrix4x4 world, PColor color, Texture2D texture, bool unlit = false)
    {
        Prepare(mesh, world, unlit);
        AddPrepared(0, color, texture);
    }

    /// <summary>Moves <paramref name="mesh"/> to <paramref name="world"/> and lights it, for one or more <see cref="AddPrepared"/> calls.</summary>
    public void Prepare(PMesh mesh, in Matrix4x4 world, bool unlit = false)
    {
        var positions = mesh.Positions;
        var normals = mesh.Normals;
        var n = positions.Length;
        if (_positions.Length < n)
        {
            _positions = new Vector3[n];
            _light = new float[n];
        }
        for (var i = 0; i < n; i++)
        {
            _positions[i] = Vector3.Transform(positions[i], world);
            _light[i] = unlit ? 1f : SceneLighting.Light(Vector3.TransformNormal(normals[i], world));
        }
        _prepared = mesh;
    }

    /// <summary>Adds the prepared mesh on <paramref name="layer"/> with one material's colour and texture.</summary>
    public void AddPrepared(int layer, PColor color, Texture2D texture)
    {
        var mesh = _prepared ?? throw new InvalidOperationException("Prepare a mesh before adding it.");
        var group = GroupFor(layer, texture);
        var uvs = mesh.Uvs;
        var n = uvs.Length;
        var chunk = ChunkWithRoom(group, n);
        var start = chunk.Count;
        var vertices = chunk.Mesh.Vertices + start * 3;
        var texcoords = chunk.Mesh.TexCoords + start * 2;
        var colors = chunk.Mesh.Colors + start * 4;
        var a = SceneLighting.Alpha(color.A);
        for (var i = 0; i < n; i++)
        {
            var p = _positions[i];
            vertices[0] = p.X;
            vertices[1] = p.Y;
            vertices[2] = p.Z;
            vertices += 3;
            texcoords[0] = uvs[i].X;
            texcoords[1] = uvs[i].Y;
            texcoords += 2;
            var light = _light[i];
            colors[0] = SceneLighting.Channel(color.R, light);
            colors[1] = SceneLighting.Channel(color.G, light);
            colors[2] = SceneLighting.Channel(color.B, light);
            colors[3] = a;
            colors += 4;
        }
        chunk.Count += n;
        VertexCount += n;
    }

    /// <summary>Draws everything added, in the current 3D mode, layer by layer, then empties the batch.</summary>
    public void Draw()
    {
        if (!_hasMaterial)
        {
            _material = Rl.LoadMaterialDefault();
            _hasMaterial = true;
        }
        foreach (var layer in _layers)
        {
            foreach (var group in layer)
            {
                _material.Maps[(int)MaterialMapIndex.Albedo].Texture = group.Texture;
                for (var c = 0; c <= group.Current && c < group.Chunks.Count; c++)
                {
                    var chunk = group.Chunks[c];
                    if (chunk.Count == 0) continue;
                    chunk.Mesh.Upload(chunk.Count);
                    chunk.Mesh.Draw(chunk.Count, _material);
                    chunk.Count = 0;
                }
                group.Current = 0;
                group.Listed = false;
            }
            layer.Clear();
        }
        VertexCount = 0;
    }

    private Group GroupFor(int layer, Texture2D texture)
    {
        if (!_groups.TryGetValue((layer, texture.Id), out var group))
        {
            group = new Group(texture);
            _groups[(layer, texture.Id)] = group;
        }
        if (!group.Listed)
        {
            group.Listed = true;
            while (_layers.Count <= layer) _layers.Add(new List<Group>());
            _layers[layer].Add(group);
        }
        return group;
    }

    private static Chunk ChunkWithRoom(Group group, int vertices)
    {
        if (vertices > ChunkVertices) throw new InvalidOperationException($"A mesh of {vertices} vertices is larger than a batch chunk of {ChunkVertices}.");
        while (true)
        {
            if (group.Current >= group.Chunks.Count) group.Chunks.Add(new Chunk(new GpuMesh(ChunkVertices)));
            var chunk = group.Chunks[group.Current];
            if (chunk.Count + vertices <= ChunkVertices) return chunk;
            group.Current++;
        }
    }

    public void Dispose()
    {
        foreach (var group in _groups.Values)
            foreach (var chunk in group.Chunks)
                chunk.Mesh.Dispose();
        _groups.Clear();
        if (_hasMaterial)
        {
            // The default material's texture is the library's own; only the map array is ours to free.
            Rl.MemFree(_material.Maps);
            _hasMaterial = false;
        }
    }
}
