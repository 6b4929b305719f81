using System.Numerics;
using DigRace.Platform.Presentation;
using Raylib_cs;
using Material = Raylib_cs.Material;
using PColor = DigRace.Platform.Presentation.Color;
using PMesh = DigRace.Platform.Presentation.Mesh;
using Rl = Raylib_cs.Raylib;

namespace DigRace.Platform.Raylib;

/// <summary>
/// Collects many small meshes into a few large vertex buffers, one set per layer and texture, and draws each set
/// with a single call, layer after layer: a renderer's second material goes on layer 1 and so lands over its
/// first. Vertices are moved to world space and lit on the CPU (<see cref="SceneLighting"/>), so the window
/// library's plain shader can draw them. Triangles turned away from the viewer are left out here, as the GPU
/// would drop them anyway, so they cost neither upload nor vertex work. Buffers are made once and reused: no
/// allocation per frame.
/// </summary>
internal sealed unsafe class MeshBatch : IDisposable
{
    private const int ChunkVertices = 3 * 16 * 1024;
    /// <summary>Chunks made up front: a frame that draws with one more texture than the frames before it takes one of these.</summary>
    private const int SpareChunks = 6;

    /// <summary>Chunks no group holds this frame; a group takes them as it fills and gives them back once drawn.</summary>
    private readonly List<Chunk> _free;

    private readonly Dictionary<(int Layer, uint Texture), Group> _groups = new(64);
    private readonly List<List<Group>> _layers = new(4);
    private Material _material;
    private bool _hasMaterial;

    // The mesh last prepared: world positions and brightness, shared by every layer drawn over it.
    private PMesh? _prepared;
    private Vector3[] _positions = new Vector3[64];
    private float[] _light = new float[64];
    /// <summary>The prepared mesh's triangles that face the viewer, by index.</summary>
    private int[] _facing = new int[32];
    private int _facingCount;

    private Vector3 _eye;
    private Vector3 _viewDirection = -Vector3.UnitZ;
    private bool _orthographic;

    private sealed class Group(Texture2D texture)
    {
        public readonly Texture2D Texture = texture;
        public readonly List<Chunk> Chunks = new(8);
        public bool Listed;
    }

    internal sealed class Chunk(GpuMesh mesh)
    {
        public readonly GpuMesh Mesh = mesh;
        public int Count;
    }

    /// <summary>
    /// Spare chunks shared by the batches of one window: a batch gives back every chunk when it draws, so batches
    /// drawn one after another in a frame never need their own spares.
    /// </summary>
    internal sealed class ChunkPool : IDisposable
    {
        internal readonly List<Chunk> Free = new(32);

        public void Dispose()
        {
            foreach (var chunk in Free) chunk.Mesh.Dispose();
            Free.Clear();
        }
    }

    public MeshBatch(ChunkPool pool) => _free = pool.Free;

    /// <summary>Vertices added since the last <see cref="Draw"/>.</summary>
    public int VertexCount { get; private set; }

    /// <summary>Where the camera that sees the next meshes stands, for leaving out the triangles it sees from behind.</summary>
    public void SetViewer(Vector3 eye, bool orthographic, Vector3 viewDirection)
    {
        _eye = eye;
        _orthographic = orthographic;
        _viewDirection = viewDirection;
    }

    /// <summary>Adds <paramref name="mesh"/> at <paramref name="world"/>, tinted by <paramref name="color"/>, lit unless <paramref name="unlit"/>.</summary>
    public void Add(PMesh mesh, in Matrix4x4 world, PColor color, Texture2D texture, bool unlit = false)
    {
        Prepare(mesh, world, unlit);
        AddPrepared(0, color, texture);
    }

