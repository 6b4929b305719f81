/*
 * Starts the game at a chosen level through a LevelTrial and compares prefs.json with the progress
 * stored beforehand. While the trial is on, purchases and losses change only the running session.
 * A win ends the trial and writes the session out, after which play goes on from the saved
 * counter.
 */
using DigRace.Game;
using DigRace.Game.Core;
using DigRace.Game.Flow;
using DigRace.Game.Levels;
using DigRace.Tests.Game.Workshop;

namespace DigRace.Tests.Game.Flow;

/// <summary>A session started at a chosen level leaves the saved progress alone until that level is won.</summary>
public sealed class LevelTrialTests
{
    private const int StoredCounter = 1;

    /// <summary>
    /// The test and the game scene share the one LevelTrial object, so a test can read from IsOn
    /// whether the game has ended the trial.
    /// </summary>
    private static GameRun Trial(int index, out LevelTrial trial)
    {
        var chosen = trial = new LevelTrial(index);
        return GameRun.Fresh(store =>
        {
            store.SetInt(ProgressKeys.CurrentLevel, StoredCounter);
            store.SetInt(ProgressKeys.Money, 500);
        }, scenes: GameScenes.Create(LevelLibrary.Bundled, chosen));
    }

    [Fact]
    public void ChosenLevel_IsPlayed_AndWhatTheSessionSpendsOrLosesIsNeverWritten()
    {
        using var run = Trial(5, out var trial);
        // Taken after the boot and before any purchase, as the baseline for the comparison at the
        // end.
        var saved = File.ReadAllText(run.DataFile("prefs.json"));
        Assert.Equal(LevelLibrary.Bundled.Fixed[5].Name, run.Game.CurrentLevelTemplate!.Object.Name);
        Assert.Equal(5, run.Game.Level);

        WorkshopDriver.BuyOrTakeAndDrop(run.Ready(), "Link", 0, 0);
        // The running store does show the purchase, so the unchanged file is not just a sign that
        // nothing was spent.
        Assert.True(run.Preferences.GetInt(ProgressKeys.Money) < 500);
        run.WreckRace();
        run.Game.RestartGame();
        run.StepUntilReloaded("the level is played again");

        Assert.Equal(LevelLibrary.Bundled.Fixed[5].Name, run.Game.CurrentLevelTemplate!.Object.Name);
        Assert.True(trial.IsOn);
        Assert.Equal(saved, File.ReadAllText(run.DataFile("prefs.json")));
    }

    /// <summary>
    /// Winning index 5 stores 6, since that beats the stored 1. Winning index 0 gives 1, which
    /// leaves the counter where it was.
    /// </summary>
    [Theory]
    [InlineData(5, 6)]
    [InlineData(0, 1)]
    public void Win_CountsTheLevelsUpToItAsPlayed_NeverLess_AndWritesTheSession(int index, int counter)
    {
        using var run = Trial(index, out var trial);
        run.WinRace();
        run.Host.StepFrame();
        // Lets pending writes finish before the file is read.
        run.Preferences.WaitForWriter();

        Assert.False(trial.IsOn);
        var written = File.ReadAllText(run.DataFile("prefs.json"));
        Assert.Contains($"\"{ProgressKeys.CurrentLevel}\": {Math.Max(counter, StoredCounter)}", written, StringComparison.Ordinal);
        Assert.Contains($"\"{ProgressKeys.LevelSave(LevelLibrary.Bundled.Fixed[index].Name)}\": 1", written, StringComparison.Ordinal);

        // The session goes on from the saved progress.
        run.Game.RestartGame();
        run.StepUntilReloaded("the next level loads");
        Assert.Equal(Math.Max(counter, StoredCounter), run.Game.Level);
    }
}
