using System.Numerics;

namespace DigRace.Platform.Presentation;

/// <summary>
/// Merges the opaque box faces of one direction of a chunk into tiles: rectangles of neighbouring faces of one size
/// in one plane, each drawn as two triangles whatever the looks of the blocks it spans. Every face keeps its own
/// picture and colour as a cell of the chunk's <see cref="CellTable"/>, read by the tile shader. A software
/// renderer pays for every small triangle and for the pixels along its edges, so a front of 256 blocks drawn as one
/// tile costs a fraction of its 512 triangles.
/// </summary>
internal sealed class FaceTiler
{
    /// <summary>The longest side of a tile, in cells.</summary>
    public const int MaxSide = 64;
    private const float FaceGrid = 256f;

    /// <summary>Faces that can share a tile: same direction, plane, size, grid and picture orientation.</summary>
    private readonly record struct Lattice(int Plane, int SizeA, int SizeB, int PhaseA, int PhaseB, int Orientation);

    private readonly record struct Face(int Lattice, int I, int J, StaticMember Member, float Light, int Surface);

    /// <summary>
    /// A merged rectangle: cells <c>I..I+Width-1</c> by <c>J..J+Height-1</c> of one lattice; a tile of one cell is
    /// drawn as the plain face it is, <see cref="Surface"/>.
    /// </summary>
    public readonly record struct Tile(float Key, int Lattice, int I, int J, int Width, int Height, int Surface);

    private readonly Dictionary<Lattice, int> _lattices = new();
    private readonly List<Lattice> _latticeList = new();
    private readonly List<Face> _faces = new();
    private readonly Dictionary<(int Lattice, int I, int J), int> _byCell = new();
    private readonly List<bool> _taken = new();
    private readonly List<Tile> _tiles = new();
    private int _direction;
    private Vector3 _normal;
    private static readonly Comparison<Face> s_byRow = (x, y) =>
        x.Lattice != y.Lattice ? x.Lattice.CompareTo(y.Lattice) : x.J != y.J ? x.J.CompareTo(y.J) : x.I.CompareTo(y.I);

    /// <summary>Room for <paramref name="faces"/> faces a direction.</summary>
    public void Reserve(int faces)
    {
        _faces.EnsureCapacity(faces);
        _taken.EnsureCapacity(faces);
        _tiles.EnsureCapacity(faces);
        _byCell.EnsureCapacity(faces);
        // A side of a dug field has a plane, and so a lattice, per face.
        _lattices.EnsureCapacity(faces);
        _latticeList.EnsureCapacity(faces);
    }

    public void Begin(int direction, Vector3 normal)
    {
        _direction = direction;
        _normal = normal;
        _lattices.Clear();
        _latticeList.Clear();
        _faces.Clear();
    }

    /// <summary>
    /// Takes the face <paramref name="surface"/> of <paramref name="member"/> (an opaque box): the triangles
    /// <paramref name="first"/> to <paramref name="first"/> + <paramref name="count"/> of <paramref name="triangles"/>, whose
    /// corners lie from <paramref name="positionBase"/> on in <paramref name="positions"/> and <paramref name="light"/>.
    /// False, leaving it to be drawn plain, unless it lies on its side of the box, is lit evenly and its picture
    /// spans it once, corner to corner.
    /// </summary>
    public bool TryAdd(StaticMember member, int surface, Vector3[] positions, float[] light, Vector2[] uvs, int positionBase, List<int> triangles, int first, int count)
    {
        var (axisA, axisB) = Axes(_direction);
        var min = member.Bounds.Min;
        var size = member.Bounds.Size;
        float minA = Component(min, axisA), minB = Component(min, axisB), sizeA = Component(size, axisA), sizeB = Component(size, axisB);
        var axis = _direction >> 1;
        var plane = Component(_direction % 2 == 0 ? member.Bounds.Max : min, axis);
        // The picture's corner at each corner of the face: bit 0 of a corner is along A, bit 1 along B.
        Span<int> corner = stackalloc int[4];
        corner.Fill(-1);
        var faceLight = light[positionBase + 3 * triangles[first]];
        for (var t = first; t < first + count; t++)
            for (var k = 0; k < 3; k++)
            {
                var v = 3 * triangles[t] + k;
                var p = positions[positionBase + v];
                // A mirrored box is drawn inside out: its faces do not lie on the side they face.
                if (MathF.Abs(Component(p, axis) - plane) > 1e-4f * MathF.Max(1f, MathF.Abs(plane))) return false;
                if (!Unit((Component(p, axisA) - minA) / sizeA, out var s) || !Unit((Component(p, axisB) - minB) / sizeB, out var u)) return false;
                if (!Unit(uvs[v].X, out var uvX) || !Unit(uvs[v].Y, out var uvY) || light[positionBase + v] != faceLight) return false;
                var picture = uvX | uvY << 1;
                ref var at = ref corner[s | u << 1];
                if (at >= 0 && at != picture) return false;
                at = picture;
            }
        if (!Orientation(corner, out var orientation)) return false;

        int gridA = Grid(minA), gridB = Grid(minB), cellA = Grid(sizeA), cellB = Grid(sizeB);
        if (cellA <= 0 || cellB <= 0) return false;
        var i = FloorDiv(gridA, cellA);
        var j = FloorDiv(gridB, cellB);
        var lattice = new Lattice(Grid(plane), cellA, cellB, gridA - i * cellA, gridB - j * cellB, orientation);
        if (!_lattices.TryGetValue(lattice, out var index))
        {
            index = _latticeList.Count;
            _lattices[lattice] = index;
            _latticeList.Add(lattice);
        }
        _faces.Add(new Face(index, i, j, member, faceLight, surface));
        return true;
    }

