using DigRace.Platform.Animation;
using DigRace.Platform.Scenes;
using DigRace.Platform.UI;

namespace DigRace.Game.Chests;

/// <summary>
/// A clickable chest: each click on its object's collider flips it between open and closed and runs the
/// actions of the new state. It starts open, so the first click runs the close actions.
/// </summary>
/// <remarks>
/// An action fires a trigger on an animation controller. It is data, not code, so an action set on a level
/// template points at the copy that is played, never at the template.
/// </remarks>
public sealed class ChestController : Component, IColliderClickHandler
{
    internal bool printDebugInformation;
    /// <summary>One designer-set action: fire <paramref name="Trigger"/> on <paramref name="Target"/>.</summary>
    public readonly record struct TriggerAction(AnimationController Target, string Trigger)
    {
        public void Run() => Target.SetTrigger(Trigger);
    }

    internal List<TriggerAction> onOpen = new();
    internal List<TriggerAction> onClose = new();

    private bool _isOpen = true;

    public bool IsOpen => _isOpen;

    public string LogIdentifier => "Chest " + Object.Name;

    public void OnColliderClick(ColliderPointerEvent e) => Toggle();

    public void Toggle()
    {
        var log = Runtime.Log;
        if (printDebugInformation)
            log.Info($"{LogIdentifier}: Toggling chest state from {GetStateString(_isOpen)} to {GetStateString(!_isOpen)} and executing actions");
        var wasOpen = _isOpen;
        _isOpen = !_isOpen;
        if (wasOpen)
        {
            log.Info($"{LogIdentifier}: Executing close actions");
            foreach (var action in onClose) action.Run();
        }
        else
        {
            log.Info($"{LogIdentifier}: Executing open actions");
            foreach (var action in onOpen) action.Run();
        }
    }

    public static string GetStateString(bool isOpen) => isOpen ? "opened" : "closed";
}
