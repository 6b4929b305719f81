using DigRace.Platform.Presentation;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace DigRace.Platform.Raylib;

/// <summary>
/// The shader that draws a chunk's tiles: each pixel finds its cell of the tile, reads the cell's atlas region and
/// colour from the chunk's cell table (a float texture in slot 1) and samples the atlas there, as if the cell's face
/// were drawn on its own.
/// </summary>
internal static class TileShader
{
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        out vec2 cellUv;
        flat out vec3 tile;
        void main()
        {
            cellUv = vertexTexCoord;
            tile = vertexNormal;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private static readonly string Fragment = $$"""
        #version 330
        in vec2 cellUv;
        flat in vec3 tile;
        uniform sampler2D texture0;
        uniform sampler2D cellTable;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            // On a tile's far edges the place can round to one past the last cell.
            vec2 cell = clamp(floor(cellUv), vec2(0.0), tile.yz - 1.0);
            int index = int(tile.x) + int(cell.y) * int(tile.y) + int(cell.x);
            ivec2 at = ivec2((index % {{CellTable.CellsPerRow}}) * 2, index / {{CellTable.CellsPerRow}});
            vec4 region = texelFetch(cellTable, at, 0);
            vec4 tint = texelFetch(cellTable, at + ivec2(1, 0), 0);
            vec2 local = clamp(cellUv - cell, 0.0, 1.0);
            finalColor = texture(texture0, mix(region.xy, region.zw, local)) * tint * colDiffuse;
        }
        """;

    /// <summary>The shader and its cell table's location, or null when the graphics cannot build it.</summary>
    public static (Shader Shader, int CellTableLocation)? Load()
    {
        var shader = Rl.LoadShaderFromMemory(Vertex, Fragment);
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault()) return null;
        var location = Rl.GetShaderLocation(shader, "cellTable");
        if (location >= 0) return (shader, location);
        Rl.UnloadShader(shader);
        return null;
    }
}
