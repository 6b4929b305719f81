using DigRace.Platform.Raylib;
using PMesh = DigRace.Platform.Presentation.Mesh;

namespace DigRace.Tests.Platform.Presentation;

/// <summary>The moving meshes go to the GPU as distinct corners and indices: the triangles they give must be the mesh's own.</summary>
public class SharedCornersTests
{
    public static TheoryData<string, int> Meshes => new()
    {
        // At most: a cube's 36 corners are 24 (four a side), a round mesh shares about four a segment (12 or 6 before).
        { "Cube", 24 },
        { "Cylinder", 4 * 24 + 8 },
        { "Cone", 3 * 24 + 4 },
        { "Nozzle", 4 * 16 + 8 },
        { "Sphere", 16 * 24 * 3 },
        { "Quad", 4 },
        { "Wedge", 18 },
    };

    [Theory]
    [MemberData(nameof(Meshes))]
    public void IndexedCorners_GiveBackEveryTriangle_WithFewerCorners(string name, int mostCorners)
    {
        var mesh = (PMesh)typeof(PMesh).GetProperty(name)!.GetValue(null)!;
        var (positions, normals, uvs, indices) = InstancedMeshes.SharedCorners(mesh);

        Assert.Equal(mesh.VertexCount, indices.Length);
        for (var i = 0; i < indices.Length; i++)
        {
            Assert.Equal(mesh.Positions[i], positions[indices[i]]);
            Assert.Equal(mesh.Normals[i], normals[indices[i]]);
            Assert.Equal(mesh.Uvs[i], uvs[indices[i]]);
        }
        Assert.Equal(positions.Length, Enumerable.Range(0, positions.Length).Select(i => (positions[i], normals[i], uvs[i])).Distinct().Count());
        Assert.InRange(positions.Length, 3, mostCorners);
    }
}
