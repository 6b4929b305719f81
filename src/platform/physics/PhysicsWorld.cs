using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace DigRace.Platform.Physics;

/// <summary>
/// A scene's physics world: its bodies, colliders and joints, stepped by the runtime at the fixed physics
/// step, single-threaded and in the engine's deterministic mode, so a seeded run replays exactly.
/// </summary>
/// <remarks>
/// Each step: moves made by code are taken over (objects moved, colliders added or removed, joints made or
/// broken), the bodies' gathered writes are applied, the engine steps, the simulated poses are written back
/// to the scene objects, and then contact and trigger begin/stay/end are delivered to the components of both
/// objects of each pair. Callbacks run after the engine step, so they may remove objects safely; a removed
/// or deactivated collider's pairs end at the next step, and nothing is delivered to an object that is gone.
/// </remarks>
public sealed partial class PhysicsWorld
{
    // The fastest a move drives a dynamic body, so a move toward a far target cannot fling it through blocks.
    private const float MaxMoveSpeed = 50f;
    private const float MaxMoveTurnSpeed = 30f;

    private readonly World _world = new();
    private readonly PairTracker _contactPairs = new();
    private readonly PairTracker _triggerPairs = new();
    private readonly List<PairEvent> _events = new();
    private readonly Dictionary<ulong, Collider> _colliderByShape = new();
    private readonly List<Collider> _staticColliders = new();
    private readonly List<Collider> _unplaced = new();
    private readonly List<SceneObject> _reattachRoots = new();
    private readonly List<Collider> _scratchColliders = new();
    private readonly List<PhysicsBody> _bodies = new();
    private readonly List<FixedJoint> _joints = new();
    private readonly List<RigidPiece> _pieces = new();
    private readonly List<PhysicsBody> _writeOrder = new();
    private readonly List<PhysicsBody> _group = new();
    private readonly Stack<PhysicsBody> _flood = new();
    private readonly DynamicTree.RayCastFilterPre _rayFilter;
    // The scene's pose-change count when the engine last took every move by code over.
    private int _followedPoseChanges = -1;
    // The scene's removal-request count when the joints were last checked for breaks.
    private int _checkedRemovalRequests = -1;
    private bool _topologyDirty;
    private bool _writeOrderDirty;
    private int _rayMask;
    private bool _rayHitsTriggers;
    private bool _disposed;
    private Vector3 _gravity = new(0f, -9.81f, 0f);

    internal PhysicsWorld(Scene scene)
    {
        Scene = scene;
        Layers = new LayerCollisionMatrix();
        Layers.Changed += RefilterAll;
        _world.SolveMode = SolveMode.Deterministic;
        // Sleeping bodies are not shown to the broad phase, which would drop trigger overlaps; the game has few bodies.
        _world.AllowDeactivation = false;
        _world.Gravity = JVector.Zero;
        _world.BroadPhaseFilter = new CollisionFilter(Layers, _triggerPairs);
        _rayFilter = AcceptsRay;
    }

    public Scene Scene { get; }

    public LayerCollisionMatrix Layers { get; }

