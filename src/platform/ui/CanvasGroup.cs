using DigRace.Platform.Scenes;

namespace DigRace.Platform.UI;

/// <summary>Fades and locks a widget and everything below it; nested groups multiply.</summary>
public sealed class CanvasGroup : Component
{
    public float Alpha { get; set; } = 1f;

    /// <summary>False: buttons below ignore the pointer (they still block it).</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>False: the pointer passes through this widget and everything below it.</summary>
    public bool BlocksPointer { get; set; } = true;

    /// <summary>The product of the alphas of every enabled group on the object and above it.</summary>
    public static float EffectiveAlpha(SceneObject obj)
    {
        var alpha = 1f;
        for (var node = obj; node is not null; node = node.Parent)
            if (node.Find<CanvasGroup>() is { Enabled: true } group) alpha *= group.Alpha;
        return alpha;
    }

    public static bool AllowsInteraction(SceneObject obj)
    {
        for (var node = obj; node is not null; node = node.Parent)
            if (node.Find<CanvasGroup>() is { Enabled: true, Interactable: false }) return false;
        return true;
    }

    public static bool AllowsPointer(SceneObject obj)
    {
        for (var node = obj; node is not null; node = node.Parent)
            if (node.Find<CanvasGroup>() is { Enabled: true, BlocksPointer: false }) return false;
        return true;
    }
}
