using DigRace.Platform.Input;
using DigRace.Platform.Services;

namespace DigRace.Platform;

/// <summary>
/// The frame loop and the services that outlive a scene. A host calls <see cref="Update"/>, draws, then
/// calls <see cref="EndFrame"/>; <see cref="Step"/> does both for hosts that do not draw.
/// </summary>
/// <remarks>
/// One frame, in order:
/// 1. the clock advances and input is sampled once;
/// 2. components that became active since the last frame get their first-frame call;
/// 3. the pointer goes to the UI, then (unless a widget took it) to the colliders under it (<see cref="ColliderClicks"/>);
/// 4. as many fixed physics steps as scaled time calls for (capped): physics-step callbacks, the world step,
///    then contact and trigger callbacks;
/// 5. every-frame callbacks;
/// 6. due delayed calls and timed routines, then tweens;
/// 7. after-frame callbacks;
/// 8. drawing (window host only);
/// 9. end of frame: requested removals take effect, a requested scene load replaces the scene, and the
///    preferences store hands this frame's changes to its background writer (the frame never waits for the disk).
/// An exception thrown by game code in any of these is reported through <see cref="CallbackFailed"/> and the frame goes on.
/// </remarks>
public sealed class Runtime : IDisposable
{
    private readonly RuntimeOptions _options;
    private double _physicsDebt;
    private SceneDefinition? _pendingLoad;
    private Scene? _scene;

    // The game runs each runtime on one thread; tests and the level playtest run several side by side, each on its own.
    [ThreadStatic] private static Runtime? t_lastRun;

    /// <summary>
    /// The active scene of the runtime that last started, loaded a scene or ran a frame on the calling thread, for the few
    /// statics that stand for "the one of the running game"; null when none has, or once that runtime is disposed.
    /// Code inside a scene asks its own <see cref="Scene"/> instead.
    /// </summary>
    public static Scene? SceneOnThisThread => t_lastRun?._scene;

    public Runtime(SceneList buildList, RuntimeOptions? options = null)
    {
        _options = options ?? new RuntimeOptions();
        BuildList = buildList;
        Clock = new GameClock { PhysicsStep = _options.PhysicsStep };

        var folder = _options.DataFolder is null ? null : DataFolder.Ensure(_options.DataFolder);
        Log = new DebugLog(folder is null ? null : Path.Combine(folder, DataFolder.LogFile), _options.Console, _options.Verbose);
        Preferences = folder is null ? PreferencesStore.InMemory() : PreferencesStore.Open(Path.Combine(folder, DataFolder.PreferencesFile), Log);
        Analytics = new Analytics(folder is null ? null : Path.Combine(folder, DataFolder.AnalyticsFile), Log);
        Random = new RandomSource(_options.Seed ?? RandomSource.SeedFromClock());
    }

    private InputRecorder? _recorder;

    /// <summary>From now on the run's seed, frame times and input go to <paramref name="recorder"/>, which the runtime then owns.</summary>
    /// <exception cref="IOException">The recording's file cannot take its first line; nothing is recorded.</exception>
    public void Record(InputRecorder recorder)
    {
        recorder.Start(Random.Seed, Log);
        _recorder = recorder;
        Input.Recorder = recorder;
    }

    public SceneList BuildList { get; }
    public GameClock Clock { get; }
    public InputState Input { get; } = new();

    /// <summary>Presses, releases and clicks of the pointer on colliders.</summary>
    public ColliderClicks ColliderClicks { get; } = new();
    public Screen Screen { get; } = new();

    /// <summary>The window the game is shown in: its focus, full screen and quitting.</summary>
    public GameWindow Window { get; } = new();
    public PreferencesStore Preferences { get; }
    public DebugLog Log { get; }
    public RandomSource Random { get; }
    public Haptics Haptics { get; } = new();
    public Presentation.Audio Audio { get; } = new();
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

