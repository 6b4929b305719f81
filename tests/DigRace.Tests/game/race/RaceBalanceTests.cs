using DigRace.Game.Levels;
using DigRace.Game.Playtest;

namespace DigRace.Tests.Game.Race;

/// <summary>
/// Every shipped level is a contest decided by play, raced with the machine a player has by then: a player who
/// steers through the softer blocks wins; one who holds the stick straight down wins the first levels but loses
/// the later fixed ones, where the soft way winds around hard stone; one who never steers loses to the bot.
/// </summary>
public sealed class RaceBalanceTests
{
    /// <summary>The fixed levels a player holding the stick straight down wins, and the first one they lose.</summary>
    private const int HeldDownWinsUpTo = 3;
    private const int HeldDownLosesFrom = 6;

    /// <summary>Every level at 60 frames a second and at 30: the frame rate of the screen decides nothing.</summary>
    public static TheoryData<string, int> Levels()
    {
        var data = new TheoryData<string, int>();
        foreach (var fps in new[] { 60, 30 })
            foreach (var level in LevelLibrary.Bundled.All) data.Add(level.Name, fps);
        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Level_IsWonBySteering_HeldDownOnlyEarly_AndLostByStandingStill(string level, int fps)
    {
        var library = LevelLibrary.Bundled;
        var index = library.All.Select(l => l.Name).ToList().IndexOf(level);
        var number = index + 1;

        ScriptedRace.Outcome Race(StickPlay play) => ScriptedRace.Race(library, index, play, 1.0 / fps);

        Assert.True(Race(StickPlay.Steered).PlayerWon, $"{level}: a steered player wins");
        var heldDown = Race(StickPlay.StraightDown);
        if (number <= HeldDownWinsUpTo) Assert.True(heldDown.PlayerWon, $"{level}: a player holding the stick down wins");
        if (number >= HeldDownLosesFrom && index < library.Fixed.Count)
            Assert.False(heldDown.PlayerWon, $"{level}: a player holding the stick down loses (decided after {heldDown.Seconds:0.0} s)");
        Assert.False(Race(StickPlay.Idle).PlayerWon, $"{level}: an idle player loses");
    }
}
