using System.Numerics;
using DigRace.Game.Parts;
using DigRace.Platform.Animation;
using DigRace.Platform.Physics;
using DigRace.Platform.Scenes;

namespace DigRace.Game.Race;

/// <summary>What the player's machine and the bot's do alike: turn toward where they steer, and let a knocked-off part go.</summary>
internal static class RacingMachine
{
    /// <summary>The animation float that sets how fast a part's working pieces turn.</summary>
    internal const string SpeedParameter = "Speed";

    /// <summary>
    /// Rolls <paramref name="body"/> halfway toward <paramref name="direction"/>, by at most <paramref name="maxDegrees"/>:
    /// rolling by this angle takes the up axis to (−sin, cos), so up points away from the direction and the
    /// drills along it.
    /// </summary>
    internal static void TurnToward(PhysicsBody body, Vector3 direction, float maxDegrees)
    {
        var length = direction.Length();
        var angle = MathF.Atan2(direction.X / length, -direction.Y / length);
        var target = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle);
        var current = body.Rotation;
        var blend = Quaternion.Lerp(current, target, 0.5f);
        body.MoveRotation(RotateTowards(current, blend, maxDegrees));
    }

    /// <summary>From <paramref name="from"/> toward <paramref name="to"/> by at most <paramref name="maxDegrees"/>.</summary>
    internal static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        var dot = MathF.Min(MathF.Abs(Quaternion.Dot(from, to)), 1f);
        var degrees = 2f * MathF.Acos(dot) * 180f / MathF.PI;
        if (degrees <= maxDegrees || degrees < 1e-4f) return to;
        return Quaternion.Slerp(from, to, maxDegrees / degrees);
    }

    /// <summary>
    /// The box around the solid colliders of <paramref name="parts"/> (their own objects, not their children:
    /// a drill head's reach is no part of the machine's shape). False when none is left.
    /// </summary>
    internal static bool TryGetBounds<T>(IReadOnlyList<T> parts, Func<T, SceneObject> objectOf, List<Collider> scratch, out Bounds bounds)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (var i = 0; i < parts.Count; i++)
        {
            var part = objectOf(parts[i]);
            if (part.IsRemoved) continue;
            scratch.Clear();
            part.FindAll(scratch);
            foreach (var collider in scratch)
            {
                if (collider.IsTrigger || !collider.IsActiveAndEnabled) continue;
                var box = collider.WorldBounds;
                min = Vector3.Min(min, box.Min);
                max = Vector3.Max(max, box.Max);
            }
        }
        scratch.Clear();
        bounds = new Bounds(min, max);
        return min.X <= max.X;
    }

    /// <summary>
    /// A part knocked off works for its machine no more: its flames go out, its pieces stop turning, and its
    /// boosters, animations and drill heads leave the machine's lists. Returns whether a drill head went with it.
    /// </summary>
    internal static bool LetGo(SceneObject lost, List<SingleBooster> boosters, List<AnimationController> animators, List<SingleDrill> drills)
    {
        foreach (var booster in lost.FindAllInChildren<SingleBooster>(includeInactive: true))
        {
            boosters.Remove(booster);
            booster.StopBoostParticles();
        }
        foreach (var animator in lost.FindAllInChildren<AnimationController>(includeInactive: true))
        {
            animators.Remove(animator);
            animator.SetFloat(SpeedParameter, 0f);
        }
        var hadDrill = false;
        foreach (var drill in lost.FindAllInChildren<SingleDrill>(includeInactive: true))
            hadDrill |= drills.Remove(drill);
        return hadDrill;
    }
}
