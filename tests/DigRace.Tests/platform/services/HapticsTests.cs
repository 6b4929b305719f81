/*
 * Checks that Vibrate counts and raises its event only while haptics are active: of four calls,
 * the two made while switched off leave no trace, and the first shows that a new instance starts
 * active.
 */
using DigRace.Platform.Services;

namespace DigRace.Tests.Platform.Services;

public sealed class HapticsTests
{
    [Fact]
    public void Vibrations_while_inactive_are_dropped()
    {
        var haptics = new Haptics();
        var shakes = 0;
        haptics.Vibrated += () => shakes++;

        haptics.Vibrate();
        haptics.SetActive(false);
        haptics.Vibrate();
        haptics.Vibrate();
        haptics.SetActive(true);
        haptics.Vibrate();

        Assert.True(haptics.IsActive);
        Assert.Equal(2, haptics.VibrationCount);
        Assert.Equal(2, shakes);
    }
}
