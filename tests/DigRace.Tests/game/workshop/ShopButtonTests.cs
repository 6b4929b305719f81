/*
 * Checks what a press on a shop button does in the real game scene: refuse, buy, hand out a part
 * or show a warning. Each test starts its own run and waits in Ready until the pointer reaches the
 * shop. Where a button is pressed, Press comes first and Release after it, since the first leaves
 * the pointer down and a part may be in hand between them. Results are read from the button, the
 * stored money, the forms in the scene and the UI warnings.
 */
using DigRace.Game.Core;
using DigRace.Game.UI;
using DigRace.Game.Workshop;
using DigRace.Platform.Animation;
using DigRace.Platform.Presentation;
using DigRace.Platform.UI;
using DigRace.Tests.Game.Flow;

namespace DigRace.Tests.Game.Workshop;

/// <summary>Presses on the shop buttons of the real game scene at level 1, with 40 coins unless seeded otherwise.</summary>
public sealed class ShopButtonTests
{
    /// <summary>
    /// The start layout already holds an engine, so a count of 1 means that no part was handed out.
    /// </summary>
    private static int FormCount(GameRun run) => run.Scene.FindAll<FormConstructor>().Count;

    /// <summary>
    /// The pointer stays down after the stepped frame, so a test can look at the part while it is
    /// held.
    /// </summary>
    private static void Press(GameRun run, SelectBlock button)
    {
        run.Host.PointerDown(GameRun.Centre(button));
        run.Host.StepFrame();
    }

    /// <summary>
    /// Lets go off the grid, then waits 0.3 s so that a held part can fly back into stock.
    /// </summary>
    private static void Release(GameRun run)
    {
        run.Host.PointerUp(new System.Numerics.Vector2(20f, 500f));
        run.Host.StepSeconds(0.3);
    }

    [Fact]
    public void LockedPart_ShowsTheLevelItUnlocksAt_AndChangesNothing()
    {
        using var run = GameRun.Fresh().Ready();
        // The tab brings the turbine button onto the shown page, where the pointer can reach it.
        run.Click(run.Scene.FindAll<UiButton>().Single(b => b.Object.Name == "TURBINE"));
        run.Host.StepFrame();
        var turbine = WorkshopDriver.Button(run, "Turbine");
        Assert.Equal(SelectBlock.Locked, turbine.State);
        Assert.True(turbine._lock!.ActiveSelf);
        Assert.False(turbine._counterPanel!.ActiveSelf);
        Assert.Equal(0.6f, turbine._fadeComponent!.Alpha);

        Press(run, turbine);
        Release(run);

        var ui = run.Find<UIController>();
        Assert.Equal(AnimationPresets.Shown, ui._levelWarning.CurrentState);
        // The stored level counts from 0 and the text from 1: the turbine opens at stored level 1,
        // shown as Level 2.
        Assert.Equal("Unlocked at Level 2", ui._levelWarningText.Text);
        Assert.Equal(1, FormCount(run));
        Assert.True(turbine.Object.ActiveSelf);
    }

    [Fact]
    public void EmptyStock_WithTheMoney_BuysAPart_AndTakesItAtOnce()
    {
        using var run = GameRun.Fresh().Ready();
        var link = WorkshopDriver.Button(run, "Link");
        Assert.Equal(0, link.Count);
        Assert.True(link._pricePanel!.ActiveSelf);
        Assert.Equal("15$", link._price!.Text);

        Press(run, link);

        // The price is taken at the press, not at the drop: 40 - 15 = 25.
        Assert.Equal(25, run.Preferences.GetInt(ProgressKeys.Money));
        // FullCount includes the part in hand, while Count is only what is left in stock.
        Assert.Equal(1, link.FullCount);
        Assert.Equal(0, link.Count);
        Assert.False(link.Object.ActiveSelf);
        Assert.NotNull(run.Find<DetailsMover>().Form);

        // Dropped off the grid, the bought part goes into stock; the money is not given back.
        Release(run);
        Assert.Equal(1, link.Count);
        Assert.False(link._pricePanel.ActiveSelf);
        Assert.Equal(25, run.Preferences.GetInt(ProgressKeys.Money));
        run.Host.StepSeconds(0.8);
        Assert.Equal("25", run.Find<UIController>()._moneyAmount.Text);
    }

    [Fact]
    public void EmptyStock_WithoutTheMoney_BuysNothing_AndThePriceSaysSoForAMoment()
    {
        // One coin short of the link's price of 15.
        using var run = GameRun.Fresh(p => p.SetInt(ProgressKeys.Money, 14)).Ready();
        var link = WorkshopDriver.Button(run, "Link");
        var badge = link._pricePanel!.Find<UiImage>()!;
        var own = badge.Color;

        Press(run, link);
        Assert.True(link.SaysTooPoor);
        Assert.Equal(SelectBlock.TooPoorBadge, badge.Color);
        Release(run);
        // The message outlasts the 0.3 s of Release and is gone after 0.6 s more.
        Assert.True(link.SaysTooPoor);
        run.Host.StepSeconds(0.6);
        Assert.False(link.SaysTooPoor);
        Assert.Equal(own, badge.Color);

        Assert.Equal(14, run.Preferences.GetInt(ProgressKeys.Money));
        Assert.Equal(0, link.FullCount);
        Assert.True(link.Object.ActiveSelf);
        Assert.Equal(1, FormCount(run));
        Assert.NotEqual(AnimationPresets.Shown, run.Find<UIController>()._levelWarning.CurrentState);
    }

    [Fact]
    public void FullGrid_ShowsOnlyTheCapacityWarning_EvenWithStockAndMoney()
    {
        using var run = GameRun.Fresh().Ready();
        WorkshopDriver.PlaceFirstDrill(run);
        // Engine, drill and block make 3 of 3. The block costs 10, which leaves 30 coins, so a
        // link at 15 is refused for capacity and not for money.
        WorkshopDriver.BuyOrTakeAndDrop(run, "Block", GridPlan.StartEngineRow, GridPlan.StartEngineColumn - 1);
        var grid = run.Find<Grid>();
        Assert.True(grid.IsFull);
        Assert.Equal("CAPACITY: 3/3", grid._capacityText!.Text);
        Assert.Equal(new Color(1f, 0f, 0f, 1f), grid._capacityText.Color);
        var money = run.Preferences.GetInt(ProgressKeys.Money);

        Press(run, WorkshopDriver.Button(run, "Link"));
        Release(run);

        Assert.Equal(AnimationPresets.Shown, run.Find<UIController>()._maxCapacityWarning.CurrentState);
        Assert.Equal(money, run.Preferences.GetInt(ProgressKeys.Money));
        Assert.Equal(3, FormCount(run));
    }

    [Theory]
    [InlineData(0, new string[0])]
    [InlineData(1, new[] { "Turbine" })]
    [InlineData(2, new[] { "WideDrill" })]
    [InlineData(9, new[] { "BigDrill" })]
    public void NewBadge_MarksThePartsUnlockedInThisVeryLevel_NeverAtTheFirst(int level, string[] marked)
    {
        using var run = GameRun.Fresh(p => p.SetInt(ProgressKeys.CurrentLevel, level)).Ready();

        var badges = run.Find<Grid>()._buttons.Where(b => b._newPanel!.ActiveSelf).Select(b => b.Object.Name);
        // The names must come in the order of the grid's button array, whatever page the shop
        // shows.
        Assert.Equal(marked, badges);
    }
}
