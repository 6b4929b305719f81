using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;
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
public sealed class PhysicsWorld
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

    // ---- Taking over what code changed ----

    /// <summary>Brings the engine in line with the scene: new and moved colliders, moved bodies, joints made or broken.</summary>
    private void SyncFromScene()
    {
        if (_disposed) return;
        PlaceColliders();
        FollowStaticColliders();
        FollowAttachedColliders();
        FollowBodies();
        CheckJoints();
        if (_topologyDirty) Regroup();
        if (_writeOrderDirty) RebuildWriteOrder();
    }

    private void PlaceColliders()
    {
        foreach (var root in _reattachRoots)
        {
            if (root.IsDead) continue;
            _scratchColliders.Clear();
            root.FindAllInChildren(_scratchColliders);
            foreach (var collider in _scratchColliders)
            {
                if (collider.World != this || !collider.IsActiveAndEnabled || collider.AwaitingPlacement) continue;
                if (NearestBody(collider.Object) == collider.Body && collider.Shape is not null) continue;
                Unplace(collider);
                QueuePlacement(collider);
            }
        }
        _reattachRoots.Clear();
        _scratchColliders.Clear();

        foreach (var collider in _unplaced)
        {
            collider.AwaitingPlacement = false;
            Place(collider);
        }
        _unplaced.Clear();
    }

    private void FollowStaticColliders()
    {
        foreach (var collider in _staticColliders)
        {
            var stamp = PoseStamp.Of(collider.Object);
            if (stamp == collider.Stamp) continue;
            collider.Stamp = stamp;
            if (collider.Object.WorldScale != collider.ShapeScale) ReplaceStaticShape(collider);
            PoseStaticBody(collider);
        }
    }

    private void FollowAttachedColliders()
    {
        foreach (var piece in _pieces)
        {
            foreach (var shape in piece.Shapes)
            {
                var collider = shape.Owner;
                if (collider.Body is not { } body || collider.Shape != shape) continue;
                var stamp = PoseStamp.Of(collider.Object, body.Object);
                if (stamp == collider.Stamp) continue;
                collider.Stamp = stamp;
                MarkDirty(body);
            }
        }
    }

    private void FollowBodies()
    {
        foreach (var body in _writeOrder)
        {
            var piece = body.Piece;
            if (piece is null || piece.IsDirty || !body.InWorld) continue;
            var stamp = PoseStamp.Of(body.Object);
            if (stamp == body.Stamp) continue;

            // Code moved this object (or something above it): the whole piece goes with it.
            _writeOrderDirty = true;
            if (HasScaleChanged(body))
            {
                MarkDirty(body);
                continue;
            }
            piece.Teleport(body);
            foreach (var member in piece.Members)
                if (member != body) piece.WritePose(member);
            foreach (var member in piece.Members) member.Stamp = PoseStamp.Of(member.Object);
        }
    }

    private static bool HasScaleChanged(PhysicsBody body)
    {
        foreach (var collider in body.Colliders)
            if (collider.Shape is not null && collider.Object.WorldScale != collider.ShapeScale) return true;
        return false;
    }

    private void CheckJoints()
    {
        foreach (var joint in _joints)
        {
            joint.TryGetLink(out var a, out var b);
            if (a == joint.LinkedA && b == joint.LinkedB) continue;
            if (joint.LinkedA is { } oldA) MarkDirty(oldA);
            if (joint.LinkedB is { } oldB) MarkDirty(oldB);
            if (a is not null) MarkDirty(a);
            if (b is not null) MarkDirty(b);
            joint.LinkedA = a;
            joint.LinkedB = b;
            _topologyDirty = true;
        }
    }

    // ---- Rigid pieces ----

    /// <summary>Rebuilds the pieces that changed: bodies joined now form one piece, each keeping the motion it had.</summary>
    private void Regroup()
    {
        _topologyDirty = false;
        foreach (var body in _bodies)
        {
            body.Links.Clear();
            body.Visited = false;
        }
        foreach (var joint in _joints)
        {
            if (joint.LinkedA is not { } a || joint.LinkedB is not { } b) continue;
            a.Links.Add(b);
            b.Links.Add(a);
        }

        // A new joint may tie an untouched piece to a changed one: it is rebuilt too.
        for (var spread = true; spread;)
        {
            spread = false;
            foreach (var body in _bodies)
            {
                if (!NeedsPiece(body)) continue;
                foreach (var linked in body.Links)
                {
                    if (linked.Piece is not { IsDirty: false } clean) continue;
                    clean.IsDirty = true;
                    spread = true;
                }
            }
        }

        foreach (var body in _bodies)
        {
            if (!NeedsPiece(body)) continue;
            if (body.Piece is { } old)
            {
                body.CarriedVelocity = old.IsKinematic ? Vector3.Zero : old.PointVelocity(body.CurrentCentre());
                body.CarriedAngularVelocity = old.IsKinematic ? Vector3.Zero : old.AngularVelocity;
            }
            else
            {
                body.CarriedVelocity = Vector3.Zero;
                body.CarriedAngularVelocity = Vector3.Zero;
            }
        }

        for (var i = _pieces.Count - 1; i >= 0; i--)
        {
            if (!_pieces[i].IsDirty) continue;
            DestroyPiece(_pieces[i]);
            _pieces.RemoveAt(i);
        }

        foreach (var anchor in _bodies)
        {
            if (anchor.Piece is not null || anchor.Visited) continue;
            CollectJoined(anchor);
            var piece = RigidPiece.Create(_world, _group, anchor);
            foreach (var shape in piece.Shapes)
            {
                var collider = shape.Owner;
                collider.Shape = shape;
                collider.Stamp = PoseStamp.Of(collider.Object, collider.Body!.Object);
                _colliderByShape[shape.ShapeId] = collider;
            }
            foreach (var member in piece.Members) member.Stamp = PoseStamp.Of(member.Object);
            _pieces.Add(piece);
        }
        _group.Clear();
        _writeOrderDirty = true;
    }

    private static bool NeedsPiece(PhysicsBody body) => body.Piece is null || body.Piece.IsDirty;

    /// <summary>Fills <see cref="_group"/> with the bodies joined to <paramref name="anchor"/>, parents before children.</summary>
    private void CollectJoined(PhysicsBody anchor)
    {
        _group.Clear();
        anchor.Visited = true;
        _flood.Push(anchor);
        while (_flood.Count > 0)
        {
            var body = _flood.Pop();
            body.Depth = PoseStamp.DepthOf(body.Object);
            _group.Add(body);
            foreach (var linked in body.Links)
            {
                if (linked.Visited) continue;
                linked.Visited = true;
                _flood.Push(linked);
            }
        }
        SortByDepth(_group);
    }

    private void DestroyPiece(RigidPiece piece)
    {
        foreach (var shape in piece.Shapes)
        {
            _colliderByShape.Remove(shape.ShapeId);
            if (shape.Owner.Shape == shape) shape.Owner.Shape = null;
        }
        _world.Remove(piece.Body);
        foreach (var member in piece.Members)
            if (member.Piece == piece) member.Piece = null;
    }

    private void RebuildWriteOrder()
    {
        _writeOrderDirty = false;
        _writeOrder.Clear();
        foreach (var piece in _pieces)
        {
            foreach (var member in piece.Members)
            {
                member.Depth = PoseStamp.DepthOf(member.Object);
                _writeOrder.Add(member);
            }
        }
        SortByDepth(_writeOrder);
    }

    /// <summary>A stable sort, parents first; the lists are short.</summary>
    private static void SortByDepth(List<PhysicsBody> bodies)
    {
        for (var i = 1; i < bodies.Count; i++)
        {
            var body = bodies[i];
            var j = i - 1;
            while (j >= 0 && bodies[j].Depth > body.Depth)
            {
                bodies[j + 1] = bodies[j];
                j--;
            }
            bodies[j + 1] = body;
        }
    }

    private void MarkDirty(PhysicsBody body)
    {
        if (!body.InWorld) return;
        _topologyDirty = true;
        if (body.Piece is { } piece) piece.IsDirty = true;
    }

    // ---- Colliders ----

    /// <summary>The nearest body in the world on <paramref name="obj"/> or above it.</summary>
    internal static PhysicsBody? NearestBody(SceneObject obj)
    {
        for (var node = obj; node is not null; node = node.Parent)
        {
            var components = node.Components;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is PhysicsBody { InWorld: true } body) return body;
        }
        return null;
    }

    private void QueuePlacement(Collider collider)
    {
        collider.AwaitingPlacement = true;
        _unplaced.Add(collider);
    }

    private void Place(Collider collider)
    {
        collider.LayerIndex = collider.Object.Layer;
        var body = NearestBody(collider.Object);
        if (body is null)
        {
            CreateStatic(collider);
            return;
        }
        collider.Body = body;
        body.Colliders.Add(collider);
        MarkDirty(body);
    }

    private void CreateStatic(Collider collider)
    {
        var body = _world.CreateRigidBody();
        body.Tag = collider;
        collider.StaticBody = body;
        collider.StaticIndex = _staticColliders.Count;
        _staticColliders.Add(collider);
        ReplaceStaticShape(collider);
        PoseStaticBody(collider);
        body.MotionType = MotionType.Static;
        collider.Stamp = PoseStamp.Of(collider.Object);
    }

    private void ReplaceStaticShape(Collider collider)
    {
        var body = collider.StaticBody!;
        if (collider.Shape is { } old && old.RigidBody == body)
        {
            _colliderByShape.Remove(old.ShapeId);
            body.RemoveShape(old, MassInertiaUpdateMode.Preserve);
        }
        var scale = collider.Object.WorldScale;
        var shape = new ColliderShape(collider, collider.CreateGeometry(scale), JVector.Zero, JMatrix.Identity);
        body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        collider.Shape = shape;
        collider.ShapeScale = scale;
        _colliderByShape[shape.ShapeId] = collider;
    }

    private static void PoseStaticBody(Collider collider)
    {
        var body = collider.StaticBody!;
        body.Position = collider.WorldCenter.ToJitter();
        body.Orientation = collider.Object.Rotation.ToJitter();
    }

    /// <summary>Takes a collider out of the engine. An attached one leaves with its piece's rebuild.</summary>
    private void Unplace(Collider collider)
    {
        if (collider.StaticBody is { } staticBody)
        {
            if (collider.Shape is { } shape) _colliderByShape.Remove(shape.ShapeId);
            _world.Remove(staticBody);
            var last = _staticColliders[^1];
            _staticColliders[collider.StaticIndex] = last;
            last.StaticIndex = collider.StaticIndex;
            _staticColliders.RemoveAt(_staticColliders.Count - 1);
            collider.StaticBody = null;
            collider.StaticIndex = -1;
            collider.Shape = null;
        }
        else if (collider.Body is { } body)
        {
            body.Colliders.Remove(collider);
            MarkDirty(body);
            collider.Body = null;
        }
    }

    internal void AddCollider(Collider collider)
    {
        if (_disposed) return;
        QueuePlacement(collider);
    }

    internal void RemoveCollider(Collider collider)
    {
        if (_disposed) return;
        if (collider.AwaitingPlacement)
        {
            collider.AwaitingPlacement = false;
            _unplaced.Remove(collider);
        }
        Unplace(collider);
    }

    /// <summary>Size, centre or trigger flag changed: the shape is rebuilt before the next step.</summary>
    internal void OnColliderChanged(Collider collider)
    {
        if (_disposed) return;
        if (collider.StaticBody is not null)
        {
            ReplaceStaticShape(collider);
            PoseStaticBody(collider);
        }
        else if (collider.Body is { } body)
        {
            MarkDirty(body);
        }
    }

    internal void OnColliderLayerChanged(Collider collider)
    {
        if (_disposed || collider.Shape is not { } shape) return;
        Refilter(shape.RigidBody);
    }

    private void RefilterAll()
    {
        if (_disposed) return;
        foreach (var piece in _pieces) Refilter(piece.Body);
    }

    private static void Refilter(RigidBody body)
    {
        body.ClearContactCache();
        if (body.MotionType != MotionType.Static) body.SetActivationState(true);
    }

    // ---- Bodies and joints ----

    internal void AddBody(PhysicsBody body)
    {
        if (_disposed) return;
        body.InWorld = true;
        _bodies.Add(body);
        _topologyDirty = true;
        _reattachRoots.Add(body.Object);
    }

    internal void RemoveBody(PhysicsBody body)
    {
        if (_disposed) return;
        if (body.Piece is { } piece) piece.IsDirty = true;
        body.InWorld = false;
        _bodies.Remove(body);
        _topologyDirty = true;
        _writeOrderDirty = true;
        foreach (var collider in body.Colliders)
        {
            collider.Body = null;
            if (collider.IsActiveAndEnabled && !collider.AwaitingPlacement) QueuePlacement(collider);
        }
        body.Colliders.Clear();
    }

    /// <summary>Kinematic, planar or mass changed: the body's piece is rebuilt before the next step.</summary>
    internal void OnBodyChanged(PhysicsBody body) => MarkDirty(body);

    /// <summary>Gravity or drag changed: the piece's totals are refreshed.</summary>
    internal void OnBodyTuned(PhysicsBody body) => body.Piece?.RefreshTuning();

    internal void AddJoint(FixedJoint joint)
    {
        if (_disposed) return;
        _joints.Add(joint);
        _topologyDirty = true;
    }

    internal void RemoveJoint(FixedJoint joint)
    {
        if (_disposed) return;
        _joints.Remove(joint);
        if (joint.LinkedA is { } a) MarkDirty(a);
        if (joint.LinkedB is { } b) MarkDirty(b);
        joint.LinkedA = null;
        joint.LinkedB = null;
        _topologyDirty = true;
    }

    internal void OnJointChanged(FixedJoint joint) => _topologyDirty = true;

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
