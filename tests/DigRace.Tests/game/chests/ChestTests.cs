/*
 * Touches chests by hand inside headless game runs and checks what they pay, what they stop and
 * which page follows. Each test starts a fresh run, brings the race to the state it needs (armed,
 * begun, lost or won), then calls Touch with the player's engine, another player part or the bot's
 * object. Payouts are read as differences in the wallet, because they fall in a range and not on a
 * fixed sum. Delayed effects are pinned by stepping game time to just before and just after the
 * moment they are due, so the order and length of the steps matter.
 */
using DigRace.Game.Chests;
using DigRace.Game.Content;
using DigRace.Game.Core;
using DigRace.Game.Levels;
using DigRace.Game.Race;
using DigRace.Game.Rewards;
using DigRace.Game.UI;
using DigRace.Game.Workshop;
using DigRace.Platform.Physics;
using DigRace.Platform.Scenes;
using DigRace.Platform.UI;
using DigRace.Tests.Game.Flow;

namespace DigRace.Tests.Game.Chests;

public sealed class ChestTests
{
    /// <summary>
    /// Single makes a missing or doubled chest name fail here, before the test can go on with the
    /// wrong chest.
    /// </summary>
    private static SingleChest Chest(GameRun run, string name) =>
        run.Scene.FindAll<SingleChest>().Single(c => c.Object.Name == name);

    private static SceneObject BotPart(GameRun run) => run.Find<Bot>().Object;

    /// <summary>Makes the player's chest a Golden one that offers <paramref name="count"/> of the first shop part.</summary>
    private static (SingleChest Chest, SelectBlock Button) Golden(GameRun run, string chestName = "PlayerChest", int count = 3)
    {
        // The type is set before Activate, and the form and count after it, so the offer written
        // here is the last word whatever Activate does with those fields. The button is returned
        // as well, since its counters show whether the part was granted.
        var chest = Chest(run, chestName);
        // Inactive objects are searched too, so the button is found even while the shop is not on
        // screen.
        var button = run.Scene.FindAll<SelectBlock>(includeInactive: true).First(b => b.Object.Name == "Link");
        chest._type = SingleChest.ChestType.Golden;
        chest.Activate();
        chest._form = button.Form;
        chest._count = count;
        return (chest, button);
    }

    [Fact]
    public void PlayersChestInAWonRace_PaysWalletAndWinTotalAlike_AndStopsTheMachineOnceASecondLater()
    {
        using var run = GameRun.Fresh();
        var wallet = run.Find<WalletManager>();
        var ui = run.Find<UIController>();
        run.WinRace();
        var before = wallet.Money;

        Chest(run, "PlayerChest").Touch(run.Game.PlayerEngine!);
        // The exact sum varies, so it is taken from the wallet once and then serves as the
        // expected value for the win total and for the floating text. A payout of 70 must show as
        // 70 on the counter and as "+70$" in the scene.
        var paid = wallet.Money - before;
        Assert.InRange(paid, 60, 89);
        Assert.Equal(paid, ui._bonusMoneyCounter!.Value);
        run.Host.StepSeconds(0.5);
        var text = Assert.Single(run.Scene.FindAll<MoneyParticle>());
        Assert.Equal($"+{paid}$", text.Object.Find<DigRace.Platform.Presentation.TextLabel3D>()!.Text);
        Assert.Single(run.Scene.FindAll<Smoke>());
        // The two steps add up to 0.9 s after the touch: the stop is scheduled but not yet carried
        // out. The next 0.8 s brings the total to 1.7 s, by when it must have happened.
        run.Host.StepSeconds(0.4);
        Assert.True(run.IsSteerable);
        Assert.True(run.Game.IsCallPending("DisablePlayerMovement"));
        run.Host.StepSeconds(0.8);
        Assert.False(run.IsSteerable, "the machine is held and rises out of the chest");

        // A second chest pays and is added again, but stops nothing more.
        Chest(run, "BotChest").Touch(run.Game.PlayerEngine!);
        // Taking off the first payout leaves the second one alone: with 70 and then 65, the wallet
        // is up by 135 and the second chest accounts for 65. The counter must hold the sum of
        // both.
        Assert.InRange(wallet.Money - before - paid, 60, 89);
        Assert.Equal(wallet.Money - before, ui._bonusMoneyCounter.Value);
        Assert.False(run.Game.IsCallPending("DisablePlayerMovement"));
    }

