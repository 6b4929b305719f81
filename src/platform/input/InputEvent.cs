using System.Numerics;

namespace DigRace.Platform.Input;

public enum InputEventKind
{
    PointerDown,
    PointerMove,
    PointerUp,
    KeyDown,
    KeyUp,
    /// <summary>Down in one frame, up in the next.</summary>
    KeyPress,
}

/// <summary>One input event; pointer positions are in screen pixels, top-left origin.</summary>
public readonly record struct InputEvent(InputEventKind Kind, Vector2 Position = default, Key Key = Key.None);
