/*
 * Assembles the shop's object tree and wires its controllers to each other; what happens on a
 * press is left to the components it adds. Build makes the page slots first, then one button per
 * template, then the navigation, because the page controller needs all three before it can be set
 * up. The tabs come last, since their filter needs the finished controller. The same button array
 * goes to the controller and to the caller, so both refer to the same SelectBlock objects in
 * catalogue order.
 */
using System.Numerics;
using DigRace.Game.Content.Art;
using DigRace.Game.Workshop;
using DigRace.Platform.Animation;
using DigRace.Platform.Presentation;
using DigRace.Platform.Scenes;
using DigRace.Platform.UI;
using static DigRace.Game.Content.HudWidgets;

namespace DigRace.Game.Content;

/// <summary>
/// The shop in the HUD's shop area: one button per part, four slots a page, page dots
/// with previous and next, and a row of kind tabs above.
/// </summary>
public static class WorkshopShop
{
    /// <summary>
    /// Sets both the number of slot rectangles and the page count. The row is laid out in a fixed
    /// width of 520: five slots would need 5 * 122 + 4 * 8 = 642 and start at -61, outside the left
    /// edge.
    /// </summary>
    public const int Slots = 4;

    /// <summary>
    /// Shared by the slots, the stock area and the button roots, so a button fits its slot without
    /// scaling. The pieces inside a button have their own fixed sizes and offsets and do not follow
    /// a change here.
    /// </summary>
    public static readonly Vector2 ButtonSize = new(122f, 128f);

    private const float SlotGap = 8f;

    /// <summary>Tabs left to right: caption and the kinds they list.</summary>
    public static readonly (string Caption, BlockType Kinds)[] Tabs =
    [
        ("ALL", BlockType.Engine | BlockType.Repeater | BlockType.Turbine | BlockType.Drill | BlockType.Empty),
        ("ENGINE", BlockType.Engine),
        ("DRILL", BlockType.Drill),
        ("TURBINE", BlockType.Turbine),
        ("LINK", BlockType.Repeater),
        ("BLOCK", BlockType.Empty),
    ];

    /// <param name="NextPage">The control that turns to the next page, which the hints tap to find a part.</param>
    public sealed record Shop(SelectBlock[] Buttons, PageController Pages, Filter Filter, UiButton NextPage);

    /// <summary>
    /// Templates must be in the order of PartCatalogue.Parts, because the two are paired by index.
    /// More templates than parts throws on the array index; fewer leaves the remaining parts
    /// without a button.
    /// </summary>
    public static Shop Build(Scene scene, SceneObject area, FormConstructor[] templates)
    {
        var pagesObject = scene.CreateObject("Pages", area);
        pagesObject.AddComponent<UiRect>(r => r.Stretch());

        var slots = new UiRect[Slots];
        var slotsWidth = Slots * ButtonSize.X + (Slots - 1) * SlotGap;
        for (var i = 0; i < Slots; i++)
        {
            // Centres the row in 520 units: the slots take 4 * 122 + 3 * 8 = 512, which leaves a
            // margin of 4, so they start at 4, 134, 264 and 394.
            var slot = Area(scene, $"Slot {i}", pagesObject, TopLeft,
                new Vector2((520f - slotsWidth) / 2f + i * (ButtonSize.X + SlotGap), 0f), ButtonSize);
            slots[i] = slot.Find<UiRect>()!;
        }

        // Buttons wait out of sight until the page controller moves them into a slot.
        var stock = Area(scene, "Stock", area, TopLeft, Vector2.Zero, ButtonSize);
        var buttons = new SelectBlock[templates.Length];
        for (var i = 0; i < templates.Length; i++) buttons[i] = BuildButton(scene, stock, PartCatalogue.Parts[i], templates[i]);

        var activeDot = Sprite.Circle("page-dot");
        var inactiveDot = GameArt.Icon("page-dot-off");
        // Division rounded up: 4 parts give 1 page, 5 give 2 and 8 still give 2. With no parts, -1
        // / 4 truncates to 0, so one page and one dot remain.
        var pageCount = (templates.Length - 1) / Slots + 1;
        var navigation = BuildNavigation(scene, pagesObject, pageCount, inactiveDot);
        var pages = pagesObject.AddComponent<PageController>(p =>
        {
            p._buttons = buttons;
            p._buttonPositions = slots;
            p._activeSprite = activeDot;
            p._disableSprite = inactiveDot;
            p._points = navigation.Dots;
        });
        // The clicks can be bound only now: the controller needs the navigation's dots to be set
        // up, and the buttons need the controller.
        navigation.Prev.AddClickAction(pages.Prev);
        navigation.Next.AddClickAction(pages.Next);

        var filter = BuildTabs(scene, area, pages);
        return new Shop(buttons, pages, filter, navigation.Next);
    }

