using System.Numerics;
using DigRace.Platform;
using DigRace.Platform.Presentation;
using DigRace.Platform.Services;
using DigRace.Platform.UI;

namespace DigRace.Game.UI;

/// <summary>
/// A pointing hand inside a hint: it glides to a target and back to where it rests. The target is a widget,
/// or a world object seen through <see cref="_camera"/>; the hand's pivot is its fingertip.
/// </summary>
public sealed class Hand : Component
{
    /// <summary>Seconds of each leg of the glide.</summary>
    internal float timeMove = 0.8f;

    /// <summary>The camera through which world targets are seen; widgets need none.</summary>
    internal Camera? _camera;

    /// <summary>Where the hand rests: its anchored position before the first frame.</summary>
    private Vector3 _startPos;

    private UiRect _rect = null!;

    protected override void OnCreate() => _rect = Find<UiRect>() ?? throw new InvalidOperationException(
        $"{nameof(Hand)} on '{Object.Name}' needs a {nameof(UiRect)} on its object.");

    protected override void OnFirstFrame() => _startPos = new Vector3(_rect.AnchoredPosition, 0f);

    /// <summary>Glides to <paramref name="target"/> over <see cref="timeMove"/>, then back over as long.</summary>
    public void MoveHand(SceneObject target)
    {
        if (ScreenPoint.Of(target, _camera) is not { } screen) return;
        var destination = ScreenPoint.AnchoredAt(_rect, screen);
        Object.KillTweens();
        Object.MoveAnchoredTo(destination, timeMove)
            .OnComplete(() => Object.MoveAnchoredTo(new Vector2(_startPos.X, _startPos.Y), timeMove));
    }
}
