using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace DigRace.Platform.Physics;

/// <summary>
/// Bodies joined by fixed joints, simulated as one engine body: mass and inertia summed from the members,
/// centred on their common centre of mass, one shape per collider. Each member keeps its own scene object,
/// whose pose follows the piece. A lone body is a piece of one.
/// </summary>
/// <remarks>
/// A chain of engine joints is too soft to hold a machine of parts in shape at race speeds; one body per
/// rigid group is exact, and splitting it when a joint breaks is cheap.
/// </remarks>
internal sealed class RigidPiece
{
    private readonly List<PhysicsBody> _members;
    private readonly List<ColliderShape> _shapes;
    private Quaternion _tilt;
    private float _planeZ;
    private bool _moved;
    private Vector3 _ownVelocity;
    private Vector3 _ownAngularVelocity;

    private RigidPiece(RigidBody body, List<PhysicsBody> members, List<ColliderShape> shapes)
    {
        Body = body;
        _members = members;
        _shapes = shapes;
    }

    public RigidBody Body { get; }

    /// <summary>Members ordered parents first, so writing their poses in this order is safe.</summary>
    public List<PhysicsBody> Members => _members;
    public List<ColliderShape> Shapes => _shapes;
    public bool IsDirty { get; set; }
    public bool IsKinematic { get; private set; }
    public bool IsPlanar { get; private set; }
    public float Mass { get; private set; }
    private float Drag { get; set; }
    private float AngularDrag { get; set; }
    private float GravityMass { get; set; }
    private Vector3 GravityCentre { get; set; }

    public Vector3 Position => Body.Position.ToNumerics();
    public Quaternion Rotation => Body.Orientation.ToNumerics();
    public Vector3 AngularVelocity => Body.AngularVelocity.ToNumerics();

    public Vector3 ToWorld(Vector3 pieceLocal) => Position + Vector3.Transform(pieceLocal, Rotation);

    public Vector3 PointVelocity(Vector3 worldPoint) =>
        Body.Velocity.ToNumerics() + Vector3.Cross(AngularVelocity, worldPoint - Position);

    /// <summary>Builds the piece of <paramref name="members"/> (ordered parents first) at their objects' current poses.</summary>
    public static RigidPiece Create(World world, List<PhysicsBody> members, PhysicsBody anchor)
    {
        var frame = anchor.Object.Rotation;
        var toPiece = Quaternion.Conjugate(frame);

        var totalMass = 0f;
        var weighted = Vector3.Zero;
        foreach (var member in members)
        {
            totalMass += member.Mass;
            weighted += member.Mass * MemberCentreWorld(member);
        }
        var centre = weighted / totalMass;

        var inertia = new InertiaSum();
        var shapes = new List<ColliderShape>();
        var kinematic = false;
        var planar = true;
        var velocity = Vector3.Zero;
        var angularVelocity = Vector3.Zero;
        foreach (var member in members)
        {
            kinematic |= member.IsKinematic;
            planar &= member.IsPlanar;
            velocity += member.Mass * member.CarriedVelocity;
            angularVelocity += member.Mass * member.CarriedAngularVelocity;

            var obj = member.Object;
            member.PieceOffset = Vector3.Transform(obj.Position - centre, toPiece);
            member.PieceRotation = Quaternion.Normalize(toPiece * obj.Rotation);
            member.PieceCentre = Vector3.Transform(MemberCentreWorld(member) - centre, toPiece);
            AddMemberInertia(ref inertia, member, centre, toPiece);

            foreach (var collider in member.Colliders)
            {
                var colliderObject = collider.Object;
                var scale = colliderObject.WorldScale;
                var translation = Vector3.Transform(collider.WorldCenter - centre, toPiece);
                var rotation = Quaternion.Normalize(toPiece * colliderObject.Rotation);
                shapes.Add(new ColliderShape(collider, collider.CreateGeometry(scale), translation.ToJitter(), rotation.ToJitterMatrix()));
                collider.ShapeScale = scale;
            }
        }

        var body = world.CreateRigidBody();
        foreach (var shape in shapes) body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        body.SetMassInertia(inertia.ToJitter(), totalMass, false);
        body.Damping = (0f, 0f);
        body.AffectedByGravity = false;
        body.Position = centre.ToJitter();
        body.Orientation = frame.ToJitter();
        body.AllowedMotion = planar ? MotionAxes.PlaneXY : MotionAxes.All;
        if (kinematic) body.MotionType = MotionType.Kinematic;

        var piece = new RigidPiece(body, new List<PhysicsBody>(members), shapes)
        {
            IsKinematic = kinematic,
            IsPlanar = planar,
            Mass = totalMass,
            _tilt = frame,
            _planeZ = centre.Z,
        };
        body.Tag = piece;
        piece.RefreshTuning();
        if (!kinematic)
        {
            body.Velocity = piece.Planar(velocity / totalMass).ToJitter();
            body.AngularVelocity = piece.PlanarSpin(angularVelocity / totalMass).ToJitter();
        }
        foreach (var member in members) member.Piece = piece;
        return piece;
    }

