using System.Numerics;
using System.Runtime.InteropServices;
using DigRace.Platform.Presentation;
using Raylib_cs;
using PColor = DigRace.Platform.Presentation.Color;
using PMesh = DigRace.Platform.Presentation.Mesh;
using Rl = Raylib_cs.Raylib;

namespace DigRace.Platform.Raylib;

/// <summary>
/// Draws the moving meshes (machine parts, coins, the crown) as the still field's chunks are drawn: each mesh's
/// triangles sit on the GPU from their first use, and a frame sends only each object's pose and colour, then draws
/// every object of one mesh, layer and texture with one call. The shader lights and tints them as
/// <see cref="SceneLighting"/> does on the CPU (the same brightness, the same byte a colour channel rounds down to),
/// and lets the GPU drop the triangles turned away. Layers are drawn in order, so a second material lands over the first.
/// </summary>
/// <remarks>
/// Particles' chips are not drawn here but by the lit batch (<see cref="MeshBatch.AddUnturnedCube"/>): under a
/// software renderer every object of an instanced call costs its own pass through the vertex stage, which for a
/// hundred tiny chips costs more than writing their few faces on the CPU.
/// </remarks>
internal sealed unsafe class InstancedMeshes : IDisposable
{
    /// <summary>Per object: its world matrix (16) and colour (4).</summary>
    private const int FloatsPerInstance = 20;
    private const int GlFloat = 0x1406;
    /// <summary>Objects per chunk of a group's frame data; chunks come from a pool made up front and go back to it once drawn.</summary>
    private const int ChunkInstances = 64;
    private const int SpareChunks = 32;

