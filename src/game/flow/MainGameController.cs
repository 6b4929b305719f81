using System.Numerics;
using DigRace.Game.Chests;
using DigRace.Game.Core;
using DigRace.Game.Levels;
using DigRace.Game.Race;
using DigRace.Game.Rewards;
using DigRace.Game.UI;
using DigRace.Game.Workshop;
using DigRace.Platform.Scenes;
using DigRace.Platform.Timing;
using DigRace.Platform.UI;
using static DigRace.Game.UI.TutorialController;

namespace DigRace.Game.Flow;

/// <summary>
/// The level's state machine, on the game scene's controller object. It restores the progress, spawns the
/// level and relays the workshop's notifications; the start command turns the layout into a vehicle; the
/// finish line, the player's vehicle and the chests report back, and this decides win or loss, saves the
/// progress, tells the analytics service and drives the win and lose panels. Every level is a fresh load
/// of the game scene, so all state here dies with it.
/// </summary>
[SceneSingleton]
public sealed partial class MainGameController : Component, IHudGame, IChestBonusOffer
{
    public const string AssemblePhase = "Assemble part";
    public const string RacePhase = "Race part";

    /// <summary>Seconds a lost race waits for the player's machine to reach the finish line before it breaks apart anyway.</summary>
    public const float LostRaceWait = 3f;

    /// <summary>Seconds after the win a machine that has not come into a chest is carried on to the nearest one.</summary>
    public const float CarryToChestWait = 2f;

    /// <summary>Seconds after the win that the win screen opens even though no chest was reached.</summary>
    public const float WonRaceWait = 6f;

    internal SingleLevel[] Levels = [];
    internal SingleLevel[] _randomLevels = [];

    private List<SingleLevel> _notPlayedLevels = new();
    private Bot? _enemyBot;
    private DrillPowerController _drillBuilder = null!;
    private TutorialController _tutorialController = null!;
    private UIController _uiController = null!;
    private CameraController _cameraController = null!;
    private PlayerMovementController _playerMovementController = null!;

    /// <summary>0 undecided, 1 won (the player reached the finish first), -1 lost.</summary>
    private int _finState;

    private readonly string _currentLevel = ProgressKeys.CurrentLevel;
    private SceneObject? _playerEngineTransform;
    private SingleLevel? _curentLevel;
    private bool _isLevelFinished;
    private bool _isChestOpened;
    private bool _vibration;

    /// <summary>What decided a lost race; the bot's crossing unless the player's machine broke first.</summary>
    private LossCause _lossCause = LossCause.BotFirst;

    /// <summary>The controller of the game running on this thread; code inside a scene asks its scene: <c>Scene.Singleton&lt;IGameController&gt;()</c>.</summary>
    public static MainGameController Current => RuntimeServices.SceneOnThisThread?.Singleton<MainGameController>()!;

    /// <summary>
    /// The 0-based level counter, read from the store at every creation of the game scene. A win writes the
    /// next value to the store only, so the rest of this scene still sees the level being played. It belongs to
    /// this scene: games running side by side (the level playtest races many at once) each keep their own.
    /// </summary>
    public int Level { get; private set; }

    /// <summary>A session started at a chosen level; null for one that plays the saved progress.</summary>
    internal LevelTrial? _trial;

    /// <summary>A chest is about to offer a part bonus; while set, the delayed win panel waits for the offer.</summary>
    public bool OnBonus { get; set; }

    public int FinState => _finState;
    internal bool IsLevelFinished => _isLevelFinished;
    internal bool IsVibrationOn => _vibration;

    /// <summary>The level template chosen for this scene (the template, not its spawned copy).</summary>
    public SingleLevel? CurrentLevelTemplate => _curentLevel;

    public SceneObject? PlayerEngine => _playerEngineTransform;

    /// <summary>
    /// The bot of this race, while its machine is still there: once its root part is knocked off (the bot's
    /// component goes with it) or the machine is removed, there is no bot any more.
    /// </summary>
    public Bot? EnemyBot => _enemyBot is { IsRemoved: false } bot && !bot.Object.IsRemoved ? bot : null;

