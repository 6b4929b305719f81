using System.Numerics;

namespace DigRace.Platform.Scenes;

/// <summary>
/// One loaded scene: its objects and the systems the runtime gave it (scheduled work, tweens, UI, physics,
/// what the window draws). Everything of a scene dies with it when another scene replaces it.
/// </summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = new();
    private readonly List<SceneObject> _objects = new();
    private readonly List<Component> _components = new();
    // The components whose type has each callback, in registration order: a frame walks these, not every component.
    private readonly List<Component> _frameComponents = new();
    private readonly List<Component> _afterFrameComponents = new();
    private readonly List<Component> _physicsStepComponents = new();
    private int _deadComponents;
    private readonly List<Component> _firstFramePending = new();
    private readonly List<Component> _componentRemovals = new();
    private readonly List<SceneObject> _objectRemovals = new();
    private int _deferCreation;
    private int _nextCreationIndex;
    private bool _hasDeadComponents;
    private bool _hasDeadObjects;
    private readonly SceneSingletons _singletons = new();
    private Scheduler? _scheduler;
    private TweenRunner? _tweens;

    internal Scene(RuntimeServices runtime, string name, int buildIndex)
    {
        Runtime = runtime;
        Name = name;
        BuildIndex = buildIndex;
        Systems = new SceneSystems(this);
    }

    public RuntimeServices Runtime { get; }
    public string Name { get; }
    public int BuildIndex { get; }

    /// <summary>False once the scene has been replaced; nothing of it runs any more.</summary>
    public bool IsLive { get; private set; } = true;

    private readonly List<Action> _beforeExit = [];

    /// <summary>
    /// Work a clean exit does first, while this scene is still whole: the runtime runs it at its end (a closed window,
    /// <c>--seconds</c> run out), before it unloads the scene and writes the store for the last time. A kill never
    /// runs it, and neither does a scene load.
    /// </summary>
    public void BeforeExit(Action finish) => _beforeExit.Add(finish);

    internal IReadOnlyList<Action> ExitWork => _beforeExit;

    public IReadOnlyList<SceneObject> Roots => _roots;

    /// <summary>Every object of the scene in creation order, including inactive ones and templates.</summary>
    public IReadOnlyList<SceneObject> Objects => _objects;

    /// <summary>Counts every pose change of any object of the scene, so physics can tell at a glance that nothing moved.</summary>
    internal int PoseChanges;

    /// <summary>
    /// The objects whose own pose changed since physics last took the scene over, each once, so physics looks
    /// for moved static colliders under these alone instead of visiting every collider of a field.
    /// </summary>
    internal List<SceneObject> MovedObjects { get; } = new();
    private int _moveRound = 1;

    internal void NoteMoved(SceneObject obj)
    {
        if (!TracksMoves || obj.MovedRound == _moveRound) return;
        obj.MovedRound = _moveRound;
        MovedObjects.Add(obj);
    }

    /// <summary>Physics is in step with every move listed so far.</summary>
    internal void ForgetMoves()
    {
        if (MovedObjects.Count == 0) return;
        MovedObjects.Clear();
        _moveRound++;
    }

    /// <summary>Counts removal requests of objects and components, so physics can tell at a glance that no joint broke.</summary>
    internal int RemovalRequests;

    /// <summary>Set by physics once it has a world, so moves are noted for it from then on.</summary>
    internal bool TracksMoves;

    /// <summary>The systems the runtime gave this scene before building it.</summary>
    internal SceneSystems Systems { get; }

    internal Scheduler Scheduler => _scheduler ??= Systems.Get<Scheduler>();
    public TweenRunner Tweens => _tweens ??= Systems.Get<TweenRunner>();

    // ---- Building ----

    /// <summary>Creates an empty, active object at the origin, under <paramref name="parent"/> or at the root.</summary>
    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        var obj = new SceneObject(this, name) { CreationIndex = _nextCreationIndex++ };
        _objects.Add(obj);
        if (parent is null) _roots.Add(obj);
        else
        {
            obj.SetParentInternal(parent);
            parent.AddChildInternal(obj);
        }
        obj.RecomputeActiveInHierarchy();
        return obj;
    }

    /// <summary>
    /// Holds back component creation until the returned scope ends, then creates in hierarchy order.
    /// Scene builds and template copies run inside one, so every object exists before any component is created.
    /// </summary>
    public CreationScope DeferCreation() => new(this);

    internal void EndDeferredCreation()
    {
        if (--_deferCreation > 0) return;
        foreach (var root in _roots.ToArray()) RefreshTree(root);
    }

    public readonly struct CreationScope : IDisposable
    {
        private readonly Scene _scene;

        internal CreationScope(Scene scene)
        {
            _scene = scene;
            scene._deferCreation++;
        }

        public void Dispose() => _scene.EndDeferredCreation();
    }

    // ---- Templates ----

    /// <summary>
    /// Copies a template (normally an inactive object tree) with its components and designer-set values.
    /// References inside the tree point to the copies. The copy's root is active, and creation of its
    /// components has run when this returns.
    /// </summary>
    public SceneObject Instantiate(SceneObject template, Vector3 position, Quaternion rotation, SceneObject? parent = null)
    {
        SceneObject copy;
        using (DeferCreation())
        {
            copy = TemplateCopier.Copy(template, this, parent);
            copy.SetPose(position, rotation);
            copy.SetActiveSelfInternal(true);
            copy.RecomputeActiveInHierarchy();
        }
        return copy;
    }

    /// <summary>Copies a template under <paramref name="parent"/>, keeping the template's local pose.</summary>
    public SceneObject Instantiate(SceneObject template, SceneObject? parent = null)
    {
        SceneObject copy;
        using (DeferCreation())
        {
            copy = TemplateCopier.Copy(template, this, parent);
            copy.SetActiveSelfInternal(true);
            copy.RecomputeActiveInHierarchy();
        }
        return copy;
    }

    // ---- Search ----

    /// <summary>The first component of type <typeparamref name="T"/> in the scene, in creation order.</summary>
    public T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        foreach (var component in _components)
        {
            if (component is not T match || component.IsDead) continue;
            if (includeInactive || component.Object.ActiveInHierarchy) return match;
        }
        return null;
    }

    /// <summary>Every component of type <typeparamref name="T"/> in the scene, in creation order.</summary>
    public void FindAll<T>(List<T> results, bool includeInactive = false) where T : class
    {
        foreach (var component in _components)
        {
            if (component is not T match || component.IsDead) continue;
            if (includeInactive || component.Object.ActiveInHierarchy) results.Add(match);
        }
    }

    public List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        FindAll(results, includeInactive);
        return results;
    }

    /// <summary>The first active object carrying <paramref name="tag"/>, in creation order.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        foreach (var obj in _objects)
            if (!obj.Dead && obj.ActiveInHierarchy && obj.Tag == tag) return obj;
        return null;
    }

    /// <summary>The first root object named <paramref name="name"/>, or a path below it ("Canvas/Panel").</summary>
    public SceneObject? FindObject(string name)
    {
        var slash = name.IndexOf('/');
        var head = slash < 0 ? name : name[..slash];
        foreach (var root in _roots)
        {
            if (root.Name != head || root.Dead) continue;
            if (slash < 0) return root;
            var found = root.FindChild(name[(slash + 1)..]);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>
    /// The live component of this scene that is a <typeparamref name="T"/>, a type marked <see cref="SceneSingletonAttribute"/>;
    /// never one of another scene. Null before it is created and once its removal has taken effect.
    /// </summary>
    /// <exception cref="InvalidOperationException"><typeparamref name="T"/> is not marked.</exception>
    public T? Singleton<T>() where T : class => _singletons.Get<T>();

    /// <summary>The <see cref="Singleton{T}"/> this scene's content must have; without it the caller stops, the scene and type named.</summary>
    public T RequireSingleton<T>() where T : class =>
        Singleton<T>() ?? throw new InvalidOperationException($"Scene '{Name}' has no live {typeof(T).Name}.");

    // ---- Registry and activation ----

    internal void Register(Component component)
    {
        _components.Add(component);
        var callbacks = component.Callbacks;
        if ((callbacks & FrameCallbacks.Frame) != 0) _frameComponents.Add(component);
        if ((callbacks & FrameCallbacks.AfterFrame) != 0) _afterFrameComponents.Add(component);
        if ((callbacks & FrameCallbacks.PhysicsStep) != 0) _physicsStepComponents.Add(component);
        RefreshActivation(component);
    }

    internal void AddRoot(SceneObject obj) => _roots.Add(obj);

    /// <summary>
    /// Makes room for <paramref name="count"/> more objects at the top level, for objects that will leave their
    /// parents later in play, so they join it without the list growing mid-game.
    /// </summary>
    public void ReserveRoots(int count) => _roots.EnsureCapacity(_roots.Count + count);
    internal void RemoveRoot(SceneObject obj) => _roots.Remove(obj);

    internal void OnActivationChanged(SceneObject obj)
    {
        obj.RecomputeActiveInHierarchy();
        RefreshTree(obj);
    }

    private void RefreshTree(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy && Tweens.Count > 0) Tweens.KillAll(obj);
        // Components may add objects or components while being created; iterate over snapshots by index.
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++) RefreshActivation(components[i]);
        var children = obj.Children;
        for (var i = 0; i < children.Count; i++) RefreshTree(children[i]);
    }

    /// <summary>Brings a component's created and active flags in line with its object and its enabled flag.</summary>
    internal void RefreshActivation(Component component)
    {
        if (!IsLive || component.State == ComponentState.Dead) return;
        var obj = component.Object;

        if (!component.HasBeenCreated)
        {
            if (component.State != ComponentState.Pending || _deferCreation > 0 || !obj.ActiveInHierarchy) return;
            RequiredFields.Check(component);
            _singletons.Publish(component, this);
            component.State = ComponentState.Created;
            component.HasBeenCreated = true;
            component.CallCreate();
            if (component.State == ComponentState.Dead || !IsLive) return;
        }

        var shouldBeActive = component.Enabled && obj.ActiveInHierarchy && !obj.Dead;
        if (shouldBeActive == component.IsActiveNow) return;
        component.IsActiveNow = shouldBeActive;
        if (shouldBeActive)
        {
            if (!component.HadFirstFrame) _firstFramePending.Add(component);
            component.CallActivate();
        }
        else
        {
            if (!obj.ActiveInHierarchy) Scheduler.StopAll(component);
            component.CallDeactivate();
        }
    }

    // ---- Removal ----

    internal void RequestRemoval(SceneObject obj)
    {
        if (obj.RemovalRequested || obj.Dead) return;
        obj.RemovalRequested = true;
        MarkSubtree(obj);
        _objectRemovals.Add(obj);
        RemovalRequests++;
    }

    private static void MarkSubtree(SceneObject obj)
    {
        // Index loops: a foreach over the read-only lists would box an enumerator on every block broken.
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i].State < ComponentState.RemovalRequested) components[i].State = ComponentState.RemovalRequested;
        var children = obj.Children;
        for (var i = 0; i < children.Count; i++)
        {
            children[i].RemovalRequested = true;
            MarkSubtree(children[i]);
        }
    }

    internal void RequestRemoval(Component component)
    {
        if (component.State >= ComponentState.RemovalRequested) return;
        component.State = ComponentState.RemovalRequested;
        _componentRemovals.Add(component);
        RemovalRequests++;
    }

    /// <summary>End of frame: requested removals of components, then of objects, take effect.</summary>
    internal void CommitRemovals()
    {
        // Removal callbacks may request more removals; keep going until none are left.
        while (_componentRemovals.Count > 0 || _objectRemovals.Count > 0)
        {
            for (var i = 0; i < _componentRemovals.Count; i++) Kill(_componentRemovals[i]);
            _componentRemovals.Clear();

            for (var i = 0; i < _objectRemovals.Count; i++)
            {
                var obj = _objectRemovals[i];
                if (obj.Dead) continue;
                KillTree(obj);
                if (obj.Parent is { } parent) parent.DetachChildInternal(obj);
                else _roots.Remove(obj);
            }
            _objectRemovals.Clear();
        }

        if (_hasDeadComponents)
        {
            _frameComponents.RemoveAll(static c => c.State == ComponentState.Dead);
            _afterFrameComponents.RemoveAll(static c => c.State == ComponentState.Dead);
            _physicsStepComponents.RemoveAll(static c => c.State == ComponentState.Dead);
            _firstFramePending.RemoveAll(static c => c.State == ComponentState.Dead);
            // Searches skip the dead, so the full list is swept only once they are many: a broken block costs no walk over the field.
            if (_deadComponents * 4 > _components.Count)
            {
                _components.RemoveAll(static c => c.State == ComponentState.Dead);
                _deadComponents = 0;
            }
            _hasDeadComponents = false;
        }
        if (_hasDeadObjects)
        {
            _objects.RemoveAll(static o => o.Dead);
            _hasDeadObjects = false;
        }
    }

    private void KillTree(SceneObject obj)
    {
        var children = obj.Children;
        for (var i = 0; i < children.Count; i++) KillTree(children[i]);
        // Marked dead first: its components stay listed on it while they are removed.
        obj.Dead = true;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++) Kill(components[i]);
        _hasDeadObjects = true;
        Tweens.KillAll(obj);
    }

    private void Kill(Component component)
    {
        if (component.State == ComponentState.Dead) return;
        var wasCreated = component.HasBeenCreated;
        if (component.IsActiveNow)
        {
            component.IsActiveNow = false;
            component.CallDeactivate();
        }
        Scheduler.StopAll(component);
        Scheduler.CancelCalls(component);
        component.State = ComponentState.Dead;
        _hasDeadComponents = true;
        _deadComponents++;
        if (wasCreated)
        {
            component.CallRemove();
            _singletons.Withdraw(component);
        }
        if (!component.Object.Dead) component.Object.DetachComponentInternal(component);
    }

    /// <summary>The scene is replaced: every component is deactivated and removed, and nothing runs any more.</summary>
    internal void Unload()
    {
        foreach (var root in _roots.ToArray()) RequestRemoval(root);
        CommitRemovals();
        Systems.Unload();
        IsLive = false;
    }

    // ---- Frame phases, called by the runtime in order ----

    internal void RunFirstFrames()
    {
        var count = _firstFramePending.Count;
        if (count == 0) return;
        for (var i = 0; i < count; i++)
        {
            var component = _firstFramePending[i];
            if (component.HadFirstFrame || !component.IsActiveNow) continue;
            component.HadFirstFrame = true;
            component.CallFirstFrame();
        }
        // Anything activated during those callbacks waits for the next frame.
        _firstFramePending.RemoveRange(0, count);
        _firstFramePending.RemoveAll(static c => c.HadFirstFrame);
    }

    /// <summary>One fixed step: the components' physics-step callbacks, then the systems' (the world steps and reports contacts).</summary>
    internal void RunPhysicsStep(float seconds)
    {
        var components = _physicsStepComponents;
        var count = components.Count;
        for (var i = 0; i < count; i++)
        {
            var component = components[i];
            if (component.IsActiveNow && component.HadFirstFrame) component.CallPhysicsStep();
        }
        Systems.RunPhysicsStep(seconds);
    }

    internal void RunFrame()
    {
        var components = _frameComponents;
        var count = components.Count;
        for (var i = 0; i < count; i++)
        {
            var component = components[i];
            if (component.IsActiveNow && component.HadFirstFrame) component.CallFrame();
        }
    }

    internal void RunAfterFrame()
    {
        var components = _afterFrameComponents;
        var count = components.Count;
        for (var i = 0; i < count; i++)
        {
            var component = components[i];
            if (component.IsActiveNow && component.HadFirstFrame) component.CallAfterFrame();
        }
    }

    public override string ToString() => $"{Name} (#{BuildIndex})";
}
