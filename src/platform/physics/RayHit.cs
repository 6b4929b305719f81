using System.Numerics;
using DigRace.Platform.Scenes;

namespace DigRace.Platform.Physics;

/// <summary>
/// The nearest collider a ray met. <see cref="Distance"/> is in world units along the normalised direction;
/// a ray that starts inside a box hits it at distance 0 with a zero <see cref="Normal"/>.
/// </summary>
public readonly record struct RayHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance)
{
    public SceneObject Object => Collider.Object;
}
