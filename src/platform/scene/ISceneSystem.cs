using DigRace.Platform.Input;

namespace DigRace.Platform.Scenes;

/// <summary>
/// One of the parts a scene is given by the runtime that makes it (its scheduler, its tweens, its UI, its physics,
/// what the window draws), called at its own points of the frame. The scene knows them only through this: the
/// subsystems sit above the scene, and each reaches its own part with <see cref="SceneSystems.Get{T}"/>. In each
/// phase the scene calls its systems in the order it was given them.
/// </summary>
internal interface ISceneSystem
{
    /// <summary>
    /// After the first-frame calls and before physics: the frame's input, sampled once. Told the scene, because one
    /// system may serve every scene of its runtime (collider clicks keep their settings across scene loads).
    /// </summary>
    void OnInput(Scene scene, InputState input) { }

    /// <summary>Each fixed physics step, after the components' physics-step callbacks.</summary>
    void OnPhysicsStep(float seconds) { }

    /// <summary>After the every-frame updates and before the after-frame updates.</summary>
    void OnUpdated() { }

    /// <summary>The scene is being unloaded; its components have all been removed.</summary>
    void OnUnload() { }
}
