/*
 * Builds the end-of-race screens under the HUD and gives the UI controller the references it needs
 * to show and fill them. Both builders start from the same helper, which makes an inactive dimmed
 * layer with an empty card; they then add widgets to that card and store the layer in the
 * controller. The button on either screen calls the game's RestartGame. Children draw in the order
 * they are created, so the order of the calls decides what covers what.
 */
using System.Numerics;
using DigRace.Game.Content.Art;
using DigRace.Game.Core;
using DigRace.Game.Flow;
using DigRace.Game.UI;
using DigRace.Platform.Presentation;
using DigRace.Platform.Scenes;
using DigRace.Platform.UI;
using static DigRace.Game.Content.HudWidgets;

namespace DigRace.Game.Content;

/// <summary>The win and lose screens: shown by activation, each with a button that goes on to the next scene load.</summary>
public static class HudScreens
{
    public static void BuildWinScreen(Scene scene, SceneObject hud, MainGameController game, UIController ui)
    {
        var screen = Screen(scene, hud, "WinScreen", out var card, new Vector2(440f, 560f));
        // Y grows downward from the card's top edge, so -46 with a height of 92 leaves the star
        // half above the card and half on it.
        Image(Area(scene, "Star", card, TopCentre, new Vector2(0f, -46f), new Vector2(92f, 92f)), AccentColor, catchesPointer: false,
            sprite: GameArt.Icon("star"));
        Label(scene, "Title", card, TopCentre, new Vector2(0f, 52f), new Vector2(400f, 60f), "LEVEL COMPLETE!", fontSize: 40f, bold: true,
            color: AccentColor);
        Label(scene, "MoneyCaption", card, TopCentre, new Vector2(0f, 124f), new Vector2(400f, 36f), "MONEY WON", fontSize: 24f);
        var money = Area(scene, "Money", card, TopCentre, new Vector2(0f, 164f), new Vector2(240f, 70f));
        Image(Area(scene, "Coin", money, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(60f, 60f)), AccentColor, catchesPointer: false,
            sprite: GameArt.Icon("coin"));
        ui._bonusMoneyText = Label(scene, "BonusMoney", money, new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(170f, 70f), "0",
            fontSize: 56f, bold: true, align: TextAlign.Left);
        ui._bonusMoneyCounter = money.AddComponent<CountingLabel>(c =>
        {
            c._text = ui._bonusMoneyText;
            c._countFromZeroWhenShown = true;
        });

        ui._detailProgress = UnlockPanelContent.Build(scene, card, new Vector2(0f, 256f));

        // A negative y lifts the button from the bottom edge: on the 560-high card it spans 454 to
        // 530, so content above it must end by 454.
        var next = Button(scene, "NextButton", card, BottomCentre, new Vector2(0f, -30f), new Vector2(280f, 76f), "NEXT", GoColor, fontSize: 34f);
        next.AddClickAction(game.RestartGame);
        // Comes after the card is filled and adds its layer to the screen, not the card, so the
        // pieces draw over the card.
        Confetti(scene, screen);
        ui._winScreen = screen;
    }

    public static void BuildLoseScreen(Scene scene, SceneObject hud, MainGameController game, UIController ui)
    {
        var screen = Screen(scene, hud, "LoseScreen", out var card, new Vector2(440f, 360f));
        Label(scene, "Title", card, TopCentre, new Vector2(0f, 30f), new Vector2(400f, 60f), "YOU LOST", fontSize: 44f, bold: true,
            color: AccentColor);
        // The BotFirst text is only the initial one; the controller keeps the label so that it can
        // show another cause.
        ui._loseMessage = Label(scene, "Message", card, TopCentre, new Vector2(0f, 110f), new Vector2(400f, 80f),
            UIController.LoseMessage(LossCause.BotFirst), fontSize: 28f);
        var retry = Button(scene, "RetryButton", card, BottomCentre, new Vector2(0f, -30f), new Vector2(280f, 76f), "RETRY", CoolColor, fontSize: 34f);
        retry.AddClickAction(game.RestartGame);
        ui._loseScreen = screen;
    }

    private static readonly Color[] ConfettiColors =
    [
        Color.FromHex("#FFD23F"), Color.FromHex("#EE4266"), Color.FromHex("#3BCEAC"), Color.FromHex("#540D6E"),
        Color.FromHex("#0EAD69"), Color.FromHex("#4CC9F0"), Color.White,
    ];

    /// <summary>Paper confetti over the whole screen, in front of the card.</summary>
    private static void Confetti(Scene scene, SceneObject screen)
    {
        const int count = 70;
        var layer = Layer(scene, "Confetti", screen);
        var pieces = new UiRect[count];
        for (var i = 0; i < count; i++)
        {
            // Pieces 0, 3, 6 and so on are upright, the others flat: 24 and 46 of the 70.
            var size = i % 3 == 0 ? new Vector2(10f, 16f) : new Vector2(14f, 8f);
            var piece = Area(scene, "Piece", layer, TopLeft, Vector2.Zero, size);
            // The seven colours repeat in turn, ten pieces each. Pieces ignore the pointer, so
            // NEXT beneath them stays tappable.
            Image(piece, ConfettiColors[i % ConfettiColors.Length], cornerRadius: 2f, catchesPointer: false);
            pieces[i] = piece.Find<UiRect>()!;
        }
        layer.AddComponent<ConfettiRain>(c => c._pieces = pieces);
    }

    /// <summary>An inactive full-screen layer that fades its card in whenever it is activated.</summary>
    private static SceneObject Screen(Scene scene, SceneObject hud, string name, out SceneObject card, Vector2 size)
    {
        var screen = Layer(scene, name, hud);
        // The animator is not kept: callers hand out the layer itself, and activating it starts
        // the fade.
        FadingPanel(screen);
        screen.AddComponent<ShowOnActivate>();
        Dim(scene, screen);
        card = Card(scene, "Card", screen, size);
        // The callers fill the card after this, while the screen is already inactive.
        screen.SetActive(false);
        return screen;
    }
}
