using DigRace.Platform.Scenes;

namespace DigRace.Game.Core;

/// <summary>
/// What the race, the rewards, the HUD and the workshop tell the game controller, and the little they read back.
/// They reach it as their scene's singleton, <c>Scene.Singleton&lt;IGameController&gt;()</c>, so they never name the flow
/// that sits above them; a scene without one (the workshop's own tests build such scenes) answers null.
/// </summary>
/// <remarks>
/// This one names only what sits here, under everything. A folder that hands the controller one of its own
/// types, or reads one, declares a small scene-singleton interface of its own that the controller implements
/// too: the chests' part offer (IChestBonusOffer), what the HUD reads of the race (IHudGame).
/// </remarks>
[SceneSingleton]
public interface IGameController
{
    /// <summary>The 0-based level counter of the level being played.</summary>
    int Level { get; }

    /// <summary>0 undecided, 1 won (the player reached the finish first), -1 lost.</summary>
    int FinState { get; }

    /// <summary>A chest is about to offer a part bonus; while set, the delayed win panel waits for the offer.</summary>
    bool OnBonus { get; set; }

    /// <summary>A restart or the next level is loading: this scene is on its way out.</summary>
    bool IsLeavingLevel { get; }

    void LevelFinish();

    /// <summary>The bot crossed the finish line first.</summary>
    void LevelLose();

    /// <summary>The race is lost by <paramref name="cause"/>, unless it was decided before.</summary>
    void LevelLose(LossCause cause);

    void OpenChest(bool isPlayer, int chestMoney);

    void ShowWinWithDelay();

    /// <summary>The workshop's parts changed: the HUD's part menu shows them again.</summary>
    void UpdateUI();

    void SetFirstDrill();

    void SetFirstBooster();

    void LevelWarning(int lvl);

    void CapacityWarning();

    void StartDigPart();

    void RestartGame();

    void ActivateVibration();
}
