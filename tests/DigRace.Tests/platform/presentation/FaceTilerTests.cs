/*
 * Builds the same wall twice, once with tiling and once without, and compares the two chunks on
 * the CPU. `Wall` lays out the blocks and `Built` steps the host until the field has taken them
 * in. The test then samples points on the plain faces, and `Look` finds what the tiled chunk shows
 * there by repeating the shader's arithmetic. Equal areas show that nothing is missing or drawn
 * twice, which point samples alone could not. The small helpers at the end do the triangle
 * geometry on the flat vertex arrays.
 */
using System.Numerics;
using DigRace.Game.Content.Art;
using DigRace.Platform.Hosting;
using DigRace.Platform.Presentation;
using DigRace.Platform.Scenes;
using DigRace.Tests.Support;

namespace DigRace.Tests.Platform.Presentation;

/// <summary>
/// A field built with tiles must draw what the same field draws face by face: at every point of every face, the
/// same atlas texel in the same colour, as the tile shader reads it, and nothing more.
/// </summary>
public class FaceTilerTests
{
    /// <summary>
    /// Index of the +z direction in a chunk's per-direction groups, the side on which the wall's
    /// front layer lies.
    /// </summary>
    private const int PlusZ = 4;
    private static readonly Color[] Looks = [Color.FromHex("#9B6A3C"), Color.FromHex("#A3A5A8"), Color.FromHex("#E0C77E")];

    /// <summary>A 5 × 4 wall of blocks two deep, in mixed looks and crack stages, changed by <paramref name="layout"/>.</summary>
    private static void Wall(Scene scene, string layout)
    {
        for (var x = 0; x < 5; x++)
            for (var y = 0; y < 4; y++)
                for (var z = 0; z < 2; z++)
                {
                    // Removes three cells in an L shape from the front layer only (z = 0, placed
                    // at depth 2), so the blocks behind show through and the front can't be one
                    // rectangle.
                    if (layout == "hole" && (x, y) is (2, 1) or (3, 1) or (2, 2) && z == 0) continue;
                    var block = scene.CreateObject("Block");
                    // Inside one cell of space, so one chunk holds the whole wall.
                    block.LocalPosition = new Vector3(x + 1, y + 1, 2 - z);
                    // Alternate columns are changed, so turned or mirrored faces lie next to
                    // ordinary ones. The mirror also reverses the winding of the triangles.
                    if (layout == "turned" && x % 2 == 0) block.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
                    if (layout == "mirrored" && x % 2 == 0) block.LocalScale = new Vector3(-1f, 1f, 1f);
                    if (layout == "small" && x == 4)
                    {
                        // Half size and shifted by 0.25, the block spans x 4.5 to 5 and still
                        // touches its neighbour's side at 4.5, but it no longer fills its cell.
                        block.LocalScale = new Vector3(0.5f);
                        block.LocalPosition += new Vector3(-0.25f, 0f, 0f);
                    }
                    // Each block gets a material of its own. The colour index has the same
                    // remainder by 3 as x + z, so colour changes along a row but not up a column;
                    // there the crack stage changes instead. Merged cells thus differ in look.
                    var look = new Material("Look", Looks[(x * 7 + y * 3 + z) % Looks.Length]);
                    look.SetTexture(Material.BaseMap, BlockFaces.Crack((x + 2 * y) % (BlockFaces.MaxCrackStage + 1)));
                    block.AddComponent<MeshRenderer>(r => r.SharedMaterials = [look]);
                }
    }

    private static (HeadlessHost Host, StaticField Field) Built(string layout, bool tiled)
    {
        var host = TestWorld.Start(scene => Wall(scene, layout));
        var field = new StaticField(host.Scene) { Tiled = tiled };
        // Runs `SettleFrames` + 1 rounds, so that the blocks have stood still long enough to be
        // built into the chunks. The step comes first, so that each update sees a finished frame.
        for (var i = 0; i <= StaticField.SettleFrames; i++)
        {
            host.StepFrame();
            field.Update();
        }
        return (host, field);
    }

