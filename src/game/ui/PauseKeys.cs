using DigRace.Platform;
using DigRace.Platform.Input;

namespace DigRace.Game.UI;

/// <summary>
/// Esc and P do what the pause button does, and resume when the game is paused.
/// </summary>
public sealed class PauseKeys : Component
{
    [Required] internal UIController _uiController = null!;

    protected override void OnFrame()
    {
        var input = Runtime.Input;
        if (!input.KeyWentDown(Key.Escape) && !input.KeyWentDown(Key.P)) return;
        if (Runtime.Clock.TimeScale == 0f) _uiController.OnPlay();
        else _uiController.OnPause();
    }
}
