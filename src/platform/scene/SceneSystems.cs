using DigRace.Platform.Input;

namespace DigRace.Platform.Scenes;

/// <summary>
/// The systems a scene was given by its runtime, in the order it gave them, which is the order every phase of
/// the frame calls them in. A subsystem finds its own with <see cref="Get{T}"/>.
/// </summary>
internal sealed class SceneSystems(Scene scene)
{
    private readonly List<ISceneSystem> _systems = new();

    public void Add(ISceneSystem system) => _systems.Add(system);

    /// <summary>The system of type <typeparamref name="T"/> the runtime gave the scene.</summary>
    public T Get<T>() where T : class
    {
        foreach (var system in _systems)
            if (system is T match) return match;
        throw new InvalidOperationException($"The scene '{scene.Name}' was not given a {typeof(T).Name}.");
    }

    public void RunInput(InputState input)
    {
        foreach (var system in _systems) system.OnInput(scene, input);
    }

    public void RunPhysicsStep(float seconds)
    {
        foreach (var system in _systems) system.OnPhysicsStep(seconds);
    }

    public void RunUpdated()
    {
        foreach (var system in _systems) system.OnUpdated();
    }

    public void Unload()
    {
        foreach (var system in _systems) system.OnUnload();
    }
}
