using System.Numerics;
using System.Runtime.InteropServices;
using DigRace.Platform.Scenes;

namespace DigRace.Platform.Presentation;

/// <summary>
/// Turns a chunk's members into its face groups: every mesh moved to world space and lit once, its triangles
/// sorted by the way they face, the faces a neighbour hides left out, and each remaining surface written once per
/// material layer. Tiled, the opaque box faces of each direction are merged by a <see cref="FaceTiler"/>, and tiles
/// of several faces go to the tiles pass, reading their looks from the chunk's <see cref="CellTable"/>. Scratch
/// lists are kept between builds, so a rebuild allocates nothing once they have grown.
/// </summary>
internal sealed class StaticChunkBuilder
{
    private readonly record struct Surface(int Member, int Base, int FirstTriangle, int Triangles);

    private Vector3[] _positions = [];
    private float[] _light = [];
    private readonly List<int>[] _byDirection = Enumerable.Range(0, StaticChunk.Directions).Select(_ => new List<int>()).ToArray();
    private readonly List<int> _triangles = new();
    private readonly List<Surface> _surfaces = new();
    private readonly List<float>[] _keys = Enumerable.Range(0, StaticChunk.Directions).Select(_ => new List<float>()).ToArray();
    private readonly List<int>[] _order = Enumerable.Range(0, StaticChunk.Directions).Select(_ => new List<int>()).ToArray();
    private readonly FaceTiler _tiler = new();
    /// <summary>The opaque surfaces of a tiled build with their offsets, and its tiles of several cells, each to be drawn in offset order.</summary>
    private readonly List<(float Key, int Item)> _plain = new();
    private readonly List<(float Key, int Item)> _merged = new();
    private static readonly Comparison<(float Key, int Item)> s_byKey = (a, b) => a.Key.CompareTo(b.Key);

    public void Build(StaticChunk chunk, Func<StaticMember, int, bool> isHidden, bool tiled = false)
    {
        _triangles.Clear();
        _surfaces.Clear();
        chunk.Cells.Reset();
        for (var d = 0; d < StaticChunk.Directions; d++)
        {
            _keys[d].Clear();
            _order[d].Clear();
            chunk.Opaque[d].Reset();
            chunk.Tiles[d].Reset();
            chunk.Blended[d].Reset();
        }

        var members = chunk.Members;
        var total = 0;
        foreach (var member in members) total += member.Mesh!.VertexCount;
        if (_positions.Length < total)
        {
            _positions = new Vector3[total];
            _light = new float[total];
        }
        // Every list sized for each member showing every face: what a break bares then never grows them.
        var most = members.Count;
        _surfaces.EnsureCapacity(most * StaticChunk.Directions);
        _triangles.EnsureCapacity(total / 3);
        _plain.EnsureCapacity(most);
        _merged.EnsureCapacity(most);
        _tiler.Reserve(most);
        for (var d = 0; d < StaticChunk.Directions; d++)
        {
            _keys[d].EnsureCapacity(most);
            _order[d].EnsureCapacity(most);
            _byDirection[d].EnsureCapacity(total / 3);
        }

        var start = 0;
        var bounds = members.Count > 0 ? members[0].Bounds : default;
        for (var m = 0; m < members.Count; m++)
        {
            var member = members[m];
            bounds = new Bounds(Vector3.Min(bounds.Min, member.Bounds.Min), Vector3.Max(bounds.Max, member.Bounds.Max));
            var mesh = member.Mesh!;
            var n = mesh.VertexCount;
            for (var v = 0; v < n; v++)
            {
                _positions[start + v] = Vector3.Transform(mesh.Positions[v], member.World);
                _light[start + v] = SceneLighting.Light(Vector3.TransformNormal(mesh.Normals[v], member.World));
            }
            foreach (var list in _byDirection) list.Clear();
            for (var t = 0; t < n / 3; t++) _byDirection[DirectionOf(start + 3 * t)].Add(t);
            for (var d = 0; d < StaticChunk.Directions; d++)
            {
                var triangles = _byDirection[d];
                if (triangles.Count == 0 || (d != StaticChunk.OtherDirection && isHidden(member, d))) continue;
                _keys[d].Add(d == StaticChunk.OtherDirection ? 0f : NearestOffset(chunk.Opaque[d].Normal, start, triangles));
                _order[d].Add(_surfaces.Count);
                _surfaces.Add(new Surface(m, start, _triangles.Count, triangles.Count));
                _triangles.AddRange(triangles);
            }
            start += n;
        }
        chunk.Bounds = bounds;

        for (var d = 0; d < StaticChunk.Directions; d++)
        {
            var keys = CollectionsMarshal.AsSpan(_keys[d]);
            var order = CollectionsMarshal.AsSpan(_order[d]);
            keys.Sort(order);
            _tiler.Begin(d, chunk.Opaque[d].Normal);
            _plain.Clear();
            for (var i = 0; i < order.Length; i++)
            {
                var surface = _surfaces[order[i]];
                var member = members[surface.Member];
                var layer = member.FirstLayer;
                if (member.Opaque && tiled)
                {
                    var merged = d != StaticChunk.OtherDirection && member.IsBox &&
                        _tiler.TryAdd(member, order[i], _positions, _light, member.Mesh!.Uvs, surface.Base, _triangles, surface.FirstTriangle, surface.Triangles);
                    if (!merged) _plain.Add((keys[i], order[i]));
                    layer++;
                }
                else if (member.Opaque)
                {
                    Emit(chunk.Opaque[d], member, surface, layer, layer + 1);
                    chunk.Opaque[d].EndFace(keys[i]);
                    layer++;
                }
                if (layer < member.LayerCount)
                {
                    Emit(chunk.Blended[d], member, surface, layer, member.LayerCount);
                    chunk.Blended[d].EndFace(keys[i]);
                }
            }
            if (tiled) EmitTiled(chunk, d);
        }
        chunk.Version++;
        chunk.Dirty = false;
    }

