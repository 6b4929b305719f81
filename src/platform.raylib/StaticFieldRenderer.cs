using System.Diagnostics;
using System.Numerics;
using DigRace.Platform.Presentation;
using DigRace.Platform.Scenes;
using Raylib_cs;
using Material = Raylib_cs.Material;
using Rl = Raylib_cs.Raylib;

namespace DigRace.Platform.Raylib;

/// <summary>
/// The GPU side of a scene's <see cref="StaticField"/>: one atlas texture and, per chunk and pass, one vertex
/// buffer with its face groups laid out in <see cref="StaticChunk.DrawOrder"/>, re-uploaded only when the chunk
/// was rebuilt, and the chunk's cell table as a float texture. A frame draws, for every chunk in view and one call
/// each up to the last surface that faces the camera: the tiles (when the graphics can build the
/// <see cref="TileShader"/>) and the plain opaque faces without blending, then the see-through layers.
/// </summary>
internal sealed unsafe class StaticFieldRenderer : IDisposable
{
    private readonly List<GpuMesh?> _opaque = new();
    private readonly List<GpuMesh?> _tiles = new();
    private readonly List<GpuMesh?> _blended = new();
    private readonly List<int> _versions = new();
    /// <summary>Per chunk, its cell table's texture and how many rows that has room for.</summary>
    private readonly List<(uint Id, int Rows)> _cellTables = new();
    private int[] _inView = [];
    private float[] _depths = [];
    private StaticField? _field;
    private Texture2D _atlas;
    private Material _material;
    private Material _tileMaterial;
    private Shader _tileShader;
    private int _cellTableLocation = -1;
    private bool _hasMaterial;
    private bool _tileShaderTried;
    private bool _tiled;

    /// <summary>Time spent sending rebuilt chunks and atlas pictures to the GPU in the last frame.</summary>
    public long UploadTicks { get; private set; }

    /// <summary>The field of <paramref name="scene"/>; a new scene starts a new field.</summary>
    public StaticField FieldFor(Scene scene)
    {
        if (_field?.Scene == scene) return _field;
        ReleaseField();
        EnsureTileShader();
        _field = new StaticField(scene) { Tiled = _tiled };
        _field.Atlas.TryGet(null, out _);
        foreach (var texture in UpFrontTextures.All) _field.Atlas.TryGet(texture, out _);
        return _field;
    }

    /// <summary>Uploads what changed since the last frame.</summary>
    public void Sync(StaticField field)
    {
        var started = Stopwatch.GetTimestamp();
        // A field with nothing to draw (the workshop's) needs no atlas yet: its pictures wait, listed, for the first blocks.
        if (!_hasMaterial && field.Chunks.Count == 0)
        {
            UploadTicks = 0;
            return;
        }
        EnsureMaterial();
        foreach (var upload in field.Atlas.Pending)
            fixed (byte* pixels = upload.Pixels)
                Rl.UpdateTextureRec(_atlas, new Rectangle(upload.X, upload.Y, upload.Width, upload.Height), pixels);
        field.Atlas.ClearPending();

        var chunks = field.Chunks;
        for (var i = 0; i < chunks.Count; i++)
        {
            if (i == _versions.Count)
            {
                _opaque.Add(null);
                _tiles.Add(null);
                _blended.Add(null);
                _versions.Add(0);
                _cellTables.Add((0, 0));
            }
            var chunk = chunks[i];
            if (_versions[i] == chunk.Version) continue;
            _versions[i] = chunk.Version;
            Upload(chunk, _opaque, i, ChunkPass.Opaque);
            if (field.Tiled) Upload(chunk, _tiles, i, ChunkPass.Tiles);
            Upload(chunk, _blended, i, ChunkPass.Blended);
            UploadCells(chunk.Cells, i);
        }
        UploadTicks = Stopwatch.GetTimestamp() - started;
    }

    private static void Upload(StaticChunk chunk, List<GpuMesh?> meshes, int index, ChunkPass pass)
    {
        var tiled = pass == ChunkPass.Tiles;
        var total = chunk.VertexCount(pass);
        // Made even while the pass is empty: a break that bares its first face in a chunk then allocates nothing.
        if (meshes[index] is not { } mesh || mesh.Capacity < total)
        {
            meshes[index]?.Dispose();
            mesh = new GpuMesh((int)BitOperations.RoundUpToPowerOf2((uint)Math.Max(total, 192)), tiles: tiled);
            meshes[index] = mesh;
        }
        if (total == 0) return;
        var groups = chunk.Pass(pass);
        var at = 0;
        foreach (var d in StaticChunk.DrawOrder)
        {
            var group = groups[d];
            if (group.VertexCount == 0) continue;
            mesh.Upload(group.Positions, group.Uvs, group.Colors, tiled ? group.Tiles : null, group.VertexCount, at);
            at += group.VertexCount;
        }
    }

    /// <summary>Sends a chunk's cell table to its texture, made anew when it outgrows it.</summary>
    private void UploadCells(CellTable cells, int index)
    {
        var rows = cells.Rows;
        if (rows == 0) return;
        const int Width = 2 * CellTable.CellsPerRow;
        var (id, capacity) = _cellTables[index];
        if (rows > capacity)
        {
            if (id != 0) Rlgl.UnloadTexture(id);
            capacity = (int)BitOperations.RoundUpToPowerOf2((uint)Math.Max(rows, 4));
            id = Rlgl.LoadTexture(null, Width, capacity, PixelFormat.UncompressedR32G32B32A32, 1);
            _cellTables[index] = (id, capacity);
        }
        fixed (float* values = cells.Values)
            Rlgl.UpdateTexture(id, 0, 0, Width, rows, PixelFormat.UncompressedR32G32B32A32, values);
    }