    /// <summary>Gravity and drag from the members' current settings; a change of these needs no rebuild.</summary>
    public void RefreshTuning()
    {
        float drag = 0f, angularDrag = 0f, gravityMass = 0f;
        var gravityCentre = Vector3.Zero;
        foreach (var member in _members)
        {
            drag += member.Mass * member.Drag;
            angularDrag += member.Mass * member.AngularDrag;
            if (!member.UseGravity) continue;
            gravityMass += member.Mass;
            gravityCentre += member.Mass * member.PieceCentre;
        }
        Drag = drag / Mass;
        AngularDrag = angularDrag / Mass;
        GravityMass = gravityMass;
        GravityCentre = gravityMass > 0f ? gravityCentre / gravityMass : Vector3.Zero;
    }

    /// <summary>Applies the members' writes, gravity and drag, then turns a requested move into this step's velocity.</summary>
    /// <remarks>
    /// A move decides the piece's motion for its step, so the pushes of that step (forces, impulses) are added
    /// to the move's velocity for that step alone: a moved piece drifts by what it was pushed in each step,
    /// and no speed built up under moves is kept for when the moves stop. A position move takes over the linear
    /// motion and a rotation move the spin; the other part of the motion is simulated as usual.
    /// </remarks>
    public void BeforeStep(float seconds, Vector3 gravity, float maxMoveSpeed, float maxTurnSpeed)
    {
        var centre = Position;
        var rotation = Rotation;
        var velocity = Body.Velocity.ToNumerics();
        var spin = AngularVelocity;
        PhysicsBody? mover = null;

        foreach (var member in _members)
        {
            if (member.HasAngularVelocityWrite) spin = member.AngularVelocityWrite;
            if (member.HasPositionMove || member.HasRotationMove) mover ??= member;
        }
        foreach (var member in _members)
            if (member.HasVelocityWrite)
                velocity = member.VelocityWrite - Vector3.Cross(spin, ToWorld(member.PieceCentre) - centre);

        var positionMoved = mover is { HasPositionMove: true };
        var rotationMoved = mover is { HasRotationMove: true };
        var push = Vector3.Zero;
        var pushSpin = Vector3.Zero;
        if (!IsKinematic)
        {
            ref var data = ref Body.Data;
            var inverseInertia = data.InverseInertiaWorld;
            var inverseMass = 1f / Mass;
            foreach (var member in _members)
            {
                var impulse = member.PendingImpulse + member.PendingForce * seconds;
                var angularImpulse = member.PendingAngularImpulse + member.PendingTorque * seconds;
                if (impulse == Vector3.Zero && angularImpulse == Vector3.Zero) continue;
                var arm = ToWorld(member.PieceCentre) - centre;
                push += impulse * inverseMass;
                pushSpin += Turn(inverseInertia, Vector3.Cross(arm, impulse) + angularImpulse);
            }
            if (!positionMoved) velocity += push;
            if (!rotationMoved) spin += pushSpin;

            // A body being moved in position follows the move alone; gravity would only pile up in its own velocity.
            if (GravityMass > 0f && !positionMoved)
            {
                var impulse = gravity * (GravityMass * seconds);
                velocity += impulse * inverseMass;
                if (GravityMass < Mass) spin += Turn(inverseInertia, Vector3.Cross(ToWorld(GravityCentre) - centre, impulse));
            }
            if (Drag > 0f) velocity *= MathF.Exp(-Drag * seconds);
            if (AngularDrag > 0f) spin *= MathF.Exp(-AngularDrag * seconds);
        }

        velocity = Planar(velocity);
        spin = PlanarSpin(spin);

        if (mover is not null)
        {
            _moved = true;
            _ownVelocity = velocity;
            _ownAngularVelocity = spin;

            var origin = ToWorld(mover.PieceOffset);
            var targetOrigin = positionMoved
                ? mover.PositionMove
                : origin + (velocity + Vector3.Cross(spin, origin - centre)) * seconds;
            if (rotationMoved)
            {
                var targetFrame = Quaternion.Normalize(mover.RotationMove * Quaternion.Conjugate(mover.PieceRotation));
                spin = PlanarSpin(JitterMath.AngularVelocityBetween(rotation, targetFrame, seconds));
                if (!IsKinematic) spin = JitterMath.ClampLength(spin, maxTurnSpeed);
            }
            // The centre goes where the object's origin lands once the piece has turned as far as it will this step.
            var turned = JitterMath.Integrate(rotation, spin, seconds);
            var targetCentre = targetOrigin - Vector3.Transform(mover.PieceOffset, turned);
            velocity = Planar((targetCentre - centre) / seconds);
            if (!IsKinematic) velocity = JitterMath.ClampLength(velocity, maxMoveSpeed);
            if (positionMoved) velocity += Planar(push);
            if (rotationMoved) spin += PlanarSpin(pushSpin);
        }

        foreach (var member in _members) member.ClearWrites();
        Body.Velocity = velocity.ToJitter();
        Body.AngularVelocity = spin.ToJitter();
    }