    [Fact]
    public void ChestMoney_IsSavedAtOnce_AndCountedIntoTheBalanceAsTheWinScreenCountsItUp()
    {
        using var run = GameRun.Fresh();
        var wallet = run.Find<WalletManager>();
        var ui = run.Find<UIController>();
        run.WinRace();
        // The balance label must have reached the wallet's amount before the chest is touched,
        // since the loop below measures from that starting point.
        run.Host.StepSeconds(1.1);
        var before = wallet.Money;
        int Balance() => int.Parse(ui._moneyAmount.Text);
        // The won amount counts as zero until the win screen is active, so the text of a hidden
        // screen never enters the sum.
        int Won() => ui._winScreen.ActiveSelf ? int.Parse(ui._bonusMoneyText.Text) : 0;
        Assert.Equal(before, Balance());

        Chest(run, "PlayerChest").Touch(run.Game.PlayerEngine!);
        var after = wallet.Money;
        // The stored money is compared before any frame is stepped, so the saving cannot depend on
        // the count-up being watched to its end.
        Assert.Equal(after, run.Preferences.GetInt(ProgressKeys.Money));
        // Frame by frame: the balance holds the chest's money back until the win screen counts it, and counts it in alongside.
        for (var frames = 0; Won() < after - before; frames++)
        {
            // A bound on the frames turns a count that never arrives into a failure instead of an
            // endless loop.
            Assert.True(frames < 1000, "the win screen counts the money won");
            run.Host.StepFrame();
            // The balance and the won amount must move in the same frame. With 100 before and a
            // chest of 70, the label reads 100 while 0 is counted, 130 at 30 and 170 at 70, so the
            // difference stays 100.
            Assert.Equal(before, Balance() - Won());
        }
        Assert.Equal(after, Balance());
    }

    [Fact]
    public void PlayersPartsOutsideAWonRace_NeitherOpenNorPay()
    {
        using var run = GameRun.Fresh();
        var wallet = run.Find<WalletManager>();
        // The race is armed but the first tap has not come, so this touch falls before the start.
        run.ArmRace();
        var chest = Chest(run, "PlayerChest");
        var engine = run.Game.PlayerEngine!;

        chest.Touch(engine);
        Assert.False(chest.IsOpen);

        // The finish is reported after the loss on purpose: it must not turn the lost race into a
        // won one that chests would pay for.
        run.FirstTap();
        run.Game.LevelLose();
        run.Game.LevelFinish();
        var before = wallet.Money;
        // The parts are copied to a list first, so a touch that changes the scene's objects cannot
        // disturb the enumeration.
        foreach (var part in run.Scene.Objects.Where(o => o.Tag == TagManager.GetTag(TagType.Player)).ToList()) chest.Touch(part);
        chest.Touch(engine);
        Assert.False(chest.IsOpen);
        Assert.Equal(before, wallet.Money);
        run.Host.StepSeconds(3);
        Assert.False(run.Find<UIController>()._winScreen.ActiveSelf);
    }

    [Fact]
    public void BotsChest_OpensAndEndsTheBotsRun_AndPaysNothing()
    {
        using var run = GameRun.Fresh();
        var wallet = run.Find<WalletManager>();
        run.ArmRace();
        run.FirstTap();
        var bot = run.Find<Bot>();
        Assert.True(bot.IsActive);
        var before = wallet.Money;

        var chest = Chest(run, "BotChest");
        chest.Touch(BotPart(run));
        Assert.True(chest.IsOpen);
        Assert.Equal(before, wallet.Money);
        // The bot's final move and the coin effect are checked after 0.6 s, while the lid and the
        // unchanged wallet are checked directly after the touch.
        run.Host.StepSeconds(0.6);
        Assert.True(bot.IsMovingToFinalPosition);
        Assert.True(chest._coinsParticle!.IsPlaying);
    }

