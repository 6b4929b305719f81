using System.Numerics;
using DigRace.Platform.Scenes;

namespace DigRace.Platform.Physics;

/// <summary>
/// The check on every pose the physics takes over from the scene: a non-finite position, rotation or scale is
/// refused with an error naming the object, before the engine sees it.
/// </summary>
internal static class PhysicsPose
{
    /// <exception cref="InvalidOperationException">The object's world pose is not finite.</exception>
    public static void Require(SceneObject obj)
    {
        var position = obj.Position;
        var rotation = obj.Rotation;
        var scale = obj.WorldScale;
        if (IsFinite(position) && IsFinite(scale) && IsFinite(rotation)) return;
        throw new InvalidOperationException(
            $"Physics cannot take '{obj.Name}': its pose is not finite (position {position}, rotation {rotation}, scale {scale}).");
    }

    public static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    public static bool IsFinite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);
}
