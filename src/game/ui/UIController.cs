using DigRace.Game.Flow;
using DigRace.Game.Workshop;
using DigRace.Platform;

namespace DigRace.Game.UI;

/// <summary>
/// The one component that touches the HUD's widgets: it binds the buttons to the game's commands and offers
/// the small show and hide operations the rest of the game calls.
/// </summary>
public sealed class UIController : Component
{
    internal SceneObject? _loseScreen;
    internal SceneObject? _winScreen;
    internal SceneObject? _levelObject;
    internal PageController? _pageController;

    private MainGameController? _mainGameController;
    private int _moneySum;

    public string LevelText { get; private set; } = "";
    public bool IsLoseScreenShown => _loseScreen?.ActiveSelf ?? false;
    public bool IsWinScreenShown => _winScreen?.ActiveSelf ?? false;

    protected override void OnCreate()
    {
        _mainGameController = Find<MainGameController>();
    }

    public void SetLevel(int level) => LevelText = string.Format("LEVEL {0}", level);

    public void EnableLevelText(bool enable) => _levelObject?.SetActive(enable);

    public void ShowAssemblePanel() { }

    public void HideAssemblePanel() { }

    public void ShowBlackout() { }

    public void HideBlackout() { }

    public void ShowDigPanel() { }

    public void HideDigPanel() { }

    public void ShowDigTutorial() { }

    public void HideDigTutorial() { }

    public void ShowWinPanel() => _winScreen?.SetActive(true);

    public void ShowLosePanel() => _loseScreen?.SetActive(true);

    public void SetWinMoneyAmount(int amount) => _moneySum += amount;

    public void OnPause() => Runtime.Clock.TimeScale = 0f;

    public void OnPlay() => Runtime.Clock.TimeScale = 1f;

    public void ActivateVibration() => _mainGameController?.ActivateVibration();

    public void VisualVibrationActive(bool vibration) { }

    public void ShowLevelWarning(int lvl) { }

    public void ShowBadAssembleWarning() { }

    public void ShowCapacityWarning() { }

    public void UpdateDetailsMenu() => _pageController?.UpdateButton();

    public void SetAvailableEngineButton(bool state) => _pageController?.SetAvailableEngineButton(state);

    public void DisplayMoneyAmount(int moneyAmount) { }

    public void SwitchCanvasToOverlay() { }

    public void ShowButtonProgress(int lastLevel) { }
}
