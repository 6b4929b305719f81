/*
 * Checks that the stored vibration setting counts as on only when it is exactly 1, and that a
 * toggle is saved and survives a scene reload.
 */
using DigRace.Game.Core;

namespace DigRace.Tests.Game.Flow;

public sealed class VibrationTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    public void StoredValueOtherThanOne_ReadsAsOff_FromTheFirstFrame(int stored)
    {
        using var run = GameRun.Fresh(store => store.SetInt(ProgressKeys.VibrationActive, stored));

        Assert.False(run.Game.IsVibrationOn);
        Assert.True(run.Find<DigRace.Game.UI.UIController>()._vibrationAnimator.GetBool("Disable"));
        run.Runtime.Haptics.Vibrate();
        Assert.Equal(0, run.Runtime.Haptics.VibrationCount);
        // Reading doesn't repair the value: a stored 5 switches vibration off but remains 5.
        Assert.Equal(stored, run.Preferences.GetInt(ProgressKeys.VibrationActive));
    }

    [Fact]
    public void Toggle_IsStored_AndKeptAfterARestart()
    {
        using var run = GameRun.Fresh();
        // A fresh game starts with vibration on, so the first toggle turns it off and stores 0,
        // and the one after the reload stores 1.
        run.Game.ActivateVibration();
        Assert.False(run.Runtime.Haptics.IsActive);
        Assert.Equal(0, run.Preferences.GetInt(ProgressKeys.VibrationActive));

        run.Game.RestartGame();
        run.StepUntilReloaded("the level reloads");
        Assert.False(run.Game.IsVibrationOn);

        run.Game.ActivateVibration();
        Assert.True(run.Runtime.Haptics.IsActive);
        Assert.Equal(1, run.Preferences.GetInt(ProgressKeys.VibrationActive));
    }
}