    /// <summary>Ends a moved step with the piece's own velocity, and holds a planar piece exactly in its plane.</summary>
    public void AfterStep()
    {
        if (_moved)
        {
            _moved = false;
            Body.Velocity = _ownVelocity.ToJitter();
            Body.AngularVelocity = _ownAngularVelocity.ToJitter();
        }
        if (!IsPlanar) return;

        var position = Body.Position;
        var roll = Rotation * Quaternion.Conjugate(_tilt);
        const float tolerance = 1e-6f;
        if (MathF.Abs(position.Z - _planeZ) > tolerance) Body.Position = new JVector(position.X, position.Y, _planeZ);
        if (MathF.Abs(roll.X) > tolerance || MathF.Abs(roll.Y) > tolerance)
        {
            var pureRoll = Quaternion.Normalize(new Quaternion(0f, 0f, roll.Z, roll.W));
            Body.Orientation = Quaternion.Normalize(pureRoll * _tilt).ToJitter();
        }
    }

    /// <summary>Writes the simulated pose of <paramref name="member"/> to its scene object.</summary>
    public void WritePose(PhysicsBody member)
    {
        var rotation = Rotation;
        member.Object.SetPose(Position + Vector3.Transform(member.PieceOffset, rotation), Quaternion.Normalize(rotation * member.PieceRotation));
    }

    /// <summary>Code moved <paramref name="member"/>'s object: the whole piece goes with it, keeping its velocity.</summary>
    public void Teleport(PhysicsBody member)
    {
        var obj = member.Object;
        var frame = Quaternion.Normalize(obj.Rotation * Quaternion.Conjugate(member.PieceRotation));
        var centre = obj.Position - Vector3.Transform(member.PieceOffset, frame);
        Body.Position = centre.ToJitter();
        Body.Orientation = frame.ToJitter();
        _tilt = frame;
        _planeZ = centre.Z;
    }

