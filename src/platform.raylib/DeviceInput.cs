using System.Numerics;
using DigRace.Platform.Input;
using Raylib_cs;
using GamepadButton = Raylib_cs.GamepadButton;
using Rl = Raylib_cs.Raylib;

namespace DigRace.Platform.Raylib;

/// <summary>Turns the window's mouse, keyboard and first gamepad into the game's input events.</summary>
/// <remarks>
/// Key presses come from the window library's queue of presses, not from the key states it polls once
/// a frame, so a key pressed and released between two frames still counts (as a one-frame press). So do
/// clicks: the mouse button's presses and releases come from the X server's raw events where it has them
/// (<see cref="RawButtonEvents"/>), and a press and release between two frames is queued as both.
/// </remarks>
internal sealed class DeviceInput : IDisposable
{
    private static readonly (KeyboardKey Device, Key Game)[] s_keys =
    [
        (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Enter, Key.Enter), (KeyboardKey.KpEnter, Key.Enter),
        (KeyboardKey.Space, Key.Space), (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right),
        (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down), (KeyboardKey.A, Key.A), (KeyboardKey.D, Key.D),
        (KeyboardKey.S, Key.S), (KeyboardKey.W, Key.W), (KeyboardKey.R, Key.R), (KeyboardKey.P, Key.P),
        (KeyboardKey.M, Key.M), (KeyboardKey.F11, Key.F11), (KeyboardKey.F12, Key.F12),
        (KeyboardKey.LeftControl, Key.Control), (KeyboardKey.RightControl, Key.Control), (KeyboardKey.LeftShift, Key.Shift),
        (KeyboardKey.RightShift, Key.Shift), (KeyboardKey.Tab, Key.Tab), (KeyboardKey.Z, Key.Z), (KeyboardKey.Y, Key.Y),
        (KeyboardKey.B, Key.B), (KeyboardKey.C, Key.C), (KeyboardKey.F, Key.F), (KeyboardKey.K, Key.K), (KeyboardKey.Equal, Key.Plus),
        (KeyboardKey.KpAdd, Key.Plus), (KeyboardKey.Minus, Key.Minus), (KeyboardKey.KpSubtract, Key.Minus),
        (KeyboardKey.PageUp, Key.PageUp), (KeyboardKey.PageDown, Key.PageDown), (KeyboardKey.Delete, Key.Delete), (KeyboardKey.F5, Key.F5),
        (KeyboardKey.Zero, Key.Digit0), (KeyboardKey.One, Key.Digit1), (KeyboardKey.Two, Key.Digit2), (KeyboardKey.Three, Key.Digit3),
        (KeyboardKey.Four, Key.Digit4), (KeyboardKey.Five, Key.Digit5), (KeyboardKey.Six, Key.Digit6), (KeyboardKey.Seven, Key.Digit7),
        (KeyboardKey.Eight, Key.Digit8), (KeyboardKey.Nine, Key.Digit9),
    ];

    private static readonly (GamepadButton Device, DigRace.Platform.Input.GamepadButton Game)[] s_pad =
    [
        (GamepadButton.RightFaceDown, DigRace.Platform.Input.GamepadButton.South),
        (GamepadButton.RightFaceRight, DigRace.Platform.Input.GamepadButton.East),
        (GamepadButton.RightFaceLeft, DigRace.Platform.Input.GamepadButton.West),
        (GamepadButton.RightFaceUp, DigRace.Platform.Input.GamepadButton.North),
        (GamepadButton.MiddleRight, DigRace.Platform.Input.GamepadButton.Start),
        (GamepadButton.MiddleLeft, DigRace.Platform.Input.GamepadButton.Select),
        (GamepadButton.LeftFaceUp, DigRace.Platform.Input.GamepadButton.DpadUp),
        (GamepadButton.LeftFaceDown, DigRace.Platform.Input.GamepadButton.DpadDown),
        (GamepadButton.LeftFaceLeft, DigRace.Platform.Input.GamepadButton.DpadLeft),
        (GamepadButton.LeftFaceRight, DigRace.Platform.Input.GamepadButton.DpadRight),
    ];

    private readonly List<DigRace.Platform.Input.GamepadButton> _padHeld = new();
    /// <summary>Device keys reported down and not yet reported up.</summary>
    private readonly HashSet<KeyboardKey> _down = new();
    private readonly List<KeyboardKey> _released = new();
    private Vector2 _lastMouse = new(float.NaN);
    private bool _hadGamepad;
    private readonly RawButtonEvents? _rawButton = RawButtonEvents.Open();
    private readonly List<bool> _rawPresses = new();
    private bool _rawOnWindow;

    /// <summary>The primary button as last queued: down and not yet up.</summary>
    private bool _queuedHeld;

