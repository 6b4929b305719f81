using System.Numerics;
using DigRace.Game.UI;
using DigRace.Platform.Animation;
using DigRace.Platform.Presentation;
using DigRace.Platform.Scenes;
using DigRace.Platform.UI;
using static DigRace.Game.Content.HudWidgets;

namespace DigRace.Game.Content;

/// <summary>The pause menu (resume, restart, the vibration and sound switches) and the three warning pop-ups of the HUD.</summary>
public static class HudPanels
{
    public const string BadAssembleText = "Connect a drill to the engine\nto start the race.";
    public const string CapacityText = "The grid holds no more parts\nat this level.";

    /// <summary>What the pause menu's corner button shows, over the pause button: it resumes too.</summary>
    public const string ResumeCornerCaption = "\u25B6";

    public static void BuildPauseMenu(Scene scene, SceneObject hud, UIController ui)
    {
        var menu = Layer(scene, "PauseMenu", hud);
        // The game's time stands still while the menu is up, so it animates on real time.
        ui._pauseMenuAnimator = FadingPanel(menu, unscaledTime: true);
        Dim(scene, menu);
        // In the pause button's place and above the dim: the button the player just pressed now resumes.
        var corner = Button(scene, "CornerResumeButton", menu, TopLeft, new Vector2(20f, 20f), new Vector2(64f, 64f), ResumeCornerCaption, GoColor);
        corner.AddClickAction(ui.OnPlay);

        var card = Card(scene, "Card", menu, new Vector2(400f, 720f));
        Label(scene, "Title", card, TopCentre, new Vector2(0f, 24f), new Vector2(360f, 56f), "PAUSED", fontSize: 44f, bold: true);
        ui._playButton = Button(scene, "ResumeButton", card, TopCentre, new Vector2(0f, 92f), new Vector2(300f, 70f), "RESUME", GoColor);
        ui._playButton.FocusPriority = 2;
        ui._restartButton = Button(scene, "RestartButton", card, TopCentre, new Vector2(0f, 172f), new Vector2(300f, 70f), "RESTART", CoolColor);
        (ui._vibratonButton, ui._vibrationAnimator) = SwitchRow(scene, card, "VibrationRow", "VIBRATION", 252f);
        var (soundButton, soundKnob) = SwitchRow(scene, card, "SoundRow", "SOUND", 324f);
        hud.AddComponent<SoundSwitch>(s =>
        {
            s._button = soundButton;
            s._knob = soundKnob;
        });
        PauseMenuSettings.Build(scene, hud, card, ui, top: 396f, rowHeight: 72f);
    }

    /// <summary>A row of the pause menu: a caption on the left, an on/off switch on the right.</summary>
    internal static (UiButton Button, AnimationController Knob) SwitchRow(Scene scene, SceneObject card, string name, string caption, float top)
    {
        var row = Area(scene, name, card, TopCentre, new Vector2(0f, top), new Vector2(300f, 70f));
        Label(scene, "Label", row, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(180f, 60f), caption, fontSize: 28f, bold: true,
            align: TextAlign.Left);
        var track = Area(scene, "Switch", row, new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(100f, 52f));
        Image(track, GoColor, cornerRadius: 26f);
        var button = track.AddComponent<UiButton>();
        var knob = Area(scene, "Knob", track, new Vector2(1f, 0.5f), new Vector2(-6f, 0f), new Vector2(40f, 40f));
        Image(knob, Color.White, cornerRadius: 20f, catchesPointer: false);
        var animator = SwitchKnob(knob);
        track.AddComponent<SwitchTrackTint>(t =>
        {
            t._knob = animator;
            t._onColor = GoColor;
            t._offColor = new Color(0.42f, 0.45f, 0.52f);
        });
        return (button, animator);
    }

    /// <summary>The knob sits right while vibration is on and slides left, dimmed, while "Disable" is true.</summary>
    private static AnimationController SwitchKnob(SceneObject knob)
    {
        return knob.AddComponent<AnimationController>(a =>
        {
            a.UseUnscaledTime = true;
            a.AddState("On").WithOffset(0f, 0f).WithAlpha(1f);
            a.AddState("Off").WithOffset(-48f, 0f).WithAlpha(0.55f);
            a.OnBool("Disable", true, "Off", 0.15f);
            a.OnBool("Disable", false, "On", 0.15f);
            a.StartIn("On");
        });
    }

    public static void BuildWarnings(Scene scene, SceneObject hud, UIController ui)
    {
        ui._levelWarning = Warning(scene, hud, "LevelWarning", "LOCKED", string.Format(UIController.LevelWarningFormat, 2), out ui._levelWarningText);
        ui._badAssembleWarning = Warning(scene, hud, "BadAssembleWarning", "NOT READY", BadAssembleText, out _);
        ui._maxCapacityWarning = Warning(scene, hud, "CapacityWarning", "GRID FULL", CapacityText, out _);
    }

    /// <summary>A pop-up that opens on the trigger "Open" and closes when its button sets "Open" to false.</summary>
    private static AnimationController Warning(Scene scene, SceneObject hud, string name, string title, string message, out UiText messageText)
    {
        var warning = Layer(scene, name, hud);
        var controller = FadingPanel(warning);
        Dim(scene, warning);
        var card = Card(scene, "Card", warning, new Vector2(440f, 300f));
        Label(scene, "Title", card, TopCentre, new Vector2(0f, 24f), new Vector2(400f, 52f), title, fontSize: 40f, bold: true, color: AccentColor);
        messageText = Label(scene, "Message", card, TopCentre, new Vector2(0f, 92f), new Vector2(400f, 90f), message, fontSize: 26f);
        Button(scene, "CloseButton", card, BottomCentre, new Vector2(0f, -24f), new Vector2(200f, 64f), "OK", GoColor).IsBack = true;
        return controller;
    }
}
