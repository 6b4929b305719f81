namespace DigRace.Platform.Physics;

/// <summary>A scene's physics world. (Placeholder until the physics layer lands.)</summary>
public sealed class PhysicsWorld
{
    internal PhysicsWorld(Scene scene) => Scene = scene;

    public Scene Scene { get; }

    /// <summary>One fixed step: the world steps, then contact and trigger callbacks are dispatched.</summary>
    internal void Step(float seconds) { }

    internal void Dispose() { }
}
