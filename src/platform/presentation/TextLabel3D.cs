using DigRace.Platform.Scenes;

namespace DigRace.Platform.Presentation;

/// <summary>Text shown at its object's world position, facing the viewer (floating money, names).</summary>
public sealed class TextLabel3D : Component
{
    public string Text { get; set; } = "";
    public Color Color { get; set; } = Color.White;

    /// <summary>Letter height in world units.</summary>
    public float Size { get; set; } = 0.5f;

    protected override void OnActivate() => Scene.Drawables.Labels.Add(this);
    protected override void OnDeactivate() => Scene.Drawables.Labels.Remove(this);
}
