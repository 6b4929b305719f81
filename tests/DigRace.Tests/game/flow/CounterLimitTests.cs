/*
 * Boots the game on stored counters at or just below int.MaxValue, adds to them through normal
 * play calls, and reads the store back to see that they stop at their limit.
 */
using DigRace.Game.Core;
using DigRace.Game.Rewards;
using DigRace.Game.UI;
using DigRace.Game.Workshop;

namespace DigRace.Tests.Game.Flow;

/// <summary>Stored counters at the integer limits stop there instead of wrapping to the other sign.</summary>
public sealed class CounterLimitTests
{
    [Theory]
    [InlineData(int.MaxValue - 1)]
    [InlineData(int.MaxValue)]
    public void A_win_at_the_last_level_counter_keeps_it_there(int stored)
    {
        using var run = GameRun.Fresh(p => p.SetInt(ProgressKeys.CurrentLevel, stored));
        // The label shows the counter plus one, so the highest usable counter is int.MaxValue - 1.
        // A stored int.MaxValue is brought down to it.
        Assert.Equal("LEVEL 2147483647", run.Find<UIController>()._level.Text);

        run.WinRace();

        Assert.Equal(int.MaxValue - 1, run.Preferences.GetInt(ProgressKeys.CurrentLevel));
    }

    [Fact]
    public void Money_and_owned_parts_near_the_limit_stop_there()
    {
        using var run = GameRun.Fresh(p =>
        {
            p.SetInt(ProgressKeys.Money, int.MaxValue - 2);
            p.SetInt(ProgressKeys.FormButton(PartCatalogue.DrillName), int.MaxValue - 1);
        });
        run.Host.StepFrame();

        // Ten more would pass the limit by eight, and unchecked addition would turn the money
        // negative.
        run.Find<WalletManager>().AddMoney(10);
        var drill = run.Scene.FindAll<SelectBlock>(includeInactive: true).Single(b => b.Object.Name == PartCatalogue.DrillName);
        drill.BuyForm(5);

        Assert.Equal(int.MaxValue, run.Preferences.GetInt(ProgressKeys.Money));
        Assert.Equal(int.MaxValue, run.Preferences.GetInt(ProgressKeys.FormButton(PartCatalogue.DrillName)));
        Assert.True(drill.Count > 0);
    }
}
