using System.Numerics;
using DigRace.Platform.Services;

namespace DigRace.Platform.Animation;

/// <summary>
/// Ready-made state sets for the game's common animations. Each takes a fresh controller, defines its states
/// and transitions, and returns it, so content can add more.
/// </summary>
public static class AnimationPresets
{
    public const string Shown = "Shown";
    public const string Hidden = "Hidden";
    public const float PanelSeconds = 0.25f;

    /// <summary>
    /// A panel that fades and grows in on the trigger "Show" or "Open" or the bool "Show"/"Open" set to true,
    /// and fades out on "Hide"/"Close" or those bools set to false. Its children are active only while shown,
    /// and a hidden panel lets the pointer through.
    /// </summary>
    public static AnimationController FadePanel(AnimationController controller, bool startShown = false, float seconds = PanelSeconds)
    {
        controller.AddState(Hidden).WithAlpha(0f).WithScale(0.9f).DeactivateChildrenAtEnd();
        controller.AddState(Shown).WithAlpha(1f).WithScale(1f).ActivateChildrenOnEnter();
        return ShowHideParameters(controller, startShown, seconds);
    }

    /// <summary>Like <see cref="FadePanel"/>, but the panel keeps its size: for a layer that covers the whole screen, which must not bare its edges as it goes.</summary>
    public static AnimationController Fade(AnimationController controller, bool startShown = false, float seconds = PanelSeconds)
    {
        controller.AddState(Hidden).WithAlpha(0f).DeactivateChildrenAtEnd();
        controller.AddState(Shown).WithAlpha(1f).ActivateChildrenOnEnter();
        return ShowHideParameters(controller, startShown, seconds);
    }

    /// <summary>Like <see cref="FadePanel"/>, but the panel slides in from <paramref name="offset"/> (reference units on UI, +y down).</summary>
    public static AnimationController SlideIn(AnimationController controller, Vector2 offset, bool startShown = false, float seconds = PanelSeconds)
    {
        controller.AddState(Hidden).WithAlpha(0f).WithOffset(offset.X, offset.Y).DeactivateChildrenAtEnd();
        controller.AddState(Shown).WithAlpha(1f).WithOffset(0f, 0f).ActivateChildrenOnEnter();
        return ShowHideParameters(controller, startShown, seconds);
    }

    private static AnimationController ShowHideParameters(AnimationController controller, bool startShown, float seconds)
    {
        foreach (var show in new[] { "Show", "Open" })
        {
            controller.OnTrigger(show, Shown, seconds, ease: Ease.OutCubic);
            controller.OnBool(show, true, Shown, seconds, ease: Ease.OutCubic);
            controller.OnBool(show, false, Hidden, seconds, ease: Ease.InQuad);
        }
        controller.OnTrigger("Hide", Hidden, seconds, ease: Ease.InQuad);
        controller.OnTrigger("Close", Hidden, seconds, ease: Ease.InQuad);
        return controller.StartIn(startShown ? Shown : Hidden);
    }

    /// <summary>A quick scale punch on the trigger "PopUp": up to <paramref name="peak"/> and back.</summary>
    public static AnimationController PopUp(AnimationController controller, float peak = 1.25f, float seconds = 0.3f)
    {
        controller.AddState("Idle").WithScale(1f);
        controller.AddState("Pop").WithScale(peak).Then("Idle", seconds * 0.6f, Ease.InOutQuad);
        controller.OnTrigger("PopUp", "Pop", seconds * 0.4f, ease: Ease.OutQuad);
        return controller.StartIn("Idle");
    }

    /// <summary>Turns the object about its local <paramref name="axis"/> at the float "Speed" times <paramref name="degreesPerSecond"/>.</summary>
    public static AnimationController Spin(AnimationController controller, Vector3 axis, float degreesPerSecond = 360f)
    {
        controller.AddState("Spin").Spin("Speed", axis, degreesPerSecond);
        return controller;
    }
}
