using System.Numerics;

namespace DigRace.Platform.Scenes;

/// <summary>
/// An object of a scene: a named node with a pose, a place in the hierarchy and a list of components.
/// </summary>
public sealed class SceneObject
{
    private readonly List<SceneObject> _children = new();
    private readonly List<Component> _components = new();
    private SceneObject? _parent;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private bool _activeSelf = true;
    private bool _activeInHierarchy = true;
    private int _layer;

    internal bool RemovalRequested;
    internal bool Dead;
    internal int CreationIndex;
    // The scene's move round in which this object was last listed as moved.
    internal int MovedRound;

    internal SceneObject(Scene scene, string name)
    {
        Scene = scene;
        Name = name;
    }

    public Scene Scene { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";

    /// <summary>Physics and ray-cast layer, 0 to 31.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if ((uint)value > 31) throw new ArgumentOutOfRangeException(nameof(value), value, "A layer is a number from 0 to 31.");
            if (_layer == value) return;
            _layer = value;
            LayerChanged?.Invoke(this);
        }
    }

    /// <summary>Raised when <see cref="Layer"/> changes, so physics can refilter this object's colliders.</summary>
    internal event Action<SceneObject>? LayerChanged;

    public SceneObject? Parent => _parent;
    public IReadOnlyList<SceneObject> Children => _children;
    public IReadOnlyList<Component> Components => _components;

    /// <summary>Requested for removal (it still answers until the end of the frame) or already gone.</summary>
    public bool IsRemoved => RemovalRequested || Dead;

    /// <summary>Gone for good: its removal took effect or its scene was replaced.</summary>
    public bool IsDead => Dead;

    /// <summary>Counts every change of this object's own local pose; physics uses it to notice moves by code.</summary>
    internal int PoseVersion { get; private set; }

    private void PoseChanged()
    {
        PoseVersion++;
        Scene.PoseChanges++;
        Scene.NoteMoved(this);
    }

    // ---- Activation ----

    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => _activeInHierarchy;

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        _activeSelf = active;
        Scene.OnActivationChanged(this);
    }

    /// <summary>Recomputes the hierarchy flag of this subtree; the scene then updates component activation.</summary>
    internal void RecomputeActiveInHierarchy()
    {
        _activeInHierarchy = _activeSelf && (_parent?._activeInHierarchy ?? true);
        foreach (var child in _children) child.RecomputeActiveInHierarchy();
    }

    // ---- Pose ----

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; PoseChanged(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); PoseChanged(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; PoseChanged(); }
    }

    /// <summary>World position.</summary>
    public Vector3 Position
    {
        get => _parent is null ? _localPosition : _parent.TransformPoint(_localPosition);
        set => LocalPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
    }

    /// <summary>World rotation.</summary>
    public Quaternion Rotation
    {
        get => _parent is null ? _localRotation : Quaternion.Normalize(_parent.Rotation * _localRotation);
        set => LocalRotation = _parent is null ? value : Quaternion.Inverse(_parent.Rotation) * value;
    }

    /// <summary>World scale, ignoring any skew that rotated, non-uniformly scaled parents would give.</summary>
    public Vector3 WorldScale => _parent is null ? _localScale : _parent.WorldScale * _localScale;

    /// <summary>Sets world position and rotation together.</summary>
    public void SetPose(Vector3 position, Quaternion rotation)
    {
        Rotation = rotation;
        Position = position;
    }

    public Vector3 TransformPoint(Vector3 local) => Position + Vector3.Transform(local * WorldScale, Rotation);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var scale = WorldScale;
        var unrotated = Vector3.Transform(world - Position, Quaternion.Inverse(Rotation));
        return new Vector3(Divide(unrotated.X, scale.X), Divide(unrotated.Y, scale.Y), Divide(unrotated.Z, scale.Z));
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 Right => TransformDirection(Vector3.UnitX);
    public Vector3 Up => TransformDirection(Vector3.UnitY);

    /// <summary>The world matrix: scale, then rotation, then translation, composed up the hierarchy.</summary>
    public Matrix4x4 WorldMatrix
    {
        get
        {
            var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
            return _parent is null ? local : local * _parent.WorldMatrix;
        }
    }

    private static float Divide(float value, float by) => by == 0f ? 0f : value / by;

    // ---- Hierarchy ----

    /// <summary>Moves this object under <paramref name="parent"/> (null: to the scene root).</summary>
    /// <param name="keepWorldPose">Keep the world position and rotation (the default) or keep the local ones.</param>
    public void SetParent(SceneObject? parent, bool keepWorldPose = true)
    {
        if (parent == _parent) return;
        if (parent is not null)
        {
            if (parent.Scene != Scene) throw new InvalidOperationException($"'{Name}' and '{parent.Name}' belong to different scenes.");
            for (var p = parent; p is not null; p = p._parent)
                if (p == this) throw new InvalidOperationException($"'{parent.Name}' is inside '{Name}'; an object cannot be its own ancestor.");
        }

        var position = Position;
        var rotation = Rotation;
        var worldScale = WorldScale;

        if (_parent is null) Scene.RemoveRoot(this);
        else _parent._children.Remove(this);
        _parent = parent;
        if (parent is null) Scene.AddRoot(this);
        else parent._children.Add(this);

        if (keepWorldPose)
        {
            Rotation = rotation;
            Position = position;
            var parentScale = parent?.WorldScale ?? Vector3.One;
            LocalScale = new Vector3(Divide(worldScale.X, parentScale.X), Divide(worldScale.Y, parentScale.Y), Divide(worldScale.Z, parentScale.Z));
        }
        PoseChanged();
        Scene.OnActivationChanged(this);
    }

    /// <summary>The child named <paramref name="name"/>, or a descendant when given a path such as "Panel/Button".</summary>
    public SceneObject? FindChild(string name)
    {
        var slash = name.IndexOf('/');
        var head = slash < 0 ? name : name[..slash];
        foreach (var child in _children)
        {
            if (child.Name != head) continue;
            if (slash < 0) return child;
            var found = child.FindChild(name[(slash + 1)..]);
            if (found is not null) return found;
        }
        return null;
    }

    internal void AddChildInternal(SceneObject child) => _children.Add(child);
    internal void SetParentInternal(SceneObject? parent) => _parent = parent;
    internal void DetachChildInternal(SceneObject child) => _children.Remove(child);
    internal void SetActiveSelfInternal(bool active) => _activeSelf = active;
    internal void SetLayerInternal(int layer) => _layer = layer;

    // ---- Components ----

    /// <summary>
    /// Adds a component. <paramref name="configure"/> runs before the component's creation, so content sets its
    /// designer values there; creation follows at once if this object is active in a live scene.
    /// </summary>
    public T AddComponent<T>(Action<T>? configure = null) where T : Component, new()
    {
        var component = new T();
        configure?.Invoke(component);
        AttachComponent(component);
        return component;
    }

    internal void AttachComponent(Component component)
    {
        component.Attach(this);
        _components.Add(component);
        Scene.Register(component);
    }

    internal void DetachComponentInternal(Component component) => _components.Remove(component);

    /// <summary>The first component of type <typeparamref name="T"/> on this object, removed or not.</summary>
    public T? Find<T>() where T : class
    {
        foreach (var component in _components)
            if (component is T match && !component.IsDead) return match;
        return null;
    }

    public bool Has<T>() where T : class => Find<T>() is not null;

    /// <summary>Adds every component of type <typeparamref name="T"/> on this object to <paramref name="results"/>.</summary>
    public void FindAll<T>(List<T> results) where T : class
    {
        foreach (var component in _components)
            if (component is T match && !component.IsDead) results.Add(match);
    }

    public List<T> FindAll<T>() where T : class
    {
        var results = new List<T>();
        FindAll(results);
        return results;
    }

    /// <summary>The first component of type <typeparamref name="T"/> on this object or below it, depth first in hierarchy order.</summary>
    public T? FindInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return null;
        var own = Find<T>();
        if (own is not null) return own;
        foreach (var child in _children)
        {
            var found = child.FindInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Every component of type <typeparamref name="T"/> on this object and below it, in hierarchy order.</summary>
    public void FindAllInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return;
        FindAll(results);
        foreach (var child in _children) child.FindAllInChildren(results, includeInactive);
    }

    public List<T> FindAllInChildren<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        FindAllInChildren(results, includeInactive);
        return results;
    }

    /// <summary>The first component of type <typeparamref name="T"/> on this object or one of its ancestors, nearest first.</summary>
    public T? FindInParents<T>() where T : class
    {
        for (var node = this; node is not null; node = node._parent)
        {
            var found = node.Find<T>();
            if (found is not null) return found;
        }
        return null;
    }

    // ---- Removal ----

    /// <summary>
    /// Requests removal of every game behaviour (<see cref="Component.IsBehaviour"/>) on this object and below it,
    /// active or not, except <paramref name="keep"/>: the engine's components stay, so a broken-off part still
    /// falls and is drawn until it goes.
    /// </summary>
    public void RemoveBehaviours(Component? keep = null)
    {
        var components = _components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] != keep && components[i].IsBehaviour) components[i].Remove();
        var children = _children;
        for (var i = 0; i < children.Count; i++) children[i].RemoveBehaviours(keep);
    }

    /// <summary>Requests removal of this object and everything below it at the end of the current frame.</summary>
    public void Remove() => Scene.RequestRemoval(this);

    public override string ToString() => Name;
}
