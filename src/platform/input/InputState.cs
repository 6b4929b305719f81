using System.Numerics;

namespace DigRace.Platform.Input;

/// <summary>
/// The input of the current frame: the pointer (the mouse standing in for the first touch), keys and a gamepad.
/// Hosts queue events as they arrive; <see cref="Sample"/> turns them into this frame's state once, at the
/// start of the frame. A press and a release that land in the same frame are spread over two frames, so
/// a quick click is never lost.
/// </summary>
public sealed class InputState
{
    private readonly Queue<InputEvent> _queue = new();
    private readonly List<InputEvent> _deferred = new();
    private readonly HashSet<Key> _held = new();
    private readonly HashSet<Key> _wentDown = new();
    private readonly HashSet<Key> _wentUp = new();
    private readonly HashSet<GamepadButton> _padHeld = new();
    private readonly HashSet<GamepadButton> _padWentDown = new();

    public bool PointerWentDown { get; private set; }
    public bool PointerWentUp { get; private set; }
    public bool PointerHeld { get; private set; }

    /// <summary>The pointer moved to another place this frame.</summary>
    public bool PointerMoved { get; private set; }

    /// <summary>Pointer position in screen pixels, top-left origin.</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>The left stick, x right and y up, length at most 1.</summary>
    public Vector2 GamepadStick { get; private set; }

    public bool IsKeyHeld(Key key) => _held.Contains(key);
    public bool KeyWentDown(Key key) => _wentDown.Contains(key);
    public bool KeyWentUp(Key key) => _wentUp.Contains(key);
    public bool GamepadWentDown(GamepadButton button) => _padWentDown.Contains(button);
    public bool IsGamepadHeld(GamepadButton button) => _padHeld.Contains(button);

    /// <summary>The key's press this frame has been used: from now on this frame it reads as not gone down.</summary>
    public void Consume(Key key) => _wentDown.Remove(key);

    /// <summary>The pad button's press this frame has been used: from now on this frame it reads as not gone down.</summary>
    public void Consume(GamepadButton button) => _padWentDown.Remove(button);

    /// <summary>Sees every event a host queues, when the run is being recorded.</summary>
    internal InputRecorder? Recorder { get; set; }

    public void Enqueue(InputEvent e)
    {
        Recorder?.Queued(e);
        _queue.Enqueue(e);
    }

    /// <summary>Gamepad state is polled, not queued: the host sets it once per frame before sampling.</summary>
    public void SetGamepad(Vector2 stick, IReadOnlyList<GamepadButton> held)
    {
        GamepadStick = stick.LengthSquared() > 1f ? Vector2.Normalize(stick) : stick;
        _padWentDown.Clear();
        // By index: a foreach over the interface would allocate an enumerator every frame.
        for (var i = 0; i < held.Count; i++)
            if (!_padHeld.Contains(held[i])) _padWentDown.Add(held[i]);
        _padHeld.Clear();
        for (var i = 0; i < held.Count; i++) _padHeld.Add(held[i]);
    }

    /// <summary>Builds this frame's state from the queued events.</summary>
    public void Sample()
    {
        PointerWentDown = false;
        PointerWentUp = false;
        PointerMoved = false;
        _wentDown.Clear();
        _wentUp.Clear();

        _deferred.Clear();
        var count = _queue.Count;
        for (var i = 0; i < count; i++)
        {
            var e = _queue.Dequeue();
            var clash = e.Kind switch
            {
                InputEventKind.PointerDown => PointerWentUp,
                InputEventKind.PointerUp => PointerWentDown,
                InputEventKind.KeyDown or InputEventKind.KeyPress => _wentUp.Contains(e.Key),
                InputEventKind.KeyUp => _wentDown.Contains(e.Key),
                _ => false,
            };
            if (clash || _deferred.Count > 0)
            {
                _deferred.Add(e);
                continue;
            }
            Apply(e);
        }
        // The queue is empty now: the deferred events wait for the next frame, in their order.
        foreach (var e in _deferred) _queue.Enqueue(e);
    }

    private void Apply(InputEvent e)
    {
        switch (e.Kind)
        {
            case InputEventKind.PointerDown:
                PointerPosition = e.Position;
                if (!PointerHeld) PointerWentDown = true;
                PointerHeld = true;
                break;
            case InputEventKind.PointerMove:
                PointerMoved |= e.Position != PointerPosition;
                PointerPosition = e.Position;
                break;
            case InputEventKind.PointerUp:
                PointerPosition = e.Position;
                if (PointerHeld) PointerWentUp = true;
                PointerHeld = false;
                break;
            case InputEventKind.KeyDown:
                if (_held.Add(e.Key)) _wentDown.Add(e.Key);
                break;
            case InputEventKind.KeyUp:
                if (_held.Remove(e.Key)) _wentUp.Add(e.Key);
                break;
            case InputEventKind.KeyPress:
                if (_held.Add(e.Key)) _wentDown.Add(e.Key);
                _deferred.Add(new InputEvent(InputEventKind.KeyUp, Key: e.Key));
                break;
        }
    }
}
