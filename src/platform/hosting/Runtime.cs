using DigRace.Platform.Input;
using DigRace.Platform.Physics;
using DigRace.Platform.Presentation;
using DigRace.Platform.Scenes;
using DigRace.Platform.UI;

namespace DigRace.Platform.Hosting;

/// <summary>
/// The frame loop, over the services that outlive a scene (<see cref="RuntimeServices"/>, all that a scene's code
/// sees of it). A host calls <see cref="Update"/>, draws, then calls <see cref="EndFrame"/>; <see cref="Step"/>
/// does both for hosts that do not draw. It makes each scene's systems, and phases 3, 4 and 6 are theirs.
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
/// An exception thrown by game code in any of these is reported through <see cref="RuntimeServices.CallbackFailed"/> and the frame goes on.
/// </remarks>
public sealed class Runtime : RuntimeServices, IDisposable
{
    private readonly RuntimeOptions _options;
    private double _physicsDebt;

    public Runtime(SceneList buildList, RuntimeOptions? options = null)
        : base(buildList, (options ??= new RuntimeOptions()).PhysicsStep, options.DataFolder, options.Console, options.Verbose, options.Seed)
    {
        _options = options;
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

    /// <summary>Presses, releases and clicks of the pointer on colliders.</summary>
    public ColliderClicks ColliderClicks { get; } = new();

    /// <summary>Raised after a new scene has been built and made active.</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>Builds the scene with <paramref name="buildIndex"/> at once; used to bring up the first scene.</summary>
    public void Start(int buildIndex = 0) => Replace(BuildList.Get(buildIndex));

    /// <summary>One whole frame without drawing.</summary>
    public void Step(double realSeconds)
    {
        Update(realSeconds);
        EndFrame();
    }

    /// <summary>Phases 1 to 7 of a frame.</summary>
    public void Update(double realSeconds)
    {
        RunsOnThisThread();
        Clock.Advance(realSeconds);
        _recorder?.Frame(Clock.UnscaledFrameTime, Clock.UnscaledTime, Screen);
        Input.Sample();
        var scene = ActiveScene;

        scene.RunFirstFrames();
        scene.Systems.RunInput(Input);
        RunPhysics(scene);
        scene.RunFrame();
        scene.Systems.RunUpdated();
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
            scene.RunPhysicsStep(step);
        }
        if (steps == _options.MaxPhysicsStepsPerFrame) _physicsDebt = Math.Min(_physicsDebt, step);
    }

    /// <summary>Phase 9: removals, a requested scene load, and the store's save.</summary>
    public void EndFrame()
    {
        ActiveScene.CommitRemovals();
        if (PendingLoad is { } next)
        {
            PendingLoad = null;
            Replace(next);
        }
        Preferences.SaveInBackground();
    }

    private void RunExitWork()
    {
        if (CurrentScene is not { IsLive: true } scene) return;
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
        RunsOnThisThread();
        CurrentScene?.Unload();
        var scene = new Scene(this, definition.Name, definition.BuildIndex);
        GiveSystems(scene);
        CurrentScene = scene;
        _physicsDebt = 0;
        using (scene.DeferCreation()) definition.Build(scene);
        SceneLoaded?.Invoke(scene);
    }

    /// <summary>
    /// The scene's systems, in the order each phase of the frame calls them: routines and delayed calls before tweens,
    /// the UI's pointer before the colliders' (a press a widget took never reaches a collider).
    /// </summary>
    private void GiveSystems(Scene scene)
    {
        scene.Systems.Add(new Scheduler(Clock));
        scene.Systems.Add(new TweenRunner(Clock));
        scene.Systems.Add(new UiSystem(scene));
        scene.Systems.Add(ColliderClicks);
        scene.Systems.Add(new ScenePhysics(scene));
        scene.Systems.Add(new SceneDrawables());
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
        LeavesThisThread();
        RunExitWork();
        CurrentScene?.Unload();
        CurrentScene = null;
        ProgressSaved = Preferences.Close();
        if (!ProgressSaved) Log.Error($"the progress of this session was not saved: {Preferences.SaveProblem}");
        _recorder?.Dispose();
        Log.Dispose();
    }
}