    public Scene ActiveScene => _scene ?? throw new InvalidOperationException($"No scene is loaded yet; call {nameof(Start)} first.");
    public string ActiveSceneName => ActiveScene.Name;

    /// <summary>Raised after a new scene has been built and made active.</summary>
    public event Action<Scene>? SceneLoaded;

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

    /// <summary>Builds the scene with <paramref name="buildIndex"/> at once; used to bring up the first scene.</summary>
    public void Start(int buildIndex = 0) => Replace(BuildList.Get(buildIndex));

    /// <summary>Replaces the active scene with the scene at <paramref name="buildIndex"/> at the end of this frame.</summary>
    public void LoadScene(int buildIndex) => _pendingLoad = BuildList.Get(buildIndex);

    public void LoadScene(string name) => _pendingLoad = BuildList.Get(name);

    /// <summary>One whole frame without drawing.</summary>
    public void Step(double realSeconds)
    {
        Update(realSeconds);
        EndFrame();
    }

    /// <summary>Phases 1 to 7 of a frame.</summary>
    public void Update(double realSeconds)
    {
        t_lastRun = this;
        Clock.Advance(realSeconds);
        _recorder?.Frame(Clock.UnscaledFrameTime, Clock.UnscaledTime, Screen);
        Input.Sample();
        var scene = ActiveScene;

        scene.RunFirstFrames();
        scene.Ui.DispatchPointer(Input);
        ColliderClicks.Dispatch(scene, Input);
        RunPhysics(scene);
        scene.RunFrame();
        scene.Scheduler.Run();
        scene.Tweens.Advance();
        scene.RunAfterFrame();
    }

    private void RunPhysics(Scene scene)
    {
        var step = Clock.PhysicsStep;
        _physicsDebt += Clock.FrameTime;
        var steps = 0;
        while (_physicsDebt >= step - 1e-9 && steps < _options.MaxPhysicsStepsPerFrame && scene.IsLive)
        {
            _physicsDebt -= step;
            steps++;
            scene.RunPhysicsStepCallbacks();
            if (scene.HasPhysics) scene.Physics.Step(step);
        }
        if (steps == _options.MaxPhysicsStepsPerFrame) _physicsDebt = Math.Min(_physicsDebt, step);
    }

    /// <summary>Phase 9: removals, a requested scene load, and the store's save.</summary>
    public void EndFrame()
    {
        ActiveScene.CommitRemovals();
        if (_pendingLoad is { } next)
        {
            _pendingLoad = null;
            Replace(next);
        }
        Preferences.SaveInBackground();
    }

    private void RunExitWork()
    {
        if (_scene is not { IsLive: true } scene) return;
        foreach (var finish in scene.ExitWork)
        {
            try
            {
                finish();
            }
            catch (Exception e)
            {
                // The exit goes on to save what there is.
                Log.Warning($"exit: {finish.Method.Name} failed ({e.GetType().Name}: {e.Message})");
            }
        }
    }

    private void Replace(SceneDefinition definition)
    {
        t_lastRun = this;
        _scene?.Unload();
        var scene = new Scene(this, definition.Name, definition.BuildIndex);
        _scene = scene;
        _physicsDebt = 0;
        using (scene.DeferCreation()) definition.Build(scene);
        SceneLoaded?.Invoke(scene);
    }

    /// <summary>
    /// False when this session's progress did not reach the disk by the end of a clean exit (the last save failed,
    /// or the saved file could not be read and was left alone); the exit said so on standard error and in the log.
    /// </summary>
    public bool ProgressSaved { get; private set; } = true;

    private bool _disposed;

    /// <summary>A clean exit: the scene's exit work is done, the scene unloaded and the store's last write waited for.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (t_lastRun == this) t_lastRun = null;
        RunExitWork();
        _scene?.Unload();
        _scene = null;
        ProgressSaved = Preferences.Close();
        if (!ProgressSaved) Log.Error($"the progress of this session was not saved: {Preferences.SaveProblem}");
        _recorder?.Dispose();
        Log.Dispose();
    }
}
