using DigRace.Platform.Scenes;

namespace DigRace.Platform.Presentation;

/// <summary>Everything of one scene that the window host draws, registered while active.</summary>
public sealed class SceneDrawables : ISceneSystem
{
    public ActiveSet<Camera> Cameras { get; } = new();
    public ActiveSet<MeshRenderer> Meshes { get; } = new();
    public ActiveSet<SpriteRenderer> Sprites { get; } = new();
    public ActiveSet<TextLabel3D> Labels { get; } = new();
    public ActiveSet<ParticleSystem> Particles { get; } = new();
}

public static class DrawablesOfScene
{
    extension(Scene scene)
    {
        /// <summary>The scene's active cameras, renderers, labels and particle systems, for the window host.</summary>
        public SceneDrawables Drawables => scene.Systems.Get<SceneDrawables>();
    }
}
