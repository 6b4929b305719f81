using DigRace.Platform.Input;
using DigRace.Platform.Scenes;

namespace DigRace.Game.UI;

/// <summary>
/// Esc, P and the pad's B and Start do what the pause button does, and resume when the game is paused. Where
/// Esc or B has gone back already (a pop-up closed, a carried part taken back) it was used up and does not
/// pause as well.
/// </summary>
public sealed class PauseKeys : Component
{
    [Required] internal UIController _uiController = null!;

    protected override void OnFrame()
    {
        var input = Runtime.Input;
        if (!input.KeyWentDown(Key.Escape) && !input.KeyWentDown(Key.P) &&
            !input.GamepadWentDown(GamepadButton.East) && !input.GamepadWentDown(GamepadButton.Start)) return;
        if (Runtime.Clock.TimeScale == 0f) _uiController.OnPlay();
        else _uiController.OnPause();
    }
}
