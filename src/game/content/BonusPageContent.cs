/*
 * Lays out the Golden chest's bonus page under the HUD object and returns its ChestBonusPage
 * component. The layer, fading panel, dimmer and card come first, then the texts, picture and
 * buttons on the card. The component is added last, because its configure callback hands over the
 * animator, labels, image and buttons that must already exist.
 */
using System.Numerics;
using DigRace.Game.Content.Art;
using DigRace.Game.UI;
using DigRace.Platform.Presentation;
using DigRace.Platform.Scenes;
using static DigRace.Game.Content.HudWidgets;

namespace DigRace.Game.Content;

/// <summary>The bonus page of a Golden chest: a card with the offered part's picture, name and count, CLAIM and SKIP.</summary>
public static class BonusPageContent
{
    public const string Title = "BONUS PART!";

    private static readonly Color GoldenColor = Color.FromHex("#F5C542");

    public static ChestBonusPage Build(Scene scene, SceneObject hud)
    {
        var page = Layer(scene, "ChestBonusPage", hud);
        var animator = FadingPanel(page);
        Dim(scene, page);
        var card = Card(scene, "Card", page, new Vector2(440f, 520f));
        // The negative y offset lifts the chest icon towards and past the card's top edge, above
        // the title at 56.
        Image(Area(scene, "Chest", card, TopCentre, new Vector2(0f, -50f), new Vector2(100f, 100f)), GoldenColor, catchesPointer: false,
            sprite: GameArt.Icon("chest"));
        Label(scene, "Title", card, TopCentre, new Vector2(0f, 56f), new Vector2(400f, 56f), Title, fontSize: 40f, bold: true, color: GoldenColor);

        var frame = Area(scene, "Picture", card, TopCentre, new Vector2(0f, 126f), new Vector2(150f, 150f));
        Image(frame, WorkshopLook.PictureBackdrop, cornerRadius: 22f, catchesPointer: false);
        var image = Image(Area(scene, "Image", frame, Centre, Vector2.Zero, new Vector2(110f, 110f)), Color.White, catchesPointer: false);
        // Anchored to a corner of the picture frame and pushed 18 units outwards on both axes. The
        // corner radius of 23 is half the height of 46, which gives the badge round ends.
        var countBadge = Area(scene, "Count", frame, new Vector2(1f, 0f), new Vector2(18f, -18f), new Vector2(72f, 46f));
        Image(countBadge, AccentColor, cornerRadius: 23f, catchesPointer: false);
        // "x1" here and the empty name below are only starting texts; both labels go to the
        // component.
        var count = Label(scene, "Text", countBadge, Centre, Vector2.Zero, new Vector2(72f, 46f), "x1", fontSize: 30f, bold: true);
        var name = Label(scene, "Name", card, TopCentre, new Vector2(0f, 292f), new Vector2(400f, 50f), "", fontSize: 34f, bold: true);

        var claim = Button(scene, "ClaimButton", card, BottomCentre, new Vector2(0f, -104f), new Vector2(280f, 76f), "CLAIM", GoColor, fontSize: 34f);
        var skip = Button(scene, "SkipButton", card, BottomCentre, new Vector2(0f, -30f), new Vector2(200f, 56f), "SKIP",
            new Color(0.42f, 0.45f, 0.52f), fontSize: 26f);
        claim.FocusPriority = 1;
        skip.IsBack = true;

        var component = page.AddComponent<ChestBonusPage>(p =>
        {
            p._animator = animator;
            p._name = name;
            p._count = count;
            p._image = image;
            p._claim = claim;
            p._skipButton = skip;
        });
        // Hidden only once it is complete, so the page must be activated before it can be seen.
        page.SetActive(false);
        return component;
    }
}
