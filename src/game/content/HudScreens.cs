using System.Numerics;
using DigRace.Game.Flow;
using DigRace.Game.UI;
using DigRace.Platform;
using DigRace.Platform.Presentation;
using static DigRace.Game.Content.HudWidgets;

namespace DigRace.Game.Content;

/// <summary>The win and lose screens: shown by activation, each with a button that goes on to the next scene load.</summary>
public static class HudScreens
{
    public static void BuildWinScreen(Scene scene, SceneObject hud, MainGameController game, UIController ui)
    {
        var screen = Screen(scene, hud, "WinScreen", out var card, new Vector2(440f, 520f));
        Label(scene, "Title", card, TopCentre, new Vector2(0f, 30f), new Vector2(400f, 60f), "LEVEL COMPLETE!", fontSize: 40f, bold: true,
            color: AccentColor);
        Label(scene, "MoneyCaption", card, TopCentre, new Vector2(0f, 110f), new Vector2(400f, 40f), "MONEY WON", fontSize: 26f);
        var money = Area(scene, "Money", card, TopCentre, new Vector2(0f, 156f), new Vector2(220f, 64f));
        Image(Area(scene, "Coin", money, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(48f, 48f)), AccentColor, cornerRadius: 24f,
            catchesPointer: false);
        ui._bonusMoneyText = Label(scene, "BonusMoney", money, new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(160f, 64f), "0",
            fontSize: 48f, bold: true);

        var progress = Area(scene, "DetailProgress", card, TopCentre, new Vector2(0f, 250f), new Vector2(400f, 120f));
        var nextPart = Label(scene, "Name", progress, Centre, Vector2.Zero, new Vector2(400f, 60f), "", fontSize: 26f);
        ui._detailProgress = progress.AddComponent<DetailProgress>(d => d._name = nextPart);

        var next = Button(scene, "NextButton", card, BottomCentre, new Vector2(0f, -30f), new Vector2(280f, 76f), "NEXT", GoColor, fontSize: 34f);
        next.AddClickAction(game.RestartGame);
        ui._winScreen = screen;
    }

    public static void BuildLoseScreen(Scene scene, SceneObject hud, MainGameController game, UIController ui)
    {
        var screen = Screen(scene, hud, "LoseScreen", out var card, new Vector2(440f, 360f));
        Label(scene, "Title", card, TopCentre, new Vector2(0f, 30f), new Vector2(400f, 60f), "YOU LOST", fontSize: 44f, bold: true,
            color: AccentColor);
        Label(scene, "Message", card, TopCentre, new Vector2(0f, 110f), new Vector2(400f, 80f), "The bot got there first.", fontSize: 28f);
        var retry = Button(scene, "RetryButton", card, BottomCentre, new Vector2(0f, -30f), new Vector2(280f, 76f), "RETRY", CoolColor, fontSize: 34f);
        retry.AddClickAction(game.RestartGame);
        ui._loseScreen = screen;
    }

    /// <summary>An inactive full-screen layer that fades its card in whenever it is activated.</summary>
    private static SceneObject Screen(Scene scene, SceneObject hud, string name, out SceneObject card, Vector2 size)
    {
        var screen = Layer(scene, name, hud);
        FadingPanel(screen);
        screen.AddComponent<ShowOnActivate>();
        Dim(scene, screen);
        card = Card(scene, "Card", screen, size);
        screen.SetActive(false);
        return screen;
    }
}
