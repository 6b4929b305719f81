using System.Numerics;
using DigRace.Platform.Scenes;

namespace DigRace.Platform.Presentation;

/// <summary>The three vertex lists of a chunk, drawn in this order.</summary>
internal enum ChunkPass
{
    /// <summary>Each surface's last opaque layer, drawn without blending.</summary>
    Opaque,
    /// <summary>Opaque box faces merged into tiles of several cells, drawn by the tile shader without blending.</summary>
    Tiles,
    /// <summary>The layers over the opaque one that let it show through, blended in list order.</summary>
    Blended,
}

/// <summary>
/// The unmoving renderers of one cell of space, merged into ready-made vertex lists (world positions, atlas
/// texture coordinates, lit colours) that the window host uploads once per <see cref="Version"/>. Surfaces are
/// kept in groups by the way they face, so a frame can leave out the ones turned away from the camera, and in
/// the passes of <see cref="ChunkPass"/>.
/// </summary>
internal sealed class StaticChunk((int X, int Y, int Z) cell, int index)
{
    /// <summary>±x, ±y, ±z, then every surface facing some other way.</summary>
    public const int Directions = 7;
    public const int OtherDirection = 6;

    /// <summary>The cell of every chunk that holds one large member alone.</summary>
    public static readonly (int X, int Y, int Z) SoloCell = (int.MinValue, int.MinValue, int.MinValue);

    public readonly (int X, int Y, int Z) Cell = cell;
    /// <summary>Holds one member larger than a cell, alone.</summary>
    public bool Solo;
    /// <summary>Its place in the field's chunk list, which only grows.</summary>
    public readonly int Index = index;
    public readonly List<StaticMember> Members = new();
    /// <summary>Per direction, every surface's opaque layer: the last opaque one of its materials.</summary>
    public readonly FaceGroup[] Opaque = NewGroups(tiled: false);
    /// <summary>Per direction, tiles of opaque box faces, each face a cell of <see cref="Cells"/>.</summary>
    public readonly FaceGroup[] Tiles = NewGroups(tiled: true);
    /// <summary>Per direction, the layers that let what is under them show through, in list order.</summary>
    public readonly FaceGroup[] Blended = NewGroups(tiled: false);
    /// <summary>The look of every cell of the tiles.</summary>
    public readonly CellTable Cells = new();

    private static FaceGroup[] NewGroups(bool tiled) => Enumerable.Range(0, Directions).Select(d => new FaceGroup(d, tiled)).ToArray();

    public FaceGroup[] Pass(ChunkPass pass) => pass switch
    {
        ChunkPass.Opaque => Opaque,
        ChunkPass.Tiles => Tiles,
        _ => Blended,
    };

    /// <summary>
    /// The order the groups are laid out in one vertex buffer. The game's cameras look at the field from the
    /// front (+z), so front faces lead and back faces come last; a frame draws the buffer up to the last surface
    /// that faces the camera, and the GPU drops any turned-away face before that.
    /// </summary>
    public static readonly int[] DrawOrder = [4, 0, 1, 2, 3, OtherDirection, 5];

    /// <summary>Counts rebuilds: the host re-uploads when its copy is older.</summary>
    public int Version;
    public bool Dirty;
    public Bounds Bounds;

    public int VertexCount(ChunkPass pass)
    {
        var total = 0;
        foreach (var group in Pass(pass)) total += group.VertexCount;
        return total;
    }

    /// <summary>How many leading vertices of a pass's buffer, laid out in <see cref="DrawOrder"/>, to draw for this camera.</summary>
    public int VisiblePrefix(ChunkPass pass, Vector3 eye, bool orthographic, Vector3 viewDirection)
    {
        var groups = Pass(pass);
        int start = 0, count = 0;
        foreach (var d in DrawOrder)
        {
            var group = groups[d];
            var visible = group.VisibleVertices(eye, orthographic, viewDirection);
            if (visible > 0) count = start + visible;
            start += group.VertexCount;
        }
        return count;
    }

    public void Add(StaticMember member)
    {
        member.Chunk = this;
        member.IndexInChunk = Members.Count;
        Members.Add(member);
    }

    public void Remove(StaticMember member)
    {
        var last = Members.Count - 1;
        var moved = Members[last];
        Members[member.IndexInChunk] = moved;
        moved.IndexInChunk = member.IndexInChunk;
        Members.RemoveAt(last);
        member.Chunk = null;
    }

