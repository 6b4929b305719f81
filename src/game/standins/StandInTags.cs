// Stand-in helper shared by the stand-in machines; goes away with them.
using DigRace.Game.Flow;
using DigRace.Platform;

namespace DigRace.Game.Race;

internal static class StandInTags
{
    /// <summary>A machine that no longer races loses its side, so finish line and chests ignore it.</summary>
    public static void MarkUntagged(SceneObject obj)
    {
        obj.Tag = TagManager.GetTag(TagType.Untagged);
        foreach (var child in obj.Children) MarkUntagged(child);
    }
}