    /// <summary>Acceleration of bodies that use gravity, in units per second squared.</summary>
    public Vector3 Gravity
    {
        get => _gravity;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Z))
                throw new ArgumentOutOfRangeException(nameof(value), value, "Gravity must be finite.");
            _gravity = value;
        }
    }

    /// <summary>The length of one physics step in seconds.</summary>
    public float StepLength => Scene.Runtime.Clock.PhysicsStep;

    // ---- Queries ----

    /// <summary>
    /// The nearest collider on a layer in <paramref name="layerMask"/> that a ray from <paramref name="origin"/>
    /// along <paramref name="direction"/> meets within <paramref name="maxDistance"/>. Triggers are skipped
    /// unless <paramref name="hitTriggers"/>. Sees objects as they are now, moves made by code included.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RayHit hit, bool hitTriggers = false)
    {
        hit = default;
        var length = direction.Length();
        if (_disposed || !(length > 1e-12f) || !float.IsFinite(length) || !(maxDistance > 0f)) return false;
        if (!float.IsFinite(origin.X) || !float.IsFinite(origin.Y) || !float.IsFinite(origin.Z)) return false;

        SyncFromScene();
        var unit = direction / length;
        _rayMask = layerMask;
        _rayHitsTriggers = hitTriggers;
        var reach = float.IsFinite(maxDistance) ? maxDistance : float.MaxValue;
        if (!_world.DynamicTree.RayCast(origin.ToJitter(), unit.ToJitter(), reach, _rayFilter, null, out var proxy, out var normal, out var distance))
            return false;
        if (proxy is not ColliderShape shape) return false;
        hit = new RayHit(shape.Owner, origin + unit * distance, normal.ToNumerics(), distance);
        return true;
    }

    public bool Raycast(Ray ray, float maxDistance, int layerMask, out RayHit hit, bool hitTriggers = false) =>
        Raycast(ray.Origin, ray.Direction, maxDistance, layerMask, out hit, hitTriggers);

    private bool AcceptsRay(IDynamicTreeProxy proxy) =>
        proxy is ColliderShape shape && LayerMask.Contains(_rayMask, shape.Owner.LayerIndex) && (_rayHitsTriggers || !shape.Owner.IsTrigger);

    // ---- The step ----

    /// <summary>One fixed step: the world steps, then contact and trigger callbacks are dispatched.</summary>
    internal void Step(float seconds)
    {
        if (_disposed) return;
        SyncFromScene();

        var gravity = Gravity;
        foreach (var piece in _pieces) piece.BeforeStep(seconds, gravity, MaxMoveSpeed, MaxMoveTurnSpeed);

        _triggerPairs.BeginStep();
        _contactPairs.BeginStep();
        _world.Step(seconds, multiThread: false);

        foreach (var piece in _pieces) piece.AfterStep();
        WritePoses();
        ObserveContacts();

        _contactPairs.Flush(_events, PairEventKind.ContactBegin, PairEventKind.ContactStay, PairEventKind.ContactEnd);
        _triggerPairs.Flush(_events, PairEventKind.TriggerBegin, PairEventKind.TriggerStay, PairEventKind.TriggerEnd);
        Dispatch();
    }

    private void WritePoses()
    {
        foreach (var body in _writeOrder) body.Piece!.WritePose(body);
        // Stamps are taken after all writes: a parent's write moves its children's world poses.
        foreach (var body in _writeOrder) body.Stamp = PoseStamp.Of(body.Object);
        // Only bodies moved, and their stamps are fresh: the scene is still in step with the engine.
        _followedPoseChanges = Scene.PoseChanges;
    }

    private void ObserveContacts()
    {
        foreach (var piece in _pieces)
        {
            foreach (var arbiter in piece.Body.Contacts)
            {
                var key = arbiter.Handle.Data.Key;
                if (_colliderByShape.TryGetValue(key.Key1, out var a) && _colliderByShape.TryGetValue(key.Key2, out var b))
                    _contactPairs.Observe(a, b);
            }
        }
    }

    private void Dispatch()
    {
        // Callbacks may add colliders or request removals; events already gathered are delivered as they were.
        for (var i = 0; i < _events.Count; i++)
        {
            var e = _events[i];
            Deliver(e.A.Object, e.Kind, e.B);
            Deliver(e.B.Object, e.Kind, e.A);
        }
        _events.Clear();
    }

    private void Deliver(SceneObject target, PairEventKind kind, Collider other)
    {
        if (target.IsDead || !target.ActiveInHierarchy || !Scene.IsLive) return;
        var components = target.Components;
        var count = components.Count;
        for (var i = 0; i < count && i < components.Count; i++)
        {
            var component = components[i];
            if (!component.IsActiveAndEnabled) continue;
            switch (kind)
            {
                case PairEventKind.ContactBegin: component.CallContactBegin(new Contact(other)); break;
                case PairEventKind.ContactStay: component.CallContactStay(new Contact(other)); break;
                case PairEventKind.ContactEnd: component.CallContactEnd(new Contact(other)); break;
                case PairEventKind.TriggerBegin: component.CallTriggerBegin(other); break;
                case PairEventKind.TriggerStay: component.CallTriggerStay(other); break;
                case PairEventKind.TriggerEnd: component.CallTriggerEnd(other); break;
            }
        }
    }

    /// <summary>The scene is unloaded: the engine's memory is released and the world answers nothing any more.</summary>
    internal void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _contactPairs.Clear();
        _triggerPairs.Clear();
        _events.Clear();
        _pieces.Clear();
        _staticColliders.Clear();
        _colliderByShape.Clear();
        _world.Dispose();
    }
}
