namespace DigRace.Game.Core;

/// <summary>
/// Tags that a single place in the game compares as plain strings, outside <see cref="TagManager"/>.
/// </summary>
public static class SceneTags
{
    /// <summary>The start platform under the player's vehicle; deactivated at the first tap of the race.</summary>
    public const string Platform = "Platform";

    /// <summary>An engine's animation runs at speed 1 instead of the machine's drill speed multiplier.</summary>
    public const string Engine = "Engine";

    /// <summary>Every tag string that content may put on an object.</summary>
    public static readonly IReadOnlyList<string> All = [.. Enum.GetValues<TagType>().Select(TagManager.GetTag), Platform, Engine];
}
