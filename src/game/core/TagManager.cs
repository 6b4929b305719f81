namespace DigRace.Game.Core;

/// <summary>
/// One shared table from <see cref="TagType"/> to the tag string, so logic never repeats tag literals.
/// </summary>
public static class TagManager
{
    private static readonly Dictionary<TagType, string> _tags = new()
    {
        [TagType.Player] = "Player",
        [TagType.Block] = "Block",
        [TagType.Drill] = "Drill",
        [TagType.Finish] = "Finish",
        [TagType.Bot] = "Bot",
        [TagType.Untagged] = "Untagged",
    };

    public static string GetTag(TagType tagType) => _tags[tagType];
}