    /// <summary>
    /// Queues this frame's device input. Mouse positions are made relative to <paramref name="playArea"/>'s
    /// top-left corner, the origin of the game's screen; with <paramref name="pointer"/> false the mouse is left out.
    /// </summary>
    public void Queue(InputState input, Vector2 playAreaOrigin, bool pointer)
    {
        QueuePointer(input, playAreaOrigin, pointer);
        QueueKeys(input);
        QueueGamepad(input);
    }

    /// <summary>
    /// While the pointer is left out its place is still followed, so when it comes in only what the mouse
    /// does from then on counts: a mouse that merely sits somewhere sends nothing.
    /// </summary>
    private void QueuePointer(InputState input, Vector2 origin, bool pointer)
    {
        var mouse = Rl.GetMousePosition() - origin;
        if (!pointer)
        {
            _lastMouse = mouse;
            _rawPresses.Clear();
            _queuedHeld = false;
            return;
        }
        if (mouse != _lastMouse)
        {
            input.Enqueue(new InputEvent(InputEventKind.PointerMove, mouse));
            _lastMouse = mouse;
        }
        // A notch of the wheel is a press of a page key: the field scrolls the way the wheel turns.
        var wheel = Rl.GetMouseWheelMove();
        if (wheel != 0f) input.Enqueue(new InputEvent(InputEventKind.KeyPress, Key: wheel > 0f ? Key.PageUp : Key.PageDown));
        // A press counts where the pointer was over the window; its release counts wherever it happens, as the
        // window keeps the pointer from a press on it until the release.
        var rawUsed = false;
        foreach (var press in _rawPresses)
            if (!press || _rawOnWindow) rawUsed |= QueueButton(input, down: press, mouse);
        _rawPresses.Clear();
        // The frame states are all there is without raw events. They also catch a press that the raw events
        // left out (when the pointer was not yet seen on the window); but beside raw events that did count they
        // only repeat them, a moment late.
        if (rawUsed) return;
        if (Rl.IsMouseButtonPressed(MouseButton.Left)) QueueButton(input, down: true, mouse);
        if (Rl.IsMouseButtonReleased(MouseButton.Left)) QueueButton(input, down: false, mouse);
    }

    /// <summary>
    /// Takes the raw button events that came since the last call. Call it right after the window library
    /// polled its events (at the end of drawing), so that the raw events and the library's frame states cover
    /// the same stretch of time, and whether the pointer is on the window is known as of the last of them.
    /// </summary>
    public void AfterPoll()
    {
        if (_rawButton is null) return;
        _rawButton.Read(_rawPresses);
        _rawOnWindow = Rl.IsCursorOnScreen();
    }

    /// <summary>Queues the button going down or up unless it already is; true when it queued.</summary>
    private bool QueueButton(InputState input, bool down, Vector2 mouse)
    {
        if (_queuedHeld == down) return false;
        _queuedHeld = down;
        input.Enqueue(new InputEvent(down ? InputEventKind.PointerDown : InputEventKind.PointerUp, mouse));
        return true;
    }

    private void QueueKeys(InputState input)
    {
        for (var pressed = (KeyboardKey)Rl.GetKeyPressed(); pressed != KeyboardKey.Null; pressed = (KeyboardKey)Rl.GetKeyPressed())
        {
            if (GameKey(pressed) is not { } game) continue;
            // Released and pressed again since the last frame: the release comes first.
            if (_down.Remove(pressed)) input.Enqueue(new InputEvent(InputEventKind.KeyUp, Key: game));
            if (Rl.IsKeyDown(pressed))
            {
                _down.Add(pressed);
                input.Enqueue(new InputEvent(InputEventKind.KeyDown, Key: game));
            }
            else
            {
                // Pressed and released between two frames.
                input.Enqueue(new InputEvent(InputEventKind.KeyPress, Key: game));
            }
        }

        _released.Clear();
        foreach (var key in _down)
            if (!Rl.IsKeyDown(key)) _released.Add(key);
        foreach (var key in _released)
        {
            _down.Remove(key);
            input.Enqueue(new InputEvent(InputEventKind.KeyUp, Key: GameKey(key)!.Value));
        }
    }

    public void Dispose() => _rawButton?.Dispose();

    private static Key? GameKey(KeyboardKey device)
    {
        foreach (var (d, game) in s_keys)
            if (d == device) return game;
        return null;
    }

    private void QueueGamepad(InputState input)
    {
        var hasGamepad = Rl.IsGamepadAvailable(0);
        if (!hasGamepad && !_hadGamepad) return;
        _hadGamepad = hasGamepad;
        _padHeld.Clear();
        var stick = Vector2.Zero;
        if (hasGamepad)
        {
            // The device's stick y points down; the game's points up.
            stick = new Vector2(Rl.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -Rl.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
            foreach (var (device, game) in s_pad)
                if (Rl.IsGamepadButtonDown(0, device)) _padHeld.Add(game);
        }
        input.SetGamepad(stick, _padHeld);
    }
}
