using System.Diagnostics;
using System.Numerics;
using DigRace.Platform.Presentation;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;
using Material = Raylib_cs.Material;

namespace DigRace.Platform.Raylib;

/// <summary>
/// The GPU side of a scene's <see cref="StaticField"/>: one atlas texture and, per chunk and pass, one vertex
/// buffer with its face groups laid out in <see cref="StaticChunk.DrawOrder"/>, re-uploaded only when the chunk
/// was rebuilt. A frame draws the opaque pass of every chunk in view without blending, then the see-through pass,
/// one call each, up to the last surface that faces the camera.
/// </summary>
internal sealed unsafe class StaticFieldRenderer : IDisposable
{
    private readonly List<GpuMesh?> _opaque = new();
    private readonly List<GpuMesh?> _blended = new();
    private readonly List<int> _versions = new();
    private int[] _inView = [];
    private float[] _depths = [];
    private StaticField? _field;
    private Texture2D _atlas;
    private Material _material;
    private bool _hasMaterial;

    /// <summary>Time spent sending rebuilt chunks and atlas pictures to the GPU in the last frame.</summary>
    public long UploadTicks { get; private set; }

    /// <summary>The field of <paramref name="scene"/>; a new scene starts a new field.</summary>
    public StaticField FieldFor(Scene scene)
    {
        if (_field?.Scene == scene) return _field;
        Release();
        _field = new StaticField(scene);
        _field.Atlas.TryGet(null, out _);
        foreach (var crack in TextureCache.EveryCrack) _field.Atlas.TryGet(crack, out _);
        return _field;
    }

    /// <summary>Uploads what changed since the last frame.</summary>
    public void Sync(StaticField field)
    {
        var started = Stopwatch.GetTimestamp();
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
                _blended.Add(null);
                _versions.Add(0);
            }
            var chunk = chunks[i];
            if (_versions[i] == chunk.Version) continue;
            _versions[i] = chunk.Version;
            Upload(chunk, _opaque, i, blended: false);
            Upload(chunk, _blended, i, blended: true);
        }
        UploadTicks = Stopwatch.GetTimestamp() - started;
    }

    private static void Upload(StaticChunk chunk, List<GpuMesh?> meshes, int index, bool blended)
    {
        var total = chunk.VertexCount(blended);
        if (total == 0) return;
        if (meshes[index] is not { } mesh || mesh.Capacity < total)
        {
            meshes[index]?.Dispose();
            mesh = new GpuMesh((int)BitOperations.RoundUpToPowerOf2((uint)Math.Max(total, 192)));
            meshes[index] = mesh;
        }
        var groups = chunk.Pass(blended);
        var at = 0;
        foreach (var d in StaticChunk.DrawOrder)
        {
            var group = groups[d];
            if (group.VertexCount == 0) continue;
            mesh.Upload(group.Positions, group.Uvs, group.Colors, group.VertexCount, at);
            at += group.VertexCount;
        }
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
        using (var pass = new VertexArrayPass(_material, _atlas))
        {
            for (var k = 0; k < inView; k++) DrawChunk(pass, chunks[_inView[k]], _opaque, blended: false, eye, orthographic, viewDirection);
            Rlgl.EnableColorBlend();
            for (var k = inView - 1; k >= 0; k--) DrawChunk(pass, chunks[_inView[k]], _blended, blended: true, eye, orthographic, viewDirection);
        }
        return (drawn, culled);
    }

    private static void DrawChunk(in VertexArrayPass pass, StaticChunk chunk, List<GpuMesh?> meshes, bool blended, Vector3 eye, bool orthographic, Vector3 viewDirection)
    {
        if (meshes[chunk.Index] is not { } mesh) return;
        pass.Draw(mesh, 0, chunk.VisiblePrefix(blended, eye, orthographic, viewDirection));
    }

    private void EnsureMaterial()
    {
        if (_hasMaterial) return;
        var image = Rl.GenImageColor(TextureAtlas.Size, TextureAtlas.Size, new Raylib_cs.Color(255, 255, 255, 255));
        _atlas = Rl.LoadTextureFromImage(image);
        Rl.UnloadImage(image);
        // Only sharp-texelled and flat pictures go into the atlas, so nearest sampling keeps their look.
        Rl.SetTextureFilter(_atlas, TextureFilter.Point);
        Rl.SetTextureWrap(_atlas, TextureWrap.Clamp);
        _material = Rl.LoadMaterialDefault();
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = _atlas;
        _hasMaterial = true;
    }

    private void Release()
    {
        foreach (var mesh in _opaque) mesh?.Dispose();
        foreach (var mesh in _blended) mesh?.Dispose();
        _opaque.Clear();
        _blended.Clear();
        _versions.Clear();
        _field = null;
        if (_hasMaterial)
        {
            Rl.UnloadTexture(_atlas);
            Rl.MemFree(_material.Maps);
            _hasMaterial = false;
        }
    }

    public void Dispose() => Release();
}