    /// <summary>Merges the faces taken so far into tiles, greedily: as wide as a row allows, then as tall as every row below allows.</summary>
    public List<Tile> Merge()
    {
        _tiles.Clear();
        _faces.Sort(s_byRow);
        _byCell.Clear();
        _taken.Clear();
        for (var f = 0; f < _faces.Count; f++)
        {
            var face = _faces[f];
            // Of two faces in one place (boxes inside each other) the first is drawn; the other is under it.
            _taken.Add(!_byCell.TryAdd((face.Lattice, face.I, face.J), f));
        }
        for (var f = 0; f < _faces.Count; f++)
        {
            if (_taken[f]) continue;
            var face = _faces[f];
            var width = 1;
            while (width < MaxSide && Free(face.Lattice, face.I + width, face.J)) width++;
            var height = 1;
            while (height < MaxSide && RowFree(face.Lattice, face.I, face.J + height, width)) height++;
            for (var dj = 0; dj < height; dj++)
                for (var di = 0; di < width; di++)
                    _taken[dj == 0 && di == 0 ? f : _byCell[(face.Lattice, face.I + di, face.J + dj)]] = true;
            var key = Vector3.Dot(_normal, face.Member.Bounds.Center) + 0.5f * MathF.Abs(Vector3.Dot(_normal, face.Member.Bounds.Size));
            _tiles.Add(new Tile(key, face.Lattice, face.I, face.J, width, height, face.Surface));
        }
        return _tiles;
    }

    private bool Free(int lattice, int i, int j) => _byCell.TryGetValue((lattice, i, j), out var f) && !_taken[f];

    private bool RowFree(int lattice, int i, int j, int width)
    {
        for (var di = 0; di < width; di++)
            if (!Free(lattice, i + di, j)) return false;
        return true;
    }

