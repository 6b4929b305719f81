using System.Numerics;
using DigRace.Platform.Input;
using DigRace.Platform.Presentation;
using DigRace.Platform.Scenes;

namespace DigRace.Platform.UI;

/// <summary>
/// An on-screen stick. A press inside the widget's rectangle takes hold; dragging sets <see cref="Direction"/>
/// (x right, y up, length at most 1, full at <see cref="Radius"/> from the base); release returns it to zero.
/// Arrow keys or WASD and the gamepad's left stick steer it too, and count as holding it while used.
/// </summary>
public sealed class VirtualJoystick : Component, IPointerPressHandler, IPointerReleaseHandler, IPointerDragHandler, IRaycastTarget
{
    /// <summary>Stick deflection below this counts as centred.</summary>
    public const float StickDeadZone = 0.2f;

    private bool _pointerHeld;
    private bool _devicesHeld;
    private Vector2 _base;
    private Vector2 _knob;

    /// <summary>Distance from the base to full deflection, reference units.</summary>
    public float Radius { get; set; } = 80f;

    /// <summary>The base appears where the press lands inside the area, instead of at the area's centre.</summary>
    public bool Floating { get; set; } = true;

    public Color BaseColor { get; set; } = new(1f, 1f, 1f, 0.25f);
    public Color KnobColor { get; set; } = new(1f, 1f, 1f, 0.8f);

    public Vector2 Direction { get; private set; }
    public bool IsHeld => _pointerHeld || _devicesHeld;

    public event Action? Pressed;
    public event Action? Released;

    bool IRaycastTarget.RaycastTarget => true;

    /// <summary>Where the base is drawn, window pixels.</summary>
    public Vector2 BaseScreenPosition => _pointerHeld ? _base : Rect.ScreenCenter;

    /// <summary>Where the knob is drawn, window pixels.</summary>
    public Vector2 KnobScreenPosition => _pointerHeld ? _knob : Rect.ScreenCenter + new Vector2(Direction.X, -Direction.Y) * RadiusPixels;

    public float RadiusPixels => Radius * UiLayout.Scale(Runtime.Screen);

    private UiRect Rect => Find<UiRect>() ?? throw new InvalidOperationException($"The joystick on '{Object.Name}' needs a {nameof(UiRect)} on its object for its area.");

    void IPointerPressHandler.OnPointerPress(PointerEvent e)
    {
        _base = Floating ? e.Position : Rect.ScreenCenter;
        var wasHeld = IsHeld;
        _pointerHeld = true;
        Steer(e.Position);
        if (!wasHeld) Pressed?.Invoke();
    }

    void IPointerDragHandler.OnPointerDrag(PointerEvent e)
    {
        if (_pointerHeld) Steer(e.Position);
    }

    void IPointerReleaseHandler.OnPointerRelease(PointerEvent e) => ReleasePointer();

    private void Steer(Vector2 pointer)
    {
        var offset = pointer - _base;
        var radius = MathF.Max(RadiusPixels, 1e-3f);
        var direction = new Vector2(offset.X, -offset.Y) / radius;
        if (direction.LengthSquared() > 1f) direction = Vector2.Normalize(direction);
        Direction = direction;
        _knob = _base + new Vector2(direction.X, -direction.Y) * radius;
    }

    private void ReleasePointer()
    {
        if (!_pointerHeld) return;
        _pointerHeld = false;
        if (!_devicesHeld) Direction = Vector2.Zero;
        if (!IsHeld) Released?.Invoke();
    }

    /// <summary>Keys and the gamepad stick, once per frame; the pointer wins while it holds the stick.</summary>
    internal void SampleDevices(InputState input)
    {
        var keys = Vector2.Zero;
        if (input.IsKeyHeld(Key.Left) || input.IsKeyHeld(Key.A)) keys.X -= 1f;
        if (input.IsKeyHeld(Key.Right) || input.IsKeyHeld(Key.D)) keys.X += 1f;
        if (input.IsKeyHeld(Key.Up) || input.IsKeyHeld(Key.W)) keys.Y += 1f;
        if (input.IsKeyHeld(Key.Down) || input.IsKeyHeld(Key.S)) keys.Y -= 1f;
        var anyKey = IsAnyDirectionKeyHeld(input);
        var stick = input.GamepadStick;
        var stickActive = stick.Length() > StickDeadZone;

        var wasHeld = IsHeld;
        _devicesHeld = anyKey || stickActive;
        if (!_pointerHeld)
        {
            var direction = keys != Vector2.Zero ? Vector2.Normalize(keys) : stickActive ? stick : Vector2.Zero;
            if (direction.LengthSquared() > 1f) direction = Vector2.Normalize(direction);
            Direction = direction;
        }
        if (!wasHeld && IsHeld) Pressed?.Invoke();
        else if (wasHeld && !IsHeld) Released?.Invoke();
    }

    private static bool IsAnyDirectionKeyHeld(InputState input) =>
        input.IsKeyHeld(Key.Left) || input.IsKeyHeld(Key.Right) || input.IsKeyHeld(Key.Up) || input.IsKeyHeld(Key.Down) ||
        input.IsKeyHeld(Key.A) || input.IsKeyHeld(Key.D) || input.IsKeyHeld(Key.W) || input.IsKeyHeld(Key.S);

    protected override void OnActivate() => Scene.Ui.Register(this);

    protected override void OnDeactivate()
    {
        Scene.Ui.Unregister(this);
        var wasHeld = IsHeld;
        _pointerHeld = false;
        _devicesHeld = false;
        Direction = Vector2.Zero;
        if (wasHeld) Released?.Invoke();
    }
}
