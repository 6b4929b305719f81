using DigRace.Platform;

namespace DigRace.Game.Workshop;

/// <summary>
/// Shows the shop's buttons a page at a time, filtered by part kind.
/// </summary>
public sealed class PageController : Component
{
    /// <summary>Rebuilds the visible page of the shop.</summary>
    public void UpdateButton()
    {
    }

    /// <summary>Tints every engine button as available or not.</summary>
    public void SetAvailableEngineButton(bool state)
    {
    }
}
