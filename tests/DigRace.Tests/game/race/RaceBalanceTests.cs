using DigRace.Game.Flow;
using DigRace.Game.Levels;
using DigRace.Game.Race;
using DigRace.Game.Workshop;
using DigRace.Tests.Game.Flow;
using DigRace.Tests.Game.Workshop;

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

    /// <summary>The level played from its workshop with the machine <see cref="PlayersMachine"/> gives for it.</summary>
    internal static RacePlayer.Outcome Race(string level, StickPlay play)
    {
        var index = LevelIndex(level);
        var library = LevelLibrary.Bundled;
        using var run = GameRun.Fresh(store =>
        {
            store.SetInt(ProgressKeys.CurrentLevel, index);
            store.SetInt(ProgressKeys.Money, 1000);
            // A pool level is drawn from those not won yet: every other one counts as won.
            foreach (var other in library.Pool)
                if (other.Name != level) store.SetInt(ProgressKeys.LevelSave(other.Name), 1);
        });
        Assert.Equal(level, run.Game.CurrentLevelTemplate!.Object.Name);
        run.Host.StepSeconds(2);
        PlayersMachine(run, index);
        run.ArmRace();
        return RacePlayer.Play(run, play);
    }

    /// <summary>
    /// The machine a player has built by level <paramref name="index"/>, its drills under the engine's width: the
    /// first level's engine and drill, then a second drill beside it, and the big drill in
    /// the levels drawn at random.
    /// </summary>
    private static void PlayersMachine(GameRun run, int index)
    {
        var (row, column) = (DigRace.Game.Content.WorkshopContent.StartEngineRow + 2, DigRace.Game.Content.WorkshopContent.StartEngineColumn);
        var drill = index < LevelLibrary.Bundled.Fixed.Count ? "Drill" : "BigDrill";
        run.Click(run.Find<Filter>()._buttonTypes.Single(t => t.Type == BlockType.Drill).Button);
        run.Host.StepFrame();
        for (var page = 0; page < 4 && !WorkshopDriver.Button(run, drill).Object.ActiveInHierarchy; page++)
        {
            run.Find<PageController>().Next();
            run.Host.StepFrame();
        }
        WorkshopDriver.BuyOrTakeAndDrop(run, drill, row, column);
        if (drill == "Drill" && index >= 1) WorkshopDriver.BuyOrTakeAndDrop(run, "Drill", row, column + 1);
    }
}
