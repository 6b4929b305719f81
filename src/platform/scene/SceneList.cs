/*
 * Holds the scenes that can be loaded in a dictionary keyed by build index. It is filled through
 * chained Add calls, which refuse a negative index, a taken index or a taken name, so either key
 * leads to a single definition. Both Get overloads throw when nothing matches, and their messages
 * list the contents through Describe.
 */
namespace DigRace.Platform.Scenes;

/// <summary>A scene the runtime can load: a name, a build index, and the code that builds its content.</summary>
public sealed record SceneDefinition(int BuildIndex, string Name, Action<Scene> Build);

/// <summary>The build list: every loadable scene by index and by name.</summary>
public sealed class SceneList
{
    /// <summary>
    /// Sorted, so Scenes and Describe go by ascending index whatever the order of Add calls: adding
    /// 2, then 0, lists 0 first.
    /// </summary>
    private readonly SortedDictionary<int, SceneDefinition> _byIndex = new();

    public IEnumerable<SceneDefinition> Scenes => _byIndex.Values;

    public SceneList Add(int buildIndex, string name, Action<Scene> build)
    {
        if (buildIndex < 0) throw new ArgumentOutOfRangeException(nameof(buildIndex), buildIndex, "Build indices start at 0.");
        if (_byIndex.ContainsKey(buildIndex)) throw new ArgumentException($"Build index {buildIndex} is already '{_byIndex[buildIndex].Name}'.", nameof(buildIndex));
        // Names are compared exactly, so "Menu" and "menu" can both be added.
        if (_byIndex.Values.Any(s => s.Name == name)) throw new ArgumentException($"A scene named '{name}' is already in the build list.", nameof(name));
        _byIndex.Add(buildIndex, new SceneDefinition(buildIndex, name, build));
        return this;
    }

    public SceneDefinition Get(int buildIndex) => _byIndex.TryGetValue(buildIndex, out var scene)
        ? scene
        : throw new ArgumentOutOfRangeException(nameof(buildIndex), buildIndex, $"No scene has build index {buildIndex}; the build list holds {Describe()}.");

    public SceneDefinition Get(string name) => _byIndex.Values.FirstOrDefault(s => s.Name == name)
        ?? throw new ArgumentException($"No scene is named '{name}'; the build list holds {Describe()}.", nameof(name));

    private string Describe() => _byIndex.Count == 0 ? "nothing" : string.Join(", ", _byIndex.Values.Select(s => $"{s.BuildIndex} '{s.Name}'"));
}
