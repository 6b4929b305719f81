using System.Numerics;
using DigRace.Game.Core;
using DigRace.Game.Race;
using DigRace.Platform.Scenes;
using DigRace.Platform.UI;

namespace DigRace.Game.UI;

/// <summary>
/// While the bot races out of the race view, a badge at the view's edge shows where it is: pinned to the side
/// the bot is off (left or right, above or below), as near to it as the edge allows, with a pointer toward it.
/// Hidden while the bot is in view, before the race and once there is no bot.
/// </summary>
public sealed class BotMarker : Component
{
    [Required] internal UiRect _badge = null!;
    [Required] internal UiRect _pointer = null!;

    /// <summary>
    /// Reference units kept free at the view's sides (the right one clear of the race's progress bar), under its
    /// top bar and over its bottom.
    /// </summary>
    internal float _leftInset = 12f;
    internal float _rightInset = 60f;
    internal float _topInset = 96f;
    internal float _bottomInset = 24f;

    /// <summary>Where the pointer stands off the badge's edge, reference units.</summary>
    internal float _pointerGap = 4f;

    private IHudGame? _game;
    private CameraController? _cameras;

    /// <summary>The side of the view the bot is off, as a unit step (x right, y down); zero while it is in view.</summary>
    public Vector2 Side { get; private set; }

    public bool IsShowing => _badge.Object.ActiveSelf;

    protected override void OnCreate()
    {
        _game = Scene.Singleton<IHudGame>();
        _cameras = Scene.FindFirst<CameraController>();
        Show(false);
    }

    protected override void OnAfterFrame()
    {
        var bot = _game?.EnemyBot;
        var camera = _cameras?.DigCamera;
        if (bot is null || camera is not { IsActiveAndEnabled: true } || !bot.TryGetMachineBounds(out var machine))
        {
            Show(false);
            return;
        }

        var screen = Runtime.Screen;
        var scale = UiLayout.Scale(screen);
        var point = camera.WorldToScreenPoint(machine.Center);
        var at = new Vector2(point.X, point.Y) / scale;
        var view = new Vector2(screen.Width, screen.Height) / scale;
        if (point.Z > 0f && at.X >= 0f && at.X <= view.X && at.Y >= 0f && at.Y <= view.Y)
        {
            Show(false);
            return;
        }

        var half = _badge.Size * 0.5f;
        var low = new Vector2(_leftInset, _topInset) + half;
        // A bot above the view has the pointer over the badge: it too keeps clear of the top bar's buttons.
        if (at.Y < low.Y) low.Y += PointerReach;
        var high = view - new Vector2(_rightInset, _bottomInset) - half;
        var pinned = Vector2.Clamp(at, low, Vector2.Max(low, high));
        var over = at - pinned;
        Side = MathF.Abs(over.X) >= MathF.Abs(over.Y) ? new Vector2(MathF.Sign(over.X), 0f) : new Vector2(0f, MathF.Sign(over.Y));

        _badge.AnchoredPosition = pinned;
        _pointer.AnchoredPosition = pinned + Side * (Vector2.Dot(half, Vector2.Abs(Side)) + _pointerGap);
        Show(true);
    }

    /// <summary>How far the pointer (a square turned on its corner) reaches out of the badge's edge, reference units.</summary>
    internal float PointerReach => _pointer.Size.Y * MathF.Sqrt(0.5f) + _pointerGap;

    private void Show(bool shown)
    {
        if (_badge.Object.ActiveSelf != shown) _badge.Object.SetActive(shown);
        if (_pointer.Object.ActiveSelf != shown) _pointer.Object.SetActive(shown);
        if (!shown) Side = Vector2.Zero;
    }
}
