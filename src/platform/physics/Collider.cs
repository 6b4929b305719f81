namespace DigRace.Platform.Physics;

/// <summary>A collision shape on a scene object. (Placeholder until the physics layer lands.)</summary>
public class Collider : Component
{
}