    [Theory]
    [InlineData("plain")]
    [InlineData("hole")]
    [InlineData("turned")]
    [InlineData("mirrored")]
    [InlineData("small")]
    public void TiledFaces_DrawWhatPlainFacesDraw(string layout)
    {
        var (plainHost, plain) = Built(layout, tiled: false);
        var (tiledHost, tiled) = Built(layout, tiled: true);
        using (plainHost)
        using (tiledHost)
        {
            // `Single` also checks that the whole wall fell into one chunk; empty chunks are
            // passed over.
            var plainChunk = plain.Chunks.Single(c => c.Members.Count > 0);
            var tiledChunk = tiled.Chunks.Single(c => c.Members.Count > 0);
            var (merged, left) = (tiledChunk.VertexCount(ChunkPass.Tiles), tiledChunk.VertexCount(ChunkPass.Opaque));
            Assert.True(merged > 0 && merged + left < plainChunk.VertexCount(ChunkPass.Opaque),
                $"neighbouring faces merge: {merged} + {left} vertices for {plainChunk.VertexCount(ChunkPass.Opaque)}");
            // The whole front of an even wall is one tile of 20 cells.
            if (layout == "plain") Assert.Equal((6, 0), (tiledChunk.Tiles[PlusZ].VertexCount, tiledChunk.Opaque[PlusZ].VertexCount));

            for (var d = 0; d < 6; d++)
            {
                // Wound to face out, or the GPU drops the tile as a back face.
                var tiles = tiledChunk.Tiles[d];
                for (var t = 0; t < tiles.VertexCount / 3; t++)
                    Assert.True(Vector3.Dot(Vector3.Cross(Corner(tiles, 3 * t + 1) - Corner(tiles, 3 * t), Corner(tiles, 3 * t + 2) - Corner(tiles, 3 * t)), tiles.Normal) > 0f,
                        $"tile triangle {t} of direction {d} faces in");
                var faces = plainChunk.Opaque[d];
                // Together, leftover and tiled faces must cover the plain area exactly: a gap
                // makes the sum smaller, an overlap larger.
                Assert.Equal(Area(faces), Area(tiledChunk.Opaque[d]) + Area(tiledChunk.Tiles[d]), 3);
                // The centre and a point near each of two corners. The weights add up to 1 and are
                // all above 0, so a sample stays inside one cell and off the edges, where two
                // cells could both claim it.
                for (var t = 0; t < faces.VertexCount / 3; t++)
                    foreach (var weights in new[] { new Vector3(1 / 3f), new Vector3(0.7f, 0.2f, 0.1f), new Vector3(0.1f, 0.1f, 0.8f) })
                    {
                        var point = Point(faces, t, weights);
                        var (uv, colour) = (Interpolate(faces.Uvs, 2, faces, t, weights), Colour(faces, 3 * t));
                        var (tiledUv, tiledColour) = Look(tiledChunk, d, point);
                        Assert.True(Vector2.Distance(uv, tiledUv) < 1e-5f, $"direction {d} at {point}: atlas {uv} drawn as {tiledUv}");
                        Assert.True(Vector4.Distance(colour, tiledColour) < 1e-4f, $"direction {d} at {point}: colour {colour} drawn as {tiledColour}");
                    }
            }
        }
    }