    public override string ToString() => $"chunk {Cell} ({Members.Count} members, version {Version})";
}

/// <summary>
/// The triangles of a chunk that face one axis direction (or, for <see cref="StaticChunk.OtherDirection"/>, any
/// other way), surface by surface in rising order of how far along that direction they lie, each surface with its
/// material layers in list order. A camera sees exactly the front sides of a leading run of them.
/// </summary>
internal sealed class FaceGroup(int direction, bool tiled = false)
{
    private const int InitialVertices = 384;

    public readonly int Direction = direction;
    public readonly Vector3 Normal = direction switch
    {
        0 => Vector3.UnitX,
        1 => -Vector3.UnitX,
        2 => Vector3.UnitY,
        3 => -Vector3.UnitY,
        4 => Vector3.UnitZ,
        5 => -Vector3.UnitZ,
        _ => Vector3.Zero,
    };

    // Room for a fair share of a chunk from the start, so a break that bares new faces seldom has to grow them.
    public float[] Positions = new float[InitialVertices * 3];
    public float[] Uvs = new float[InitialVertices * 2];
    public byte[] Colors = new byte[InitialVertices * 4];
    /// <summary>
    /// Per vertex of the tiles pass: the tile's first cell in the chunk's <see cref="CellTable"/>, and its width and
    /// height in cells. <see cref="Uvs"/> then give the place in the tile, in cells. Empty in the other passes.
    /// </summary>
    public float[] Tiles = tiled ? new float[InitialVertices * 3] : [];
    public int VertexCount;

    /// <summary>Per surface: its distance along <see cref="Normal"/> (ascending) and the vertex count up to its end.</summary>
    public float[] Offsets = new float[InitialVertices / 6];
    public int[] Ends = new int[InitialVertices / 6];
    public int FaceCount;

    /// <summary>How many leading vertices the camera sees from the front: every surface that lies behind the eye along its normal.</summary>
    public int VisibleVertices(Vector3 eye, bool orthographic, Vector3 viewDirection)
    {
        if (VertexCount == 0) return 0;
        if (Direction == StaticChunk.OtherDirection) return VertexCount;
        if (orthographic) return Vector3.Dot(Normal, viewDirection) < 0f ? VertexCount : 0;
        var limit = Vector3.Dot(Normal, eye);
        int low = 0, high = FaceCount;
        while (low < high)
        {
            var mid = (low + high) >> 1;
            if (Offsets[mid] < limit) low = mid + 1;
            else high = mid;
        }
        return low == 0 ? 0 : Ends[low - 1];
    }

    internal void Reset()
    {
        VertexCount = 0;
        FaceCount = 0;
    }

    /// <summary>Writes one vertex; <paramref name="tile"/> only in the tiles pass.</summary>
    internal void Add(Vector3 position, float u, float v, byte r, byte g, byte b, byte a, in TileRef tile = default)
    {
        var at = VertexCount++;
        Positions[at * 3] = position.X;
        Positions[at * 3 + 1] = position.Y;
        Positions[at * 3 + 2] = position.Z;
        Uvs[at * 2] = u;
        Uvs[at * 2 + 1] = v;
        Colors[at * 4] = r;
        Colors[at * 4 + 1] = g;
        Colors[at * 4 + 2] = b;
        Colors[at * 4 + 3] = a;
        if (Tiles.Length == 0) return;
        Tiles[at * 3] = tile.FirstCell;
        Tiles[at * 3 + 1] = tile.Width;
        Tiles[at * 3 + 2] = tile.Height;
    }

    internal void EnsureRoom(int vertices)
    {
        var need = VertexCount + vertices;
        if (need <= Colors.Length / 4) return;
        var capacity = Math.Max(need, Colors.Length / 4 * 2);
        Array.Resize(ref Positions, capacity * 3);
        Array.Resize(ref Uvs, capacity * 2);
        Array.Resize(ref Colors, capacity * 4);
        if (Tiles.Length > 0) Array.Resize(ref Tiles, capacity * 3);
    }

    internal void EndFace(float offset)
    {
        if (FaceCount == Offsets.Length)
        {
            var capacity = Math.Max(16, FaceCount * 2);
            Array.Resize(ref Offsets, capacity);
            Array.Resize(ref Ends, capacity);
        }
        Offsets[FaceCount] = offset;
        Ends[FaceCount] = VertexCount;
        FaceCount++;
    }
}
