namespace DigRace.Platform.Input;

/// <summary>The keys the game listens to. Hosts map their own key codes onto these.</summary>
public enum Key
{
    None,
    Escape,
    Enter,
    Space,
    Left,
    Right,
    Up,
    Down,
    A,
    D,
    S,
    W,
    R,
    P,
    M,
    F11,
    F12,
    // Keys of the level editor and of moving the focus between buttons.
    Control,
    /// <summary>Either shift key.</summary>
    Shift,
    Tab,
    Z,
    Y,
    B,
    C,
    F,
    K,
    Plus,
    Minus,
    PageUp,
    PageDown,
    Delete,
    F5,
    Digit0,
    Digit1,
    Digit2,
    Digit3,
    Digit4,
    Digit5,
    Digit6,
    Digit7,
    Digit8,
    Digit9,
}

/// <summary>Gamepad buttons, by position: South is the bottom face button.</summary>
public enum GamepadButton
{
    South,
    East,
    West,
    North,
    Start,
    Select,
    DpadUp,
    DpadDown,
    DpadLeft,
    DpadRight,
}
