using System.Numerics;
using DigRace.Platform.Scenes;

namespace DigRace.Platform.Physics;

/// <summary>
/// Makes its scene object move physically. Its shape is the colliders on its object and on child objects
/// that have no body of their own. Bodies joined by <see cref="FixedJoint"/>s move together as one rigid piece.
/// </summary>
/// <remarks>
/// <para>Writes (velocities, impulses, forces, moves) are gathered and take effect at the start of the next
/// physics step, after joints made or broken since the last step have been applied: a part knocked off and
/// pushed in one go flies off alone. Reads give the simulated state of the last step.</para>
/// <para>The body's pose and its object's transform stay in step both ways: physics writes the object's
/// world pose after every step, and code that moves the object (or anything above it) moves the body,
/// with the rest of its rigid piece, before the next step.</para>
/// <para>A move by code sets the body's motion for its step: forces and impulses given in the same step are
/// added to that step's motion (a pushed, steered body drifts by the push in each step) and nothing of them
/// is kept for later, so the body does not leap off when the moves stop. Gravity does not pull a body that
/// is being moved in position.</para>
/// <para>A planar body (the default) moves in the screen plane (x, y) and rolls about the depth axis only.</para>
/// </remarks>
public sealed class PhysicsBody : Component
{
    private bool _isKinematic;
    private bool _useGravity = true;
    private float _mass = 1f;
    private float _drag;
    private float _angularDrag;
    private bool _isPlanar = true;

    // Simulation state, owned by the physics world.
    internal PhysicsWorld? World;
    internal RigidPiece? Piece;
    /// <summary>This body's place among its piece's members.</summary>
    internal int PieceSlot;
    internal bool InWorld;
    internal int Stamp;
    internal List<Collider> Colliders = new();

    // Writes waiting for the next step.
    internal bool HasVelocityWrite;
    internal Vector3 VelocityWrite;
    internal bool HasAngularVelocityWrite;
    internal Vector3 AngularVelocityWrite;
    internal Vector3 PendingImpulse;
    internal Vector3 PendingAngularImpulse;
    internal Vector3 PendingForce;
    internal Vector3 PendingTorque;
    internal bool HasPositionMove;
    internal Vector3 PositionMove;
    internal bool HasRotationMove;
    internal Quaternion RotationMove = Quaternion.Identity;

