using System.Numerics;
using DigRace.Platform.Animation;
using DigRace.Platform.Scenes;
using DigRace.Platform.Timing;
using DigRace.Platform.UI;

namespace DigRace.Game.UI;

/// <summary>
/// Shows a hint's gesture over and over while the hint is up: the hand's holder is put on <see cref="_from"/>
/// (when given), then the hand glides to <see cref="_to"/> and back, then rests for <see cref="_pause"/>.
/// While <see cref="_from"/> is not on the screen (a shop button on another page, or its part being dragged)
/// the hand taps <see cref="_fallback"/> instead (the tab that lists the part), or hides when there is none;
/// it hides while the game is paused.
/// </summary>
public sealed class HandLoop : Component
{
    [Required] internal Hand _hand = null!;
    [Required] internal SceneObject _to = null!;
    internal SceneObject? _from;
    internal float _pause = 0.5f;

    /// <summary>What the hand taps while <see cref="_from"/> is off the screen, resting this far from it (reference units).</summary>
    internal SceneObject? _fallback;
    internal Vector2 _fallbackRest;

    private bool _shown;
    private bool _fromShown;

    protected override void OnActivate() => StartRoutine(Loop());

    private IEnumerator<Wait> Loop()
    {
        // Once the hint has faded in: the shop is laid out, the overlay at its full size and the hand has
        // recorded where it rests.
        yield return Wait.Seconds(AnimationPresets.PanelSeconds);
        while (true)
        {
            _fromShown = FromShown;
            var target = _fromShown ? _to : _fallback;
            _shown = target is { ActiveInHierarchy: true };
            ShowHand();
            var placed = _shown && (_fromShown ? _from is null || PlaceHolderOn(_from, Vector2.Zero) : PlaceHolderOn(target!, _fallbackRest));
            if (!placed)
            {
                yield return Wait.Seconds(0.25f);
                continue;
            }
            _hand.MoveHand(target!);
            yield return Wait.Seconds(2f * _hand.timeMove + _pause);
        }
    }

    protected override void OnFrame() => ShowHand();

    private bool FromShown => _from is null || _from.ActiveInHierarchy;

    /// <summary>The hand goes at once when what it glides from leaves the screen (the player took the part), and while paused.</summary>
    private void ShowHand()
    {
        var visible = _shown && Time.TimeScale > 0f && (!_fromShown || FromShown);
        if (_hand.Object.ActiveSelf != visible) _hand.Object.SetActive(visible);
    }

    /// <summary>Puts the hand's holder on <paramref name="from"/>, moved by <paramref name="offset"/> reference units.</summary>
    private bool PlaceHolderOn(SceneObject from, Vector2 offset)
    {
        var holder = _hand.Object.Parent?.Find<UiRect>();
        if (holder is null || ScreenPoint.Of(from, _hand._camera) is not { } screen) return false;
        holder.AnchoredPosition = ScreenPoint.AnchoredAt(holder, screen) + offset;
        return true;
    }
}
