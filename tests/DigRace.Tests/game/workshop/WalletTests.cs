/*
 * Checks that the wallet works from the balance in the preferences store, and that the HUD text
 * follows it. The store changes at once, while the text is read only after a wait of 1.1 s.
 */
using DigRace.Game.Content;
using DigRace.Game.Core;
using DigRace.Game.Rewards;
using DigRace.Game.UI;
using DigRace.Tests.Game.Flow;

namespace DigRace.Tests.Game.Workshop;

public sealed class WalletTests
{
    [Fact]
    public void FreshInstall_ShowsTheStartingBalance_AndStoresItOnlyOnceItChanges()
    {
        using var run = GameRun.Fresh().Ready();
        var wallet = run.Find<WalletManager>();
        var hud = run.Find<UIController>()._moneyAmount;
        Assert.Equal(WorkshopContent.StartingMoney.ToString(), hud.Text);
        // The starting balance is shown without being stored; the first change writes the key,
        // here 40 + 30 = 70.
        Assert.False(run.Preferences.HasKey(ProgressKeys.Money));
        Assert.True(wallet.HasMoney(WorkshopContent.StartingMoney));
        Assert.False(wallet.HasMoney(WorkshopContent.StartingMoney + 1));

        wallet.AddMoney(30);

        Assert.Equal(70, run.Preferences.GetInt(ProgressKeys.Money));
        run.Host.StepSeconds(1.1);
        Assert.Equal("70", hud.Text);
    }

    [Fact]
    public void EveryChange_StartsFromTheStoredBalance()
    {
        using var run = GameRun.Fresh(p => p.SetInt(ProgressKeys.Money, 12)).Ready();
        var wallet = run.Find<WalletManager>();
        Assert.Equal("12", run.Find<UIController>()._moneyAmount.Text);

        // Written behind the wallet's back, as another wallet of the game would.
        run.Preferences.SetInt(ProgressKeys.Money, 100);
        // 100 + 5 gives 105; a wallet that kept the 12 it read at the start would store 17.
        wallet._coinPrice = 5;
        wallet.AddCoin();
        Assert.Equal(105, run.Preferences.GetInt(ProgressKeys.Money));

        // SpendMoney does not stop at zero: 105 - 200 = -95. Whether the money suffices is asked
        // separately through HasMoney.
        wallet.SpendMoney(200);
        Assert.Equal(-95, run.Preferences.GetInt(ProgressKeys.Money));
        run.Host.StepSeconds(1.1);
        Assert.Equal("-95", run.Find<UIController>()._moneyAmount.Text);
    }
}