    /// <summary>Moved only by code (moves, velocity, teleports); pushes dynamic bodies, ignores static colliders.
    /// A rigid piece with one kinematic body is kinematic as a whole.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            World?.OnBodyChanged(this);
        }
    }

    /// <summary>Pulled by the world's gravity; true unless set.</summary>
    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            if (_useGravity == value) return;
            _useGravity = value;
            World?.OnBodyTuned(this);
        }
    }

    /// <summary>Mass in kilograms; 1 unless set. Spread over the body's solid colliders by volume.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!float.IsFinite(value) || value <= 0f) throw new ArgumentOutOfRangeException(nameof(value), value, "A mass must be a positive number.");
            if (_mass == value) return;
            _mass = value;
            World?.OnBodyChanged(this);
        }
    }

    /// <summary>Linear drag per second: the speed falls by the factor e^(−drag × seconds). 0 unless set.</summary>
    public float Drag
    {
        get => _drag;
        set
        {
            if (!float.IsFinite(value) || value < 0f) throw new ArgumentOutOfRangeException(nameof(value), value, "Drag is a number of zero or more.");
            if (_drag == value) return;
            _drag = value;
            World?.OnBodyTuned(this);
        }
    }

    /// <summary>Angular drag per second, like <see cref="Drag"/> for spin. 0 unless set.</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set
        {
            if (!float.IsFinite(value) || value < 0f) throw new ArgumentOutOfRangeException(nameof(value), value, "Drag is a number of zero or more.");
            if (_angularDrag == value) return;
            _angularDrag = value;
            World?.OnBodyTuned(this);
        }
    }

    /// <summary>Moves in the x/y plane and rolls about z only; true unless set. A rigid piece is planar when all its bodies are.</summary>
    public bool IsPlanar
    {
        get => _isPlanar;
        set
        {
            if (_isPlanar == value) return;
            _isPlanar = value;
            World?.OnBodyChanged(this);
        }
    }

    /// <summary>The velocity of this body's centre of mass, in units per second; a joined body reads its rigid piece's motion there.</summary>
    /// <remarks>The motion of a position or rotation move is not part of it: a moved body keeps its own velocity.</remarks>
    public Vector3 Velocity
    {
        get
        {
            if (HasVelocityWrite) return VelocityWrite;
            return Piece?.PointVelocity(Piece.CentreOf(this)) ?? Vector3.Zero;
        }
        set
        {
            RequireFinite(value, nameof(value));
            HasVelocityWrite = true;
            VelocityWrite = value;
        }
    }

    /// <summary>Spin in radians per second about the world axes (a planar body spins about z only).</summary>
    public Vector3 AngularVelocity
    {
        get
        {
            if (HasAngularVelocityWrite) return AngularVelocityWrite;
            return Piece?.AngularVelocity ?? Vector3.Zero;
        }
        set
        {
            RequireFinite(value, nameof(value));
            HasAngularVelocityWrite = true;
            AngularVelocityWrite = value;
        }
    }

    /// <summary>World position of the object's origin: where the last step put it, or where code has moved it since.</summary>
    public Vector3 Position => Object.Position;

    /// <summary>World rotation of the object: as the last step left it, or as code has turned it since.</summary>
    public Quaternion Rotation => Object.Rotation;

    /// <summary>An instantaneous change of momentum at this body's centre of mass (kg·units/s), applied at the start of the next step.</summary>
    public void AddImpulse(Vector3 impulse)
    {
        RequireFinite(impulse, nameof(impulse));
        PendingImpulse += impulse;
    }

    /// <summary>An instantaneous change of momentum at a world point, which also sets the body spinning.</summary>
    public void AddImpulse(Vector3 impulse, Vector3 worldPoint)
    {
        RequireFinite(impulse, nameof(impulse));
        RequireFinite(worldPoint, nameof(worldPoint));
        PendingImpulse += impulse;
        PendingAngularImpulse += Vector3.Cross(worldPoint - CurrentCentre(), impulse);
    }

    /// <summary>A force in newtons at the centre of mass for the next physics step; call it every step to keep pushing.</summary>
    public void AddForce(Vector3 force)
    {
        RequireFinite(force, nameof(force));
        PendingForce += force;
    }

    /// <summary>A force at a world point for the next physics step.</summary>
    public void AddForce(Vector3 force, Vector3 worldPoint)
    {
        RequireFinite(force, nameof(force));
        RequireFinite(worldPoint, nameof(worldPoint));
        PendingForce += force;
        PendingTorque += Vector3.Cross(worldPoint - CurrentCentre(), force);
    }

    /// <summary>
    /// Moves the object's origin to <paramref name="position"/> during the next step, colliding on the way:
    /// a dynamic body held back by a block stops there. The rest of its rigid piece comes along.
    /// </summary>
    public void MovePosition(Vector3 position)
    {
        RequireFinite(position, nameof(position));
        HasPositionMove = true;
        PositionMove = position;
    }

    /// <summary>Turns the object to <paramref name="rotation"/> about its origin during the next step, colliding on the way.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        if (!float.IsFinite(rotation.X) || !float.IsFinite(rotation.Y) || !float.IsFinite(rotation.Z) || !float.IsFinite(rotation.W) || rotation.LengthSquared() < 1e-12f)
            throw new ArgumentOutOfRangeException(nameof(rotation), rotation, "A rotation must be a finite, non-zero quaternion.");
        HasRotationMove = true;
        RotationMove = Quaternion.Normalize(rotation);
    }

    /// <summary>This body's centre of mass in the world, from its object's current pose.</summary>
    internal Vector3 CurrentCentre() => Piece?.CurrentCentreOf(this) ?? Object.Position;

    internal void ClearWrites()
    {
        HasVelocityWrite = false;
        HasAngularVelocityWrite = false;
        PendingImpulse = Vector3.Zero;
        PendingAngularImpulse = Vector3.Zero;
        PendingForce = Vector3.Zero;
        PendingTorque = Vector3.Zero;
        HasPositionMove = false;
        HasRotationMove = false;
    }

    protected override void OnCreate() => World = Scene.Physics;
    protected override void OnActivate() => World!.AddBody(this);
    protected override void OnDeactivate() => World!.RemoveBody(this);

    protected override void OnCopied()
    {
        World = null;
        Piece = null;
        InWorld = false;
        Colliders = new List<Collider>();
        ClearWrites();
    }

    private static void RequireFinite(Vector3 value, string name)
    {
        if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Z))
            throw new ArgumentOutOfRangeException(name, value, "The value must be finite.");
    }
}
