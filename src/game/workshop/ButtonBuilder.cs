/*
 * Other code adds its actions straight to the public lists; each click method runs its own list
 * synchronously, in list order.
 */
using DigRace.Platform.Scenes;

namespace DigRace.Game.Workshop;

/// <summary>Relays two button commands to whoever listens.</summary>
public sealed class ButtonBuilder : Component
{
    public readonly List<Action> Click = new();
    public readonly List<Action> SellClick = new();

    public void ButtonClick() => Notify(Click);

    public void ButtonSellClick() => Notify(SellClick);

    private static void Notify(List<Action> listeners)
    {
        if (listeners.Count == 0) return;
        // Iterates over a copy, so a listener may add or remove entries meanwhile; an exception
        // skips the remaining listeners.
        foreach (var listener in listeners.ToArray()) listener();
    }
}
