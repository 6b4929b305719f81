using System.Numerics;
using DigRace.Platform.Input;
using Raylib_cs;
using GamepadButton = Raylib_cs.GamepadButton;
using Rl = Raylib_cs.Raylib;

namespace DigRace.Platform.Raylib;

/// <summary>Turns the window's mouse, keyboard and first gamepad into the game's input events.</summary>
internal sealed class DeviceInput
{
    private static readonly (KeyboardKey Device, Key Game)[] s_keys =
    [
        (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Enter, Key.Enter), (KeyboardKey.KpEnter, Key.Enter),
        (KeyboardKey.Space, Key.Space), (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right),
        (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down), (KeyboardKey.A, Key.A), (KeyboardKey.D, Key.D),
        (KeyboardKey.S, Key.S), (KeyboardKey.W, Key.W), (KeyboardKey.R, Key.R), (KeyboardKey.P, Key.P),
        (KeyboardKey.F11, Key.F11), (KeyboardKey.F12, Key.F12),
    ];

    private static readonly (GamepadButton Device, DigRace.Platform.Input.GamepadButton Game)[] s_pad =
    [
        (GamepadButton.RightFaceDown, DigRace.Platform.Input.GamepadButton.South),
        (GamepadButton.RightFaceRight, DigRace.Platform.Input.GamepadButton.East),
        (GamepadButton.RightFaceLeft, DigRace.Platform.Input.GamepadButton.West),
        (GamepadButton.RightFaceUp, DigRace.Platform.Input.GamepadButton.North),
        (GamepadButton.MiddleRight, DigRace.Platform.Input.GamepadButton.Start),
        (GamepadButton.MiddleLeft, DigRace.Platform.Input.GamepadButton.Select),
    ];

    private readonly List<DigRace.Platform.Input.GamepadButton> _padHeld = new();
    private Vector2 _lastMouse = new(float.NaN);
    private bool _hadGamepad;

    /// <summary>True when F11 went down this frame: the host toggles full screen.</summary>
    public bool FullscreenRequested { get; private set; }

    public void Queue(InputState input)
    {
        var mouse = Rl.GetMousePosition();
        if (mouse != _lastMouse)
        {
            input.Enqueue(new InputEvent(InputEventKind.PointerMove, mouse));
            _lastMouse = mouse;
        }
        if (Rl.IsMouseButtonPressed(MouseButton.Left)) input.Enqueue(new InputEvent(InputEventKind.PointerDown, mouse));
        if (Rl.IsMouseButtonReleased(MouseButton.Left)) input.Enqueue(new InputEvent(InputEventKind.PointerUp, mouse));

        FullscreenRequested = false;
        foreach (var (device, game) in s_keys)
        {
            if (Rl.IsKeyPressed(device))
            {
                input.Enqueue(new InputEvent(InputEventKind.KeyDown, Key: game));
                if (game == Key.F11) FullscreenRequested = true;
            }
            if (Rl.IsKeyReleased(device)) input.Enqueue(new InputEvent(InputEventKind.KeyUp, Key: game));
        }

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
