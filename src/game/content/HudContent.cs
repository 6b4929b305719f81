using System.Numerics;
using DigRace.Game.Flow;
using DigRace.Game.Rewards;
using DigRace.Game.UI;
using DigRace.Platform.Presentation;
using DigRace.Platform.Scenes;
using DigRace.Platform.UI;
using static DigRace.Game.Content.HudWidgets;

namespace DigRace.Game.Content;

/// <summary>
/// The HUD on the 540 × 960 reference screen: the top bar, the workshop and race panels, the race hint,
/// the three warnings, the win and lose screens, the blackout over them, and the pause menu over everything.
/// </summary>
public static class HudContent
{
    public const string RaceHintText = "Tap to start!";

    /// <summary>The race hint's card, under the top bar (reference units).</summary>
    public static readonly Vector2 RaceHintPosition = new(0f, 100f), RaceHintSize = new(420f, 86f);

    /// <summary>
    /// The areas of the assembly panel that the workshop's content fills, the layer over them for the hints,
    /// and the wallet's coin icon that coins fly to.
    /// </summary>
    public sealed record Areas(SceneObject Shop, SceneObject Stats, SceneObject Hints, UiRect CoinIcon);

    /// <summary>Builds the HUD and sets <paramref name="ui"/>'s references to its widgets; call it from ui's configure callback.</summary>
    public static Areas Build(Scene scene, MainGameController game, UIController ui, Camera assembleCamera)
    {
        var hud = scene.CreateObject("Hud");
        ui._canvas = hud.AddComponent<Canvas>(c =>
        {
            c.RenderMode = CanvasRenderMode.ScreenSpaceCamera;
            c.WorldCamera = assembleCamera;
        });
        hud.AddComponent<UiRect>(r => r.Stretch());
        hud.AddComponent<PauseKeys>(k => k._uiController = ui);
        hud.AddComponent<ButtonSounds>();

        var coinIcon = BuildTopBar(scene, hud, ui);
        var (shop, stats, hints) = BuildAssemblePanel(scene, hud, ui);
        BuildDigPanel(scene, hud, ui);
        HudPanels.BuildWarnings(scene, hud, ui);
        HudScreens.BuildWinScreen(scene, hud, game, ui);
        HudScreens.BuildLoseScreen(scene, hud, game, ui);
        ui._chestBonusPage = BonusPageContent.Build(scene, hud);

        var blackout = Layer(scene, "Blackout", hud);
        // Only fades: a blackout that shrank as it went would show the race at the screen's edges.
        ui._blackoutAnimator = FadingPanel(blackout, startShown: true, grows: false);
        var black = Layer(scene, "Black", blackout);
        Image(black, Color.Black);
        black.AddComponent<PauseUnderBlackout>(p => p._uiController = ui);
        // Over the blackout: a pause during a phase change shows its menu at once.
        HudPanels.BuildPauseMenu(scene, hud, ui);
        BuildFocusRing(scene, hud, blackout, ui._pauseMenuAnimator.Object);
        scene.Ui.Focus.Enabled = true;
        return new Areas(shop, stats, hints, coinIcon);
    }

    /// <summary>
    /// Over every panel and the pause menu: the ring around the button that has the keys' focus. The blackout
    /// fades the ring around a button under it.
    /// </summary>
    private static void BuildFocusRing(Scene scene, SceneObject hud, SceneObject blackout, SceneObject pauseMenu)
    {
        var ring = Image(Area(scene, "FocusRing", hud, TopLeft, Vector2.Zero, Vector2.One), AccentColor, catchesPointer: false);
        ring.OutlineWidth = 5f;
        hud.AddComponent<FocusRing>(f =>
        {
            f._ring = ring;
            f._blackout = blackout;
            f._overBlackout = pauseMenu;
        });
    }

    private static UiRect BuildTopBar(Scene scene, SceneObject hud, UIController ui)
    {
        var top = Layer(scene, "Top", hud);
        ui._pauseButton = Button(scene, "PauseButton", top, TopLeft, new Vector2(20f, 20f), new Vector2(64f, 64f), "II", PanelColor);
        ui._level = Label(scene, "LevelLabel", top, TopCentre, new Vector2(0f, 26f), new Vector2(260f, 60f),
            string.Format(UIController.LevelFormat, 1), fontSize: 38f, bold: true);

        var money = Area(scene, "Money", top, TopRight, new Vector2(-20f, 24f), new Vector2(150f, 56f));
        Image(money, PanelColor, cornerRadius: 28f, catchesPointer: false);
        var coin = Area(scene, "Coin", money, new Vector2(0f, 0.5f), new Vector2(10f, 0f), new Vector2(36f, 36f));
        Image(coin, AccentColor, cornerRadius: 18f, catchesPointer: false);
        ui._moneyAmount = Label(scene, "MoneyAmount", money, new Vector2(1f, 0.5f), new Vector2(-16f, 0f), new Vector2(90f, 48f),
            "0", fontSize: 28f, bold: true, align: TextAlign.Right);
        ui._moneyCounter = money.AddComponent<CountingLabel>(c => c._text = ui._moneyAmount);
        return coin.Find<UiRect>()!;
    }

