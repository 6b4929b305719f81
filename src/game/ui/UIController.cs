using DigRace.Game.Core;
using DigRace.Game.Rewards;
using DigRace.Game.Workshop;
using DigRace.Platform.Animation;
using DigRace.Platform.Presentation;
using DigRace.Platform.Scenes;
using DigRace.Platform.UI;

namespace DigRace.Game.UI;

/// <summary>
/// The one component that touches the HUD's widgets. At creation it binds the HUD's buttons to the game's
/// commands; the rest of the game calls its small show and hide operations. Panels move through named
/// parameters of their animation controllers, or by activating their objects; their look is content.
/// </summary>
public sealed class UIController : Component
{
    public const string LevelFormat = "LEVEL {0}";
    public const string LevelWarningFormat = "Unlocked at Level {0}";

    /// <summary>The HUD canvas; it draws as a screen overlay from the race on.</summary>
    [Required] internal Canvas _canvas = null!;

    // Dig
    [Required] internal UiButton _restartButton = null!;
    [Required] internal UiButton _pauseButton = null!;
    [Required] internal UiButton _playButton = null!;
    [Required] internal UiButton _vibratonButton = null!;
    [Required] internal AnimationController _pauseMenuAnimator = null!;
    [Required] internal AnimationController _vibrationAnimator = null!;
    [Required] internal AnimationController _digPanelAnimator = null!;
    [Required] internal AnimationController _digTutorialAnimator = null!;

    // Assemble
    [Required] internal UiButton _startDigButton = null!;
    [Required] internal VirtualJoystick _movementJoyStick = null!;
    [Required] internal AnimationController _assemblePanelAnimator = null!;

    // Money
    [Required] internal UiText _moneyAmount = null!;
    /// <summary>Counts the balance up as money comes in, where the HUD has one.</summary>
    internal CountingLabel? _moneyCounter;

    // Else
    [Required] internal AnimationController _blackoutAnimator = null!;
    internal string _showTrigger = "Show";
    internal string _hideTrigger = "Hide";

    // WarningWindow
    [Required] internal AnimationController _levelWarning = null!;
    [Required] internal UiText _levelWarningText = null!;
    [Required] internal AnimationController _badAssembleWarning = null!;
    [Required] internal AnimationController _maxCapacityWarning = null!;

    [Required] internal SceneObject _loseScreen = null!;
    internal UiText? _loseMessage;
    [Required] internal SceneObject _winScreen = null!;
    [Required] internal UiText _level = null!;
    [Required] internal UiText _bonusMoneyText = null!;
    /// <summary>Counts the win screen's money up from 0 as the screen comes up, where the HUD has one.</summary>
    internal CountingLabel? _bonusMoneyCounter;
    /// <summary>The shop's pages, where the scene has a workshop.</summary>
    internal PageController? _pageController;
    [Required] internal DetailProgress _detailProgress = null!;
    [Required] internal ChestBonusPage _chestBonusPage = null!;

    private IGameController _mainGameController = null!;
    private int _moneySum;

    /// <summary>What the chests of this race paid, as the win screen shows it.</summary>
    internal int WinMoney => _moneySum;
    /// <summary>The wallet's balance as last given; the label may still be counting toward it.</summary>
    private int _balance;
    private bool _hasBalance;
    private bool _digPanelShown;
    private bool _paused;
    private bool _raceOver;

    protected override void OnCreate()
    {
        _mainGameController = Find<IGameController>() ?? throw new InvalidOperationException(
            $"{nameof(UIController)} on '{Object.Name}' needs the game controller beside it.");

        _restartButton.AddClickAction(() =>
        {
            _mainGameController.RestartGame();
            _pauseMenuAnimator.Object.SetActive(false);
        });
        _startDigButton.AddClickAction(_mainGameController.StartDigPart);
        _pauseButton.AddClickAction(OnPause);
        _playButton.AddClickAction(OnPlay);
        _vibratonButton.AddClickAction(ActivateVibration);
        BindClose(_levelWarning);
        BindClose(_badAssembleWarning);
        BindClose(_maxCapacityWarning);

        _movementJoyStick.Object.SetActive(false);
    }

    /// <summary>A warning's own button closes it by setting its "Open" back to false.</summary>
    private static void BindClose(AnimationController warning)
    {
        var close = warning.FindInChildren<UiButton>(includeInactive: true) ?? throw new InvalidOperationException(
            $"The warning '{warning.Object.Name}' needs a button below it to close it.");
        close.AddClickAction(() => warning.SetBool("Open", false));
    }

    public void SetLevel(int level) => _level.Text = string.Format(LevelFormat, level);

    public void EnableLevelText(bool enable) => _level.Object.SetActive(enable);

    public void ShowAssemblePanel() => _assemblePanelAnimator.SetTrigger(_showTrigger);

    public void HideAssemblePanel() => _assemblePanelAnimator.SetTrigger(_hideTrigger);

    public void ShowBlackout()
    {
        IsBlackoutShown = true;
        _blackoutAnimator.SetTrigger(_showTrigger);
    }

    public void HideBlackout()
    {
        IsBlackoutShown = false;
        _blackoutAnimator.SetTrigger(_hideTrigger);
    }

    /// <summary>The blackout covers the screen (a phase change or a restart is under way), so no button can be pressed.</summary>
    internal bool IsBlackoutShown { get; private set; }

    /// <summary>The blackout is gone from the screen: neither shown nor still fading out.</summary>
    internal bool IsBlackoutClear => !IsBlackoutShown && !_blackoutAnimator.IsTransitioning;

    public void ShowDigPanel()
    {
        _digPanelShown = true;
        UpdateSteering();
        _digPanelAnimator.SetTrigger(_showTrigger);
    }

