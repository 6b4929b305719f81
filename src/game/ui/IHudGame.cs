using DigRace.Game.Core;
using DigRace.Game.Levels;
using DigRace.Game.Race;
using DigRace.Platform.Scenes;

namespace DigRace.Game.UI;

/// <summary>
/// What the HUD's markers and the hints read of the game controller besides what everyone tells it: the
/// machines of the race, whether it has begun, the level played, and the controller's own object, which also
/// carries the tutorial and the machine builder. The controller implements this, so the HUD reaches it as its
/// scene's singleton, <c>Scene.Singleton&lt;IHudGame&gt;()</c>, without naming the flow above it.
/// </summary>
[SceneSingleton]
public interface IHudGame : IGameController
{
    SceneObject Object { get; }

    /// <summary>The level template chosen for this scene (the template, not its spawned copy).</summary>
    SingleLevel? CurrentLevelTemplate { get; }

    /// <summary>The root part of the player's machine once the race is set up; null in the workshop.</summary>
    SceneObject? PlayerEngine { get; }

    /// <summary>The bot of this race while its machine is still there.</summary>
    Bot? EnemyBot { get; }

    /// <summary>The first tap of the race has released both machines.</summary>
    bool RaceBegun { get; }

    void ShowBuyTutor();

    void StopBuyTutor();
}
