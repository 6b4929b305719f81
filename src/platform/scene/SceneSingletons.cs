/*
 * Maps each marked type to the one live component that a scene has published under it. Publish and
 * Withdraw both get a component's marked types from MarkedTypesOf, which caches them per concrete
 * type, so they touch the same keys. Get looks up a single marked type and returns null when
 * nothing is published under it.
 */
using System.Collections.Concurrent;

namespace DigRace.Platform.Scenes;

/// <summary>One scene's live components of the types marked <see cref="SceneSingletonAttribute"/>, by marked type.</summary>
internal sealed class SceneSingletons
{
    /// <summary>
    /// Shared by all scenes, since the result depends on the type alone.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, Type[]> s_markedTypes = new();

    private readonly Dictionary<Type, Component> _live = new();

    public T? Get<T>() where T : class
    {
        if (!Marked<T>.Is)
            throw new InvalidOperationException(
                $"{typeof(T).Name} is not a scene singleton: mark its type [SceneSingleton], or search the scene with {nameof(Scene.FindFirst)}.");
        return _live.TryGetValue(typeof(T), out var found) ? (T)(object)found : null;
    }

    /// <summary>Publishes <paramref name="component"/> under each of its marked types; refuses it where another is live.</summary>
    public void Publish(Component component, Scene scene)
    {
        // All types are checked before any is written, so a refusal leaves no partial entries.
        // Publishing the same component again passes.
        var types = MarkedTypesOf(component.GetType());
        foreach (var type in types)
            if (_live.TryGetValue(type, out var live) && live != component)
                throw new InvalidOperationException(
                    $"Scene '{scene.Name}' already has a live {type.Name} on '{live.Object.Name}', so the {component.GetType().Name} on "
                    + $"'{component.Object.Name}' cannot be created: a scene holds one at a time; remove the first before adding another.");
        foreach (var type in types) _live[type] = component;
    }

    public void Withdraw(Component component)
    {
        // Removes only entries that hold this component, so withdrawing a refused duplicate leaves
        // the live one in place.
        foreach (var type in MarkedTypesOf(component.GetType()))
            if (_live.TryGetValue(type, out var live) && live == component) _live.Remove(type);
    }

    private static Type[] MarkedTypesOf(Type type) => s_markedTypes.GetOrAdd(type, static t =>
    {
        var marked = new List<Type>();
        // The attribute is not inherited, so each base class is tested in turn; GetInterfaces
        // already includes inherited interfaces.
        for (var c = t; c is not null && c != typeof(Component); c = c.BaseType)
            if (IsMarked(c)) marked.Add(c);
        marked.AddRange(t.GetInterfaces().Where(IsMarked));
        return marked.ToArray();
    });

    private static bool IsMarked(Type type) => type.IsDefined(typeof(SceneSingletonAttribute), inherit: false);

    private static class Marked<T>
    {
        /// <summary>
        /// Evaluated once per T, which spares Get a reflection lookup on each call.
        /// </summary>
        public static readonly bool Is = IsMarked(typeof(T));
    }
}
