using DigRace.Platform.Scenes;

namespace DigRace.Platform.Presentation;

/// <summary>
/// Draws a mesh at its object's pose once for every material in <see cref="SharedMaterials"/>, in list order, each
/// over the one before (a crack picture in the last slot shows on top of the block's own look).
/// </summary>
public sealed class MeshRenderer : Component
{
    private bool _ownsMaterial;

    public Mesh Mesh { get; set; } = Mesh.Cube;

    /// <summary>The materials as content set them; they may be shared by many renderers.</summary>
    public List<Material> SharedMaterials { get; set; } = new() { new Material() };

    public bool Visible { get; set; } = true;

    /// <summary>Drawn after the UI, over it, as its camera sees it: an object that must stay in sight over every panel.</summary>
    public bool DrawsOverUi { get; set; }

    /// <summary>The first material, shared: changing it changes every renderer that uses it.</summary>
    public Material SharedMaterial
    {
        get => SharedMaterials.Count > 0 ? SharedMaterials[0] : SetFirst(new Material());
        set
        {
            SetFirst(value);
            _ownsMaterial = false;
        }
    }

    /// <summary>This renderer's own copy of the first material, made on first use; changing it changes only this renderer.</summary>
    public Material Material
    {
        get
        {
            if (!_ownsMaterial)
            {
                SetFirst(SharedMaterial.Copy());
                _ownsMaterial = true;
            }
            return SharedMaterials[0];
        }
        set
        {
            SetFirst(value);
            _ownsMaterial = true;
        }
    }

    private Material SetFirst(Material material)
    {
        if (SharedMaterials.Count == 0) SharedMaterials.Add(material);
        else SharedMaterials[0] = material;
        return material;
    }

    /// <summary>The mesh's box in world space at the object's current pose.</summary>
    public Bounds WorldBounds => Mesh.LocalBounds.Transform(Object.WorldMatrix);

    protected override void OnCopied()
    {
        // A copy of an object whose renderer had its own material gets its own material too.
        if (_ownsMaterial && SharedMaterials.Count > 0) SharedMaterials[0] = SharedMaterials[0].Copy();
        StaticMember = null;
    }

    /// <summary>Its place in the scene's static field, once the field has seen it.</summary>
    internal StaticMember? StaticMember;

    protected override void OnActivate() => Scene.Drawables.Meshes.Add(this);

    protected override void OnDeactivate()
    {
        Scene.Drawables.Meshes.Remove(this);
        StaticMember?.Field.Leave(StaticMember);
    }
}
