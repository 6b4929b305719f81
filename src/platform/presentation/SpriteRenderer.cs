using System.Numerics;
using DigRace.Platform.Scenes;

namespace DigRace.Platform.Presentation;

/// <summary>A flat picture in the scene, lying in its object's local x/y plane and facing local +Z.</summary>
public sealed class SpriteRenderer : Component
{
    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;

    /// <summary>Width and height in world units, before the object's scale.</summary>
    public Vector2 Size { get; set; } = Vector2.One;

    /// <summary>Among sprites, higher draws later (on top).</summary>
    public int SortOrder { get; set; }

    protected override void OnActivate() => Scene.Drawables.Sprites.Add(this);
    protected override void OnDeactivate() => Scene.Drawables.Sprites.Remove(this);
}