    /// <summary>
    /// The opaque passes of direction <paramref name="d"/> of a tiled build: tiles of several cells to the tiles pass,
    /// and every other surface, tiles of one cell among them, plain to the opaque pass, nearest offset first.
    /// </summary>
    private void EmitTiled(StaticChunk chunk, int d)
    {
        var tiles = _tiler.Merge();
        _merged.Clear();
        for (var t = 0; t < tiles.Count; t++)
        {
            var tile = tiles[t];
            if (tile.Width * tile.Height > 1) _merged.Add((tile.Key, t));
            else _plain.Add((tile.Key, tile.Surface));
        }
        _plain.Sort(s_byKey);
        _merged.Sort(s_byKey);
        var members = chunk.Members;
        foreach (var (key, index) in _plain)
        {
            var surface = _surfaces[index];
            var member = members[surface.Member];
            Emit(chunk.Opaque[d], member, surface, member.FirstLayer, member.FirstLayer + 1);
            chunk.Opaque[d].EndFace(key);
        }
        foreach (var (key, index) in _merged)
        {
            _tiler.Emit(tiles[index], chunk.Tiles[d], chunk.Cells);
            chunk.Tiles[d].EndFace(key);
        }
    }

    private int DirectionOf(int first)
    {
        var normal = Vector3.Cross(_positions[first + 1] - _positions[first], _positions[first + 2] - _positions[first]);
        var length = normal.Length();
        if (length <= 1e-12f) return StaticChunk.OtherDirection;
        var threshold = 0.9999f * length;
        if (MathF.Abs(normal.X) >= threshold) return normal.X > 0f ? 0 : 1;
        if (MathF.Abs(normal.Y) >= threshold) return normal.Y > 0f ? 2 : 3;
        if (MathF.Abs(normal.Z) >= threshold) return normal.Z > 0f ? 4 : 5;
        return StaticChunk.OtherDirection;
    }

    /// <summary>The smallest distance along <paramref name="normal"/> of the surface's corners: if any part of it faces the eye, this does.</summary>
    private float NearestOffset(Vector3 normal, int start, List<int> triangles)
    {
        var offset = float.MaxValue;
        foreach (var t in triangles)
            for (var k = 0; k < 3; k++)
                offset = MathF.Min(offset, Vector3.Dot(normal, _positions[start + 3 * t + k]));
        return offset;
    }

    /// <summary>Writes the surface once for each of the member's layers from <paramref name="first"/> up to, not including, <paramref name="end"/>.</summary>
    private void Emit(FaceGroup group, StaticMember member, Surface surface, int first, int end)
    {
        var mesh = member.Mesh!;
        group.EnsureRoom(surface.Triangles * 3 * (end - first));
        for (var layer = first; layer < end; layer++)
        {
            var region = member.Regions[layer];
            var color = member.Colors[layer];
            var alpha = SceneLighting.Alpha(color.A);
            for (var i = 0; i < surface.Triangles; i++)
            {
                var corner = 3 * _triangles[surface.FirstTriangle + i];
                for (var k = 0; k < 3; k++)
                {
                    var v = corner + k;
                    var uv = mesh.Uvs[v];
                    var light = _light[surface.Base + v];
                    group.Add(_positions[surface.Base + v], region.U(uv.X), region.V(uv.Y),
                        SceneLighting.Channel(color.R, light), SceneLighting.Channel(color.G, light), SceneLighting.Channel(color.B, light), alpha);
                }
            }
        }
    }
}
