using System.Numerics;
using DigRace.Platform.Scenes;
using DigRace.Platform.UI;

namespace DigRace.Game.UI;

/// <summary>
/// The ring around the button that has the keys' and the pad's focus (or around a part on the grid, through the
/// part's stand-in button): just outside the button, its corners following the button's, breathing gently so the
/// eye finds it. It is hidden while the focus is (the pointer
/// is in use) and while the keys carry a part over the grid, where the part itself shows where they are.
/// </summary>
public sealed class FocusRing : Component
{
    [Required] internal UiImage _ring = null!;

    /// <summary>
    /// The blackout between phases, and the pause menu drawn over it. The ring draws over both, so around a
    /// button under the blackout it fades as the button does; around one of the menu's it stays bright.
    /// </summary>
    internal SceneObject? _blackout, _overBlackout;

    /// <summary>How far the ring stands off the button's edge, reference units.</summary>
    internal float _margin = 7f;

    private const float BreathsPerSecond = 1.2f;

    /// <summary>The button the ring is drawn around; null while it is hidden.</summary>
    public UiButton? Around { get; private set; }

    // After the frame's updates: the button has moved and grown as far as it will this frame.
    protected override void OnAfterFrame()
    {
        var focus = Scene.Ui.Focus;
        Around = focus.IsShown && !focus.IsCaptured ? focus.Current : null;
        var ringObject = _ring.Object;
        if (Around?.Object.Find<UiRect>() is not { } target)
        {
            ringObject.SetActive(false);
            return;
        }
        ringObject.SetActive(true);
        var scale = UiLayout.Scale(Runtime.Screen);
        var rect = target.ScreenRect;
        var margin = new Vector2(_margin);
        ringObject.Find<UiRect>()!.Place(Vector2.Zero, new Vector2(rect.X, rect.Y) / scale - margin, new Vector2(rect.Width, rect.Height) / scale + 2f * margin);
        _ring.CornerRadius = (Around.Object.Find<UiImage>()?.CornerRadius ?? 0f) + _margin;
        var breath = 0.5f + 0.5f * MathF.Sin((float)Runtime.Clock.UnscaledTime * BreathsPerSecond * 2f * MathF.PI);
        var alpha = 0.7f + 0.3f * breath;
        if (_blackout is { } blackout && !IsInside(Around.Object, _overBlackout)) alpha *= 1f - CanvasGroup.EffectiveAlpha(blackout);
        _ring.Color = _ring.Color.WithAlpha(alpha);
    }

    private static bool IsInside(SceneObject obj, SceneObject? layer)
    {
        for (var node = obj; node is not null; node = node.Parent)
            if (node == layer) return true;
        return false;
    }
}