    [Theory]
    [InlineData(true, 3)]
    [InlineData(false, 0)]
    public void GoldenChest_FliesItsPartToTheBonusPage_WhoseAnswerBringsTheWinScreenASecondLater(bool claim, int added)
    {
        using var run = GameRun.Fresh();
        var (chest, button) = Golden(run);
        var ui = run.Find<UIController>();
        var page = ui._chestBonusPage;
        // Owned and in-stock counts are noted before the race, as a claim must raise both by 3 and
        // a skip must leave both alone.
        var (owned, inStock) = (button.FullCount, button.Count);
        run.WinRace();

        chest.Touch(run.Game.PlayerEngine!);
        Assert.True(run.Game.OnBonus);
        run.Host.StepSeconds(1.1);
        // The part is kept in a local because the chest's own reference is null by the time the
        // part's removal is checked.
        var flying = chest.FlyingPart!;
        run.Host.StepFrame();
        Assert.Empty(Components<Collider>(flying));
        Assert.Empty(Components<PhysicsBody>(flying));
        run.Host.StepSeconds(2.1);
        Assert.Null(chest.FlyingPart);
        Assert.True(flying.IsRemoved || flying.IsDead);
        Assert.True(page.IsOffering);
        Assert.Equal("x3", page._count.Text);
        Assert.Equal(button.FormName, page._name.Text);
        Assert.Same(button.Image, page._image.Sprite);
        // A further second without an answer must not bring the win screen: the page waits for the
        // player, however long that takes.
        run.Host.StepSeconds(1);
        Assert.False(ui._winScreen.ActiveSelf);

        run.Host.StepSeconds(0.3);
        run.Click(claim ? page._claim : page._skipButton);
        // A second press while the page hides does nothing.
        run.Click(claim ? page._claim : page._skipButton);
        Assert.Equal(owned + added, button.FullCount);
        Assert.Equal(inStock + added, button.Count);
        // The answer starts the last wait: at 0.9 s the win screen is still hidden, at 1.1 s it is
        // shown.
        run.Host.StepSeconds(0.9);
        Assert.False(ui._winScreen.ActiveSelf);
        run.Host.StepSeconds(0.2);
        Assert.True(ui._winScreen.ActiveSelf);
    }

    [Fact]
    public void ASecondOffer_ReplacesTheFirstOffersActions()
    {
        using var run = GameRun.Fresh();
        run.WinRace();
        var buttons = run.Scene.FindAll<SelectBlock>(includeInactive: true);
        var (first, second) = (buttons.First(b => b.Object.Name == "Link"), buttons.First(b => b.Object.Name == "Block"));
        var (firstOwned, secondOwned) = (first.FullCount, second.FullCount);
        // The flag is set by hand because no golden chest is touched here; the offers are made
        // straight through the game.
        run.Game.OnBonus = true;

        // Both offers come before any answer. If the first one's action stayed attached, the
        // single claim would also add 2 to the first part.
        run.Game.ShowChestBonus(first.Form, 2);
        run.Game.ShowChestBonus(second.Form, 5);
        run.Host.StepSeconds(0.5);
        run.Click(run.Find<UIController>()._chestBonusPage._claim);

        Assert.Equal(firstOwned, first.FullCount);
        Assert.Equal(secondOwned + 5, second.FullCount);
    }

    [Fact]
    public void GoldenChestOpenedByTheBotAfterALoss_OffersNothing_AndBringsNoWinScreen()
    {
        using var run = GameRun.Fresh();
        var (chest, button) = Golden(run, "BotChest");
        var owned = button.FullCount;
        var ui = run.Find<UIController>();
        run.ArmRace();
        run.FirstTap();
        run.Game.LevelLose();

        chest.Touch(BotPart(run));
        Assert.True(chest.IsOpen);
        Assert.False(run.Game.OnBonus);
        // Four seconds outlast the roughly 3.2 s after which a golden chest in a won race has its
        // page offering, so an offer that was merely late would be seen.
        run.Host.StepSeconds(4);
        Assert.Null(chest.FlyingPart);
        Assert.False(ui._chestBonusPage.IsOffering);

        // Even asked directly, the game offers nothing to a player who did not win.
        run.Game.ShowChestBonus(button.Form, 3);
        Assert.False(ui._chestBonusPage.IsOffering);
        Assert.Equal(owned, button.FullCount);
        Assert.False(ui._winScreen.ActiveSelf);
    }

