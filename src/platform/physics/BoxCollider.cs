using System.Numerics;
using DigRace.Platform.Scenes;
using Jitter2.Collision.Shapes;

namespace DigRace.Platform.Physics;

/// <summary>A box collider: <see cref="Size"/> full extents and <see cref="Center"/> offset, both in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    // A box with no thickness would have no volume and break the contact solver; it gets this much at least.
    private const float MinimumExtent = 1e-3f;

    private Vector3 _size = Vector3.One;
    private Vector3 _center;

    /// <summary>Full extents before the object's world scale; (1, 1, 1) unless set.</summary>
    public Vector3 Size
    {
        get => _size;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Z) || value.X < 0f || value.Y < 0f || value.Z < 0f)
                throw new ArgumentOutOfRangeException(nameof(value), value, "A box size is three finite extents of zero or more.");
            if (_size == value) return;
            _size = value;
            ShapeChanged();
        }
    }

    /// <summary>The box's centre in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Z))
                throw new ArgumentOutOfRangeException(nameof(value), value, "A box centre must be finite.");
            if (_center == value) return;
            _center = value;
            ShapeChanged();
        }
    }

    public override Bounds WorldBounds
    {
        get
        {
            var half = ScaledSize(Object.WorldScale) * 0.5f;
            var rotation = Object.Rotation;
            var x = Vector3.Abs(Vector3.Transform(new Vector3(half.X, 0f, 0f), rotation));
            var y = Vector3.Abs(Vector3.Transform(new Vector3(0f, half.Y, 0f), rotation));
            var z = Vector3.Abs(Vector3.Transform(new Vector3(0f, 0f, half.Z), rotation));
            var extent = x + y + z;
            var center = WorldCenter;
            return new Bounds(center - extent, center + extent);
        }
    }

    internal override Vector3 LocalCenter => _center;

    internal override RigidBodyShape CreateGeometry(Vector3 worldScale) => new BoxShape(ScaledSize(worldScale).ToJitter());

    internal override float Volume(Vector3 worldScale)
    {
        var size = ScaledSize(worldScale);
        return size.X * size.Y * size.Z;
    }

    internal override Vector3 PrincipalInertia(Vector3 worldScale, float mass)
    {
        var s = ScaledSize(worldScale);
        var squared = s * s;
        return mass / 12f * new Vector3(squared.Y + squared.Z, squared.X + squared.Z, squared.X + squared.Y);
    }

    private Vector3 ScaledSize(Vector3 worldScale) => Vector3.Max(Vector3.Abs(_size * worldScale), new Vector3(MinimumExtent));
}