    /// <summary>
    /// Moves <paramref name="mesh"/> to <paramref name="world"/> and lights it, for one or more <see cref="AddPrepared"/> calls.
    /// </summary>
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
        for (var i = 0; i < n; i++) _positions[i] = Vector3.Transform(positions[i], world);
        var triangles = n / 3;
        if (_facing.Length < triangles) _facing = new int[triangles];
        _facingCount = 0;
        for (var t = 0; t < triangles; t++)
        {
            var a = _positions[3 * t];
            // Counter-clockwise on screen is the front, as the GPU culls: the normal of the winding points at the eye.
            var normal = Vector3.Cross(_positions[3 * t + 1] - a, _positions[3 * t + 2] - a);
            var toEye = _orthographic ? -_viewDirection : _eye - a;
            var facing = Vector3.Dot(normal, toEye);
            if (facing <= 0f) continue;
            _facing[_facingCount++] = t;
            // Only what is drawn is lit.
            for (var i = 3 * t; i < 3 * t + 3; i++) _light[i] = unlit ? 1f : SceneLighting.Light(Vector3.TransformNormal(normals[i], world));
        }
        _prepared = mesh;
    }

    /// <summary>Adds the prepared mesh on <paramref name="layer"/> with one material's colour and texture.</summary>
    public void AddPrepared(int layer, PColor color, Texture2D texture)
    {
        var mesh = _prepared ?? throw new InvalidOperationException("Prepare a mesh before adding it.");
        var n = 3 * _facingCount;
        if (n == 0) return;
        var group = GroupFor(layer, texture);
        var uvs = mesh.Uvs;
        var chunk = ChunkWithRoom(group, n);
        var start = chunk.Count;
        var vertices = chunk.Mesh.Vertices + start * 3;
        var texcoords = chunk.Mesh.TexCoords + start * 2;
        var colors = chunk.Mesh.Colors + start * 4;
        var a = SceneLighting.Alpha(color.A);
        for (var t = 0; t < _facingCount; t++)
            for (int i = 3 * _facing[t], end = i + 3; i < end; i++)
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

    /// <summary>
    /// Adds a cube that never turns, of edge <paramref name="size"/> at <paramref name="centre"/> (a particle's chip),
    /// on layer 0. Only the three sides that can face the eye, seen from the cube's centre, are kept, and of those
    /// none seen so nearly edge-on that the cosine between its normal and the line from the centre to the eye is no
    /// more than <paramref name="minFacing"/>; the GPU drops a kept side still turned away. Kept sides are lit by
    /// their axis's brightness, worked out once: a chip costs a few stores, not a mesh's worth of transforms.
    /// </summary>
    public void AddUnturnedCube(Vector3 centre, float size, PColor color, Texture2D texture, float minFacing)
    {
        var toEye = _orthographic ? -_viewDirection : _eye - centre;
        var distance = toEye.Length();
        if (distance <= 0f) return;
        var chunk = ChunkWithRoom(GroupFor(0, texture), 3 * 6);
        var vertices = chunk.Mesh.Vertices + chunk.Count * 3;
        var texcoords = chunk.Mesh.TexCoords + chunk.Count * 2;
        var colors = chunk.Mesh.Colors + chunk.Count * 4;
        var alpha = SceneLighting.Alpha(color.A);
        var added = 0;
        for (var axis = 0; axis < 3; axis++)
        {
            var along = axis == 0 ? toEye.X : axis == 1 ? toEye.Y : toEye.Z;
            if (MathF.Abs(along) <= minFacing * distance) continue;
            var side = s_unitCubeSides[2 * axis + (along >= 0f ? 0 : 1)];
            byte r = SceneLighting.Channel(color.R, side.Light), g = SceneLighting.Channel(color.G, side.Light), b = SceneLighting.Channel(color.B, side.Light);
            for (var i = 0; i < 6; i++)
            {
                var p = side.Corners[i] * size + centre;
                vertices[0] = p.X;
                vertices[1] = p.Y;
                vertices[2] = p.Z;
                vertices += 3;
                texcoords[0] = side.Uvs[i].X;
                texcoords[1] = side.Uvs[i].Y;
                texcoords += 2;
                colors[0] = r;
                colors[1] = g;
                colors[2] = b;
                colors[3] = alpha;
                colors += 4;
            }
            added += 6;
        }
        chunk.Count += added;
        VertexCount += added;
    }

    /// <summary>The unit cube's sides as <see cref="PMesh.Cube"/> has them: +x, −x, +y, −y, +z, −z, each two triangles with its brightness.</summary>
    private static readonly (Vector3[] Corners, Vector2[] Uvs, float Light)[] s_unitCubeSides = UnitCubeSides();

    private static (Vector3[] Corners, Vector2[] Uvs, float Light)[] UnitCubeSides()
    {
        var cube = PMesh.Cube;
        Vector3[] normals = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        return normals.Select(normal =>
        {
            var corners = Enumerable.Range(0, cube.VertexCount).Where(i => cube.Normals[i] == normal).ToArray();
            return (corners.Select(i => cube.Positions[i]).ToArray(), corners.Select(i => cube.Uvs[i]).ToArray(), SceneLighting.Light(normal));
        }).ToArray();
    }

    /// <summary>Draws everything added, in the current 3D mode, layer by layer, then empties the batch.</summary>
    public void Draw()
    {
        if (!_hasMaterial)
        {
            _material = Rl.LoadMaterialDefault();
            _hasMaterial = true;
        }
        if (VertexCount == 0)
        {
            foreach (var layer in _layers) layer.Clear();
            return;
        }
        using var pass = new VertexArrayPass(_material);
        foreach (var layer in _layers)
        {
            foreach (var group in layer)
            {
                pass.SetTexture(group.Texture);
                foreach (var chunk in group.Chunks)
                {
                    chunk.Mesh.Upload(chunk.Count);
                    pass.Draw(chunk.Mesh, 0, chunk.Count);
                    chunk.Count = 0;
                    _free.Add(chunk);
                }
                group.Chunks.Clear();
                group.Listed = false;
            }
            layer.Clear();
        }
        VertexCount = 0;
    }

    /// <summary>Makes room for drawing with <paramref name="texture"/> on layers 0 to <paramref name="layers"/> - 1 before the first frame does.</summary>
    public void Reserve(Texture2D texture, int layers)
    {
        for (var layer = 0; layer < layers; layer++)
        {
            while (_layers.Count <= layer) _layers.Add(new List<Group>(32));
            if (!_groups.ContainsKey((layer, texture.Id))) _groups[(layer, texture.Id)] = new Group(texture);
        }
        while (_free.Count < SpareChunks) _free.Add(new Chunk(new GpuMesh(ChunkVertices)));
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
            while (_layers.Count <= layer) _layers.Add(new List<Group>(32));
            _layers[layer].Add(group);
        }
        return group;
    }

    private Chunk ChunkWithRoom(Group group, int vertices)
    {
        if (vertices > ChunkVertices) throw new InvalidOperationException($"A mesh of {vertices} vertices is larger than a batch chunk of {ChunkVertices}.");
        var chunks = group.Chunks;
        if (chunks.Count > 0 && chunks[^1].Count + vertices <= ChunkVertices) return chunks[^1];
        Chunk chunk;
        if (_free.Count > 0)
        {
            chunk = _free[^1];
            _free.RemoveAt(_free.Count - 1);
        }
        else chunk = new Chunk(new GpuMesh(ChunkVertices));
        chunks.Add(chunk);
        return chunk;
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
