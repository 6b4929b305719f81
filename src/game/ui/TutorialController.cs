using DigRace.Game.Core;
using DigRace.Platform.Animation;
using DigRace.Platform.Scenes;
using DigRace.Platform.Timing;

namespace DigRace.Game.UI;

/// <summary>
/// The first-time player's hints, on the game scene's controller object. The game starts a hint where it
/// becomes useful and stops it once the player has done what it asks; a stopped hint is remembered in the
/// store and never shows again, in this run or any later one.
/// </summary>
public sealed class TutorialController : Component
{
    public const string ShowTrigger = "Show";
    public const string HideTrigger = "Hide";

    /// <summary>How long a hint's hide animation is given before its overlay is switched off.</summary>
    public const float HideSeconds = 1f;

    public enum TutorialState
    {
        DragDrill = 0,
        TapToStart = 1,
        DragBooster = 2,
        BuyDetail = 3,
    }

    /// <summary>One hint: which it is, and the animation controller whose object is its overlay.</summary>
    public sealed class TutorialType
    {
        public TutorialState Type { get; init; }
        public required AnimationController Animator { get; init; }
    }

    /// <summary>The hints this scene has; a state without an entry never shows and is never stored as dismissed.</summary>
    internal TutorialType[] _tutorial = [];

    /// <summary>Shows the hint unless the player has dismissed it before.</summary>
    public void StartTutorial(TutorialState type)
    {
        if (Runtime.Preferences.HasKey(Key(type))) return;
        if (Entry(type) is not { } entry) return;
        entry.Animator.Object.SetActive(true);
        entry.Animator.SetTrigger(ShowTrigger);
    }

    /// <summary>Hides the hint and marks it dismissed, whether or not it was showing.</summary>
    public void StopTutorial(TutorialState type)
    {
        if (Entry(type) is not { } entry) return;
        entry.Animator.SetTrigger(HideTrigger);
        StartRoutine(DisableObject(entry.Animator.Object, HideSeconds));
        Runtime.Preferences.SetInt(Key(type), 1);
    }

    /// <summary>
    /// Hides a hint that no longer fits what the player is doing, without dismissing it: it may show again.
    /// Its overlay is switched off once hidden, unless it was shown again meanwhile.
    /// </summary>
    public void HideTutorial(TutorialState type)
    {
        if (!IsShowing(type) || Entry(type) is not { } entry) return;
        entry.Animator.SetTrigger(HideTrigger);
        StartRoutine(SwitchOffUnlessShown(entry.Animator));
    }

    private IEnumerator<Wait> SwitchOffUnlessShown(AnimationController animator)
    {
        yield return Wait.Seconds(HideSeconds);
        if (animator.CurrentState == AnimationPresets.Hidden) animator.Object.SetActive(false);
    }

    public IEnumerator<Wait> DisableObject(SceneObject obj, float time)
    {
        yield return Wait.Seconds(time);
        obj.SetActive(false);
    }

    /// <summary>The hint's overlay is up (activated and not yet switched off).</summary>
    public bool IsShowing(TutorialState type) => Entry(type) is { } entry && entry.Animator.Object.ActiveSelf
        && entry.Animator.CurrentState != AnimationPresets.Hidden;

    /// <summary>Any of the hints is up, but <paramref name="except"/>.</summary>
    public bool AnyShowing(TutorialState? except = null)
    {
        foreach (var entry in _tutorial)
            if (entry.Type != except && IsShowing(entry.Type)) return true;
        return false;
    }

    private TutorialType? Entry(TutorialState type)
    {
        foreach (var entry in _tutorial)
            if (entry.Type == type) return entry;
        return null;
    }

    private static string Key(TutorialState type) => ProgressKeys.Tutorial(type.ToString());
}
