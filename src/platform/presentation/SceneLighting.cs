using System.Numerics;

namespace DigRace.Platform.Presentation;

/// <summary>The world's one light: a fixed sun over an ambient floor, worked out per vertex on the CPU.</summary>
public static class SceneLighting
{
    public const float Ambient = 0.58f;
    public const float Diffuse = 0.42f;
    public static readonly Vector3 Sun = Vector3.Normalize(new Vector3(0.35f, 0.8f, 0.5f));

    /// <summary>The brightness factor of a surface whose world normal is <paramref name="normal"/> (any length).</summary>
    public static float Light(Vector3 normal)
    {
        var lengthSquared = normal.LengthSquared();
        var facing = lengthSquared > 0f ? Vector3.Dot(normal, Sun) / MathF.Sqrt(lengthSquared) : 0f;
        return Ambient + Diffuse * MathF.Max(0f, facing);
    }

    /// <summary>A colour channel as a byte, with the surface brightness applied.</summary>
    public static byte Channel(float value, float light) => (byte)(Math.Clamp(value, 0f, 1f) * 255f * light);

    public static byte Alpha(float value) => (byte)(Math.Clamp(value, 0f, 1f) * 255f);
}