    /// <summary>What the window draws at <paramref name="point"/> on a face of direction <paramref name="d"/>: the atlas coordinate and colour.</summary>
    private static (Vector2 Uv, Vector4 Colour) Look(StaticChunk chunk, int d, Vector3 point)
    {
        // Faces that were not merged are kept as plain ones, so these are searched before the
        // tiles.
        var plain = chunk.Opaque[d];
        for (var t = 0; t < plain.VertexCount / 3; t++)
            if (Weights(plain, t, point) is { } weights)
                return (Interpolate(plain.Uvs, 2, plain, t, weights), Colour(plain, 3 * t));

        var tiles = chunk.Tiles[d];
        for (var t = 0; t < tiles.VertexCount / 3; t++)
        {
            if (Weights(tiles, t, point) is not { } weights) continue;
            // The tile shader, step by step.
            var cellUv = Interpolate(tiles.Uvs, 2, tiles, t, weights);
            // Each vertex carries three numbers, nine to a triangle, and the first vertex is read
            // for all: the tile's first entry in the cell table, then its width and height in
            // cells.
            var (first, across, down) = ((int)tiles.Tiles[9 * t], (int)tiles.Tiles[9 * t + 1], (int)tiles.Tiles[9 * t + 2]);
            // The coordinate counts cells, so its whole part names the cell. On the far edge of a
            // tile 5 wide it is 5, one past the last cell, and the clamp brings it back to 4.
            var cell = Vector2.Clamp(new Vector2(MathF.Floor(cellUv.X), MathF.Floor(cellUv.Y)), Vector2.Zero, new Vector2(across - 1, down - 1));
            // Cells are stored row by row. In a tile 5 across with `first` = 0, the coordinate
            // (2.3, 1.6) is cell (2, 1), entry 1 · 5 + 2 = 7, with (0.3, 0.6) left as the place
            // within it.
            var at = (first + (int)cell.Y * across + (int)cell.X) * CellTable.Stride;
            var values = chunk.Cells.Values;
            var local = Vector2.Clamp(cellUv - cell, Vector2.Zero, Vector2.One);
            // An entry starts with two opposite corners of its atlas area, blended by the place
            // within the cell; the four colour values follow.
            var uv = new Vector2(values[at] + local.X * (values[at + 2] - values[at]), values[at + 1] + local.Y * (values[at + 3] - values[at + 1]));
            return (uv, new Vector4(values[at + 4], values[at + 5], values[at + 6], values[at + 7]));
        }
        throw new Xunit.Sdk.XunitException($"nothing is drawn at {point} facing direction {d}");
    }

    private static Vector3 Corner(FaceGroup group, int v) => new(group.Positions[3 * v], group.Positions[3 * v + 1], group.Positions[3 * v + 2]);

    private static Vector3 Point(FaceGroup group, int t, Vector3 w) => w.X * Corner(group, 3 * t) + w.Y * Corner(group, 3 * t + 1) + w.Z * Corner(group, 3 * t + 2);

    private static Vector2 Interpolate(float[] values, int stride, FaceGroup group, int t, Vector3 w)
    {
        Vector2 At(int v) => new(values[stride * v], values[stride * v + 1]);
        return w.X * At(3 * t) + w.Y * At(3 * t + 1) + w.Z * At(3 * t + 2);
    }

    /// <summary>Faces are lit evenly: the colour of a triangle's first corner, as the shader sees it.</summary>
    private static Vector4 Colour(FaceGroup group, int v) =>
        new Vector4(group.Colors[4 * v], group.Colors[4 * v + 1], group.Colors[4 * v + 2], group.Colors[4 * v + 3]) / 255f;

    /// <summary>Where <paramref name="point"/> falls in triangle <paramref name="t"/>, or null when outside it (or off its plane).</summary>
    private static Vector3? Weights(FaceGroup group, int t, Vector3 point)
    {
        // Each weight is the area of the part triangle opposite its corner, over the whole. For
        // corners (0,0), (1,0), (0,1) and the point (0.2, 0.3) they are 0.5, 0.2 and 0.3. The
        // normal comes from the same corners, so either winding works.
        Vector3 a = Corner(group, 3 * t), b = Corner(group, 3 * t + 1), c = Corner(group, 3 * t + 2);
        var normal = Vector3.Cross(b - a, c - a);
        var twice = normal.Length();
        // `twice` is double the area and is divided by below, so a triangle without area has to
        // leave here.
        if (twice < 1e-9f || MathF.Abs(Vector3.Dot(point - a, normal / twice)) > 1e-4f) return null;
        var n = normal / twice;
        float wa = Vector3.Dot(Vector3.Cross(c - b, point - b), n) / twice, wb = Vector3.Dot(Vector3.Cross(a - c, point - c), n) / twice;
        var wc = 1f - wa - wb;
        // A little slack, so that rounding doesn't push a point on an edge out of both triangles
        // that share it.
        const float Edge = -1e-5f;
        return wa >= Edge && wb >= Edge && wc >= Edge ? new Vector3(wa, wb, wc) : null;
    }

    private static float Area(FaceGroup group)
    {
        // Half the length of the cross product of two sides, which doesn't depend on the winding.
        var area = 0f;
        for (var t = 0; t < group.VertexCount / 3; t++)
            area += Vector3.Cross(Corner(group, 3 * t + 1) - Corner(group, 3 * t), Corner(group, 3 * t + 2) - Corner(group, 3 * t)).Length() / 2f;
        return area;
    }
}