    /// <summary>Draws the chunks in view; returns how many members were drawn and how many culled with their chunk.</summary>
    public (int Drawn, int Culled) Draw(StaticField field, in Frustum frustum, Vector3 eye, bool orthographic, Vector3 viewDirection)
    {
        int drawn = 0, culled = 0, inView = 0;
        var chunks = field.Chunks;
        for (var i = 0; i < chunks.Count && i < _versions.Count; i++)
        {
            var chunk = chunks[i];
            if (chunk.Members.Count == 0) continue;
            if (!frustum.Intersects(chunk.Bounds))
            {
                culled += chunk.Members.Count;
                continue;
            }
            drawn += chunk.Members.Count;
            if (inView == _inView.Length)
            {
                Array.Resize(ref _inView, Math.Max(16, inView * 2));
                Array.Resize(ref _depths, _inView.Length);
            }
            // How far ahead of the eye the chunk's nearest point lies: nearer chunks are drawn first.
            var nearest = Vector3.Clamp(eye, chunk.Bounds.Min, chunk.Bounds.Max);
            _depths[inView] = Vector3.Dot(nearest - eye, viewDirection);
            _inView[inView++] = i;
        }
        if (inView == 0) return (drawn, culled);
        Array.Sort(_depths, _inView, 0, inView);

        // Opaque layers cover what is under them whatever the blending: drawn without it, they cost less, and
        // front to back, what they hide is not shaded. See-through layers go over them from the back.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        // Tiles first: a large plain surface behind them, such as a backdrop, is then not shaded where they cover it.
        if (field.Tiled)
            using (var pass = new VertexArrayPass(_tileMaterial, _atlas, _cellTableLocation))
                for (var k = 0; k < inView; k++) DrawChunk(pass, chunks[_inView[k]], _tiles, ChunkPass.Tiles, eye, orthographic, viewDirection);
        using (var pass = new VertexArrayPass(_material, _atlas))
            for (var k = 0; k < inView; k++) DrawChunk(pass, chunks[_inView[k]], _opaque, ChunkPass.Opaque, eye, orthographic, viewDirection);
        Rlgl.EnableColorBlend();
        using (var pass = new VertexArrayPass(_material, _atlas))
            for (var k = inView - 1; k >= 0; k--) DrawChunk(pass, chunks[_inView[k]], _blended, ChunkPass.Blended, eye, orthographic, viewDirection);
        return (drawn, culled);
    }

    private void DrawChunk(in VertexArrayPass pass, StaticChunk chunk, List<GpuMesh?> meshes, ChunkPass kind, Vector3 eye, bool orthographic, Vector3 viewDirection)
    {
        if (meshes[chunk.Index] is not { } mesh) return;
        var count = chunk.VisiblePrefix(kind, eye, orthographic, viewDirection);
        if (count <= 0) return;
        if (kind == ChunkPass.Tiles) pass.SetCellTable(_cellTables[chunk.Index].Id);
        pass.Draw(mesh, 0, count);
    }

    /// <summary>Makes the atlas and its materials ahead of the first field with blocks, which otherwise makes them as it first draws.</summary>
    public void Prepare() => EnsureMaterial();

    /// <summary>Finds out once whether the graphics can build the <see cref="TileShader"/>: a field lays its chunks out for it or not.</summary>
    private void EnsureTileShader()
    {
        if (_tileShaderTried) return;
        _tileShaderTried = true;
        if (TileShader.Load() is not var (shader, location)) return;
        _tileShader = shader;
        _cellTableLocation = location;
        _tiled = true;
    }

    private void EnsureMaterial()
    {
        if (_hasMaterial) return;
        EnsureTileShader();
        var image = Rl.GenImageColor(TextureAtlas.Size, TextureAtlas.Size, new Raylib_cs.Color(255, 255, 255, 255));
        _atlas = Rl.LoadTextureFromImage(image);
        Rl.UnloadImage(image);
        // Only sharp-texelled and flat pictures go into the atlas, so nearest sampling keeps their look.
        Rl.SetTextureFilter(_atlas, TextureFilter.Point);
        Rl.SetTextureWrap(_atlas, TextureWrap.Clamp);
        _material = Rl.LoadMaterialDefault();
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = _atlas;
        _tileMaterial = _material;
        if (_tiled)
        {
            _tileMaterial = Rl.LoadMaterialDefault();
            _tileMaterial.Shader = _tileShader;
            _tileMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = _atlas;
        }
        _hasMaterial = true;
    }

    /// <summary>
    /// Lets go of the last field's buffers. The atlas texture, the materials and the tile shader stay for the next
    /// field: it uploads every region it uses, gutters included, so what the last one left elsewhere is never sampled.
    /// </summary>
    private void ReleaseField()
    {
        foreach (var mesh in _opaque) mesh?.Dispose();
        foreach (var mesh in _tiles) mesh?.Dispose();
        foreach (var mesh in _blended) mesh?.Dispose();
        foreach (var (id, _) in _cellTables)
            if (id != 0) Rlgl.UnloadTexture(id);
        _opaque.Clear();
        _tiles.Clear();
        _blended.Clear();
        _versions.Clear();
        _cellTables.Clear();
        _field = null;
    }

    public void Dispose()
    {
        ReleaseField();
        if (_hasMaterial)
        {
            Rl.UnloadTexture(_atlas);
            Rl.MemFree(_material.Maps);
            if (_tiled) Rl.MemFree(_tileMaterial.Maps);
            _hasMaterial = false;
        }
        if (_tiled) Rl.UnloadShader(_tileShader);
        _tiled = false;
        _tileShaderTried = false;
        _cellTableLocation = -1;
    }
}
