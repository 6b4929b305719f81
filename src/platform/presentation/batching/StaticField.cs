using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using DigRace.Platform.Physics;
using DigRace.Platform.Scenes;

namespace DigRace.Platform.Presentation;

/// <summary>
/// Sorts a scene's mesh renderers, once a frame, into those drawn on their own and those merged into chunk
/// meshes. A renderer is merged once it has kept still for <see cref="SettleFrames"/> frames with no physics
/// body on it or above it and only atlas textures; it leaves its chunk the frame it moves, hides, is
/// deactivated or removed or changes mesh, and a change of its materials or textures rebuilds the chunk in
/// place. Faces of cubes covered by an opaque neighbour are left out, and come back when the neighbour goes.
/// </summary>
internal sealed class StaticField
{
    public const int SettleFrames = 20;
    public const float ChunkSize = 16f;
    /// <summary>Larger meshes stay with the per-frame batch: a chunk rebuild must stay cheap.</summary>
    public const int MaxMemberVertices = 4096;
    /// <summary>Face positions are matched on a grid of 1/256 unit.</summary>
    private const float FaceGrid = 256f;

    private readonly record struct FaceKey(int X, int Y, int Z, int Direction, int A, int B);

    private struct FaceSlot
    {
        public int Count;
        public int Opaque;
        /// <summary>The one member with this face, or null when several share it.</summary>
        public StaticMember? Owner;
    }

    private readonly Dictionary<(int, int, int), StaticChunk> _byCell = new();
    private readonly List<StaticChunk> _chunks = new();
    private readonly List<StaticChunk> _dirty = new();
    private readonly List<StaticChunk> _emptySolo = new();
    private readonly Dictionary<FaceKey, FaceSlot> _faces = new();
    private readonly List<MeshRenderer> _loose = new();
    private readonly StaticChunkBuilder _builder = new();
    private readonly Func<StaticMember, int, bool> _isHidden;

    public StaticField(Scene scene)
    {
        Scene = scene;
        _isHidden = IsHidden;
    }

    public Scene Scene { get; }
    public TextureAtlas Atlas { get; } = new();

    /// <summary>Every chunk made so far, empty ones included; indices stay put.</summary>
    public IReadOnlyList<StaticChunk> Chunks => _chunks;

    /// <summary>The visible renderers to draw on their own this frame.</summary>
    public IReadOnlyList<MeshRenderer> Loose => _loose;

    /// <summary>The active renderers that draw over the UI this frame (<see cref="MeshRenderer.DrawsOverUi"/>); never batched.</summary>
    public IReadOnlyList<MeshRenderer> OverUi => _overUi;
    private readonly List<MeshRenderer> _overUi = new();

    /// <summary>
    /// Whether chunks merge their opaque box faces into tiles (see <see cref="FaceTiler"/>); set by a host that can
    /// draw them. A change rebuilds every chunk.
    /// </summary>
    public bool Tiled
    {
        get => _tiled;
        set
        {
            if (_tiled == value) return;
            _tiled = value;
            foreach (var chunk in _chunks) MarkDirty(chunk);
        }
    }
    private bool _tiled;

    /// <summary>Chunks rebuilt by the last <see cref="Update"/>, and the time that took.</summary>
    public int RebuiltChunks { get; private set; }
    public long RebuildTicks { get; private set; }

    public bool IsBatched(MeshRenderer renderer) => renderer.StaticMember is { Chunk: not null } member && member.Field == this;

