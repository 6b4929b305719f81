namespace DigRace.Platform.UI;

/// <summary>A step of the focus with the arrows, WASD or the pad's d-pad, as seen on the screen.</summary>
public enum FocusMove
{
    Up,
    Down,
    Left,
    Right,
}

/// <summary>A component on a button's object that acts when the focused button is pressed with Enter, Space or the pad's A.</summary>
public interface IFocusPressHandler
{
    void OnFocusPress();
}

/// <summary>A focused widget that uses the arrows itself (a slider): true when it took the move, and the focus stays.</summary>
public interface IFocusMoveHandler
{
    bool OnFocusMove(FocusMove move);
}

/// <summary>
/// Holds the keys and the pad while something is steered with them instead of the focus (a part carried over
/// the grid): every move, press and back goes to it until it lets go (<see cref="UiFocus.Release"/>), except
/// while it says it does not hold them (<see cref="HoldsKeys"/>).
/// </summary>
public interface IFocusCaptor
{
    /// <summary>False while what it steers is out of play (the game paused): the focus takes the keys meanwhile.</summary>
    bool HoldsKeys { get; }

    void OnCapturedMove(FocusMove move);
    void OnCapturedPress();
    void OnCapturedBack();
}