    /// <summary>The workshop's controls; the shop and the machine's value labels go into the areas it hands back.</summary>
    private static (SceneObject Shop, SceneObject Stats, SceneObject Hints) BuildAssemblePanel(Scene scene, SceneObject hud, UIController ui)
    {
        var panel = Layer(scene, "AssemblePanel", hud);
        // Up from the start, so the shop's buttons exist before the workshop loads the saved layout. It comes and
        // goes only under the blackout, so it switches at once: a fade out would still show over the race while
        // the blackout lifts.
        ui._assemblePanelAnimator = FadingPanel(panel, startShown: true, seconds: 0f);
        var stats = Area(scene, "Stats", panel, BottomCentre, new Vector2(0f, -274f), new Vector2(520f, 56f));
        var shop = Area(scene, "Shop", panel, BottomCentre, new Vector2(0f, -92f), new Vector2(520f, 170f));
        ui._startDigButton = Button(scene, "StartButton", panel, BottomCentre, new Vector2(0f, -16f), new Vector2(260f, 68f),
            "START", GoColor, fontSize: 34f);
        ui._startDigButton.FocusPriority = 1;
        // Last, so the hints draw over the shop and START.
        return (shop, stats, Layer(scene, "Hints", panel));
    }

    private static void BuildDigPanel(Scene scene, SceneObject hud, UIController ui)
    {
        var panel = Layer(scene, "DigPanel", hud);
        ui._digPanelAnimator = FadingPanel(panel);
        var stick = Area(scene, "Joystick", panel, BottomCentre, new Vector2(0f, -40f), new Vector2(320f, 320f));
        ui._movementJoyStick = stick.AddComponent<VirtualJoystick>(j => j.Radius = 80f);
        RaceProgressContent.Build(scene, panel);

        BuildBotMarker(scene, panel);

        // In the sky under the top bar, where the workshop's hints sit too: the machines stand below it on the
        // start platform, the joystick at the bottom, and it covers neither.
        var hint = Area(scene, "RaceHint", hud, TopCentre, RaceHintPosition, RaceHintSize);
        ui._digTutorialAnimator = FadingPanel(hint);
        var hintCard = Layer(scene, "Card", hint);
        Image(hintCard, PanelColor, cornerRadius: 28f, catchesPointer: false);
        Label(scene, "Text", hintCard, Centre, Vector2.Zero, new Vector2(400f, 80f), RaceHintText, fontSize: 40f, bold: true);
        HintsContent.TapHand(scene, hint, stick);
    }

    /// <summary>The badge that shows where the bot is when it is out of view wears the bot's colour.</summary>
    public static readonly Color BotColor = BotMachineContent.BotColor;

    private static void BuildBotMarker(Scene scene, SceneObject panel)
    {
        var layer = Layer(scene, "BotMarker", panel);
        // Pointer first, so the badge is drawn over the pointer's inner half.
        var pointer = Centred(Area(scene, "Pointer", layer, TopLeft, Vector2.Zero, new Vector2(26f, 26f)));
        pointer.Object.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4f);
        Image(pointer.Object, BotColor, cornerRadius: 4f, catchesPointer: false);
        var badge = Centred(Area(scene, "Badge", layer, TopLeft, Vector2.Zero, new Vector2(92f, 44f)));
        Image(badge.Object, BotColor, cornerRadius: 22f, catchesPointer: false);
        Label(scene, "Text", badge.Object, Centre, Vector2.Zero, new Vector2(92f, 44f), "BOT", fontSize: 26f, bold: true);
        layer.AddComponent<BotMarker>(m =>
        {
            m._badge = badge;
            m._pointer = pointer;
        });
    }

    /// <summary>The widget's position names its middle, not its corner.</summary>
    private static UiRect Centred(SceneObject widget)
    {
        var rect = widget.Find<UiRect>()!;
        rect.Pivot = new Vector2(0.5f);
        return rect;
    }
}
