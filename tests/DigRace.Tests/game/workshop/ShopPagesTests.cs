/*
 * Checks how the shop spreads its buttons over pages: slot filling, wrap-around, locked parts
 * last, filtering by kind and the page dots. Shop builds a small workshop and hangs a
 * PageController with three slots over the grid's own buttons, and Page turns the visible result
 * into one line of text to compare. The last test goes through the tabs and the Next button of the
 * real game scene instead.
 */
using DigRace.Game.Workshop;
using DigRace.Platform.Presentation;
using DigRace.Platform.UI;
using DigRace.Tests.Game.Flow;

namespace DigRace.Tests.Game.Workshop;

public sealed class ShopPagesTests
{
    /// <summary>
    /// Two separate sprite objects, so that Assert.Same can tell the dot of the current page from
    /// the others.
    /// </summary>
    private static readonly Sprite Active = Sprite.Circle("on");
    private static readonly Sprite Left = Sprite.Outline("off");

    /// <summary>A shop of three slots and eight dots over the buttons of <paramref name="parts"/>, in that order.</summary>
    private static (TestWorkshop, PageController) Shop(params PartDesign[] parts)
    {
        // Filled in by the configure callback, which runs while TestWorkshop.Start builds the
        // scene, so it is set before the first use below.
        PageController? pages = null;
        var workshop = TestWorkshop.Start(2, 2, parts, configure: grid =>
        {
            var scene = grid.Scene;
            var shop = scene.CreateObject("Shop");
            pages = shop.AddComponent<PageController>(p =>
            {
                // The grid has its buttons by the time configure runs, so both components work on
                // the same array.
                p._buttons = grid._buttons;
                p._buttonPositions = Enumerable.Range(0, 3).Select(i => scene.CreateObject($"Slot {i}", shop).AddComponent<UiRect>()).ToArray();
                p._points = Enumerable.Range(0, 8).Select(i => scene.CreateObject($"Dot {i}", shop).AddComponent<UiImage>()).ToArray();
                p._activeSprite = Active;
                p._disableSprite = Left;
            });
        });
        workshop.Host.StepFrame();
        pages!.UpdateButton();
        return (workshop, pages);
    }

    /// <summary>The page as the names of the buttons in its slots, and the number of dots shown.</summary>
    private static string Page(PageController pages)
    {
        // A page is shown by placing buttons under the slots, so a slot's name is that of its
        // active child with a SelectBlock, or "-" when it has none.
        var slots = pages._buttonPositions.Select(slot =>
            slot.Object.Children.FirstOrDefault(c => c.ActiveSelf && c.Has<SelectBlock>())?.Name ?? "-");
        // Counts over the whole button array and not over the slots, so a button left visible
        // outside the page would show up in the number.
        var shown = pages._buttons.Count(b => b.Object.ActiveInHierarchy);
        return $"{string.Join(' ', slots)} | {pages._points.Count(d => d.Object.ActiveSelf)} dots, {shown} shown";
    }

    private static PartDesign[] Drills(int count) => Enumerable.Range(1, count).Select(i => TestParts.Drill($"D{i}")).ToArray();

    [Fact]
    public void SevenButtonsInThreeSlots_MakeThreePages_AndPagingWrapsBothWays()
    {
        var (workshop, pages) = Shop(Drills(7));
        using var _ = workshop;

        // Seven buttons in slots of three need 3 + 3 + 1, so three of the eight dots are on.
        Assert.Equal("D1 D2 D3 | 3 dots, 3 shown", Page(pages));
        pages.Next();
        Assert.Equal("D4 D5 D6 | 3 dots, 3 shown", Page(pages));
        Assert.Same(Left, pages._points[0].Sprite);
        Assert.Same(Active, pages._points[1].Sprite);
        pages.Next();
        Assert.Equal("D7 - - | 3 dots, 1 shown", Page(pages));
        // Next from the last page, 2, leads to 0, and Prev from 0 leads back to 2.
        pages.Next();
        Assert.Equal(0, pages.Index);
        pages.Prev();
        Assert.Equal(2, pages.Index);
        Assert.Equal("D7 - - | 3 dots, 1 shown", Page(pages));
    }

    [Fact]
    public void LockedButtons_ComeAfterTheAvailableOnes_InTheirOwnOrder()
    {
        // L1 needs a higher level than L2 but is listed first, so the expected order shows that
        // locked buttons are not sorted by level.
        var (workshop, pages) = Shop(
            TestParts.Drill("L1") with { Level = 4 }, TestParts.Drill("A1"), TestParts.Drill("L2") with { Level = 2 },
            TestParts.Drill("A2"));
        using var _ = workshop;

        Assert.Equal("A1 A2 L1 | 2 dots, 3 shown", Page(pages));
        pages.Next();
        Assert.Equal("L2 - - | 2 dots, 1 shown", Page(pages));
    }

    [Fact]
    public void Filter_ListsOnlyItsKinds_AndWrapsThePageIntoTheNewCount()
    {
        var (workshop, pages) = Shop([.. Drills(7), TestParts.Link("K1"), TestParts.Link("K2"), TestParts.Link("K3"), TestParts.Link("K4")]);
        using var _ = workshop;
        pages.Filter = BlockType.Drill;
        pages.Next();
        pages.Next();
        Assert.Equal(2, pages.Index);

        // Four links fill only two pages, so page 2 no longer exists and wraps to page 0 (2 mod
        // 2).
        pages.Filter = BlockType.Repeater;
        Assert.Equal("K1 K2 K3 | 2 dots, 3 shown", Page(pages));
        // The dot of the page shown before keeps its picture; only previous and next give the left one.
        Assert.Same(Active, pages._points[2].Sprite);

        // Kinds combine as flags: 7 drills and 4 links are 11 buttons, hence 4 pages.
        pages.Filter = BlockType.Drill | BlockType.Repeater;
        Assert.Equal("D1 D2 D3 | 4 dots, 3 shown", Page(pages));

        // With nothing to list there is still one empty page with its dot.
        pages.Filter = BlockType.Turbine;
        Assert.Equal("- - - | 1 dots, 0 shown", Page(pages));
    }

    [Fact]
    public void KindTabs_OnTheRealShop_MarkTheChosenTab_AndFilterThePage()
    {
        using var run = GameRun.Fresh().Ready();
        var pages = run.Find<PageController>();
        Assert.Equal(4, pages._buttons.Count(b => b.Object.ActiveInHierarchy));

        run.Click(run.Scene.FindAll<UiButton>().Single(b => b.Object.Name == "DRILL"));
        run.Host.StepFrame();

        Assert.Equal(BlockType.Drill, pages.Filter);
        // The two bigger drills are still locked at this level, yet the filter lists them.
        Assert.Equal(["Drill", "WideDrill", "BigDrill"], pages._buttons.Where(b => b.Object.ActiveInHierarchy).Select(b => b.Object.Name));
        var tabs = run.Find<Filter>()._buttonTypes;
        Assert.Equal([false, false, true, false, false, false], tabs.Select(t => t.ActiveImage.ActiveSelf));

        // Three drills fit on one page of four, so Next wraps straight back to page 0.
        run.Click(run.Scene.FindAll<UiButton>().Single(b => b.Object.Name == "Next"));
        run.Host.StepFrame();
        Assert.Equal(0, pages.Index);
    }
}
