using System.Numerics;
using DigRace.Platform.Presentation;
using DigRace.Platform.Scenes;
using DigRace.Platform.UI;

namespace DigRace.Game.UI;

/// <summary>
/// Keeps a widget over a target (a widget, or a world object seen through <see cref="_camera"/>) every frame,
/// breathing in size so the eye finds it: a hint's mark on the cell where a part belongs.
/// </summary>
public sealed class ScreenAnchor : Component
{
    [Required] internal SceneObject _target = null!;
    internal Camera? _camera;

    /// <summary>How much the widget grows and shrinks about its size, and how many times a second.</summary>
    internal float _pulse = 0.12f;
    internal float _pulsesPerSecond = 1.2f;

    private UiRect _rect = null!;

    protected override void OnCreate() => _rect = Find<UiRect>() ?? throw new InvalidOperationException(
        $"{nameof(ScreenAnchor)} on '{Object.Name}' needs a {nameof(UiRect)} on its object.");

    protected override void OnFrame()
    {
        // Read off the game's clock, so the mark looks the same at the same moment of a replayed game.
        var scale = 1f + _pulse * MathF.Sin((float)(Time.Time * _pulsesPerSecond % 1.0) * MathF.Tau);
        Object.LocalScale = new Vector3(scale, scale, 1f);
        if (ScreenPoint.Of(_target, _camera) is { } screen) _rect.AnchoredPosition = ScreenPoint.AnchoredAt(_rect, screen);
    }
}
