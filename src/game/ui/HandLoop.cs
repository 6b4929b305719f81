using DigRace.Platform;
using DigRace.Platform.Presentation;
using DigRace.Platform.UI;

namespace DigRace.Game.UI;

/// <summary>
/// Shows a hint's gesture over and over while the hint is up: the hand's holder is put on <see cref="_from"/>
/// (when given), then the hand glides to <see cref="_to"/> and back, then rests for <see cref="_pause"/>.
/// While <see cref="_from"/> is not on the screen (a shop button on another page, or its part being dragged)
/// the hand is hidden, and so it is while the game is paused.
/// </summary>
public sealed class HandLoop : Component
{
    [Required] internal Hand _hand = null!;
    [Required] internal SceneObject _to = null!;
    internal SceneObject? _from;
    internal float _pause = 0.5f;

    private bool _shown;

    protected override void OnActivate() => StartRoutine(Loop());

    private IEnumerator<Wait> Loop()
    {
        // Once the hint has faded in: the shop is laid out, the overlay at its full size and the hand has
        // recorded where it rests.
        yield return Wait.Seconds(AnimationPresets.PanelSeconds);
        while (true)
        {
            _shown = (_from is null || _from.ActiveInHierarchy) && _to.ActiveInHierarchy;
            ShowHand();
            if (!_shown)
            {
                yield return Wait.Seconds(0.25f);
                continue;
            }
            if (_from is not null && PlaceHolderOn(_from) is false)
            {
                yield return Wait.Seconds(0.25f);
                continue;
            }
            _hand.MoveHand(_to);
            yield return Wait.Seconds(2f * _hand.timeMove + _pause);
        }
    }

    protected override void OnFrame() => ShowHand();

    private void ShowHand()
    {
        var visible = _shown && Time.TimeScale > 0f;
        if (_hand.Object.ActiveSelf != visible) _hand.Object.SetActive(visible);
    }

    private bool PlaceHolderOn(SceneObject from)
    {
        var holder = _hand.Object.Parent?.Find<UiRect>();
        if (holder is null || ScreenPoint.Of(from, _hand._camera) is not { } screen) return false;
        holder.AnchoredPosition = ScreenPoint.AnchoredAt(holder, screen);
        return true;
    }
}