    /// <summary>
    /// Builds one part's button and hands its pieces to a SelectBlock. The price, lock and new-part
    /// panels start inactive while the count badge starts visible; the references let the component
    /// change them later. The images laid over the background are told not to catch the pointer, so
    /// they don't take presses meant for the button.
    /// </summary>
    private static SelectBlock BuildButton(Scene scene, SceneObject parent, PartDesign design, FormConstructor template)
    {
        var root = Area(scene, design.Name, parent, Centre, Vector2.Zero, ButtonSize);
        var background = Image(root, WorkshopLook.ButtonBackground, cornerRadius: 16f);
        var button = root.AddComponent<UiButton>();
        var fade = root.AddComponent<CanvasGroup>();

        var picture = Area(scene, "Picture", root, TopCentre, new Vector2(0f, 10f), new Vector2(70f, 58f));
        Image(picture, WorkshopLook.PictureBackdrop, cornerRadius: 10f, catchesPointer: false);
        var image = Image(Area(scene, "Shape", picture, Centre, Vector2.Zero, new Vector2(56f)), Color.White, catchesPointer: false);

        var nameHolder = Area(scene, "Name", root, TopCentre, new Vector2(0f, 72f), new Vector2(118f, 24f));
        // No text is set here; the title is given to the SelectBlock as FormName below.
        var nameText = nameHolder.AddComponent<UiText>(t =>
        {
            t.FontSize = 17f;
            t.Bold = true;
        });

        var counterPanel = Area(scene, "Count", root, TopRight, new Vector2(6f, -6f), new Vector2(34f, 34f));
        Image(counterPanel, WorkshopLook.CountBadge, cornerRadius: 17f, catchesPointer: false);
        var counter = Label(scene, "Value", counterPanel, Centre, Vector2.Zero, new Vector2(34f, 34f), "0", fontSize: 20f, bold: true);

        // The pieces stack without overlap in the height of 128: the name ends at 72 + 24 = 96,
        // and this badge starts at 128 - 6 - 26 = 96.
        var pricePanel = Area(scene, "Price", root, BottomCentre, new Vector2(0f, -6f), new Vector2(84f, 26f));
        Image(pricePanel, WorkshopLook.PriceBadge, cornerRadius: 13f, catchesPointer: false);
        var price = Label(scene, "Value", pricePanel, Centre, Vector2.Zero, new Vector2(84f, 26f), "", fontSize: 19f, bold: true);
        // Jumps when a press finds too little money for the part.
        pricePanel.AddComponent<AnimationController>(a => AnimationPresets.PopUp(a, peak: 1.3f));
        pricePanel.SetActive(false);

        var lockPanel = Layer(scene, "Lock", root);
        Image(lockPanel, WorkshopLook.LockShade, cornerRadius: 16f, catchesPointer: false);
        Image(Area(scene, "Icon", lockPanel, TopCentre, new Vector2(0f, 16f), new Vector2(44f, 44f)), Color.White, catchesPointer: false,
            sprite: GameArt.Icon("lock"));
        // Levels count from zero in the design and from one on screen, so Level 0 reads "LEVEL 1".
        Label(scene, "Level", lockPanel, BottomCentre, new Vector2(0f, -6f), new Vector2(118f, 26f), $"LEVEL {design.Level + 1}", fontSize: 18f, bold: true);
        lockPanel.SetActive(false);

        var newPanel = Area(scene, "New", root, TopLeft, new Vector2(-6f, -6f), new Vector2(48f, 24f));
        Image(newPanel, WorkshopLook.NewBadge, cornerRadius: 12f, catchesPointer: false);
        Label(scene, "Text", newPanel, Centre, Vector2.Zero, new Vector2(48f, 24f), "NEW", fontSize: 15f, bold: true);
        newPanel.AddComponent<AnimationController>(a => AnimationPresets.PopUp(a));
        newPanel.SetActive(false);

        return root.AddComponent<SelectBlock>(b =>
        {
            b._count = design.Stock;
            b._fadeComponent = fade;
            b._formTemplate = template;
            b._counter = counter;
            b._price = price;
            b._pricePanel = pricePanel;
            b._counterPanel = counterPanel;
            b._lock = lockPanel;
            b._formName = nameHolder;
            b._button = button;
            b._image = image;
            b._formNameText = nameText;
            b._newPanel = newPanel;
            b._backGround = background;
            b.FormName = design.Title;
            b.Image = PartCatalogue.Picture(design);
        });
    }

