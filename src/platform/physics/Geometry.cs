using System.Numerics;

namespace DigRace.Platform.Physics;

/// <summary>Ray and plane maths that needs no physics world (pointer rays onto the workshop plane).</summary>
public static class Geometry
{
    private const float ParallelEpsilon = 1e-6f;

    /// <summary>
    /// Where the ray meets the plane through <paramref name="planePoint"/> with normal <paramref name="planeNormal"/>
    /// (either side). False when the ray runs parallel to the plane or the plane lies behind the origin.
    /// </summary>
    public static bool IntersectPlane(Ray ray, Vector3 planePoint, Vector3 planeNormal, out float distance)
    {
        float denominator = Vector3.Dot(planeNormal, ray.Direction);
        if (MathF.Abs(denominator) < ParallelEpsilon)
        {
            distance = 0f;
            return false;
        }

        distance = Vector3.Dot(planePoint - ray.Origin, planeNormal) / denominator;
        if (distance < 0f)
        {
            distance = 0f;
            return false;
        }
        return true;
    }
}
