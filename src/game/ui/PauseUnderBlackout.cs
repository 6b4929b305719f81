using DigRace.Platform.Scenes;
using DigRace.Platform.UI;

namespace DigRace.Game.UI;

/// <summary>
/// On the blackout: a press where the pause button lies under it still pauses, as the player who sees the
/// button through the fading blackout means it to. The pause menu draws above the blackout.
/// </summary>
public sealed class PauseUnderBlackout : Component, IPointerPressHandler
{
    [Required] internal UIController _uiController = null!;

    public void OnPointerPress(PointerEvent pointer)
    {
        if (_uiController._pauseButton.Object.Find<UiRect>() is { } button && button.Contains(pointer.Position)) _uiController.OnPause();
    }
}
