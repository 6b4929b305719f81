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
    Tab,
    /// <summary>Either shift key.</summary>
    Shift,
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
