using DigRace.Platform.Animation;
using DigRace.Platform.Scenes;
using DigRace.Platform.UI;

namespace DigRace.Game.UI;

/// <summary>
/// The pause menu's full screen switch: it does what F11 does, and its knob follows the window, whichever of
/// the two switched it last. The window host keeps the setting between runs.
/// </summary>
public sealed class FullScreenSwitch : Component
{
    [Required] internal UiButton _button = null!;
    [Required] internal AnimationController _knob = null!;
    internal string _offParameter = "Disable";

    protected override void OnCreate() => _button.AddClickAction(() => Runtime.Window.FullScreen = !Runtime.Window.FullScreen);

    protected override void OnFrame() => _knob.SetBool(_offParameter, !Runtime.Window.FullScreen);
}
