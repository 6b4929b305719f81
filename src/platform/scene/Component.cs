using DigRace.Platform.Timing;

namespace DigRace.Platform.Scenes;

/// <summary>
/// A behaviour attached to a <see cref="SceneObject"/>. It lives and dies with its object.
/// </summary>
/// <remarks>
/// Lifecycle, in the order the runtime calls it:
/// <list type="number">
/// <item><see cref="OnCreate"/> once, the first time the object is active in a live scene: at once for an
/// object added to an active tree, when a scene build or a template copy finishes, or later when an
/// inactive object is first activated. Content configures a component before this through the
/// <c>configure</c> argument of <see cref="SceneObject.AddComponent{T}(Action{T}?)"/>; a field marked
/// <see cref="RequiredAttribute"/> that is still unset at creation stops the game with the component and field named.</item>
/// <item><see cref="OnActivate"/> right after creation and each time the component becomes active again
/// (its object active in the hierarchy and the component enabled); <see cref="OnDeactivate"/> when that ends.</item>
/// <item><see cref="OnFirstFrame"/> once, at the start of the first frame the component is active in.</item>
/// <item>Every frame: <see cref="OnPhysicsStep"/> for each fixed physics step, then contact and trigger
/// callbacks (for a component that is one of the physics listeners), then <see cref="OnFrame"/>, then due routines and delayed calls, then <see cref="OnAfterFrame"/>.</item>
/// <item><see cref="OnRemove"/> at the end of the frame in which removal was requested, or when the scene is replaced.</item>
/// </list>
/// Timed routines and delayed calls belong to the component. Routines end when its object is deactivated
/// or the component is removed; delayed calls end only when the component is removed, so one that falls
/// due while its object is inactive still runs (a panel can schedule its own return while hidden).
/// An exception thrown from any of these, from a routine or a delayed call is logged once per component and
/// callback, and the frame goes on; a headless host fails on it unless told otherwise.
/// </remarks>
public abstract class Component
{
    private SceneObject? _object;
    private bool _enabled = true;
    private HashSet<string>? _reportedFaults;

    internal ComponentState State;
    internal bool IsActiveNow;
    internal bool HadFirstFrame;
    internal bool HasBeenCreated;
    internal readonly FrameCallbacks Callbacks;

    protected Component() => Callbacks = FrameCallbackTable.Of(GetType());

    /// <summary>The object this component is attached to.</summary>
    public SceneObject Object => _object ?? throw new InvalidOperationException(
        $"{GetType().Name} is not attached to a scene object; add it with {nameof(SceneObject)}.{nameof(SceneObject.AddComponent)}.");

    public Scene Scene => Object.Scene;
    public RuntimeServices Runtime => Object.Scene.Runtime;
    public GameClock Time => Object.Scene.Runtime.Clock;

    /// <summary>Requested for removal; the component still answers until the end of the frame.</summary>
    public bool IsRemoved => State >= ComponentState.RemovalRequested;

    /// <summary>Removed for good: its object is gone or its removal took effect.</summary>
    public bool IsDead => State == ComponentState.Dead;