    protected override void OnCreate()
    {
        _drillBuilder = Require<DrillPowerController>();
        _tutorialController = Require<TutorialController>();
        _uiController = Require<UIController>();
        _cameraController = Require<CameraController>();
        _playerMovementController = Require<PlayerMovementController>();

        if (_trial is { IsOn: true }) Runtime.Preferences.HoldWrites();
        Level = _trial is { IsOn: true } trial ? trial.Index : StoredLevelCounter();
        _uiController.SetLevel(Level + 1);
        BuildLevel();

        _tutorialController.StartTutorial(TutorialState.DragDrill);
        if (Level == 1) _tutorialController.StartTutorial(TutorialState.DragBooster);

        var preferences = Runtime.Preferences;
        if (preferences.HasKey(ProgressKeys.VibrationActive))
        {
            _vibration = ProgressKeys.VibrationReadsAsOn(preferences.GetInt(ProgressKeys.VibrationActive));
        }
        else
        {
            _vibration = true;
            preferences.SetInt(ProgressKeys.VibrationActive, 1);
        }
        Runtime.Haptics.SetActive(_vibration);
        _uiController.VisualVibrationActive(_vibration);

        ReportLevelStarted(AssemblePhase);
    }

    protected override void OnFirstFrame()
    {
        _cameraController.ActivateAssembleCamera();
        _uiController.ShowAssemblePanel();
        _uiController.HideBlackout();
    }

    private T Require<T>() where T : class => Find<T>() ?? throw new InvalidOperationException(
        $"{nameof(MainGameController)} on '{Object.Name}' needs a {typeof(T).Name} beside it on the same object.");

    // ---- Workshop relays ----

    public void UpdateUI() => _uiController.UpdateDetailsMenu();

    public void SetFirstDrill()
    {
        _tutorialController.StopTutorial(TutorialState.DragDrill);
        _tutorialController.StartTutorial(TutorialState.TapToStart);
    }

    public void SetFirstBooster() => _tutorialController.StopTutorial(TutorialState.DragBooster);

    public void ShowBuyTutor() => _tutorialController.StartTutorial(TutorialState.BuyDetail);

    public void StopBuyTutor() => _tutorialController.StopTutorial(TutorialState.BuyDetail);

    public void BadAssembleWarning() => _uiController.ShowBadAssembleWarning();

    public void LevelWarning(int lvl) => _uiController.ShowLevelWarning(lvl);

    public void CapacityWarning() => _uiController.ShowCapacityWarning();

    public void SetAvailableEngineButton(bool state) => _uiController.SetAvailableEngineButton(state);

    // ---- Race start ----

    public void StartDigPart()
    {
        if (!_drillBuilder.CanBuildDrill())
        {
            _uiController.ShowBadAssembleWarning();
            return;
        }
        _uiController.ShowBlackout();
        CallLater(nameof(ActivateDigPart), 1f);
        _tutorialController.StopTutorial(TutorialState.TapToStart);
        ReportLevelStarted(RacePhase);
    }

    private void ActivateDigPart()
    {
        _enemyBot = Scene.FindFirst<Bot>();
        _cameraController.ActivateDigCamera();

        var engine = _drillBuilder.BuildAndReturnEngine();
        _playerEngineTransform = engine;
        _drillBuilder.SetUpDrillPower(engine);
        _playerMovementController.SetPlayerDrill(engine, _drillBuilder.EngineToLowestDiffrence);

        _uiController.HideAssemblePanel();
        _uiController.EnableLevelText(false);
        _uiController.ShowDigPanel();

        if (Scene.FindFirst<CameraPosition>() is { } marker)
        {
            var anchor = marker.Object;
            anchor.Position = EnemyBot is { } bot ? (bot.Object.Position + engine.Position) * 0.5f : engine.Position;
            _cameraController.SetFollowTransform(anchor);
            _cameraController.StartFollowPlayer();
        }
        _cameraController.FrameRace(_playerMovementController, EnemyBot);

        _uiController.DrawHudAsOverlay();
        _uiController.ShowDigTutorial();
        StartRoutine(TapToScreen());
        _uiController.HideBlackout();
        CallLater(nameof(ActivateDrillMovement), 0.15f);
    }

    private void ActivateDrillMovement() => _playerMovementController.EnableDrillMovement(true);

    /// <summary>
    /// Waits for the race's first tap: a press anywhere, or anything that takes hold of the stick (keys, a
    /// gamepad), since steering is already on and a machine steered before the tap would race a parked bot.
    /// </summary>
    private IEnumerator<Wait> TapToScreen()
    {
        var input = Runtime.Input;
        yield return Wait.Until(() => input.PointerWentDown || _playerMovementController.IsInputTaken);

        if (EnemyBot is not { } bot)
        {
            Runtime.Log.Info("NO BOT");
        }
        else
        {
            bot.Activate();
            Scene.Singleton<EffectManager>()?.StartCrownEffect(_playerEngineTransform!, bot.Object);
        }

        StartMoving();
        _uiController.HideDigTutorial();
        RaceBegun = true;
    }

