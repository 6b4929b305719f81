using System.Numerics;
using DigRace.Platform.Scenes;
using Jitter2;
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
/// objects of each pair, once per pair of objects per step, not per collider. Callbacks run after the engine
/// step, so they may remove objects safely; a removed or deactivated collider's pairs end at the next step,
/// and nothing is delivered to an object that is gone. A pose the engine cannot take (not finite, or
/// members of one piece too far apart) is refused with an error naming the object, before the engine sees it.
/// </remarks>
public sealed class PhysicsWorld : IDisposable
{
    // The fastest a move drives a dynamic body, so a move toward a far target cannot fling it through blocks.
    private const float MaxMoveSpeed = 50f;
    private const float MaxMoveTurnSpeed = 30f;

    private readonly World _engine = new();
    private readonly ContactReporter _reporter;
    private readonly StaticColliders _statics;
    private readonly PieceGraph _graph;
    private readonly ColliderPlacement _placement;
    private readonly SceneFollower _follower;
    private readonly RayCaster _rays;
    private bool _disposed;
    private Vector3 _gravity = new(0f, -9.81f, 0f);

    internal PhysicsWorld(Scene scene)
    {
        Scene = scene;
        Layers = new LayerCollisionMatrix();
        Layers.Changed += RefilterAll;
        _reporter = new ContactReporter(scene);
        _statics = new StaticColliders(_engine, _reporter);
        _graph = new PieceGraph(scene, _engine, _reporter);
        _placement = new ColliderPlacement(this, _statics, _graph);
        _follower = new SceneFollower(scene, _statics, _graph);
        _rays = new RayCaster(_engine);

        _engine.SolveMode = SolveMode.Deterministic;
        // Static colliders sleep, so the engine neither refreshes their bounds nor pairs them with one another
        // every step. Pieces never sleep (see RigidPiece.Enter): a sleeping body drops out of trigger overlaps.
        _engine.AllowDeactivation = true;
        _engine.Gravity = JVector.Zero;
        _engine.BroadPhaseFilter = new CollisionFilter(Layers, _reporter.TriggerPairs);
        EngineReserve.World(_engine);
    }

    public Scene Scene { get; }

    public LayerCollisionMatrix Layers { get; }

    /// <summary>Acceleration of bodies that use gravity, in units per second squared.</summary>
    public Vector3 Gravity
    {
        get => _gravity;
        set
        {
            if (!PhysicsPose.IsFinite(value))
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
        if (_disposed || !(length > 1e-12f) || !float.IsFinite(length) || !(maxDistance > 0f) || !PhysicsPose.IsFinite(origin)) return false;

        SyncFromScene();
        var reach = float.IsFinite(maxDistance) ? maxDistance : float.MaxValue;
        return _rays.Cast(origin, direction / length, reach, layerMask, hitTriggers, out hit);
    }

    public bool Raycast(Ray ray, float maxDistance, int layerMask, out RayHit hit, bool hitTriggers = false) =>
        Raycast(ray.Origin, ray.Direction, maxDistance, layerMask, out hit, hitTriggers);

    // ---- The step ----

    /// <summary>One fixed step: the world steps, then contact and trigger callbacks are dispatched.</summary>
    internal void Step(float seconds)
    {
        if (_disposed) return;
        SyncFromScene();

        var pieces = _graph.Pieces;
        foreach (var piece in pieces) piece.BeforeStep(seconds, Gravity, MaxMoveSpeed, MaxMoveTurnSpeed);
        _reporter.BeginStep();
        _engine.Step(seconds, multiThread: false);
        foreach (var piece in pieces) piece.AfterStep();

        _follower.WriteBack();
        _reporter.ObserveContacts(pieces);
        _reporter.Report();
    }

    /// <summary>Brings the engine in line with the scene: new and moved colliders, moved bodies, joints made or broken.</summary>
    private void SyncFromScene()
    {
        _placement.PlaceWaiting();
        _follower.FollowMoves();
        _graph.Update();
        _follower.Settle();
    }

    void IDisposable.Dispose() => Dispose();

    /// <summary>The scene is unloaded: the engine's memory is released and the world answers nothing any more.</summary>
    internal void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _reporter.Clear();
        _graph.Clear();
        _statics.Clear();
        _placement.Clear();
        _follower.Clear();
        _engine.Dispose();
    }

    // ---- Components joining, leaving and changing ----

    internal void AddCollider(Collider collider)
    {
        if (!_disposed) _placement.Add(collider);
    }

    internal void RemoveCollider(Collider collider)
    {
        if (!_disposed) _placement.Remove(collider);
    }

    /// <summary>Size, centre or trigger flag changed: the shape is rebuilt before the next step.</summary>
    internal void OnColliderChanged(Collider collider)
    {
        if (_disposed) return;
        if (collider.StaticBody is not null) _statics.Reshape(collider);
        else if (collider.Body is { } body) _graph.MarkDirty(body);
    }

    internal void OnColliderLayerChanged(Collider collider)
    {
        if (!_disposed && collider.Shape is { } shape) Refilter(shape.RigidBody);
    }

    internal void AddBody(PhysicsBody body)
    {
        if (_disposed) return;
        _graph.AddBody(body);
        _placement.BodyAdded(body);
    }

    internal void RemoveBody(PhysicsBody body)
    {
        if (_disposed) return;
        _graph.RemoveBody(body);
        _placement.BodyRemoved(body);
    }

    /// <summary>Kinematic, planar or mass changed: the body's piece is rebuilt before the next step.</summary>
    internal void OnBodyChanged(PhysicsBody body) => _graph.MarkDirty(body);

    /// <summary>Gravity or drag changed: the piece's totals are refreshed.</summary>
    internal void OnBodyTuned(PhysicsBody body) => body.Piece?.RefreshTuning();

    internal void AddJoint(FixedJoint joint)
    {
        if (!_disposed) _graph.AddJoint(joint);
    }

    internal void RemoveJoint(FixedJoint joint)
    {
        if (!_disposed) _graph.RemoveJoint(joint);
    }

    internal void OnJointChanged() => _graph.JointChanged();

    private void RefilterAll()
    {
        if (_disposed) return;
        foreach (var piece in _graph.Pieces) Refilter(piece.Body);
    }

    private static void Refilter(RigidBody body)
    {
        body.ClearContactCache();
        if (body.MotionType != MotionType.Static) body.SetActivationState(true);
    }
}
