using System.Numerics;
using DigRace.Platform.Presentation;
using DigRace.Platform.Scenes;
using DigRace.Platform.UI;

namespace DigRace.Game.UI;

/// <summary>Where things are on the screen, for widgets that point at widgets and at the world alike.</summary>
public static class ScreenPoint
{
    /// <summary>
    /// The window point at which <paramref name="target"/> is seen: a widget's centre, or a world object's
    /// position seen through <paramref name="camera"/>; null when neither applies.
    /// </summary>
    public static Vector2? Of(SceneObject target, Camera? camera)
    {
        if (target.Find<UiRect>() is { } rect) return rect.ScreenCenter;
        if (camera is null) return null;
        var point = camera.WorldToScreenPoint(target.Position);
        return new Vector2(point.X, point.Y);
    }

    /// <summary>The anchored position that puts <paramref name="rect"/>'s pivot on the window point <paramref name="screen"/>.</summary>
    public static Vector2 AnchoredAt(UiRect rect, Vector2 screen)
    {
        var placement = rect.Placement;
        var scale = rect.ParentRect?.Placement.Scale ?? placement.Scale / LocalScale(rect);
        return rect.AnchoredPosition + (screen - placement.PivotPoint) / scale;
    }

    private static Vector2 LocalScale(UiRect rect) => new(rect.Object.LocalScale.X, rect.Object.LocalScale.Y);
}
