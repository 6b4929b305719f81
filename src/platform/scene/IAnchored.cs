using System.Numerics;

namespace DigRace.Platform.Scenes;

/// <summary>
/// A component placed by an offset from its anchor rather than by its object's pose (a widget's rectangle), so a
/// tween can move it without knowing the UI.
/// </summary>
public interface IAnchored
{
    /// <summary>The offset from the anchor, in reference units.</summary>
    Vector2 AnchoredPosition { get; set; }
}
