using DigRace.Platform.Scenes;

namespace DigRace.Platform.Physics;

/// <summary>What a contact callback is told: the other collider and its object.</summary>
public readonly record struct Contact(Collider Other)
{
    public SceneObject OtherObject => Other.Object;
}
