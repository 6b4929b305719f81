namespace DigRace.Game.Core;

/// <summary>The tags the game's logic compares against; <see cref="TagManager.GetTag"/> gives the string.</summary>
public enum TagType : byte
{
    Player = 0,
    Block = 1,
    Drill = 2,
    Finish = 3,
    Bot = 4,
    Untagged = 5,
}