    /// <summary>Brings the chunks up to date with the scene's active renderers.</summary>
    public void Update()
    {
        _loose.Clear();
        _overUi.Clear();
        var meshes = Scene.Drawables.Meshes;
        for (var i = 0; i < meshes.Count; i++)
        {
            var renderer = meshes[i];
            var member = renderer.StaticMember;
            if (member is null || member.Field != this || member.Renderer != renderer)
                renderer.StaticMember = member = new StaticMember(this, renderer);

            if (renderer.DrawsOverUi)
            {
                Leave(member);
                if (renderer.Visible) _overUi.Add(renderer);
                continue;
            }

            var stamp = PoseStamp.Of(renderer.Object);
            if (member.Chunk is not null)
            {
                if (renderer.Visible && stamp == member.PoseStamp && renderer.Mesh == member.Mesh && member.SameMaterials()) continue;
                Leave(member);
            }
            if (!renderer.Visible) continue;

            if (stamp != member.PoseStamp || renderer.Mesh != member.Mesh)
            {
                member.PoseStamp = stamp;
                member.Mesh = renderer.Mesh;
                member.StillFrames = 0;
                member.Rejected = false;
            }
            else if (member.StillFrames < SettleFrames) member.StillFrames++;
            if (!member.SameMaterials())
            {
                // A new look alone does not make it wait again: it goes straight back into its chunk.
                member.RecordMaterials();
                member.Rejected = false;
            }

            if (member.StillFrames >= SettleFrames && !member.Rejected)
            {
                if (TryJoin(member)) continue;
                member.Rejected = true;
            }
            _loose.Add(renderer);
        }
        Rebuild();
    }

    /// <summary>Takes <paramref name="member"/> out of its chunk (the renderer is deactivated, moved or changed).</summary>
    internal void Leave(StaticMember member)
    {
        if (member.Chunk is not { } chunk) return;
        Unregister(member);
        chunk.Remove(member);
        MarkDirty(chunk);
        if (chunk.Solo) _emptySolo.Add(chunk);
    }

    private bool TryJoin(StaticMember member)
    {
        var renderer = member.Renderer;
        var mesh = renderer.Mesh;
        var materials = renderer.SharedMaterials;
        if (materials.Count == 0 || mesh.VertexCount > MaxMemberVertices || renderer.Object.FindInParents<PhysicsBody>() is not null) return false;

        member.EnsureLayers(materials.Count);
        member.FirstLayer = 0;
        for (var i = 0; i < materials.Count; i++)
        {
            var material = materials[i];
            if (!Atlas.TryGet(material.Albedo, out var region)) return false;
            member.Regions[i] = region;
            member.Colors[i] = material.Color;
            // Layers under an opaque one never show: the surface starts at the last opaque layer.
            if (region.Opaque && material.Color.A >= 1f) member.FirstLayer = i;
        }
        member.Opaque = member.Regions[member.FirstLayer].Opaque && member.Colors[member.FirstLayer].A >= 1f;
        member.World = renderer.Object.WorldMatrix;
        member.Bounds = mesh.LocalBounds.Transform(member.World);
        var size = member.Bounds.Size;
        member.IsBox = mesh == Mesh.Cube && IsAxisAligned(member.World) && MathF.Min(size.X, MathF.Min(size.Y, size.Z)) > 1e-4f;

        var chunk = MathF.Max(size.X, MathF.Max(size.Y, size.Z)) > ChunkSize ? SoloChunk() : ChunkAt(member.Bounds.Center);
        chunk.Add(member);
        MarkDirty(chunk);
        Register(member);
        return true;
    }

    private StaticChunk ChunkAt(Vector3 point)
    {
        var center = point / ChunkSize;
        var cell = ((int)MathF.Floor(center.X), (int)MathF.Floor(center.Y), (int)MathF.Floor(center.Z));
        if (_byCell.TryGetValue(cell, out var chunk)) return chunk;
        chunk = new StaticChunk(cell, _chunks.Count);
        _byCell[cell] = chunk;
        _chunks.Add(chunk);
        return chunk;
    }

    /// <summary>
    /// A chunk of its own for a member larger than a chunk (the earth behind a field, a wall beside it): drawn after
    /// the nearer chunks in front of it, its pixels behind them are not shaded.
    /// </summary>
    private StaticChunk SoloChunk()
    {
        if (_emptySolo.Count > 0)
        {
            var reused = _emptySolo[^1];
            _emptySolo.RemoveAt(_emptySolo.Count - 1);
            return reused;
        }
        var chunk = new StaticChunk(StaticChunk.SoloCell, _chunks.Count) { Solo = true };
        _chunks.Add(chunk);
        return chunk;
    }

    private void Rebuild()
    {
        RebuiltChunks = _dirty.Count;
        if (_dirty.Count == 0)
        {
            RebuildTicks = 0;
            return;
        }
        var started = Stopwatch.GetTimestamp();
        foreach (var chunk in _dirty) _builder.Build(chunk, _isHidden, _tiled);
        _dirty.Clear();
        RebuildTicks = Stopwatch.GetTimestamp() - started;
    }

