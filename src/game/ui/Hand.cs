using System.Numerics;
using DigRace.Platform.Presentation;
using DigRace.Platform.Scenes;
using DigRace.Platform.Services;
using DigRace.Platform.UI;

namespace DigRace.Game.UI;

/// <summary>
/// A pointing hand inside a hint: it glides to a target and back to where it rests, each leg over
/// <see cref="timeMove"/> with the tweens' default easing. The target is a widget, or a world object seen
/// through <see cref="_camera"/>; the hand's pivot is its fingertip.
/// </summary>
/// <remarks>
/// The glide is worked out here each frame rather than by two tweens per glide: a hint repeats its glide for
/// as long as the player needs it, and the workshop makes nothing per frame.
/// </remarks>
public sealed class Hand : Component
{
    /// <summary>Seconds of each leg of the glide.</summary>
    internal float timeMove = 0.8f;

    /// <summary>The camera through which world targets are seen; widgets need none.</summary>
    internal Camera? _camera;

    /// <summary>Where the hand rests: its anchored position before the first frame.</summary>
    private Vector3 _startPos;

    private UiRect _rect = null!;
    private Vector2 _destination;
    private float _elapsed;
    private bool _gliding;

    protected override void OnCreate() => _rect = Find<UiRect>() ?? throw new InvalidOperationException(
        $"{nameof(Hand)} on '{Object.Name}' needs a {nameof(UiRect)} on its object.");

    protected override void OnFirstFrame() => _startPos = new Vector3(_rect.AnchoredPosition, 0f);

    /// <summary>Rests at <paramref name="rest"/> from its holder from now on, gliding <paramref name="legSeconds"/> each way.</summary>
    internal void RestAt(Vector2 rest, float legSeconds)
    {
        _startPos = new Vector3(rest, 0f);
        timeMove = legSeconds;
        // Also before its creation, while its hint has never been up.
        if (!_gliding && Object.Find<UiRect>() is { } rect) rect.AnchoredPosition = rest;
    }

    /// <summary>Glides to <paramref name="target"/> over <see cref="timeMove"/>, then back over as long.</summary>
    public void MoveHand(SceneObject target)
    {
        if (ScreenPoint.Of(target, _camera) is not { } screen) return;
        _destination = ScreenPoint.AnchoredAt(_rect, screen);
        _elapsed = 0f;
        _gliding = true;
    }

    protected override void OnFrame()
    {
        if (!_gliding) return;
        _elapsed += Time.FrameTime;
        var rest = new Vector2(_startPos.X, _startPos.Y);
        var leg = timeMove <= 0f ? 1f : _elapsed / timeMove;
        if (leg >= 2f)
        {
            _gliding = false;
            _rect.AnchoredPosition = rest;
            return;
        }
        _rect.AnchoredPosition = leg < 1f
            ? Vector2.Lerp(rest, _destination, Easing.Apply(Ease.Default, leg))
            : Vector2.Lerp(_destination, rest, Easing.Apply(Ease.Default, leg - 1f));
    }
}