    private sealed record Navigation(UiButton Prev, UiButton Next, UiImage[] Dots);

    /// <summary>
    /// Returns the two buttons without click actions, which Build adds once the controller exists.
    /// Each dot starts with the inactive sprite, and the array index is the page index.
    /// </summary>
    private static Navigation BuildNavigation(Scene scene, SceneObject parent, int pageCount, Sprite inactiveDot)
    {
        var nav = Area(scene, "Navigation", parent, BottomCentre, new Vector2(0f, 0f), new Vector2(300f, 34f));
        var prev = Button(scene, "Prev", nav, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(52f, 32f), "<", WorkshopLook.TabColor, fontSize: 24f);
        var next = Button(scene, "Next", nav, new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(52f, 32f), ">", WorkshopLook.TabColor, fontSize: 24f);

        var dots = new UiImage[pageCount];
        const float spacing = 22f;
        for (var i = 0; i < pageCount; i++)
        {
            // Spreads the dots evenly about the centre: two pages give offsets of -11 and 11,
            // three give -22, 0 and 22.
            var dot = Area(scene, $"Dot {i}", nav, Centre, new Vector2((i - (pageCount - 1) / 2f) * spacing, 0f), new Vector2(16f, 16f));
            dots[i] = Image(dot, WorkshopLook.DotColor, catchesPointer: false, sprite: inactiveDot);
        }
        return new Navigation(prev, next, dots);
    }

    private static Filter BuildTabs(Scene scene, SceneObject area, PageController pages)
    {
        const float width = 84f;
        // The negative offset lifts the row above the area's top edge, clear of the slots that
        // start at that edge.
        var row = Area(scene, "Tabs", area, TopCentre, new Vector2(0f, -112f), new Vector2(Tabs.Length * width, 34f));
        var entries = new Filter.ButtonType[Tabs.Length];
        for (var i = 0; i < Tabs.Length; i++)
        {
            var (caption, kinds) = Tabs[i];
            // Each tab is 4 narrower than its 84 step and inset by 2, which leaves a gap of 4
            // between neighbours.
            var tab = Button(scene, caption, row, TopLeft, new Vector2(i * width + 2f, 0f), new Vector2(width - 4f, 34f), caption, WorkshopLook.TabColor, fontSize: 16f);
            var marker = Area(scene, "Chosen", tab.Object, BottomCentre, Vector2.Zero, new Vector2(width - 20f, 4f));
            Image(marker, WorkshopLook.TabChosen, cornerRadius: 2f, catchesPointer: false);
            // Only the first tab starts marked, so the entry that lists all kinds has to stay
            // first in Tabs for the marker to match an unfiltered shop.
            marker.SetActive(i == 0);
            // Type can combine several kinds as flags, as the "ALL" entry does; a new kind has to
            // be added to that entry by hand.
            entries[i] = new Filter.ButtonType { Button = tab, Type = kinds, ActiveImage = marker };
        }
        return row.AddComponent<Filter>(f =>
        {
            f._pageController = pages;
            f._buttonTypes = entries;
        });
    }
}
