namespace DigRace.Platform.Presentation;

/// <summary>Where a tile's cells start in its chunk's <see cref="CellTable"/>, and how many it has across and down.</summary>
internal readonly record struct TileRef(int FirstCell, int Width, int Height);

/// <summary>
/// The look of every cell of a chunk's tiles, row by row per tile: the atlas region the cell's picture comes from and
/// its lit colour. A tile is one merged rectangle of neighbouring faces, drawn as two triangles however many blocks
/// it spans; the window host keeps the table in a float texture that the tile shader reads per pixel.
/// </summary>
internal sealed class CellTable
{
    /// <summary>Floats per cell: the region's corners (u0, v0, u1, v1), then red, green, blue and alpha.</summary>
    public const int Stride = 8;
    /// <summary>Cells per row of the table's texture; <see cref="Values"/> always holds whole rows.</summary>
    public const int CellsPerRow = 64;

    public float[] Values = new float[4 * CellsPerRow * Stride];
    public int Count;

    /// <summary>Rows of the texture the cells so far fill.</summary>
    public int Rows => (Count + CellsPerRow - 1) / CellsPerRow;

    public void Reset() => Count = 0;

    /// <summary>Room for <paramref name="cells"/> more; their first index.</summary>
    public int Reserve(int cells)
    {
        var first = Count;
        Count += cells;
        if (Rows * CellsPerRow * Stride > Values.Length) Array.Resize(ref Values, Math.Max(Rows, Values.Length / (CellsPerRow * Stride) * 2) * CellsPerRow * Stride);
        return first;
    }

    public void Set(int cell, in AtlasRegion region, float r, float g, float b, float a)
    {
        var at = cell * Stride;
        Values[at] = region.U0;
        Values[at + 1] = region.V0;
        Values[at + 2] = region.U1;
        Values[at + 3] = region.V1;
        Values[at + 4] = r;
        Values[at + 5] = g;
        Values[at + 6] = b;
        Values[at + 7] = a;
    }
}
