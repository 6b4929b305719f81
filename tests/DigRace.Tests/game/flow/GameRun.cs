using DigRace.Game;
using DigRace.Game.Flow;
using DigRace.Platform;
using DigRace.Platform.Services;

namespace DigRace.Tests.Game.Flow;

/// <summary>
/// The whole game booted headless on a fresh data folder, past the boot scene into the game scene. The
/// game keeps a few statics (the live controller, the level counter), so every test that runs the game
/// scene belongs to the <see cref="GameSceneCollection"/>.
/// </summary>
internal sealed class GameRun : IDisposable
{
    private readonly string _folder;

    private GameRun(string folder, Action<PreferencesStore>? seedPreferences)
    {
        _folder = folder;
        if (seedPreferences is not null)
        {
            // Write the store through a first runtime, as an earlier session of the game would have.
            using var earlier = new Runtime(new SceneList(), Options);
            seedPreferences(earlier.Preferences);
        }
        Host = new HeadlessHost(GameScenes.Create(), Options);
        Host.Start(GameScenes.BootSceneIndex);
        Host.StepUntil(() => Host.Runtime.ActiveSceneName == GameScenes.GameSceneName, "the game scene loads");
    }

    public static GameRun Fresh(Action<PreferencesStore>? seedPreferences = null) =>
        new(Path.Combine(Path.GetTempPath(), "digrace-tests", Guid.NewGuid().ToString("N")), seedPreferences);

    private RuntimeOptions Options => new() { DataFolder = _folder, Seed = 1, Console = TextWriter.Null };

    public HeadlessHost Host { get; }
    public Runtime Runtime => Host.Runtime;
    public Scene Scene => Host.Scene;
    public PreferencesStore Preferences => Runtime.Preferences;
    public MainGameController Game => Find<MainGameController>();

    public T Find<T>() where T : class => Scene.FindFirst<T>(includeInactive: true)
        ?? throw new InvalidOperationException($"The game scene has no {typeof(T).Name}.");

    public string DataFile(string name) => Path.Combine(_folder, name);

    /// <summary>The level events of the analytics service, as "event level phase" lines.</summary>
    public List<string> LevelEvents() => Runtime.Analytics.Events
        .Where(e => e.Name != Analytics.InitializedEvent)
        .Select(e => e.Phase is null ? $"{e.Name} {e.Level}" : $"{e.Name} {e.Level} {e.Phase}")
        .ToList();

    /// <summary>Steps on until a scene load has replaced the current game scene.</summary>
    public void StepUntilReloaded(string what)
    {
        var scene = Scene;
        Host.StepUntil(() => Scene != scene, what);
        Host.StepFrame();
    }

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }
}

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameSceneCollection
{
    public const string Name = "Game scene";
}