    /// <summary>
    /// The last case casts the number 7 to the type and expects exactly 0, so touching such a chest
    /// leaves the wallet as it was.
    /// </summary>
    [Theory]
    [InlineData(SingleFormChest.ChestType.Wooden, 60, 89)]
    [InlineData(SingleFormChest.ChestType.Purple, 90, 119)]
    [InlineData(SingleFormChest.ChestType.Golden, 130, 159)]
    [InlineData((SingleFormChest.ChestType)7, 0, 0)]
    public void MoneyOnlyChest_PaysByItsKind_AndAsksForNoWinScreen(SingleFormChest.ChestType type, int min, int max)
    {
        SingleFormChest chest = null!;
        var scenes = GameRun.ChangedGame(scene =>
        {
            var level = scene.FindFirst<SingleLevel>(includeInactive: true)!.Object;
            var obj = scene.CreateObject("FormChest", level);
            chest = obj.AddComponent<SingleFormChest>(c => c._type = type);
        });
        using var run = GameRun.Fresh(scenes: scenes);
        // The test goes on with the instance found in the running scene, not with the one created
        // while the scene was being changed.
        var live = run.Scene.FindAll<SingleFormChest>().Single();
        // The bonus is drawn anew on each call, so forty draws probe the range where one could
        // land inside it by luck.
        for (var i = 0; i < 40; i++) Assert.InRange(live.CalculateBonus(), min, max);

        run.WinRace();
        var before = run.Find<WalletManager>().Money;
        live.Touch(run.Game.PlayerEngine!);
        Assert.InRange(run.Find<WalletManager>().Money - before, min, max);
        run.Host.StepSeconds(2.5);
        Assert.False(run.Find<UIController>()._winScreen.ActiveSelf);
    }

    [Fact]
    public void ClickOnAChest_TogglesItsLid_FirstClosingIt_AndLogsEachToggle()
    {
        using var run = GameRun.Fresh();
        run.WinRace();
        var chest = Chest(run, "PlayerChest");
        var toggle = chest.Object.Find<ChestController>()!;
        toggle.printDebugInformation = true;
        var lid = chest.Object.FindInChildren<DigRace.Platform.Animation.AnimationController>()!;
        // The chest is opened from code first, so the first tap finds an open lid and has to close
        // it.
        chest.OpenChest();
        run.Host.StepSeconds(0.5);
        Assert.Equal("Opened", lid.CurrentState);

        var camera = DigRace.Platform.Presentation.Camera.Current(run.Scene)!;
        // The taps go to the chest's projected screen position, so the test covers the pointer's
        // way to the chest and not just the toggle.
        var point = camera.WorldToScreenPoint(chest.Object.Position);
        run.Host.Tap(new System.Numerics.Vector2(point.X, point.Y));
        run.Host.StepSeconds(0.5);
        Assert.False(toggle.IsOpen);
        Assert.Equal("Closed", lid.CurrentState);
        run.Host.Tap(new System.Numerics.Vector2(point.X, point.Y));
        run.Host.StepSeconds(0.5);
        Assert.Equal("Opened", lid.CurrentState);

        // Only this chest's messages are kept, and the whole list must match in order. Logging was
        // already on when OpenChest ran, so the list also shows that opening from code logs no
        // toggle.
        var lines = run.Runtime.Log.Recent.Select(l => l.Message).Where(m => m.StartsWith("Chest PlayerChest")).ToList();
        Assert.Equal(
        [
            "Chest PlayerChest: Toggling chest state from opened to closed and executing actions",
            "Chest PlayerChest: Executing close actions",
            "Chest PlayerChest: Toggling chest state from closed to opened and executing actions",
            "Chest PlayerChest: Executing open actions",
        ], lines);
    }

    /// <summary>
    /// Inactive children are searched as well, so an empty result means no such component is merely
    /// switched off.
    /// </summary>
    private static List<T> Components<T>(SceneObject root) where T : class
    {
        var found = new List<T>();
        root.FindAllInChildren(found, includeInactive: true);
        return found;
    }
}
