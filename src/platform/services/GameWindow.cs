namespace DigRace.Platform.Services;

/// <summary>
/// The window the game is shown in, as far as the game has a say in it: whether it has the player's attention
/// and whether it fills the screen. The window host reports the focus and applies full screen; headless there
/// is no window, so the focus never goes and full screen is only a setting. Quitting is the runtime's
/// (<c>Runtime.Quit</c>).
/// </summary>
public sealed class GameWindow
{
    /// <summary>The window has the keyboard focus and is not minimised. Kept up to date by the window host.</summary>
    public bool IsFocused { get; set; } = true;

    /// <summary>
    /// Full screen or a window. The game sets it (the pause menu's switch); the window host applies it, and
    /// writes it back here when the player switches with F11.
    /// </summary>
    public bool FullScreen { get; set; }
}
