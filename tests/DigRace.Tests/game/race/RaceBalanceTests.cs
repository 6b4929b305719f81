using DigRace.Game.Levels;
using DigRace.Tests.Game.Flow;

namespace DigRace.Tests.Game.Race;

/// <summary>
/// Every shipped level is a contest the player can win: played with the machine a player has by then, a player
/// who steers through the softer blocks wins, so does one who holds the stick straight down, and one who never
/// steers loses to the bot.
/// </summary>
[Collection(GameSceneCollection.Name)]
public sealed class RaceBalanceTests
{
    public static TheoryData<string> Levels()
    {
        var data = new TheoryData<string>();
        foreach (var level in LevelLibrary.Bundled.All) data.Add(level.Name);
        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Level_IsWonBySteeringOrHoldingDown_AndLostByStandingStill(string level)
    {
        Assert.True(Race(level, StickPlay.Steered).PlayerWon, $"{level}: a steered player wins");
        Assert.True(Race(level, StickPlay.StraightDown).PlayerWon, $"{level}: a player holding the stick down wins");
        Assert.False(Race(level, StickPlay.Idle).PlayerWon, $"{level}: an idle player loses");
    }

    private static int LevelIndex(string level) => LevelLibrary.Bundled.All.Select(l => l.Name).ToList().IndexOf(level);

    /// <summary>The level played from its workshop with the machine a player has by then.</summary>
    internal static ScriptedRace.Outcome Race(string level, StickPlay play) => ScriptedRace.Race(LevelLibrary.Bundled, LevelIndex(level), play);
}
