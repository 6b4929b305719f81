using System.Numerics;
using Raylib_cs;
using Material = Raylib_cs.Material;

namespace DigRace.Platform.Raylib;

/// <summary>
/// Draws ranges of <see cref="GpuMesh"/> vertex buffers with one material's shader, set up once for the whole
/// pass: the window library's mesh call sets up the shader, its matrices and its texture again for every
/// buffer, and under a software renderer that costs as much as a chunk's vertices. Vertices are in world space;
/// the pass draws them from the current 3D camera.
/// </summary>
internal readonly unsafe ref struct VertexArrayPass
{
    private readonly int _textureLocation;
    private readonly int _cellTableLocation;

    /// <param name="cellTableLocation">The tile shader's cell table sampler, or -1 for a material without tiles.</param>
    public VertexArrayPass(Material material, Texture2D? texture = null, int cellTableLocation = -1)
    {
        // What the library has gathered in its own batch goes first, or it would land over this pass.
        Rlgl.DrawRenderBatchActive();
        _cellTableLocation = cellTableLocation;
        var shader = material.Shader;
        var locations = shader.Locs;
        Rlgl.EnableShader(shader.Id);
        var white = Vector4.One;
        var diffuse = locations[(int)ShaderLocationIndex.ColorDiffuse];
        if (diffuse != -1) Rlgl.SetUniform(diffuse, &white, (int)ShaderUniformDataType.Vec4, 1);
        // The library's matrices multiply the other way round from System.Numerics: this is model-view, then projection.
        var mvp = Rlgl.GetMatrixProjection() * Rlgl.GetMatrixModelview();
        Rlgl.SetUniformMatrix(locations[(int)ShaderLocationIndex.MatrixMvp], mvp);
        _textureLocation = locations[(int)ShaderLocationIndex.MapAlbedo];
        if (texture is { } first) SetTexture(first);
    }

    /// <summary>Draws with <paramref name="texture"/> from here on.</summary>
    public void SetTexture(Texture2D texture)
    {
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(texture.Id);
        var slot = 0;
        if (_textureLocation != -1) Rlgl.SetUniform(_textureLocation, &slot, (int)ShaderUniformDataType.Int, 1);
    }

    /// <summary>Reads tile looks from the float texture <paramref name="textureId"/> from here on (texture slot 1).</summary>
    public void SetCellTable(uint textureId)
    {
        Rlgl.ActiveTextureSlot(1);
        Rlgl.EnableTexture(textureId);
        var slot = 1;
        Rlgl.SetUniform(_cellTableLocation, &slot, (int)ShaderUniformDataType.Int, 1);
        Rlgl.ActiveTextureSlot(0);
    }

    /// <summary>Draws <paramref name="count"/> vertices of <paramref name="mesh"/> from vertex <paramref name="first"/> on, as triangles.</summary>
    public void Draw(GpuMesh mesh, int first, int count)
    {
        if (count <= 0) return;
        Rlgl.EnableVertexArray(mesh.VertexArray);
        Rlgl.DrawVertexArray(first, count);
    }

    public void Dispose()
    {
        Rlgl.DisableVertexArray();
        if (_cellTableLocation != -1)
        {
            Rlgl.ActiveTextureSlot(1);
            Rlgl.DisableTexture();
        }
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
    }
}
