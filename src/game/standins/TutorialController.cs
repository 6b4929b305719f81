// Stand-in for the tutorial hints until the animated hint overlays replace it.
using DigRace.Game.Flow;
using DigRace.Platform;

namespace DigRace.Game.UI;

/// <summary>
/// Remembers which hints are showing and which were dismissed, under the same keys as the real hints,
/// but draws nothing.
/// </summary>
public sealed class TutorialController : Component
{
    public enum TutorialState
    {
        DragDrill = 0,
        TapToStart = 1,
        DragBooster = 2,
        BuyDetail = 3,
    }

    private readonly HashSet<TutorialState> _showing = new();

    public bool IsShowing(TutorialState type) => _showing.Contains(type);

    public void StartTutorial(TutorialState type)
    {
        if (Runtime.Preferences.HasKey(ProgressKeys.Tutorial(type.ToString()))) return;
        _showing.Add(type);
    }

    public void StopTutorial(TutorialState type)
    {
        _showing.Remove(type);
        Runtime.Preferences.SetInt(ProgressKeys.Tutorial(type.ToString()), 1);
    }
}
