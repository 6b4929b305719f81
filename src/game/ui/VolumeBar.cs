using DigRace.Platform.Scenes;
using DigRace.Platform.UI;

namespace DigRace.Game.UI;

/// <summary>The pause menu's volume bar: the pointer sets the volume where it presses and drags along it; with the focus on it, left and right turn it down and up a step.</summary>
public sealed class VolumeBar : Component, IPointerPressHandler, IPointerDragHandler, IFocusMoveHandler
{
    [Required] internal SoundVolume _volume = null!;

    void IPointerPressHandler.OnPointerPress(PointerEvent e) => SetAt(e);

    void IPointerDragHandler.OnPointerDrag(PointerEvent e) => SetAt(e);

    private void SetAt(PointerEvent e)
    {
        var rect = Object.Find<UiRect>()!.ScreenRect;
        if (rect.Width <= 0f) return;
        _volume.Set((int)MathF.Round((e.Position.X - rect.Left) / rect.Width * 100f));
    }

    bool IFocusMoveHandler.OnFocusMove(FocusMove move)
    {
        if (move is not (FocusMove.Left or FocusMove.Right)) return false;
        _volume.Set(_volume.Percent + (move == FocusMove.Right ? SoundVolume.Step : -SoundVolume.Step));
        return true;
    }
}
