using DigRace.Game.Core;
using DigRace.Platform.Animation;
using DigRace.Platform.Scenes;
using DigRace.Platform.UI;

namespace DigRace.Game.UI;

/// <summary>
/// Pauses the race when the window loses the focus or is minimised: the machine moves only while steered, so
/// a player who looks away would hand the bot the race. The pause menu's AUTO-PAUSE switch turns it off,
/// and the setting is kept in the preferences store. Only the race pauses so; the workshop waits anyway.
/// </summary>
public sealed class AwayPause : Component
{
    [Required] internal UIController _uiController = null!;
    [Required] internal UiButton _button = null!;
    [Required] internal AnimationController _knob = null!;
    internal string _offParameter = "Disable";

    private bool _wasFocused = true;

    /// <summary>The focus went while the race could not be paused yet (it was starting): pause once it can, if still away.</summary>
    private bool _awayUnpaused;

    public bool IsOn { get; private set; }

    protected override void OnCreate()
    {
        Apply(ProgressKeys.PauseOnFocusLossReadsAsOn(Runtime.Preferences.GetInt(ProgressKeys.PauseOnFocusLoss, 1)));
        _button.AddClickAction(Toggle);
    }

    public void Toggle()
    {
        Apply(!IsOn);
        Runtime.Preferences.SetInt(ProgressKeys.PauseOnFocusLoss, IsOn ? 1 : 0);
    }

    private void Apply(bool on)
    {
        IsOn = on;
        _knob.SetBool(_offParameter, !on);
    }

    /// <remarks>
    /// Only a loss of the focus counts, not a window that never had it: a window that opens without the focus
    /// (there is no window manager to give it) must not pause every race.
    /// </remarks>
    protected override void OnFrame()
    {
        var focused = Runtime.Window.IsFocused;
        if (_wasFocused && !focused) _awayUnpaused = true;
        if (focused) _awayUnpaused = false;
        _wasFocused = focused;
        if (!_awayUnpaused || !IsOn || !CanPause) return;
        _awayUnpaused = false;
        _uiController.OnPause();
        Runtime.Log.Info("Paused: the window lost the focus.");
    }

    /// <summary>The race is on, not paused, and clear of the blackout (a pause during its fade would hold it over the screen).</summary>
    private bool CanPause => _uiController.IsRaceSteerable && _uiController.IsBlackoutClear && Runtime.Clock.TimeScale != 0f;
}
