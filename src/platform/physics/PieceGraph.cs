using DigRace.Platform.Scenes;
using Jitter2;

namespace DigRace.Platform.Physics;

/// <summary>
/// The bodies and fixed joints of a world, grouped into rigid pieces: bodies joined, directly or through
/// others, form one piece. Pieces are rebuilt only where something changed (a body or joint came or went,
/// a joint broke, a collider, mass or kinematic flag of a member changed), each body keeping the motion it had.
/// </summary>
internal sealed class PieceGraph
{
    private readonly Scene _scene;
    private readonly World _engine;
    private readonly ContactReporter _reporter;
    private readonly List<PhysicsBody> _bodies = new();
    private readonly List<FixedJoint> _joints = new();
    private readonly List<RigidPiece> _pieces = new();
    // Scratch of a regroup.
    private readonly List<RigidPiece> _planned = new();
    private readonly Dictionary<PhysicsBody, CarriedMotion> _carried = new();
    private readonly HashSet<PhysicsBody> _visited = new();
    private readonly Stack<PhysicsBody> _flood = new();
    private readonly List<(int Depth, PhysicsBody Body)> _group = new();
    private readonly List<PhysicsBody> _members = new();
    private bool _dirty;
    // The scene's removal-request count when the joints were last checked for breaks.
    private int _checkedRemovalRequests = -1;
    private bool _warnedMixedKinematic;

    public PieceGraph(Scene scene, World engine, ContactReporter reporter)
    {
        _scene = scene;
        _engine = engine;
        _reporter = reporter;
    }

    public List<RigidPiece> Pieces => _pieces;

    /// <summary>Counts the rebuilds, so followers of the pieces know when to look again.</summary>
    public int Version { get; private set; }

    public void AddBody(PhysicsBody body)
    {
        body.InWorld = true;
        _bodies.Add(body);
        _dirty = true;
    }

    public void RemoveBody(PhysicsBody body)
    {
        if (body.Piece is { } piece) piece.IsDirty = true;
        body.InWorld = false;
        _bodies.Remove(body);
        _dirty = true;
    }

    public void AddJoint(FixedJoint joint)
    {
        _joints.Add(joint);
        _dirty = true;
    }

    public void RemoveJoint(FixedJoint joint)
    {
        _joints.Remove(joint);
        if (joint.LinkedA is { } a) MarkDirty(a);
        if (joint.LinkedB is { } b) MarkDirty(b);
        joint.LinkedA = null;
        joint.LinkedB = null;
        _dirty = true;
    }

    public void JointChanged() => _dirty = true;

    /// <summary>The body's piece is rebuilt at the next update.</summary>
    public void MarkDirty(PhysicsBody body)
    {
        if (!body.InWorld) return;
        _dirty = true;
        if (body.Piece is { } piece) piece.IsDirty = true;
    }

    /// <summary>Applies joints made or broken since the last update and rebuilds the pieces that changed.</summary>
    /// <remarks>Joints are looked at only when a body or joint came or went, or something was requested for removal.</remarks>
    public void Update()
    {
        if (_dirty || _scene.RemovalRequests != _checkedRemovalRequests) CheckJoints();
        _checkedRemovalRequests = _scene.RemovalRequests;
        if (_dirty) Regroup();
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
            _dirty = true;
        }
    }

    /// <summary>
    /// Rebuilds the pieces that changed. The new pieces are worked out before any old one goes, so a piece
    /// refused for its members' poses leaves the world as it was, and the next update tries again.
    /// </summary>
    private void Regroup()
    {
        // A new joint may tie an untouched piece to a changed one: it is rebuilt too.
        for (var spread = true; spread;)
        {
            spread = false;
            foreach (var joint in _joints)
            {
                if (joint.LinkedA is not { } a || joint.LinkedB is not { } b) continue;
                spread |= Spread(a, b) | Spread(b, a);
            }
        }

        _carried.Clear();
        foreach (var body in _bodies)
        {
            if (!NeedsPiece(body) || body.Piece is not { IsKinematic: false } old) continue;
            _carried[body] = new CarriedMotion(old.PointVelocity(old.CurrentCentreOf(body)), old.AngularVelocity);
        }

        _visited.Clear();
        _planned.Clear();
        foreach (var anchor in _bodies)
        {
            if (!NeedsPiece(anchor) || _visited.Contains(anchor)) continue;
            CollectJoined(anchor);
            _planned.Add(RigidPiece.Plan(_members, anchor, _carried));
        }

        for (var i = _pieces.Count - 1; i >= 0; i--)
        {
            if (!_pieces[i].IsDirty) continue;
            Destroy(_pieces[i]);
            _pieces.RemoveAt(i);
        }
        foreach (var piece in _planned) Enter(piece);

        _planned.Clear();
        _carried.Clear();
        _members.Clear();
        _dirty = false;
        Version++;
    }

    private static bool NeedsPiece(PhysicsBody body) => body.Piece is null || body.Piece.IsDirty;

    private static bool Spread(PhysicsBody changed, PhysicsBody linked)
    {
        if (!NeedsPiece(changed) || linked.Piece is not { IsDirty: false } clean) return false;
        clean.IsDirty = true;
        return true;
    }

    /// <summary>Fills <see cref="_members"/> with the bodies joined to <paramref name="anchor"/>, parents before children.</summary>
    private void CollectJoined(PhysicsBody anchor)
    {
        _group.Clear();
        _visited.Add(anchor);
        _flood.Push(anchor);
        while (_flood.Count > 0)
        {
            var body = _flood.Pop();
            _group.Add((PoseStamp.DepthOf(body.Object), body));
            foreach (var joint in _joints)
            {
                var other = joint.LinkedA == body ? joint.LinkedB : joint.LinkedB == body ? joint.LinkedA : null;
                if (other is not null && _visited.Add(other)) _flood.Push(other);
            }
        }
        StableSort.Sort(_group, static (a, b) => a.Depth > b.Depth);
        _members.Clear();
        foreach (var (_, body) in _group) _members.Add(body);
        _group.Clear();
    }

    private void Enter(RigidPiece piece)
    {
        piece.Enter(_engine);
        foreach (var shape in piece.Shapes)
        {
            var collider = shape.Owner;
            collider.Shape = shape;
            collider.Stamp = PoseStamp.Of(collider.Object, collider.Body!.Object);
            _reporter.Register(shape);
        }
        foreach (var member in piece.Members) member.Stamp = PoseStamp.Of(member.Object);
        _pieces.Add(piece);
        if (piece.MixesKinematic) WarnMixedKinematic(piece);
    }

    private void Destroy(RigidPiece piece)
    {
        foreach (var shape in piece.Shapes)
        {
            _reporter.Unregister(shape);
            if (shape.Owner.Shape == shape) shape.Owner.Shape = null;
        }
        piece.Leave(_engine);
    }

    /// <summary>A kinematic member makes its whole piece kinematic, which static colliders do not stop: said once, as it is rarely meant.</summary>
    private void WarnMixedKinematic(RigidPiece piece)
    {
        if (_warnedMixedKinematic) return;
        _warnedMixedKinematic = true;
        var kinematic = piece.Members.First(m => m.IsKinematic);
        var dynamic = piece.Members.First(m => !m.IsKinematic);
        _scene.Runtime.Log.Warning(
            $"physics: '{dynamic.Object.Name}' is joined to kinematic '{kinematic.Object.Name}', so their piece of {piece.Members.Count} bodies "
            + "is kinematic as a whole: it moves only by code and passes through static colliders (warned once)");
    }

    public void Clear()
    {
        _pieces.Clear();
        _bodies.Clear();
        _joints.Clear();
    }
}