    /// <summary>The first tap of the race has released both machines.</summary>
    public bool RaceBegun { get; private set; }

    public void StartMoving()
    {
        if (_playerEngineTransform is not null) _cameraController.SetFollowTransform(_playerEngineTransform);
        Scene.FindWithTag(SceneTags.Platform)?.SetActive(false);
    }

    // ---- Outcome ----

    /// <summary>The race is lost by <paramref name="cause"/>, unless it was decided before.</summary>
    public void LevelLose(LossCause cause)
    {
        if (_finState == 0) _lossCause = cause;
        LevelLose();
    }

    public void LevelLose()
    {
        Scene.Singleton<EffectManager>()?.DisableCrown();
        switch (_finState)
        {
            case 0:
                EnemyBot?.StartFinishGoingDown();
                _finState = -1;
                // A machine stuck in the field, or too weak to dig on, would leave the level undecided for good.
                CallLater(nameof(EndLostRace), LostRaceWait);
                break;
            case 1:
                EnemyBot?.DestroyBot();
                break;
        }
    }

    public void LevelFinish()
    {
        Scene.Singleton<EffectManager>()?.DisableCrown();
        if (_isLevelFinished) return;
        _isLevelFinished = true;

        if (_finState == 0)
        {
            _finState = 1;
            Savelevel();
            ReportLevelCompleted();
            // The machines have no gravity: a winner who lets go of the stick at the line, or steers past the
            // chests, would hover there for good, with no chest and no win screen.
            CallLater(nameof(CarryToChest), CarryToChestWait);
            CallLater(nameof(EndWonRace), WonRaceWait);
            Scene.BeforeExit(PayChestBeforeExit);
        }
        else
        {
            _playerMovementController.EnableDrillMovement(false);
            _playerMovementController.DestroyPlayer();
            _uiController.ShowLosePanel(_lossCause);
            ReportLevelFailed();
        }
    }

    /// <summary>A winner not yet in a chest stops steering and drives itself into the nearest chest still shut.</summary>
    private void CarryToChest()
    {
        if (_isChestOpened || _playerEngineTransform is not { IsRemoved: false } engine) return;
        if (NearestShutChest(engine) is { } nearest) _playerMovementController.DriveTo(nearest.Object.Position);
    }

    private ChestOpening? NearestShutChest(SceneObject engine)
    {
        ChestOpening? nearest = null;
        foreach (var chest in Scene.FindAll<ChestOpening>())
        {
            if (chest.IsOpen) continue;
            if (nearest is null || Vector3.DistanceSquared(chest.Object.Position, engine.Position) < Vector3.DistanceSquared(nearest.Object.Position, engine.Position))
                nearest = chest;
        }
        return nearest;
    }

    /// <summary>A won race always reaches the win screen: without a chest by now, it opens anyway.</summary>
    private void EndWonRace()
    {
        if (_isChestOpened || OnBonus) return;
        _playerMovementController.EnableDrillMovement(false);
        ShowWinUI();
    }

    /// <summary>The lost race ends here unless the player's machine reached the finish line, or fell apart, first.</summary>
    private void EndLostRace()
    {
        if (!_isLevelFinished) LevelFinish();
    }

    private void Savelevel()
    {
        _curentLevel?.SaveLevel();
        if (_trial is { IsOn: true } trial)
        {
            // Won at a chosen level: the progress counts the levels up to it as played, and is written from now on.
            Runtime.Preferences.SetInt(_currentLevel, Math.Max(StoredLevelCounter(), Math.Min(trial.Index + 1, MaxLevelCounter)));
            trial.End();
            Runtime.Preferences.ReleaseWrites();
            return;
        }
        Runtime.Preferences.SetInt(_currentLevel, Math.Min(StoredLevelCounter() + 1, MaxLevelCounter));
    }

    /// <summary>The counter stops here, so the level shown, one more, still fits an integer.</summary>
    private const int MaxLevelCounter = int.MaxValue - 1;

    /// <summary>
    /// The stored level counter. A negative value can only come from a damaged store; it reads as the first
    /// level, both for the level to play and for the counter a win advances. Wins never take it past
    /// <see cref="MaxLevelCounter"/>, and a larger stored value reads as that.
    /// </summary>
    private int StoredLevelCounter() => Math.Clamp(Runtime.Preferences.GetInt(_currentLevel), 0, MaxLevelCounter);

