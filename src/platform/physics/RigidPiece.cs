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
    private readonly MemberFrame[] _frames;
    private readonly List<ColliderShape> _shapes;
    private readonly InertiaSum _inertia;
    private readonly Vector3 _startCentre;
    private Vector3 _startVelocity;
    private Vector3 _startSpin;
    private Quaternion _tilt;
    private float _planeZ;
    private bool _moved;
    private Vector3 _ownVelocity;
    private Vector3 _ownAngularVelocity;
    private RigidBody? _body;

    /// <summary>Where a member sits in the piece's frame.</summary>
    /// <param name="Offset">The member object's origin.</param>
    /// <param name="Rotation">The member object's rotation relative to the piece's frame.</param>
    /// <param name="Centre">The member's own centre of mass.</param>
    private readonly record struct MemberFrame(Vector3 Offset, Quaternion Rotation, Vector3 Centre);

    private RigidPiece(List<PhysicsBody> members, MemberFrame[] frames, List<ColliderShape> shapes, InertiaSum inertia, Vector3 centre, Quaternion frame)
    {
        _members = members;
        _frames = frames;
        _shapes = shapes;
        _inertia = inertia;
        _startCentre = centre;
        _tilt = frame;
        _planeZ = centre.Z;
    }

    /// <summary>The engine body, once the piece has entered the world.</summary>
    public RigidBody Body => _body!;

    /// <summary>Members ordered parents first, so writing their poses in this order is safe.</summary>
    public List<PhysicsBody> Members => _members;
    public List<ColliderShape> Shapes => _shapes;
    public bool IsDirty { get; set; }
    public bool IsKinematic { get; private init; }
    /// <summary>Some members are kinematic and some are not: the piece is kinematic as a whole.</summary>
    public bool MixesKinematic { get; private init; }
    public bool IsPlanar { get; private init; }
    public float Mass { get; private init; }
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

    /// <summary>Where the member's own centre of mass is in the world, as the last step left the piece.</summary>
    public Vector3 CentreOf(PhysicsBody member) => ToWorld(_frames[member.PieceSlot].Centre);

    /// <summary>The member's centre of mass in the world from its object's current pose, moves by code included.</summary>
    public Vector3 CurrentCentreOf(PhysicsBody member)
    {
        var frame = _frames[member.PieceSlot];
        var local = Vector3.Transform(frame.Centre - frame.Offset, Quaternion.Conjugate(frame.Rotation));
        return member.Object.Position + Vector3.Transform(local, member.Object.Rotation);
    }

    /// <summary>
    /// Works out the piece of <paramref name="members"/> (ordered parents first) at their objects' current poses,
    /// moving with the motions they carry, without touching the engine or the members yet.
    /// </summary>
    /// <exception cref="InvalidOperationException">A member's pose is not finite, or the members lie so far apart
    /// that the piece's centre or inertia cannot be represented.</exception>
    public static RigidPiece Plan(List<PhysicsBody> members, PhysicsBody anchor, Dictionary<PhysicsBody, CarriedMotion> carried)
    {
        foreach (var member in members)
        {
            PhysicsPose.Require(member.Object);
            foreach (var collider in member.Colliders) PhysicsPose.Require(collider.Object);
        }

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
        var frames = new MemberFrame[members.Count];
        var shapes = new List<ColliderShape>();
        var kinematic = false;
        var dynamic = false;
        var planar = true;
        var momentum = Vector3.Zero;
        var angularMomentum = Vector3.Zero;
        for (var i = 0; i < members.Count; i++)
        {
            var member = members[i];
            kinematic |= member.IsKinematic;
            dynamic |= !member.IsKinematic;
            planar &= member.IsPlanar;
            if (carried.TryGetValue(member, out var motion))
            {
                momentum += member.Mass * motion.Velocity;
                angularMomentum += member.Mass * motion.AngularVelocity;
            }

            var obj = member.Object;
            frames[i] = new MemberFrame(
                Vector3.Transform(obj.Position - centre, toPiece),
                Quaternion.Normalize(toPiece * obj.Rotation),
                Vector3.Transform(MemberCentreWorld(member) - centre, toPiece));
            AddMemberInertia(ref inertia, member, centre, toPiece);

            foreach (var collider in member.Colliders)
            {
                var colliderObject = collider.Object;
                var scale = colliderObject.WorldScale;
                var translation = Vector3.Transform(collider.WorldCenter - centre, toPiece);
                var rotation = Quaternion.Normalize(toPiece * colliderObject.Rotation);
                if (!PhysicsPose.IsFinite(translation)) throw TooFarApart(members, centre);
                shapes.Add(new ColliderShape(collider, collider.CreateGeometry(scale), scale, translation.ToJitter(), rotation.ToJitterMatrix()));
            }
        }

        if (!float.IsFinite(totalMass) || !PhysicsPose.IsFinite(centre) || !inertia.IsFinite) throw TooFarApart(members, centre);

        var piece = new RigidPiece(members.ToList(), frames, shapes, inertia, centre, frame)
        {
            IsKinematic = kinematic,
            MixesKinematic = kinematic && dynamic,
            IsPlanar = planar,
            Mass = totalMass,
        };
        if (!kinematic)
        {
            piece._startVelocity = piece.Planar(momentum / totalMass);
            piece._startSpin = piece.PlanarSpin(angularMomentum / totalMass);
        }
        return piece;
    }

    /// <summary>Creates the planned piece's engine body; from now on the members move with it.</summary>
    public void Enter(World engine)
    {
        var body = engine.CreateRigidBody();
        foreach (var shape in _shapes)
        {
            body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            shape.Owner.ShapeScale = shape.Scale;
        }
        EngineReserve.Contacts(body, Math.Max(EngineReserve.StaticContacts, EngineReserve.ContactsPerShape * _shapes.Count));
        EngineReserve.Removals(engine);
        body.SetMassInertia(_inertia.ToJitter(), Mass, false);
        body.Damping = (0f, 0f);
        body.AffectedByGravity = false;
        // Never asleep: the broad phase stops showing a sleeping body to the trigger test, and code may push it at any time.
        body.DeactivationTime = TimeSpan.MaxValue;
        body.Position = _startCentre.ToJitter();
        body.Orientation = _tilt.ToJitter();
        body.AllowedMotion = IsPlanar ? MotionAxes.PlaneXY : MotionAxes.All;
        if (IsKinematic) body.MotionType = MotionType.Kinematic;
        body.Tag = this;
        _body = body;

        for (var i = 0; i < _members.Count; i++)
        {
            _members[i].Piece = this;
            _members[i].PieceSlot = i;
        }
        RefreshTuning();
        if (!IsKinematic)
        {
            body.Velocity = _startVelocity.ToJitter();
            body.AngularVelocity = _startSpin.ToJitter();
        }
    }

    /// <summary>Takes the piece's body out of the engine; its members have no piece until the next regroup.</summary>
    public void Leave(World engine)
    {
        if (_body is not null) engine.Remove(_body);
        foreach (var member in _members)
            if (member.Piece == this) member.Piece = null;
    }

    private static InvalidOperationException TooFarApart(List<PhysicsBody> members, Vector3 centre) => new(
        $"Physics cannot simulate {Names(members)} as one rigid piece: their colliders are too large or lie too far apart (centre {centre}).");

    private static string Names(List<PhysicsBody> members)
    {
        const int shown = 3;
        var names = string.Join(", ", members.Take(shown).Select(m => $"'{m.Object.Name}'"));
        return members.Count > shown ? $"{names} and {members.Count - shown} more" : names;
    }

    /// <summary>Gravity and drag from the members' current settings; a change of these needs no rebuild.</summary>
    public void RefreshTuning()
    {
        float drag = 0f, angularDrag = 0f, gravityMass = 0f;
        var gravityCentre = Vector3.Zero;
        for (var i = 0; i < _members.Count; i++)
        {
            var member = _members[i];
            drag += member.Mass * member.Drag;
            angularDrag += member.Mass * member.AngularDrag;
            if (!member.UseGravity) continue;
            gravityMass += member.Mass;
            gravityCentre += member.Mass * _frames[i].Centre;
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
        for (var i = 0; i < _members.Count; i++)
            if (_members[i].HasVelocityWrite)
                velocity = _members[i].VelocityWrite - Vector3.Cross(spin, ToWorld(_frames[i].Centre) - centre);

        var positionMoved = mover is { HasPositionMove: true };
        var rotationMoved = mover is { HasRotationMove: true };
        var push = Vector3.Zero;
        var pushSpin = Vector3.Zero;
        if (!IsKinematic)
        {
            ref var data = ref Body.Data;
            var inverseInertia = data.InverseInertiaWorld;
            var inverseMass = 1f / Mass;
            for (var i = 0; i < _members.Count; i++)
            {
                var member = _members[i];
                var impulse = member.PendingImpulse + member.PendingForce * seconds;
                var angularImpulse = member.PendingAngularImpulse + member.PendingTorque * seconds;
                if (impulse == Vector3.Zero && angularImpulse == Vector3.Zero) continue;
                var arm = ToWorld(_frames[i].Centre) - centre;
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

            var moverFrame = _frames[mover.PieceSlot];
            var origin = ToWorld(moverFrame.Offset);
            var targetOrigin = positionMoved
                ? mover.PositionMove
                : origin + (velocity + Vector3.Cross(spin, origin - centre)) * seconds;
            if (rotationMoved)
            {
                var targetFrame = Quaternion.Normalize(mover.RotationMove * Quaternion.Conjugate(moverFrame.Rotation));
                spin = PlanarSpin(JitterMath.AngularVelocityBetween(rotation, targetFrame, seconds));
                if (!IsKinematic) spin = JitterMath.ClampLength(spin, maxTurnSpeed);
            }
            // The centre goes where the object's origin lands once the piece has turned as far as it will this step.
            var turned = JitterMath.Integrate(rotation, spin, seconds);
            var targetCentre = targetOrigin - Vector3.Transform(moverFrame.Offset, turned);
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
        var frame = _frames[member.PieceSlot];
        member.Object.SetPose(Position + Vector3.Transform(frame.Offset, rotation), Quaternion.Normalize(rotation * frame.Rotation));
    }

    /// <summary>Code moved <paramref name="member"/>'s object: the whole piece goes with it, keeping its velocity.</summary>
    public void Teleport(PhysicsBody member)
    {
        var obj = member.Object;
        var own = _frames[member.PieceSlot];
        var frame = Quaternion.Normalize(obj.Rotation * Quaternion.Conjugate(own.Rotation));
        var centre = obj.Position - Vector3.Transform(own.Offset, frame);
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

        public readonly bool IsFinite =>
            float.IsFinite(_xx) && float.IsFinite(_xy) && float.IsFinite(_xz) && float.IsFinite(_yy) && float.IsFinite(_yz) && float.IsFinite(_zz);

        public readonly JSymmetricMatrix ToJitter() => new(_xx, _xy, _xz, _yy, _yz, _zz);
    }
}