    private const string VertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        in vec4 instanceColor;
        uniform mat4 mvp;
        uniform vec3 sun;
        uniform vec2 lighting;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            vec3 normal = mat3(instanceTransform) * vertexNormal;
            float lengthSquared = dot(normal, normal);
            float facing = lengthSquared > 0.0 ? dot(normal, sun) / sqrt(lengthSquared) : 0.0;
            float light = lighting.x + lighting.y * max(0.0, facing);
            vec4 color = clamp(instanceColor, 0.0, 1.0);
            fragColor = vec4(floor(color.rgb * 255.0 * light) / 255.0, floor(color.a * 255.0) / 255.0);
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentShader = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            finalColor = texture(texture0, fragTexCoord) * fragColor;
        }
        """;

    [DllImport("raylib", CallingConvention = CallingConvention.Cdecl)]
    private static extern void rlDrawVertexArrayElementsInstanced(int offset, int count, void* buffer, int instances);

    [DllImport("raylib", CallingConvention = CallingConvention.Cdecl)]
    private static extern void rlSetVertexAttributeDivisor(uint index, int divisor);

    private sealed class Geometry
    {
        public uint VertexArray;
        public uint Positions, Uvs, Normals, Indices, Instances;
        public int IndexCount;
        public int InstanceCapacity;
        public float[] Staging = new float[FloatsPerInstance * 256];
        public int StagedInstances;
    }

    private sealed class Group(Texture2D texture, Geometry geometry)
    {
        public readonly Texture2D Texture = texture;
        public readonly Geometry Geometry = geometry;
        public readonly List<float[]> Chunks = new(4);
        public int Count;
        public int Offset;
        public bool Listed;
    }

    private readonly Shader _shader;
    private readonly int _mvp, _texture;
    private readonly uint _transformAt, _colorAt;
    private readonly Dictionary<PMesh, Geometry> _geometry = new(16);
    private readonly Dictionary<(int Layer, uint Texture, PMesh Mesh), Group> _groups = new(64);
    private readonly List<List<Group>> _layers = new(4);
    private readonly Stack<float[]> _free = new(SpareChunks * 2);

    private InstancedMeshes(Shader shader)
    {
        _shader = shader;
        _mvp = Rl.GetShaderLocation(shader, "mvp");
        _texture = Rl.GetShaderLocation(shader, "texture0");
        _transformAt = (uint)Rl.GetShaderLocationAttrib(shader, "instanceTransform");
        _colorAt = (uint)Rl.GetShaderLocationAttrib(shader, "instanceColor");
        var sun = SceneLighting.Sun;
        var lighting = new Vector2(SceneLighting.Ambient, SceneLighting.Diffuse);
        Rl.SetShaderValue(shader, Rl.GetShaderLocation(shader, "sun"), sun, ShaderUniformDataType.Vec3);
        Rl.SetShaderValue(shader, Rl.GetShaderLocation(shader, "lighting"), lighting, ShaderUniformDataType.Vec2);
        for (var i = 0; i < SpareChunks; i++) _free.Push(new float[ChunkInstances * FloatsPerInstance]);
    }

    /// <summary>The instanced drawing, or null when the graphics cannot build its shader (the CPU batch then draws everything).</summary>
    public static InstancedMeshes? Load()
    {
        var shader = Rl.LoadShaderFromMemory(VertexShader, FragmentShader);
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault()) return null;
        string[] attributes = ["vertexPosition", "vertexTexCoord", "vertexNormal", "instanceTransform", "instanceColor"];
        if (attributes.Any(name => Rl.GetShaderLocationAttrib(shader, name) < 0))
        {
            Rl.UnloadShader(shader);
            return null;
        }
        return new InstancedMeshes(shader);
    }

    /// <summary>
    /// Makes room for drawing every built-in mesh with <paramref name="texture"/> on layers 0 to
    /// <paramref name="layers"/> - 1 before the first frame does: the race's first loose blocks then send no new
    /// mesh to the GPU and allocate nothing.
    /// </summary>
    public void Reserve(Texture2D texture, int layers)
    {
        PMesh[] meshes = [PMesh.Cube, PMesh.Cone, PMesh.Cylinder, PMesh.Nozzle, PMesh.Sphere, PMesh.Quad, PMesh.Wedge];
        for (var layer = 0; layer < layers; layer++)
            foreach (var mesh in meshes)
            {
                if (_groups.ContainsKey((layer, texture.Id, mesh))) continue;
                _groups[(layer, texture.Id, mesh)] = new Group(texture, GeometryOf(mesh));
            }
        while (_layers.Count < layers) _layers.Add(new List<Group>(16));
    }

    /// <summary>
    /// Whether <paramref name="world"/> can be drawn here: a mirroring pose turns its triangles' winding, so the GPU
    /// would drop the wrong ones; the CPU batch draws those.
    /// </summary>
    public static bool CanDraw(in Matrix4x4 world) =>
        world.M11 * (world.M22 * world.M33 - world.M23 * world.M32)
        - world.M12 * (world.M21 * world.M33 - world.M23 * world.M31)
        + world.M13 * (world.M21 * world.M32 - world.M22 * world.M31) > 0f;

    /// <summary>Adds one object of <paramref name="mesh"/> at <paramref name="world"/> on <paramref name="layer"/>.</summary>
    public void Add(PMesh mesh, in Matrix4x4 world, int layer, PColor color, Texture2D texture)
    {
        var group = GroupFor(layer, texture, mesh);
        if (group.Count == group.Chunks.Count * ChunkInstances)
            group.Chunks.Add(_free.Count > 0 ? _free.Pop() : new float[ChunkInstances * FloatsPerInstance]);
        var data = group.Chunks[^1];
        var at = group.Count % ChunkInstances * FloatsPerInstance;
        // Column by column, as the shader reads a matrix: System.Numerics keeps the translation in the fourth row.
        data[at] = world.M11; data[at + 1] = world.M12; data[at + 2] = world.M13; data[at + 3] = world.M14;
        data[at + 4] = world.M21; data[at + 5] = world.M22; data[at + 6] = world.M23; data[at + 7] = world.M24;
        data[at + 8] = world.M31; data[at + 9] = world.M32; data[at + 10] = world.M33; data[at + 11] = world.M34;
        data[at + 12] = world.M41; data[at + 13] = world.M42; data[at + 14] = world.M43; data[at + 15] = world.M44;
        data[at + 16] = color.R; data[at + 17] = color.G; data[at + 18] = color.B; data[at + 19] = color.A;
        group.Count++;
    }

    /// <summary>Draws everything added, in the current 3D mode, layer by layer, then empties the batch.</summary>
    public void Draw()
    {
        foreach (var geometry in _geometry.Values) geometry.StagedInstances = 0;
        var any = false;
        foreach (var layer in _layers)
        {
            foreach (var group in layer)
            {
                var geometry = group.Geometry;
                var needed = (geometry.StagedInstances + group.Count) * FloatsPerInstance;
                if (geometry.Staging.Length < needed) Array.Resize(ref geometry.Staging, Math.Max(needed, geometry.Staging.Length * 2));
                for (var c = 0; c < group.Chunks.Count; c++)
                {
                    var instances = Math.Min(ChunkInstances, group.Count - c * ChunkInstances);
                    Array.Copy(group.Chunks[c], 0, geometry.Staging, (geometry.StagedInstances + c * ChunkInstances) * FloatsPerInstance, instances * FloatsPerInstance);
                }
                group.Offset = geometry.StagedInstances;
                geometry.StagedInstances += group.Count;
                any |= group.Count > 0;
            }
        }
        if (!any)
        {
            Clear();
            return;
        }
        foreach (var geometry in _geometry.Values)
            if (geometry.StagedInstances > 0) Upload(geometry);

        // What the library has gathered in its own batch goes first, or it would land over these.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableShader(_shader.Id);
        var mvp = Rlgl.GetMatrixProjection() * Rlgl.GetMatrixModelview();
        Rlgl.SetUniformMatrix(_mvp, mvp);
        var slot = 0;
        Rlgl.SetUniform(_texture, &slot, (int)ShaderUniformDataType.Int, 1);
        Rlgl.ActiveTextureSlot(0);
        var bound = 0u;
        foreach (var layer in _layers)
            foreach (var group in layer)
            {
                if (group.Count == 0) continue;
                var geometry = group.Geometry;
                if (group.Texture.Id != bound) Rlgl.EnableTexture(bound = group.Texture.Id);
                Rlgl.EnableVertexArray(geometry.VertexArray);
                PointInstances(geometry, group.Offset);
                rlDrawVertexArrayElementsInstanced(0, geometry.IndexCount, null, group.Count);
            }
        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        Clear();
    }

    private void Clear()
    {
        foreach (var layer in _layers)
        {
            foreach (var group in layer)
            {
                foreach (var chunk in group.Chunks) _free.Push(chunk);
                group.Chunks.Clear();
                group.Count = 0;
                group.Listed = false;
            }
            layer.Clear();
        }
    }

    private Group GroupFor(int layer, Texture2D texture, PMesh mesh)
    {
        if (!_groups.TryGetValue((layer, texture.Id, mesh), out var group))
        {
            group = new Group(texture, GeometryOf(mesh));
            _groups[(layer, texture.Id, mesh)] = group;
        }
        if (!group.Listed)
        {
            group.Listed = true;
            while (_layers.Count <= layer) _layers.Add(new List<Group>(16));
            _layers[layer].Add(group);
        }
        return group;
    }

    /// <summary>
    /// The mesh's triangles on the GPU, sent the first time it is drawn; meshes are made once and never change. The
    /// corners that triangles share are sent once and indexed, so the graphics shade each corner of an object once,
    /// not once for every triangle that meets there.
    /// </summary>
    private Geometry GeometryOf(PMesh mesh)
    {
        if (_geometry.TryGetValue(mesh, out var geometry)) return geometry;
        var (positions, normals, uvs, indices) = SharedCorners(mesh);
        geometry = new Geometry { IndexCount = indices.Length, VertexArray = Rlgl.LoadVertexArray() };
        Rlgl.EnableVertexArray(geometry.VertexArray);
        fixed (Vector3* data = positions)
            geometry.Positions = Attribute(data, positions.Length * sizeof(Vector3), (uint)ShaderLocation(ShaderLocationIndex.VertexPosition), 3);
        fixed (Vector2* data = uvs)
            geometry.Uvs = Attribute(data, uvs.Length * sizeof(Vector2), (uint)ShaderLocation(ShaderLocationIndex.VertexTexcoord01), 2);
        fixed (Vector3* data = normals)
            geometry.Normals = Attribute(data, normals.Length * sizeof(Vector3), (uint)ShaderLocation(ShaderLocationIndex.VertexNormal), 3);
        fixed (ushort* data = indices)
            geometry.Indices = Rlgl.LoadVertexBufferElement(data, indices.Length * sizeof(ushort), false);
        geometry.InstanceCapacity = 64;
        geometry.Instances = Rlgl.LoadVertexBuffer(null, geometry.InstanceCapacity * FloatsPerInstance * sizeof(float), true);
        EnableInstanceAttributes(geometry);
        Rlgl.DisableVertexArray();
        _geometry[mesh] = geometry;
        return geometry;
    }

    /// <summary>
    /// The mesh's distinct corners (alike in position, normal and texture place), in the order they first come, and
    /// its triangles as indices into them, in the mesh's own order.
    /// </summary>
    internal static (Vector3[] Positions, Vector3[] Normals, Vector2[] Uvs, ushort[] Indices) SharedCorners(PMesh mesh)
    {
        var corners = new Dictionary<(Vector3, Vector3, Vector2), ushort>(mesh.VertexCount);
        var positions = new List<Vector3>(mesh.VertexCount);
        var normals = new List<Vector3>(mesh.VertexCount);
        var uvs = new List<Vector2>(mesh.VertexCount);
        var indices = new ushort[mesh.VertexCount];
        for (var i = 0; i < mesh.VertexCount; i++)
        {
            var corner = (mesh.Positions[i], mesh.Normals[i], mesh.Uvs[i]);
            if (!corners.TryGetValue(corner, out var index))
            {
                // The library's indexed draw reads 16-bit indices: no built-in mesh comes near that.
                index = checked((ushort)positions.Count);
                corners[corner] = index;
                positions.Add(corner.Item1);
                normals.Add(corner.Item2);
                uvs.Add(corner.Item3);
            }
            indices[i] = index;
        }
        return ([.. positions], [.. normals], [.. uvs], indices);
    }

    private int ShaderLocation(ShaderLocationIndex index) => _shader.Locs[(int)index];

    private static uint Attribute(void* data, int bytes, uint location, int components)
    {
        var buffer = Rlgl.LoadVertexBuffer(data, bytes, false);
        Rlgl.SetVertexAttribute(location, components, GlFloat, false, 0, 0);
        Rlgl.EnableVertexAttribute(location);
        return buffer;
    }

    private void EnableInstanceAttributes(Geometry geometry)
    {
        Rlgl.EnableVertexBuffer(geometry.Instances);
        for (uint column = 0; column < 4; column++)
        {
            Rlgl.EnableVertexAttribute(_transformAt + column);
            rlSetVertexAttributeDivisor(_transformAt + column, 1);
        }
        Rlgl.EnableVertexAttribute(_colorAt);
        rlSetVertexAttributeDivisor(_colorAt, 1);
        PointInstances(geometry, 0);
    }

    /// <summary>Points the instance attributes of the bound vertex array at the objects from <paramref name="first"/> on.</summary>
    private void PointInstances(Geometry geometry, int first)
    {
        const int Stride = FloatsPerInstance * sizeof(float);
        Rlgl.EnableVertexBuffer(geometry.Instances);
        var offset = first * Stride;
        for (uint column = 0; column < 4; column++)
            Rlgl.SetVertexAttribute(_transformAt + column, 4, GlFloat, false, Stride, offset + (int)column * 4 * sizeof(float));
        Rlgl.SetVertexAttribute(_colorAt, 4, GlFloat, false, Stride, offset + 16 * sizeof(float));
    }

    private static void Upload(Geometry geometry)
    {
        if (geometry.StagedInstances > geometry.InstanceCapacity)
        {
            Rlgl.UnloadVertexBuffer(geometry.Instances);
            geometry.InstanceCapacity = (int)BitOperations.RoundUpToPowerOf2((uint)geometry.StagedInstances);
            Rlgl.EnableVertexArray(geometry.VertexArray);
            geometry.Instances = Rlgl.LoadVertexBuffer(null, geometry.InstanceCapacity * FloatsPerInstance * sizeof(float), true);
            Rlgl.DisableVertexArray();
        }
        fixed (float* data = geometry.Staging)
            Rlgl.UpdateVertexBuffer(geometry.Instances, data, geometry.StagedInstances * FloatsPerInstance * sizeof(float), 0);
    }

    public void Dispose()
    {
        foreach (var geometry in _geometry.Values)
        {
            Rlgl.UnloadVertexBuffer(geometry.Positions);
            Rlgl.UnloadVertexBuffer(geometry.Uvs);
            Rlgl.UnloadVertexBuffer(geometry.Normals);
            Rlgl.UnloadVertexBuffer(geometry.Indices);
            Rlgl.UnloadVertexBuffer(geometry.Instances);
            Rlgl.UnloadVertexArray(geometry.VertexArray);
        }
        _geometry.Clear();
        _groups.Clear();
        Rl.UnloadShader(_shader);
    }
}
