using System.Numerics;
using DigRace.Game;
using DigRace.Game.Flow;
using DigRace.Game.Playtest;
using DigRace.Game.Race;
using DigRace.Platform.Hosting;
using DigRace.Platform.Physics;
using DigRace.Platform.Scenes;
using DigRace.Platform.Services;
using DigRace.Tests.Game.Workshop;

namespace DigRace.Tests.Game.Flow;

/// <summary>
/// The whole game booted headless on a fresh data folder, past the boot scene into the game scene. Everything
/// of a run is its own (its scenes, runtime and folder), so runs go side by side in tests that run in parallel.
/// </summary>
internal sealed class GameRun : IDisposable
{
    private readonly string _folder;

    private readonly int _seed;

    private GameRun(string folder, int seed, Action<PreferencesStore>? seedPreferences, SceneList? scenes)
    {
        _folder = folder;
        _seed = seed;
        if (seedPreferences is not null)
        {
            // Write the store through a first runtime, as an earlier session of the game would have.
            using var earlier = new Runtime(new SceneList(), Options);
            seedPreferences(earlier.Preferences);
        }
        Host = new HeadlessHost(scenes ?? GameScenes.Create(), Options);
        Host.Start(GameScenes.BootSceneIndex);
        Host.StepUntil(() => Host.Runtime.ActiveSceneName == GameScenes.GameSceneName, "the game scene loads");
    }

    /// <param name="seedPreferences">Writes what earlier sessions of the game left in the store.</param>
    /// <param name="scenes">The build list, when a test changes the game scene's content.</param>
    public static GameRun Fresh(Action<PreferencesStore>? seedPreferences = null, int seed = 1, SceneList? scenes = null) =>
        new(Path.Combine(Path.GetTempPath(), "digrace-tests", Guid.NewGuid().ToString("N")), seed, seedPreferences, scenes);

    /// <summary>The real game with its game scene changed by <paramref name="change"/> after it is built.</summary>
    public static SceneList ChangedGame(Action<Scene> change) => new SceneList()
        .Add(GameScenes.BootSceneIndex, GameScenes.BootSceneName, DigRace.Game.Content.BootScene.Build)
        .Add(GameScenes.GameSceneIndex, GameScenes.GameSceneName, scene =>
        {
            DigRace.Game.Content.GameScene.Build(scene);
            change(scene);
        });

    private RuntimeOptions Options => new() { DataFolder = _folder, Seed = _seed, Console = TextWriter.Null };

    public HeadlessHost Host { get; }
    public Runtime Runtime => Host.Runtime;
    public Scene Scene => Host.Scene;
    public PreferencesStore Preferences => Runtime.Preferences;
    public MainGameController Game => Find<MainGameController>();

    public T Find<T>() where T : class => Scene.FindFirst<T>()
        ?? throw new InvalidOperationException($"The game scene has no {typeof(T).Name}.");

    public string DataFile(string name) => Path.Combine(_folder, name);

    /// <summary>The level events of the analytics service, as "event level phase" lines.</summary>
    public List<string> LevelEvents() => Runtime.Analytics.Events
        .Where(e => e.Name != Analytics.InitializedEvent)
        .Select(e => e.Phase is null ? $"{e.Name} {e.Level}" : $"{e.Name} {e.Level} {e.Phase}")
        .ToList();

    /// <summary>
    /// Makes the layout one that may race (a new player's first drill under the engine, unless the saved
    /// layout already races), gives the start command and steps until the vehicle may be steered.
    /// </summary>
    public void ArmRace()
    {
        if (!Find<DrillPowerController>().CanBuildDrill()) WorkshopDriver.PlaceFirstDrill(this.Ready());
        Game.StartDigPart();
        Host.StepUntil(() => IsSteerable, "the race is armed");
    }

    /// <summary>The player's machine is built and its root body dynamic: the stick steers it.</summary>
    public bool IsSteerable => Game.PlayerEngine?.Find<PhysicsBody>() is { IsKinematic: false };

    /// <summary>Presses the joystick and pushes it straight down, held until <see cref="ReleaseStick"/>.</summary>
    public void PushStickDown() => PushStick(Vector2.UnitY);

    /// <summary>Presses the joystick and pushes it all the way toward <paramref name="screen"/> (screen pixels, y down), held until <see cref="ReleaseStick"/>.</summary>
    public void PushStick(Vector2 screen) => ScriptedRace.PressStick(Host, screen);

    public void ReleaseStick()
    {
        var stick = Centre(Find<DigRace.Game.UI.UIController>()._movementJoyStick);
        Host.PointerUp(stick + new Vector2(0f, 200f));
        Host.StepFrame();
    }

    /// <summary>Arms the race, taps, and has the player's vehicle cross the finish first.</summary>
    public void WinRace()
    {
        ArmRace();
        FirstTap();
        Game.LevelFinish();
    }

    /// <summary>Arms the race, taps, and has the player's machine lose its last drill head.</summary>
    public void WreckRace()
    {
        ArmRace();
        FirstTap();
        Game.LevelLose();
        Game.LevelFinish();
    }

    /// <summary>A press and release on the middle of a widget, the way a player clicks it.</summary>
    public void Click(Component widget) => Host.Tap(Centre(widget));

    public static Vector2 Centre(Component widget) => widget.Object.Find<DigRace.Platform.UI.UiRect>()!.ScreenCenter;

    /// <summary>The first tap of the race, in the middle of the screen.</summary>
    public void FirstTap() => Host.Tap(new Vector2(270f, 600f));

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