    /// <summary>Writes <paramref name="tile"/>'s two triangles into <paramref name="group"/> and its cells into <paramref name="cells"/>.</summary>
    public void Emit(in Tile tile, FaceGroup group, CellTable cells)
    {
        var lattice = _latticeList[tile.Lattice];
        var (m00, m01, m10, m11) = Matrix(lattice.Orientation);
        // Cell coordinates in the picture's own axes: the face's picture is (m00 s + m01 t, m10 s + m11 t) plus a
        // whole-cell shift that keeps them from 0 up to the tile's size.
        var across = Math.Abs(m00) * tile.Width + Math.Abs(m01) * tile.Height;
        var down = Math.Abs(m10) * tile.Width + Math.Abs(m11) * tile.Height;
        var shiftX = (m00 < 0 ? tile.Width : 0) + (m01 < 0 ? tile.Height : 0);
        var shiftY = (m10 < 0 ? tile.Width : 0) + (m11 < 0 ? tile.Height : 0);
        var firstCell = cells.Reserve(across * down);
        var reference = new TileRef(firstCell, across, down);

        var first = _faces[_byCell[(tile.Lattice, tile.I, tile.J)]];
        var last = _faces[_byCell[(tile.Lattice, tile.I + tile.Width - 1, tile.J + tile.Height - 1)]];
        for (var dj = 0; dj < tile.Height; dj++)
            for (var di = 0; di < tile.Width; di++)
            {
                var face = _faces[_byCell[(tile.Lattice, tile.I + di, tile.J + dj)]];
                var member = face.Member;
                var layer = member.FirstLayer;
                var color = member.Colors[layer];
                var x = m00 * di + m01 * dj + shiftX - (m00 < 0 || m01 < 0 ? 1 : 0);
                var y = m10 * di + m11 * dj + shiftY - (m10 < 0 || m11 < 0 ? 1 : 0);
                cells.Set(firstCell + y * across + x, member.Regions[layer],
                    SceneLighting.Channel(color.R, face.Light) / 255f, SceneLighting.Channel(color.G, face.Light) / 255f,
                    SceneLighting.Channel(color.B, face.Light) / 255f, SceneLighting.Alpha(color.A) / 255f);
            }

        var (axisA, axisB) = Axes(_direction);
        var axis = _direction >> 1;
        var plane = Component(_direction % 2 == 0 ? first.Member.Bounds.Max : first.Member.Bounds.Min, axis);
        float a0 = Component(first.Member.Bounds.Min, axisA), b0 = Component(first.Member.Bounds.Min, axisB);
        float a1 = Component(last.Member.Bounds.Max, axisA), b1 = Component(last.Member.Bounds.Max, axisB);
        group.EnsureRoom(6);
        ReadOnlySpan<(int S, int T)> corners = [(0, 0), (1, 0), (1, 1), (0, 0), (1, 1), (0, 1)];
        foreach (var (s, t) in corners)
        {
            var position = Vector3.Zero;
            Set(ref position, axis, plane);
            Set(ref position, axisA, s == 0 ? a0 : a1);
            Set(ref position, axisB, t == 0 ? b0 : b1);
            int cs = s * tile.Width, ct = t * tile.Height;
            group.Add(position, m00 * cs + m01 * ct + shiftX, m10 * cs + m11 * ct + shiftY, 255, 255, 255, 255, reference);
        }
    }

    /// <summary>The in-plane axes of a face turned along <paramref name="direction"/>, so that A × B points out of it.</summary>
    private static (int A, int B) Axes(int direction) => direction switch
    {
        0 => (1, 2),
        1 => (2, 1),
        2 => (2, 0),
        3 => (0, 2),
        4 => (0, 1),
        _ => (1, 0),
    };

    /// <summary>
    /// How the picture lies on the face, from the picture corner at each face corner: one of the square's eight
    /// turns and mirrors, numbered for <see cref="Matrix"/>.
    /// </summary>
    private static bool Orientation(ReadOnlySpan<int> corner, out int orientation)
    {
        orientation = 0;
        foreach (var c in corner)
            if (c < 0) return false;
        // The picture's (u, v) moves by (m00, m10) along A and by (m01, m11) along B.
        int ou = corner[0] & 1, ov = corner[0] >> 1;
        int m00 = (corner[1] & 1) - ou, m10 = (corner[1] >> 1) - ov;
        int m01 = (corner[2] & 1) - ou, m11 = (corner[2] >> 1) - ov;
        var turn = Math.Abs(m00) + Math.Abs(m10) == 1 && Math.Abs(m01) + Math.Abs(m11) == 1 && m00 * m01 + m10 * m11 == 0;
        if (!turn || corner[3] != ((ou + m00 + m01) | (ov + m10 + m11) << 1)) return false;
        orientation = (m00 + 1) + 3 * (m01 + 1) + 9 * (m10 + 1) + 27 * (m11 + 1);
        return true;
    }

    private static (int M00, int M01, int M10, int M11) Matrix(int orientation) =>
        (orientation % 3 - 1, orientation / 3 % 3 - 1, orientation / 9 % 3 - 1, orientation / 27 % 3 - 1);

    /// <summary>Whether <paramref name="value"/> is 0 or 1 (within a hair); which.</summary>
    private static bool Unit(float value, out int bit)
    {
        bit = value > 0.5f ? 1 : 0;
        return MathF.Abs(value - bit) <= 1e-3f;
    }

    private static float Component(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    private static void Set(ref Vector3 v, int axis, float value)
    {
        if (axis == 0) v.X = value;
        else if (axis == 1) v.Y = value;
        else v.Z = value;
    }

    private static int Grid(float value) => (int)MathF.Round(value * FaceGrid);

    private static int FloorDiv(int value, int by) => (int)Math.Floor(value / (double)by);
}
