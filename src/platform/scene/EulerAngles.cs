using System.Numerics;

namespace DigRace.Platform.Scenes;

/// <summary>
/// Rotations as degrees about x, y and z, turned z first, then x, then y (as
/// <see cref="Quaternion.CreateFromYawPitchRoll"/> composes them). Tweens and animation states blend these,
/// so a turn of 360 degrees is a whole turn rather than none.
/// </summary>
public static class EulerAngles
{
    private const float Degrees = 180f / MathF.PI;

    public static Quaternion ToRotation(Vector3 degrees) =>
        Quaternion.CreateFromYawPitchRoll(degrees.Y / Degrees, degrees.X / Degrees, degrees.Z / Degrees);

    public static Vector3 FromRotation(Quaternion q)
    {
        var pitch = MathF.Asin(Math.Clamp(2f * (q.W * q.X - q.Y * q.Z), -1f, 1f));
        var yaw = MathF.Atan2(2f * (q.W * q.Y + q.X * q.Z), 1f - 2f * (q.X * q.X + q.Y * q.Y));
        var roll = MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.X * q.X + q.Z * q.Z));
        return new Vector3(pitch, yaw, roll) * Degrees;
    }
}
