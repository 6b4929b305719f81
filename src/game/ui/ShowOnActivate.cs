using DigRace.Platform.Animation;
using DigRace.Platform.Scenes;

namespace DigRace.Game.UI;

/// <summary>
/// Fires "Show" on the animation controller beside it whenever its object is activated, so a screen that
/// is shown by activation still animates in.
/// </summary>
public sealed class ShowOnActivate : Component
{
    protected override void OnActivate() => Find<AnimationController>()?.SetTrigger("Show");
}
