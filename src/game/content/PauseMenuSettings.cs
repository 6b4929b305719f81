using System.Numerics;
using DigRace.Game.UI;
using DigRace.Platform.Scenes;
using DigRace.Platform.UI;
using static DigRace.Game.Content.HudWidgets;

namespace DigRace.Game.Content;

/// <summary>The pause menu's rows for the desktop: the sound volume, full screen, pausing when the window loses the focus, and quitting.</summary>
public static class PauseMenuSettings
{
    public static void Build(Scene scene, SceneObject hud, SceneObject card, UIController ui, float top, float rowHeight)
    {
        var volumeRow = Area(scene, "VolumeRow", card, TopCentre, new Vector2(0f, top), new Vector2(300f, 70f));
        Label(scene, "Label", volumeRow, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(140f, 60f), "VOLUME", fontSize: 28f, bold: true,
            align: TextAlign.Left);
        // Thinner than a switch's track, so it reads as a bar to set rather than a switch.
        var bar = Area(scene, "Bar", volumeRow, new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(160f, 30f));
        var slider = bar.AddComponent<UiSlider>(s =>
        {
            s.FillColor = GoColor;
            s.BackgroundColor = new Platform.Presentation.Color(0.42f, 0.45f, 0.52f);
            s.CornerRadius = 15f;
        });
        bar.AddComponent<UiButton>();
        var volume = hud.AddComponent<SoundVolume>(v => v._bar = slider);
        bar.AddComponent<VolumeBar>(v => v._volume = volume);

        var (fullButton, fullKnob) = HudPanels.SwitchRow(scene, card, "FullScreenRow", "FULL SCREEN", top + rowHeight);
        hud.AddComponent<FullScreenSwitch>(f =>
        {
            f._button = fullButton;
            f._knob = fullKnob;
        });
        var (awayButton, awayKnob) = HudPanels.SwitchRow(scene, card, "AutoPauseRow", "AUTO-PAUSE", top + 2f * rowHeight);
        hud.AddComponent<AwayPause>(a =>
        {
            a._uiController = ui;
            a._button = awayButton;
            a._knob = awayKnob;
        });

        var quit = Button(scene, "QuitButton", card, TopCentre, new Vector2(0f, top + 3f * rowHeight + 10f), new Vector2(300f, 70f), "QUIT",
            new Platform.Presentation.Color(0.42f, 0.45f, 0.52f));
        // As the window's close button: where the game asks first (the level editor's unsaved edits), it asks.
        quit.AddClickAction(() =>
        {
            if (scene.Runtime.CloseRequested?.Invoke() ?? true) scene.Runtime.Quit();
        });
    }
}