    // ---- Win panel ----

    public void ShowWinWithDelay()
    {
        if (_finState == 1) StartRoutine(ShowWinAfterDelay());
    }

    private IEnumerator<Wait> ShowWinAfterDelay()
    {
        yield return Wait.Seconds(2f);
        if (!OnBonus) ShowWinUI();
    }

    public void ShowWinUI()
    {
        Scene.Singleton<ObjectPool>()?.PlayConfettiParticles();
        _uiController.ShowWinPanel();
        UpdateDetail();
    }

    /// <summary>The win screen's progress toward the next part kind to unlock; none without a workshop.</summary>
    public void UpdateDetail()
    {
        var grid = WorkshopGrid;
        var lastLevel = grid?.GetLastOpenedButton()?.Level ?? 0;
        _uiController.ShowButtonProgress(lastLevel, grid?.GetTargetButton());
    }

    /// <summary>This scene's assembly grid, also while the workshop is hidden for the race.</summary>
    internal Grid? WorkshopGrid => Scene.Singleton<Grid>();

    // ---- Chests ----

    /// <summary>
    /// The machine lands in a chest a moment after the finish line. A clean exit in between (the window closed, the
    /// time of the run up) opens the chest it is nearest now, the one it would be carried to, so its coins are saved
    /// as the landing would have; a kill in that moment keeps the win but not that chest's coins.
    /// </summary>
    private void PayChestBeforeExit()
    {
        if (_finState != 1 || _isChestOpened || PlayerEngine is not { IsRemoved: false } engine) return;
        NearestShutChest(engine)?.Touch(engine);
    }

    public void OpenChest(bool isPlayer, int chestMoney)
    {
        if (!isPlayer)
        {
            EnemyBot?.StartMoveToFinalPosition();
            return;
        }
        Runtime.Log.Info(chestMoney.ToString());
        GameSounds.Play(Runtime, GameSound.Chest);
        _uiController.SetWinMoneyAmount(chestMoney);
        if (_isChestOpened) return;
        _isChestOpened = true;
        CallLater(nameof(DisablePlayerMovement), 1f);
    }

    /// <summary>
    /// Offers a chest's part bonus on the bonus page, in a won race. Claiming adds the parts to the shop;
    /// either choice brings the win screen a second later.
    /// </summary>
    public void ShowChestBonus(FormConstructor form, int count)
    {
        // Only a won race has a win screen to go on to, and only a winner is given parts.
        if (_finState != 1) return;
        var button = Scene.RequireSingleton<Grid>().GetButtonByForm(form);
        _uiController.ShowChestBonusPage(button.FormName, count, button.Image,
            claim: () =>
            {
                CallLater(nameof(ShowWinUI), 1f);
                button.BuyForm(count);
            },
            skip: () => CallLater(nameof(ShowWinUI), 1f));
    }

    private void DisablePlayerMovement()
    {
        _playerMovementController.StartMoveToFinalPosition();
        _playerMovementController.EnableDrillMovement(false);
    }

    // ---- Restart and settings ----

    /// <summary>A restart or the next level is loading: this scene is on its way out.</summary>
    public bool IsLeavingLevel { get; private set; }

    public void RestartGame()
    {
        IsLeavingLevel = true;
        Runtime.Clock.TimeScale = 1f;
        _uiController.ShowBlackout();
        CallLater(nameof(RestartScene), 1f);
    }

    private void RestartScene()
    {
        Runtime.LoadScene(Runtime.ActiveSceneName);
        ReportLevelFailed();
    }

    public void ActivateVibration()
    {
        _vibration = !_vibration;
        Runtime.Haptics.SetActive(_vibration);
        Runtime.Preferences.SetInt(ProgressKeys.VibrationActive, _vibration ? 1 : 0);
        _uiController.VisualVibrationActive(_vibration);
    }

    // ---- Analytics: sent only once the service is up, skipped silently before ----

    private long ReportedLevel => Level + 1L;

    private void ReportLevelStarted(string phase)
    {
        if (Runtime.Analytics.IsInitialized) Runtime.Analytics.LevelStarted(ReportedLevel, phase);
    }

    private void ReportLevelCompleted()
    {
        if (Runtime.Analytics.IsInitialized) Runtime.Analytics.LevelCompleted(ReportedLevel);
    }

    private void ReportLevelFailed()
    {
        if (Runtime.Analytics.IsInitialized) Runtime.Analytics.LevelFailed(ReportedLevel);
    }
}
