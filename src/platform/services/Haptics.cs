namespace DigRace.Platform.Services;

/// <summary>
/// The game's vibration feedback. The desktop has no motor, so the window host turns <see cref="Vibrated"/>
/// into a short screen shake; it is presentation only and never touches game state.
/// </summary>
public sealed class Haptics
{
    /// <summary>The player's vibration setting. While off, <see cref="Vibrate"/> is dropped.</summary>
    public bool IsActive { get; private set; } = true;

    /// <summary>Vibrations delivered so far.</summary>
    public int VibrationCount { get; private set; }

    public event Action? Vibrated;

    public void SetActive(bool active) => IsActive = active;

    public void Vibrate()
    {
        if (!IsActive)
            return;
        VibrationCount++;
        Vibrated?.Invoke();
    }
}
