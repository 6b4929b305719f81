using System.Numerics;
using DigRace.Platform.Scenes;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace DigRace.Platform.Physics;

/// <summary>
/// A collision shape on a scene object, on the object's layer. It belongs to the nearest
/// <see cref="PhysicsBody"/> on its object or above it; with none, it is static: it never moves by physics,
/// and follows its object when code moves it.
/// </summary>
/// <remarks>
/// A trigger senses overlaps and never pushes: both objects get trigger begin, stay and end. A solid
/// collider pushes and reports contact begin, stay and end. Both kinds are reported once per pair of
/// objects per physics step, after the step, however many shapes of the two objects touch; each object is
/// told of the other's collider that matters most: a solid one before a trigger, then the first on its object.
/// </remarks>
public abstract class Collider : Component
{
    private bool _isTrigger;
    private Action<SceneObject>? _layerChanged;

    // Simulation state, owned by the physics world.
    internal PhysicsWorld? World;
    internal PhysicsBody? Body;
    internal ColliderShape? Shape;
    internal RigidBody? StaticBody;
    internal int StaticIndex = -1;
    internal int Stamp;
    internal Vector3 ShapeScale;
    internal int LayerIndex;
    internal bool AwaitingPlacement;

    /// <summary>Senses overlaps without pushing.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            World?.OnColliderChanged(this);
        }
    }

    /// <summary>The body this collider moves with, or null for a static collider.</summary>
    public PhysicsBody? AttachedBody => AwaitingPlacement || !IsInSimulation ? ColliderPlacement.NearestBody(Object) : Body;

    /// <summary>Taking part in the simulation: active, and placed in the world at the last physics step or ray cast.</summary>
    public bool IsInSimulation => Shape is not null;

    /// <summary>The collider's box in world space, from its object's current pose.</summary>
    public abstract Bounds WorldBounds { get; }

    /// <summary>The shape's centre in the object's local space (before scaling).</summary>
    internal abstract Vector3 LocalCenter { get; }

    /// <summary>The shape's geometry, centred on its own origin, sized by the object's world scale.</summary>
    internal abstract RigidBodyShape CreateGeometry(Vector3 worldScale);

    internal abstract float Volume(Vector3 worldScale);

    /// <summary>The moments of inertia of the shape about its centre along its own axes, for a given mass.</summary>
    internal abstract Vector3 PrincipalInertia(Vector3 worldScale, float mass);

    /// <summary>Where the shape's centre is in the world now.</summary>
    internal Vector3 WorldCenter => Object.TransformPoint(LocalCenter);

    /// <summary>Called by shape setters: the world rebuilds the shape before the next step.</summary>
    internal void ShapeChanged() => World?.OnColliderChanged(this);

    protected sealed override void OnCreate()
    {
        World = Scene.Physics;
        LayerIndex = Object.Layer;
        // Kept, so unsubscribing at removal does not build a new delegate.
        _layerChanged = HandleLayerChanged;
        Object.LayerChanged += _layerChanged;
    }

    protected sealed override void OnActivate() => World!.AddCollider(this);
    protected sealed override void OnDeactivate() => World!.RemoveCollider(this);
    protected sealed override void OnRemove() => Object.LayerChanged -= _layerChanged;

    protected sealed override void OnCopied()
    {
        World = null;
        Body = null;
        Shape = null;
        StaticBody = null;
        StaticIndex = -1;
        AwaitingPlacement = false;
    }

    private void HandleLayerChanged(SceneObject obj)
    {
        LayerIndex = obj.Layer;
        World?.OnColliderLayerChanged(this);
    }
}
