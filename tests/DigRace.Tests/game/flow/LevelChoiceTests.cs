/*
 * Checks which level the game picks from the stored counter and the per-level played flags.
 * Counters below the number of fixed levels choose those in order; higher ones draw from the pool
 * among levels whose flag is 0. Each test seeds the store, boots a GameRun, and reads the chosen
 * template's name, and some go on through a race and a scene reload to see the next choice.
 */
using DigRace.Game.Core;
using DigRace.Game.Flow;
using DigRace.Game.Levels;
using DigRace.Platform.Services;

namespace DigRace.Tests.Game.Flow;

public sealed class LevelChoiceTests
{
    /// <summary>
    /// Tests compare this with sorted sets of drawn names, so the bundled pool has to be in name
    /// order.
    /// </summary>
    private static readonly string[] Pool = LevelLibrary.Bundled.Pool.Select(l => l.Name).ToArray();

    /// <summary>The level counter of the first level past the fixed ones.</summary>
    private static readonly int FirstPoolLevel = LevelLibrary.Bundled.Fixed.Count;

    /// <summary>
    /// Both must be pool names, and listed in sorted order for the comparison with the drawn names.
    /// </summary>
    private static readonly string[] Unplayed = ["Random_2", "Random_4"];

    /// <summary>
    /// Gives the seeding step for GameRun.Fresh: it stores the counter and a flag of 1 for each
    /// name in played; other flags stay unset and read as 0.
    /// </summary>
    private static Action<PreferencesStore> Counter(int counter, params string[] played) => store =>
    {
        store.SetInt(ProgressKeys.CurrentLevel, counter);
        foreach (var name in played) store.SetInt(ProgressKeys.LevelSave(name), 1);
    };

    [Theory]
    [InlineData(0, "Level_1")]
    [InlineData(1, "Level_2")]
    [InlineData(2, "Level_3")]
    public void FixedLevels_PlayInOrder(int counter, string expected)
    {
        using var run = GameRun.Fresh(Counter(counter));
        Assert.Equal(expected, run.Game.CurrentLevelTemplate!.Object.Name);
        Assert.Equal($"LEVEL {counter + 1}", run.Find<DigRace.Game.UI.UIController>()._level.Text);
    }

    [Fact]
    public void SpawnedLevel_IsACopyOfTheChosenTemplate_AndTheTemplatesStayInactive()
    {
        using var run = GameRun.Fresh();
        var levels = run.Scene.FindAll<SingleLevel>(includeInactive: true);
        // The search includes inactive objects, so it finds the templates too; just one level, the
        // spawned copy, may be active.
        var active = Assert.Single(levels, l => l.Object.ActiveInHierarchy);
        Assert.Equal("Level_1", active.Object.Name);
        Assert.NotSame(run.Game.CurrentLevelTemplate, active);
        Assert.False(run.Game.CurrentLevelTemplate!.Object.ActiveSelf);
    }

    [Fact]
    public void PartlyPlayedPool_DrawsOnlyAmongTheUnplayed_AndLeavesTheFlags()
    {
        var drawn = new HashSet<string>();
        // Each seed gives one boot and one draw. The range must be wide enough for both names to
        // turn up, so a change to how the game uses random numbers may call for more seeds.
        for (var seed = 1; seed <= 16; seed++)
        {
            using var run = GameRun.Fresh(Counter(FirstPoolLevel, Pool.Except(Unplayed).ToArray()), seed);
            drawn.Add(run.Game.CurrentLevelTemplate!.Object.Name);
            // Read straight after the draw: being chosen does not set a level's flag.
            Assert.Equal(Pool.Select(n => Unplayed.Contains(n) ? 0 : 1), Pool.Select(n => run.Preferences.GetInt(ProgressKeys.LevelSave(n))));
        }
        Assert.Equal(Unplayed, drawn.Order());
    }

    [Fact]
    public void FullyPlayedPool_StartsOver_AndDrawsFromAllOfIt()
    {
        var drawn = new HashSet<string>();
        for (var seed = 1; seed <= 24; seed++)
        {
            using var run = GameRun.Fresh(Counter(FirstPoolLevel + Pool.Length, Pool), seed);
            drawn.Add(run.Game.CurrentLevelTemplate!.Object.Name);
            // With no unplayed level left, loading clears the flags of the whole pool before the
            // draw, and the drawn level's flag stays 0 as well.
            Assert.All(Pool, n => Assert.Equal(0, run.Preferences.GetInt(ProgressKeys.LevelSave(n))));
        }
        Assert.Equal(Pool, drawn.Order());
    }

    [Fact]
    public void LossInTheRotation_LeavesTheFlagAndDrawsAgain()
    {
        var last = Pool[^1];
        // Only the last pool level is unplayed, so the draw has one candidate. The loss leaves its
        // flag at 0, and the reload must choose it again.
        using var run = GameRun.Fresh(Counter(FirstPoolLevel, Pool[..^1]));
        Assert.Equal(last, run.Game.CurrentLevelTemplate!.Object.Name);
        run.WreckRace();
        run.Game.RestartGame();
        run.StepUntilReloaded("the level reloads");

        Assert.Equal(last, run.Game.CurrentLevelTemplate!.Object.Name);
        Assert.Equal(0, run.Preferences.GetInt(ProgressKeys.LevelSave(last)));
    }

    [Fact]
    public void NoPool_ReplaysTheLastFixedLevelPastTheEndOfTheFixedOnes()
    {
        var scenes = GameRun.ChangedGame(scene =>
            scene.FindObject("GameController")!.Find<MainGameController>()!._randomLevels = []);
        using var run = GameRun.Fresh(Counter(FirstPoolLevel + 2), scenes: scenes);
        // The counter is two past the last fixed level plus one, yet the level stays the last
        // fixed one while the label keeps counting.
        Assert.Equal(LevelLibrary.Bundled.Fixed[^1].Name, run.Game.CurrentLevelTemplate!.Object.Name);
        Assert.Equal($"LEVEL {FirstPoolLevel + 3}", run.Find<DigRace.Game.UI.UIController>()._level.Text);
    }

    [Fact]
    public void PoolOfOne_IsPlayedAgainAndAgain_ItsFlagAlternating()
    {
        var scenes = GameRun.ChangedGame(scene =>
        {
            var game = scene.FindObject("GameController")!.Find<MainGameController>()!;
            game._randomLevels = [game._randomLevels[0]];
        });
        using var run = GameRun.Fresh(Counter(FirstPoolLevel), scenes: scenes);
        var flag = ProgressKeys.LevelSave("Random_1");

        // Holds the flag before and after each win. A win sets it to 1; the next load then finds
        // the pool used up, clears it to 0 and draws the same level.
        var seen = new List<int>();
        for (var level = 0; level < 3; level++)
        {
            Assert.Equal("Random_1", run.Game.CurrentLevelTemplate!.Object.Name);
            seen.Add(run.Preferences.GetInt(flag));
            run.WinRace();
            seen.Add(run.Preferences.GetInt(flag));
            run.Game.RestartGame();
            run.StepUntilReloaded("the next level loads");
        }
        Assert.Equal([0, 1, 0, 1, 0, 1], seen);
        Assert.Equal(FirstPoolLevel + 3, run.Game.Level);
    }
}
