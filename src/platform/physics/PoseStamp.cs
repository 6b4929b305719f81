using DigRace.Platform.Scenes;

namespace DigRace.Platform.Physics;

/// <summary>
/// A cheap fingerprint of an object's place in the world: the pose versions of the object and its ancestors.
/// It changes whenever code moves, rotates, scales or re-parents the object or anything above it, which is how
/// physics notices moves made by code without comparing poses.
/// </summary>
internal static class PoseStamp
{
    /// <summary>The fingerprint of the chain from <paramref name="obj"/> up to, not including, <paramref name="stopAt"/>.</summary>
    public static int Of(SceneObject obj, SceneObject? stopAt = null)
    {
        unchecked
        {
            var hash = 17;
            for (var node = obj; node is not null && node != stopAt; node = node.Parent)
                hash = (hash * 31 + node.CreationIndex) * 31 + node.PoseVersion;
            return hash;
        }
    }

    /// <summary>How many ancestors the object has; parents are written before their children.</summary>
    public static int DepthOf(SceneObject obj)
    {
        var depth = 0;
        for (var node = obj.Parent; node is not null; node = node.Parent) depth++;
        return depth;
    }
}
