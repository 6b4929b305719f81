using DigRace.Game.Core;
using DigRace.Platform.Animation;
using DigRace.Platform.Input;
using DigRace.Platform.Scenes;
using DigRace.Platform.UI;

namespace DigRace.Game.UI;

/// <summary>
/// Sound on or muted: the pause menu's switch and the M key (anywhere in the game, paused or not) toggle
/// it, and it is kept in the preferences store. The switch's knob follows it like the vibration switch's.
/// </summary>
public sealed class SoundSwitch : Component
{
    internal UiButton _button = null!;
    internal AnimationController _knob = null!;
    internal string _offParameter = "Disable";

    public bool IsOn => !Runtime.Audio.IsMuted;

    protected override void OnCreate()
    {
        Apply(ProgressKeys.SoundReadsAsOn(Runtime.Preferences.GetInt(ProgressKeys.SoundActive, 1)));
        _button.AddClickAction(Toggle);
    }

    protected override void OnFrame()
    {
        if (Runtime.Input.KeyWentDown(Key.M)) Toggle();
    }

    public void Toggle()
    {
        var on = !IsOn;
        Runtime.Preferences.SetInt(ProgressKeys.SoundActive, on ? 1 : 0);
        Apply(on);
        Runtime.Log.Info(on ? "Sound on." : "Sound muted.");
    }

    private void Apply(bool on)
    {
        Runtime.Audio.IsMuted = !on;
        _knob.SetBool(_offParameter, !on);
    }
}
