using DigRace.Game.Core;
using DigRace.Platform.Scenes;
using DigRace.Platform.UI;

namespace DigRace.Game.UI;

/// <summary>Every button of the scene clicks when it is pressed, the HUD's and the shop's alike.</summary>
public sealed class ButtonSounds : Component
{
    protected override void OnActivate() => Scene.Ui.ButtonClicked += Click;

    protected override void OnDeactivate() => Scene.Ui.ButtonClicked -= Click;

    private void Click(UiButton button) => GameSounds.Play(Runtime, GameSound.Button);
}
