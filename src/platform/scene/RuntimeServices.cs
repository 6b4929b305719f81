using DigRace.Platform.Input;
using DigRace.Platform.Services;
using DigRace.Platform.Timing;

namespace DigRace.Platform.Scenes;

/// <summary>
/// What a scene's code reaches of the runtime that runs it: the services that outlive a scene (clock, input,
/// screen, store, log, random source, audio, haptics, analytics, the window) and the requests it may make of
/// the frame loop (load another scene, quit). The frame loop itself is <c>Runtime</c>, which sits above every
/// subsystem; this part of it sits below them, so a component or a subsystem can use it without reaching up.
/// </summary>
public abstract class RuntimeServices
{
    private protected RuntimeServices(SceneList buildList, float physicsStep, string? dataFolder, TextWriter? console, bool verbose, int? seed)
    {
        BuildList = buildList;
        Clock = new GameClock { PhysicsStep = physicsStep };

        var folder = dataFolder is null ? null : DataFolder.Ensure(dataFolder);
        Log = new DebugLog(folder is null ? null : Path.Combine(folder, DataFolder.LogFile), console, verbose);
        Preferences = folder is null ? PreferencesStore.InMemory() : PreferencesStore.Open(Path.Combine(folder, DataFolder.PreferencesFile), Log);
        Analytics = new Analytics(folder is null ? null : Path.Combine(folder, DataFolder.AnalyticsFile), Log);
        Random = new RandomSource(seed ?? RandomSource.SeedFromClock());
    }

    public SceneList BuildList { get; }
    public GameClock Clock { get; }
    public InputState Input { get; } = new();
    public Screen Screen { get; } = new();

    /// <summary>The window the game is shown in: its focus, full screen and quitting.</summary>
    public GameWindow Window { get; } = new();
    public PreferencesStore Preferences { get; }
    public DebugLog Log { get; }
    public RandomSource Random { get; }
    public Haptics Haptics { get; } = new();
    public Audio Audio { get; } = new();
    public Analytics Analytics { get; }

    /// <summary>Measures text for layout; the window host installs its font's measure, headless runs estimate.</summary>
    public Func<string, float, float> MeasureText { get; set; } = static (text, size) => text.Length * size * 0.55f;

    /// <summary>Set by the game to end the run after this frame, as closing the window does.</summary>
    public bool QuitRequested { get; private set; }

    public void Quit() => QuitRequested = true;

    /// <summary>
    /// Asked when the player closes the window: false keeps it open, so the game can ask first (about work not
    /// saved, say) and end the run itself with <see cref="Quit"/>. Without it the window closes.
    /// </summary>
    public Func<bool>? CloseRequested { get; set; }

    // The game runs each runtime on one thread; tests and the level playtest run several side by side, each on its own.
    [ThreadStatic] private static RuntimeServices? t_lastRun;

    /// <summary>
    /// The active scene of the runtime that last started, loaded a scene or ran a frame on the calling thread, for the few
    /// statics that stand for "the one of the running game"; null when none has, or once that runtime is disposed.
    /// Code inside a scene asks its own <see cref="Scene"/> instead.
    /// </summary>
    public static Scene? SceneOnThisThread => t_lastRun?.CurrentScene;

    /// <summary>The frame loop runs this runtime on the calling thread, from now until another runs here.</summary>
    private protected void RunsOnThisThread() => t_lastRun = this;

    private protected void LeavesThisThread()
    {
        if (t_lastRun == this) t_lastRun = null;
    }

    /// <summary>The scene being played; the frame loop sets it when it builds one.</summary>
    private protected Scene? CurrentScene { get; set; }

    /// <summary>The scene a load asked for, which replaces the active one at the end of the frame.</summary>
    private protected SceneDefinition? PendingLoad { get; set; }

    public Scene ActiveScene => CurrentScene ?? throw new InvalidOperationException("No scene is loaded yet; call Start first.");
    public string ActiveSceneName => ActiveScene.Name;

    /// <summary>Replaces the active scene with the scene at <paramref name="buildIndex"/> at the end of this frame.</summary>
    public void LoadScene(int buildIndex) => PendingLoad = BuildList.Get(buildIndex);

    public void LoadScene(string name) => PendingLoad = BuildList.Get(name);

    /// <summary>
    /// Raised for every exception thrown by game code the runtime called (see <see cref="CallbackFault"/>).
    /// The first of each component and callback is also written to the debug log; the frame goes on.
    /// </summary>
    public event Action<CallbackFault>? CallbackFailed;

    internal void ReportFault(CallbackFault fault, bool log)
    {
        if (log) Log.Warning(fault.ToString());
        CallbackFailed?.Invoke(fault);
    }
}
