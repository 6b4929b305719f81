using DigRace.Game.Levels;

namespace DigRace.Tests.Game.Race;

/// <summary>
/// A player who follows the soft way by throwing the stick all the way to the side is never caught: on a sharp
/// turn the engine swings against the blocks beside it, and the drills under it dig those too rather than
/// leaving the machine pressed against them with nothing to wear down.
/// </summary>
public sealed class HumanSteeringTests
{
    /// <summary>The fixed levels whose soft way winds between hard stone.</summary>
    public static TheoryData<int> WindingLevels() => new(Enumerable.Range(3, LevelLibrary.Bundled.Fixed.Count - 3));

    [Theory]
    [MemberData(nameof(WindingLevels))]
    public void FullLeanTurns_NeverCatchTheMachine(int index)
    {
        var run = HumanStick.Race(LevelLibrary.Bundled, index);
        Assert.True(run.Catches == 0,
            $"level {index + 1}: caught {run.Catches} times, the longest for {run.LongestCatch:0.0} s ({(run.PlayerWon ? "won" : "lost")} after {run.Seconds:0.0} s)");
    }
}
