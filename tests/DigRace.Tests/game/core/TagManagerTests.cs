/*
 * Pins the string and the storage size of each tag type, so a changed name or enum fails here.
 */
using DigRace.Game.Core;

namespace DigRace.Tests.Game.Core;

public sealed class TagManagerTests
{
    [Fact]
    public void EveryTagType_HasItsExactTagString()
    {
        var expected = new Dictionary<TagType, string>
        {
            [TagType.Player] = "Player",
            [TagType.Block] = "Block",
            [TagType.Drill] = "Drill",
            [TagType.Finish] = "Finish",
            [TagType.Bot] = "Bot",
            [TagType.Untagged] = "Untagged",
        };
        // Comparing the keys with the enum's own values makes a newly added type fail until it is
        // given a string here.
        Assert.Equal(expected.Keys.Order(), Enum.GetValues<TagType>().Order());
        foreach (var (type, tag) in expected) Assert.Equal(tag, TagManager.GetTag(type));
        Assert.Equal(sizeof(byte), System.Runtime.CompilerServices.Unsafe.SizeOf<TagType>());
    }
}
