using System.Numerics;
using DigRace.Platform.Presentation;
using DigRace.Platform.Scenes;
using DigRace.Platform.Services;
using Raylib_cs;
using CameraProjection = DigRace.Platform.Presentation.CameraProjection;
using PCamera = DigRace.Platform.Presentation.Camera;
using PMesh = DigRace.Platform.Presentation.Mesh;
using Rl = Raylib_cs.Raylib;

namespace DigRace.Platform.Raylib;

/// <summary>
/// Draws a scene's world as its current camera sees it: the unmoving meshes from their chunk meshes, the
/// others drawn per mesh, material layer and texture from meshes kept on the GPU (<see cref="InstancedMeshes"/>;
/// where the graphics cannot, and for mirrored poses, lit and batched on the CPU), the particles' chips lit and
/// batched on the CPU, then sprites by sort order, each only when its box is in view; then the 3D labels over it.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    private readonly TextureCache _textures;
    private readonly Fonts _fonts;
    private readonly MeshBatch.ChunkPool _chunks = new();
    private readonly MeshBatch _opaque;
    private readonly MeshBatch _sprites;
    private readonly StaticFieldRenderer _static = new();
    private readonly InstancedMeshes? _instanced = InstancedMeshes.Load();
    private readonly List<SpriteRenderer> _sortedSprites = new();
    private bool _reserved;
    private readonly DrawPasses _passes;

    public SceneRenderer(TextureCache textures, Fonts fonts, DrawPasses passes)
    {
        _passes = passes;
        _textures = textures;
        _fonts = fonts;
        // The sprites are drawn after the lit batch has given its chunks back: one pool serves both.
        _opaque = new MeshBatch(_chunks);
        _sprites = new MeshBatch(_chunks);
    }

    /// <summary>
    /// Makes, once, the room a race draws in, so its first chips and cracks send nothing new to the GPU and allocate
    /// nothing: call it after the first frame has been shown, which needs none of it and comes sooner without it.
    /// </summary>
    public void ReserveForRace()
    {
        if (_reserved) return;
        _reserved = true;
        _static.Prepare();
        // A block's look and its crack picture on top: the textures a race's loose blocks and parts draw with.
        _opaque.Reserve(_textures.White, layers: 2);
        _instanced?.Reserve(_textures.White, layers: 2);
        // The pictures content listed up front (every crack picture) are uploaded here, before any race: the first
        // crack of a kind in a race then costs its frame neither the painting nor the garbage.
        foreach (var texture in UpFrontTextures.All)
        {
            _opaque.Reserve(_textures.Get(texture), layers: 2);
            _instanced?.Reserve(_textures.Get(texture), layers: 2);
        }
        _sprites.Reserve(_textures.White, layers: 1);
    }

    /// <summary>Objects drawn and skipped in the last frame, for the benchmark and for checks.</summary>
    public int DrawnObjects { get; private set; }
    public int CulledObjects { get; private set; }

    /// <summary>The last frame's static field, for the benchmark and for checks.</summary>
    public StaticField? Field { get; private set; }

    /// <summary>Chunks rebuilt in the last frame, and the time the rebuild and its upload took.</summary>
    public int RebuiltChunks => Field?.RebuiltChunks ?? 0;
    public long RebuildTicks => (Field?.RebuildTicks ?? 0) + _static.UploadTicks;

    public static Camera3D ToRaylib(PCamera camera, Vector3 shake)
    {
        var position = camera.Object.Position + shake;
        var projection = camera.Projection == CameraProjection.Perspective ? Raylib_cs.CameraProjection.Perspective : Raylib_cs.CameraProjection.Orthographic;
        var fovY = camera.Projection == CameraProjection.Perspective ? camera.FieldOfView : 2f * camera.OrthographicSize;
        return new Camera3D(position, position + camera.ViewDirection, camera.ViewUp, fovY, projection);
    }

    public void Draw(Scene scene, PCamera camera, Screen screen, Vector3 shake)
    {
        var aspect = screen.Aspect;
        var frustum = camera.GetFrustum(aspect);
        var drawables = scene.Drawables;
        DrawnObjects = 0;
        CulledObjects = 0;

        Rlgl.SetClipPlanes(camera.Near, camera.Far);
        Rl.BeginMode3D(ToRaylib(camera, shake));

        var field = Field = _static.FieldFor(scene);
        field.Update();
        _static.Sync(field);
        _passes.Stamp(DrawPasses.Pass.FieldSync);
        var eye = camera.Object.Position + shake;
        var orthographic = camera.Projection == CameraProjection.Orthographic;
        _opaque.SetViewer(eye, orthographic, camera.ViewDirection);
        _sprites.SetViewer(eye, orthographic, camera.ViewDirection);
        var (drawn, culled) = _static.Draw(field, frustum, eye, orthographic, camera.ViewDirection);
        DrawnObjects += drawn;
        CulledObjects += culled;
        _passes.Stamp(DrawPasses.Pass.Chunks);

        AddLoose(field.Loose, frustum);

        var particles = drawables.Particles;
        var pixelsPerUnit = PixelsPerUnit(camera, screen);
        for (var i = 0; i < particles.Count; i++)
        {
            var system = particles[i];
            var material = system.RendererMaterial;
            var texture = _textures.Get(material.Albedo);
            foreach (ref readonly var p in system.LiveParticles)
            {
                var across = p.Size * (orthographic ? pixelsPerUnit : pixelsPerUnit / MathF.Max(camera.Near, Vector3.Dot(p.Position - eye, camera.ViewDirection)));
                _opaque.AddUnturnedCube(p.Position, p.Size, p.Color * material.Color, texture, MinFacing(across));
            }
        }
        _passes.Stamp(DrawPasses.Pass.Gather);
        _instanced?.Draw();
        _opaque.Draw();
        _passes.Stamp(DrawPasses.Pass.Meshes);

        DrawSprites(drawables.Sprites, frustum);
        Rl.EndMode3D();
        _passes.Stamp(DrawPasses.Pass.Sprites);

        DrawLabels(drawables.Labels, camera, screen, pixelsPerUnit);
        _passes.Stamp(DrawPasses.Pass.Labels);
    }

    /// <summary>Adds the loose renderers that the camera sees to the instanced meshes or the lit batch.</summary>
    private void AddLoose(IReadOnlyList<MeshRenderer> loose, in Frustum frustum)
    {
        for (var i = 0; i < loose.Count; i++)
        {
            var renderer = loose[i];
            var world = renderer.Object.WorldMatrix;
            if (!frustum.Intersects(renderer.Mesh.LocalBounds.Transform(world)))
            {
                CulledObjects++;
                continue;
            }
            var materials = renderer.SharedMaterials;
            if (materials.Count == 0) continue;
            // Layers under the last opaque one are covered wherever they would show: they are not drawn.
            var first = materials.Count - 1;
            while (first > 0 && !(materials[first].Color.A >= 1f && _textures.IsOpaque(materials[first].Albedo))) first--;
            if (_instanced is { } instanced && InstancedMeshes.CanDraw(world))
            {
                for (var m = first; m < materials.Count; m++)
                    instanced.Add(renderer.Mesh, world, m, materials[m].Color, _textures.Get(materials[m].Albedo));
            }
            else
            {
                _opaque.Prepare(renderer.Mesh, world);
                for (var m = first; m < materials.Count; m++)
                    _opaque.AddPrepared(m, materials[m].Color, _textures.Get(materials[m].Albedo));
            }
            DrawnObjects++;
        }
    }

    /// <summary>
    /// After the UI: the renderers that draw over it, as the camera sees them, against the world's depth (the
    /// UI writes none), so they still sit right among the world's objects.
    /// </summary>
    public void DrawOverUi(Scene scene, PCamera camera, Screen screen, Vector3 shake)
    {
        if (Field is not { } field || field.Scene != scene || field.OverUi.Count == 0) return;
        Rlgl.SetClipPlanes(camera.Near, camera.Far);
        Rl.BeginMode3D(ToRaylib(camera, shake));
        AddLoose(field.OverUi, camera.GetFrustum(screen.Aspect));
        _instanced?.Draw();
        _opaque.Draw();
        Rl.EndMode3D();
    }

    /// <summary>
    /// A chip's side seen nearly edge-on is a sliver under <see cref="SliverPixels"/> wide on screen, yet costs as many
    /// vertices as the face it is seen on: left out. At most half the cosine, so a cube keeps the face that looks at the eye.
    /// </summary>
    private const float SliverPixels = 2f;

    private static float MinFacing(float pixelsAcross) => pixelsAcross <= 0f ? 0.5f : MathF.Min(0.5f, SliverPixels / pixelsAcross);

    /// <summary>Screen pixels per world unit: for a perspective camera, at one unit ahead of it.</summary>
    private static float PixelsPerUnit(PCamera camera, Screen screen) => camera.Projection == CameraProjection.Perspective
        ? screen.Height / (2f * MathF.Tan(camera.FieldOfView * MathF.PI / 360f))
        : screen.Height / (2f * camera.OrthographicSize);

    private void DrawSprites(ActiveSet<SpriteRenderer> sprites, in Frustum frustum)
    {
        _sortedSprites.Clear();
        for (var i = 0; i < sprites.Count; i++) _sortedSprites.Add(sprites[i]);
        StableSort.Sort(_sortedSprites, static (a, b) => a.SortOrder > b.SortOrder);

        var order = int.MinValue;
        foreach (var sprite in _sortedSprites)
        {
            if (sprite.SortOrder != order)
            {
                _sprites.Draw();
                order = sprite.SortOrder;
            }
            var world = Matrix4x4.CreateScale(sprite.Size.X, sprite.Size.Y, 1f) * sprite.Object.WorldMatrix;
            if (!frustum.Intersects(PMesh.Quad.LocalBounds.Transform(world)))
            {
                CulledObjects++;
                continue;
            }
            _sprites.Add(PMesh.Quad, world, sprite.Color, _textures.Get(sprite.Sprite?.Texture), unlit: true);
            DrawnObjects++;
        }
        _sprites.Draw();
    }

    private void DrawLabels(ActiveSet<TextLabel3D> labels, PCamera camera, Screen screen, float pixelsPerUnitAhead)
    {
        for (var i = 0; i < labels.Count; i++)
        {
            var label = labels[i];
            if (label.Text.Length == 0) continue;
            var point = camera.WorldToScreenPoint(label.Object.Position, screen.Width, screen.Height);
            if (point.Z <= camera.Near) continue;
            var pixelsPerUnit = pixelsPerUnitAhead / (camera.Projection == CameraProjection.Perspective ? point.Z : 1f);
            var size = label.Size * pixelsPerUnit * label.Object.WorldScale.Y;
            if (size < 2f) continue;
            var measured = _fonts.Measure(label.Text, size, bold: true);
            var at = new Vector2(point.X - measured.X / 2f, point.Y - measured.Y / 2f);
            var shadow = Math.Max(1f, size / 16f);
            _fonts.Draw(label.Text, at + new Vector2(shadow), size, new Raylib_cs.Color(0, 0, 0, (int)(label.Color.A * 160)), bold: true);
            _fonts.Draw(label.Text, at, size, label.Color.ToRaylib(), bold: true);
        }
    }

    public void Dispose()
    {
        _instanced?.Dispose();
        _opaque.Dispose();
        _sprites.Dispose();
        _chunks.Dispose();
        _static.Dispose();
    }
}
