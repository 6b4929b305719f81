/*
 * Regroup turns the graph of bodies and joint links into rigid pieces, rebuilding only the dirty
 * ones and those linked to them. It works in a fixed order: links are rebuilt, dirtiness spreads,
 * velocities are saved from the old pieces, those pieces are destroyed, and each body left without
 * one starts a flood fill whose group becomes a new piece. MarkDirty is how other code requests
 * this. RebuildWriteOrder then lists the members of the pieces by depth, parents first.
 */
using System.Numerics;

namespace DigRace.Platform.Physics;

// Bodies joined by fixed joints, grouped into rigid pieces and regrouped when joints are made or broken.
public sealed partial class PhysicsWorld
{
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
            // A joint with an unresolved end links nothing, so its bodies can end up in separate
            // pieces.
            if (joint.LinkedA is not { } a || joint.LinkedB is not { } b) continue;
            a.Links.Add(b);
            b.Links.Add(a);
        }

        // A new joint may tie an untouched piece to a changed one: it is rebuilt too.
        for (var spread = true; spread;)
        {
            // Passes repeat until one flags nothing, because a flag may reach a body earlier in
            // the list. With links A-B-C and only C dirty, a pass in the order A, B, C flags B,
            // and the next flags A.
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
                // Read while the old piece still exists. The velocity is taken at this body's own
                // centre, so a body breaking off a spinning piece keeps the speed it had from the
                // spin.
                body.CarriedVelocity = old.IsKinematic ? Vector3.Zero : old.PointVelocity(body.CurrentCentre());
                body.CarriedAngularVelocity = old.IsKinematic ? Vector3.Zero : old.AngularVelocity;
            }
            else
            {
                body.CarriedVelocity = Vector3.Zero;
                body.CarriedAngularVelocity = Vector3.Zero;
            }
        }

        // Walking backwards keeps the remaining indices valid as entries are removed.
        for (var i = _pieces.Count - 1; i >= 0; i--)
        {
            if (!_pieces[i].IsDirty) continue;
            DestroyPiece(_pieces[i]);
            _pieces.RemoveAt(i);
        }

        foreach (var anchor in _bodies)
        {
            // A body is skipped if its piece survived or if an earlier anchor's group already took
            // it in.
            if (anchor.Piece is not null || anchor.Visited) continue;
            CollectJoined(anchor);
            var piece = RigidPiece.Create(_world, _group, anchor);
            foreach (var shape in piece.Shapes)
            {
                var collider = shape.Owner;
                collider.Shape = shape;
                // The stamp is taken now, so the next sync does not mistake the collider's present
                // pose for a move and rebuild the piece again.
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
        // Bodies are marked when pushed, not when popped, so a ring of joints such as A-B-C-A adds
        // each one once.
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
            // The collider may already have a newer static shape, made when it was placed before
            // this regroup, and that one must not be cleared.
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
                // Depth is measured afresh, since an object may have been given another parent
                // since its piece was built.
                member.Depth = PoseStamp.DepthOf(member.Object);
                _writeOrder.Add(member);
            }
        }
        SortByDepth(_writeOrder);
    }

    /// <summary>Parents first, so writing poses in this order is safe.</summary>
    private static void SortByDepth(List<PhysicsBody> bodies) => StableSort.Sort(bodies, static (a, b) => a.Depth > b.Depth);

    private void MarkDirty(PhysicsBody body)
    {
        if (!body.InWorld) return;
        // Raised even for a body without a piece, so that Regroup runs and gives it one.
        _topologyDirty = true;
        if (body.Piece is { } piece) piece.IsDirty = true;
    }
}