    private Vector3 Planar(Vector3 velocity) => IsPlanar ? velocity with { Z = 0f } : velocity;
    private Vector3 PlanarSpin(Vector3 spin) => IsPlanar ? new Vector3(0f, 0f, spin.Z) : spin;

    private static Vector3 Turn(in JSymmetricMatrix inverseInertia, Vector3 angularImpulse) =>
        JVector.Transform(angularImpulse.ToJitter(), inverseInertia).ToNumerics();

    /// <summary>Where a member's mass sits: its solid colliders weighted by volume, or its origin when it has none.</summary>
    private static Vector3 MemberCentreWorld(PhysicsBody member)
    {
        var volume = 0f;
        var weighted = Vector3.Zero;
        foreach (var collider in member.Colliders)
        {
            if (collider.IsTrigger) continue;
            var v = collider.Volume(collider.Object.WorldScale);
            volume += v;
            weighted += v * collider.WorldCenter;
        }
        return volume > 0f ? weighted / volume : member.Object.Position;
    }

    private static void AddMemberInertia(ref InertiaSum inertia, PhysicsBody member, Vector3 centre, Quaternion toPiece)
    {
        var volume = 0f;
        foreach (var collider in member.Colliders)
            if (!collider.IsTrigger) volume += collider.Volume(collider.Object.WorldScale);

        if (volume <= 0f)
        {
            // No solid shape: count the mass as a unit cube at the object's origin, so the piece can still turn.
            var offset = Vector3.Transform(member.Object.Position - centre, toPiece);
            inertia.AddBox(new Vector3(member.Mass / 6f), Quaternion.Identity, member.Mass, offset);
            return;
        }

        foreach (var collider in member.Colliders)
        {
            if (collider.IsTrigger) continue;
            var scale = collider.Object.WorldScale;
            var mass = member.Mass * collider.Volume(scale) / volume;
            var offset = Vector3.Transform(collider.WorldCenter - centre, toPiece);
            var rotation = Quaternion.Normalize(toPiece * collider.Object.Rotation);
            inertia.AddBox(collider.PrincipalInertia(scale, mass), rotation, mass, offset);
        }
    }

    /// <summary>An inertia tensor summed from boxes, each rotated into the piece's frame and moved off its centre.</summary>
    private struct InertiaSum
    {
        private float _xx, _xy, _xz, _yy, _yz, _zz;

        public void AddBox(Vector3 principal, Quaternion rotation, float mass, Vector3 offset)
        {
            AddAxis(Vector3.Transform(Vector3.UnitX, rotation), principal.X);
            AddAxis(Vector3.Transform(Vector3.UnitY, rotation), principal.Y);
            AddAxis(Vector3.Transform(Vector3.UnitZ, rotation), principal.Z);

            // Parallel axes: m (|d|² E − d dᵀ).
            var d2 = offset.LengthSquared();
            _xx += mass * (d2 - offset.X * offset.X);
            _yy += mass * (d2 - offset.Y * offset.Y);
            _zz += mass * (d2 - offset.Z * offset.Z);
            _xy -= mass * offset.X * offset.Y;
            _xz -= mass * offset.X * offset.Z;
            _yz -= mass * offset.Y * offset.Z;
        }

        private void AddAxis(Vector3 axis, float moment)
        {
            _xx += moment * axis.X * axis.X;
            _xy += moment * axis.X * axis.Y;
            _xz += moment * axis.X * axis.Z;
            _yy += moment * axis.Y * axis.Y;
            _yz += moment * axis.Y * axis.Z;
            _zz += moment * axis.Z * axis.Z;
        }

        public readonly JSymmetricMatrix ToJitter() => new(_xx, _xy, _xz, _yy, _yz, _zz);
    }
}