    private void MarkDirty(StaticChunk chunk)
    {
        if (chunk.Dirty) return;
        chunk.Dirty = true;
        _dirty.Add(chunk);
    }

    // ---- Faces shared by neighbouring cubes ----

    private bool IsHidden(StaticMember member, int direction) =>
        member.IsBox && _faces.TryGetValue(KeyOf(member.Bounds, direction, opposite: true), out var slot) && slot.Opaque > 0;

    private void Register(StaticMember member)
    {
        if (!member.IsBox) return;
        for (var d = 0; d < 6; d++)
        {
            ref var slot = ref CollectionsMarshal.GetValueRefOrAddDefault(_faces, KeyOf(member.Bounds, d, opposite: false), out _);
            slot.Count++;
            if (member.Opaque) slot.Opaque++;
            slot.Owner = slot.Count == 1 ? member : null;
            if (member.Opaque) TouchFace(KeyOf(member.Bounds, d, opposite: true));
        }
    }

    private void Unregister(StaticMember member)
    {
        if (!member.IsBox) return;
        for (var d = 0; d < 6; d++)
        {
            var key = KeyOf(member.Bounds, d, opposite: false);
            ref var slot = ref CollectionsMarshal.GetValueRefOrNullRef(_faces, key);
            if (System.Runtime.CompilerServices.Unsafe.IsNullRef(ref slot)) continue;
            slot.Count--;
            if (member.Opaque) slot.Opaque--;
            // Which of several sharers is left is not kept; a touch of the face then redoes every chunk.
            slot.Owner = null;
            if (slot.Count <= 0) _faces.Remove(key);
            if (member.Opaque) TouchFace(KeyOf(member.Bounds, d, opposite: true));
        }
    }

    /// <summary>The cube with this face must redraw it: a neighbour that covered or uncovered it came or went.</summary>
    private void TouchFace(FaceKey key)
    {
        if (!_faces.TryGetValue(key, out var slot)) return;
        if (slot.Owner is { Chunk: { } chunk }) MarkDirty(chunk);
        else if (slot.Owner is null)
            foreach (var any in _chunks) MarkDirty(any);
    }

    /// <summary>
    /// The face of <paramref name="box"/> on side <paramref name="direction"/>; with <paramref name="opposite"/>,
    /// the face a neighbour would have at that very place, turned the other way.
    /// </summary>
    private static FaceKey KeyOf(in Bounds box, int direction, bool opposite)
    {
        var axis = direction >> 1;
        var positive = (direction & 1) == 0;
        var center = box.Center;
        var size = box.Size;
        float a, b;
        switch (axis)
        {
            case 0:
                center.X = positive ? box.Max.X : box.Min.X;
                (a, b) = (size.Y, size.Z);
                break;
            case 1:
                center.Y = positive ? box.Max.Y : box.Min.Y;
                (a, b) = (size.X, size.Z);
                break;
            default:
                center.Z = positive ? box.Max.Z : box.Min.Z;
                (a, b) = (size.X, size.Y);
                break;
        }
        return new FaceKey(Grid(center.X), Grid(center.Y), Grid(center.Z), opposite ? direction ^ 1 : direction, Grid(a), Grid(b));
    }

    private static int Grid(float value) => (int)MathF.Round(value * FaceGrid);

    /// <summary>Each axis of the matrix lies along one world axis: faces stay axis-aligned.</summary>
    private static bool IsAxisAligned(in Matrix4x4 m)
    {
        static bool Row(float x, float y, float z)
        {
            var big = MathF.Max(MathF.Abs(x), MathF.Max(MathF.Abs(y), MathF.Abs(z)));
            var eps = 1e-5f * big;
            var zeros = (MathF.Abs(x) <= eps ? 1 : 0) + (MathF.Abs(y) <= eps ? 1 : 0) + (MathF.Abs(z) <= eps ? 1 : 0);
            return big > 0f && zeros == 2;
        }
        return Row(m.M11, m.M12, m.M13) && Row(m.M21, m.M22, m.M23) && Row(m.M31, m.M32, m.M33);
    }
}