    /// <summary>A disabled component gets no frame or physics callbacks; it stays attached.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            _object?.Scene.RefreshActivation(this);
        }
    }

    /// <summary>
    /// A game behaviour, as opposed to one of the engine's own components (bodies, colliders, joints,
    /// renderers, particles, animation controllers, cameras, widgets): every component the platform does not define.
    /// </summary>
    public bool IsBehaviour => GetType().Assembly != typeof(Component).Assembly;

    /// <summary>Enabled, created, and its object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => IsActiveNow;

    internal void Attach(SceneObject owner) => _object = owner;

    /// <summary>A field-by-field copy with a fresh lifecycle, not yet attached.</summary>
    internal Component CopyForTemplate()
    {
        var copy = (Component)MemberwiseClone();
        copy._object = null;
        copy._reportedFaults = null;
        copy.State = ComponentState.Pending;
        copy.IsActiveNow = false;
        copy.HadFirstFrame = false;
        copy.HasBeenCreated = false;
        return copy;
    }

    /// <summary>Requests removal of this component at the end of the current frame.</summary>
    public void Remove() => Object.Scene.RequestRemoval(this);

    /// <summary>Starts a timed routine owned by this component. It runs at once up to its first wait.</summary>
    public RoutineHandle StartRoutine(IEnumerator<Wait> routine) => Scene.Scheduler.Start(this, routine);

    /// <summary>Stops every timed routine this component is running.</summary>
    public void StopAllRoutines() => Scene.Scheduler.StopAll(this);

    /// <summary>
    /// Calls this component's own parameterless operation <paramref name="operation"/> after
    /// <paramref name="seconds"/> of scaled game time.
    /// </summary>
    public void CallLater(string operation, float seconds) => Scene.Scheduler.CallLater(this, operation, seconds);

    /// <summary>Whether a delayed call of <paramref name="operation"/> is waiting.</summary>
    public bool IsCallPending(string operation) => Scene.Scheduler.IsCallPending(this, operation);

    // Shortcuts that read as the game talks about its objects.
    public T? Find<T>() where T : class => Object.Find<T>();
    public T? FindInChildren<T>(bool includeInactive = false) where T : class => Object.FindInChildren<T>(includeInactive);
    public T? FindInParents<T>() where T : class => Object.FindInParents<T>();

    /// <summary>Called on a template copy after its fields were copied and its references remapped,
    /// before creation: deep-copy any per-object data here.</summary>
    protected virtual void OnCopied() { }

    protected virtual void OnCreate() { }
    protected virtual void OnActivate() { }
    protected virtual void OnDeactivate() { }
    protected virtual void OnFirstFrame() { }
    protected virtual void OnFrame() { }
    protected virtual void OnAfterFrame() { }
    protected virtual void OnPhysicsStep() { }
    protected virtual void OnRemove() { }

    // The runtime's entry points into the lifecycle; game code overrides the On… methods above. An exception
    // thrown by one is reported (see Runtime.CallbackFailed) and the frame goes on with the next component.
    internal void CallCopied() { try { OnCopied(); } catch (Exception e) { Fault(nameof(OnCopied), e); } }
    internal void CallCreate() { try { OnCreate(); } catch (Exception e) { Fault(nameof(OnCreate), e); } }
    internal void CallActivate() { try { OnActivate(); } catch (Exception e) { Fault(nameof(OnActivate), e); } }
    internal void CallDeactivate() { try { OnDeactivate(); } catch (Exception e) { Fault(nameof(OnDeactivate), e); } }
    internal void CallFirstFrame() { try { OnFirstFrame(); } catch (Exception e) { Fault(nameof(OnFirstFrame), e); } }
    internal void CallFrame() { try { OnFrame(); } catch (Exception e) { Fault(nameof(OnFrame), e); } }
    internal void CallAfterFrame() { try { OnAfterFrame(); } catch (Exception e) { Fault(nameof(OnAfterFrame), e); } }
    internal void CallPhysicsStep() { try { OnPhysicsStep(); } catch (Exception e) { Fault(nameof(OnPhysicsStep), e); } }
    internal void CallRemove() { try { OnRemove(); } catch (Exception e) { Fault(nameof(OnRemove), e); } }

    /// <summary>Reports an exception thrown by this component's code when the runtime called <paramref name="callback"/>.</summary>
    internal void Fault(string callback, Exception exception)
    {
        var first = (_reportedFaults ??= new HashSet<string>()).Add(callback);
        _object?.Scene.Runtime.ReportFault(new CallbackFault(GetType().Name, _object is null ? "" : CallbackFault.PathOf(_object), callback, exception), first);
    }

    public override string ToString() => _object is null ? GetType().Name : $"{_object.Name} ({GetType().Name})";
}

internal enum ComponentState
{
    /// <summary>Attached, waiting for its object to be active in a live scene.</summary>
    Pending,
    Created,
    RemovalRequested,
    Dead,
}