    public void HideDigPanel()
    {
        _digPanelShown = false;
        UpdateSteering();
        _digPanelAnimator.SetTrigger(_hideTrigger);
    }

    /// <summary>The race panel is up and the race not over: the machine can be steered, unless the game is paused.</summary>
    internal bool IsRaceSteerable => _digPanelShown && !_raceOver;

    /// <summary>From the race on the HUD draws over the screen, not in the workshop camera's view.</summary>
    public void DrawHudAsOverlay() => _canvas.RenderMode = CanvasRenderMode.ScreenSpaceOverlay;

    /// <summary>
    /// The joystick, and with it the keys and the gamepad that steer through it, is there only while the race
    /// can be steered: not while paused, nor behind the win and lose screens.
    /// </summary>
    private void UpdateSteering() => _movementJoyStick.Object.SetActive(_digPanelShown && !_paused && !_raceOver);

    public void ShowDigTutorial() => _digTutorialAnimator.SetBool("Show", true);

    public void HideDigTutorial() => _digTutorialAnimator.SetBool("Show", false);

    /// <summary>Nothing hides the win and lose screens again: the next level starts with a scene reload.</summary>
    public void ShowWinPanel()
    {
        ShowEndScreen(_winScreen, GameSound.Win);
        ShowBalance();
    }

    public void ShowLosePanel() => ShowLosePanel(LossCause.BotFirst);

    /// <summary>The lose screen, saying what lost the race.</summary>
    public void ShowLosePanel(LossCause cause)
    {
        if (_loseMessage is not null) _loseMessage.Text = LoseMessage(cause);
        ShowEndScreen(_loseScreen, GameSound.Lose);
    }

    public static string LoseMessage(LossCause cause) => cause switch
    {
        LossCause.EngineLost => "Your machine lost its engine.",
        LossCause.LastDrillLost => "Your machine lost its last drill.",
        _ => "The bot got there first.",
    };

    private void ShowEndScreen(SceneObject screen, GameSound sound)
    {
        _raceOver = true;
        UpdateSteering();
        screen.SetActive(true);
        GameSounds.Play(Runtime, sound);
    }

    /// <summary>
    /// Shows the wallet's balance. Money won from chests is held back until the win screen is up and then
    /// counted in as the screen counts it up, so the coins are seen arriving in the balance as they are won.
    /// </summary>
    public void DisplayMoneyAmount(int moneyAmount)
    {
        _balance = moneyAmount;
        _hasBalance = true;
        ShowBalance();
    }

    private void ShowBalance()
    {
        if (!_hasBalance) return;
        var shown = _winScreen.ActiveSelf ? _balance : (int)Math.Clamp((long)_balance - _moneySum, int.MinValue, int.MaxValue);
        if (_moneyCounter is not null) _moneyCounter.Show(shown);
        else _moneyAmount.Text = NumberText.Of(shown);
    }

    /// <summary>Adds a chest's coins to the total shown on the win screen.</summary>
    public void SetWinMoneyAmount(int amount)
    {
        _moneySum += amount;
        if (_bonusMoneyCounter is not null) _bonusMoneyCounter.Show(_moneySum);
        else _bonusMoneyText.Text = NumberText.Of(_moneySum);
    }

    /// <summary>
    /// Holds game time and opens the pause menu, which draws over the blackout too: a pause during the race
    /// start holds it there, with the menu's resume at hand. Refused once the level is being left (a restart
    /// or the next level is loading): the scene that would stand paused is about to go.
    /// </summary>
    public void OnPause()
    {
        if (_mainGameController.IsLeavingLevel) return;
        Runtime.Clock.TimeScale = 0f;
        _paused = true;
        UpdateSteering();
        _pauseMenuAnimator.SetBool("Show", true);
    }

    public void OnPlay()
    {
        Runtime.Clock.TimeScale = 1f;
        _paused = false;
        UpdateSteering();
        _pauseMenuAnimator.SetBool("Show", false);
    }

    public void ActivateVibration() => _mainGameController.ActivateVibration();

    public void VisualVibrationActive(bool vibration) => _vibrationAnimator.SetBool("Disable", !vibration);

    public void ShowLevelWarning(int lvl)
    {
        _levelWarning.SetTrigger("Open");
        _levelWarningText.Text = string.Format(LevelWarningFormat, lvl);
    }

    public void ShowBadAssembleWarning() => _badAssembleWarning.SetTrigger("Open");

    public void ShowCapacityWarning() => _maxCapacityWarning.SetTrigger("Open");

    public void UpdateDetailsMenu() => _pageController?.UpdateButton();

    public void SetAvailableEngineButton(bool state) => _pageController?.SetAvailableEngineButton(state);

    public void ShowChestBonusPage(string name, int count, Sprite? picture, Action? claim, Action? skip)
    {
        _chestBonusPage.Object.SetActive(true);
        _chestBonusPage.ActivateScreen(name, count, picture, claim, skip);
    }

    /// <summary>
    /// Fills the win screen's unlock progress toward <paramref name="button"/>'s part, with the parts the
    /// next level adds to the grid; with no part left to unlock the panel is hidden.
    /// </summary>
    public void ShowButtonProgress(int lastLevel, SelectBlock? button)
    {
        if (button is null)
        {
            _detailProgress.Object.SetActive(false);
            return;
        }
        var grid = Scene.RequireSingleton<Grid>();
        var level = _mainGameController.Level;
        var addedCapacity = grid.GetLevelCapacity(level + 1) - grid.GetLevelCapacity(level);
        _detailProgress.Set(lastLevel, button.Level, button.FormName, button.Image, addedCapacity);
    }
}
