using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace DigRace.Platform.Physics;

/// <summary>
/// A collider's shape inside the physics engine: its geometry placed in the frame of the engine body that
/// carries it, and the collider it stands for, so filters, contacts and rays can name the collider.
/// </summary>
internal sealed class ColliderShape : TransformedShape
{
    public ColliderShape(Collider owner, RigidBodyShape geometry, Vector3 scale, JVector translation, JMatrix rotation)
        : base(geometry, translation, rotation)
    {
        Owner = owner;
        Scale = scale;
    }

    public Collider Owner { get; }

    /// <summary>The collider object's world scale the geometry was sized for.</summary>
    public Vector3 Scale { get; }
}
