using System.Numerics;
using DigRace.Platform.Scenes;

namespace DigRace.Platform.Presentation;

/// <summary>
/// What a <see cref="StaticField"/> knows of one renderer: how long it has kept still, the materials it was last
/// seen with, and, while it is drawn as part of a chunk, the pose and looks the chunk was built from.
/// </summary>
internal sealed class StaticMember(StaticField field, MeshRenderer renderer)
{
    public readonly StaticField Field = field;
    public readonly MeshRenderer Renderer = renderer;

    /// <summary>The chunk that draws it, or null while it is drawn on its own.</summary>
    public StaticChunk? Chunk;
    public int IndexInChunk;

    public int PoseStamp;
    public Mesh? Mesh;
    public int StillFrames;
    /// <summary>Checked and found unfit for a chunk; cleared when its pose, mesh or materials change.</summary>
    public bool Rejected;

    private List<Material>? _list;
    private Material[] _materials = [];
    private int[] _versions = [];
    private int _count;

    // Fixed when it joins a chunk.
    public Matrix4x4 World;
    public Bounds Bounds;
    /// <summary>An axis-aligned cube: its faces can be hidden by, and hide, the faces of neighbours.</summary>
    public bool IsBox;
    /// <summary>Nothing behind it shows through.</summary>
    public bool Opaque;
    public int LayerCount;
    /// <summary>The first layer that shows: every layer below the last opaque one is covered by it.</summary>
    public int FirstLayer;
    public AtlasRegion[] Regions = [];
    public Color[] Colors = [];

    /// <summary>Whether the renderer still holds the very materials, unchanged, that were last recorded.</summary>
    public bool SameMaterials()
    {
        var list = Renderer.SharedMaterials;
        if (!ReferenceEquals(list, _list) || list.Count != _count) return false;
        for (var i = 0; i < _count; i++)
        {
            var material = list[i];
            if (!ReferenceEquals(material, _materials[i]) || material.Version != _versions[i]) return false;
        }
        return true;
    }

    public void RecordMaterials()
    {
        var list = Renderer.SharedMaterials;
        _list = list;
        _count = list.Count;
        if (_materials.Length < _count)
        {
            _materials = new Material[_count];
            _versions = new int[_count];
        }
        for (var i = 0; i < _count; i++)
        {
            _materials[i] = list[i];
            _versions[i] = list[i].Version;
        }
    }

    public void EnsureLayers(int count)
    {
        LayerCount = count;
        if (Regions.Length >= count) return;
        Regions = new AtlasRegion[count];
        Colors = new Color[count];
    }
}
