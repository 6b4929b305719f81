using DigRace.Game.Content;
using DigRace.Game.Flow;
using DigRace.Game.Levels;
using DigRace.Platform.Scenes;

namespace DigRace.Game;

/// <summary>The game's build list: the boot scene at index 0 and the game scene at index 2.</summary>
public static class GameScenes
{
    public const int BootSceneIndex = 0;
    public const int GameSceneIndex = 2;
    public const string BootSceneName = "Boot";
    public const string GameSceneName = "Game";

    /// <summary>The build list with the shipped levels.</summary>
    public static SceneList Create() => Create(LevelLibrary.Bundled);

    /// <summary>The build list playing <paramref name="levels"/>.</summary>
    public static SceneList Create(LevelLibrary levels) => Create(levels, trial: null);

    /// <summary>The build list playing <paramref name="levels"/>, from the level <paramref name="trial"/> chose when it is given.</summary>
    public static SceneList Create(LevelLibrary levels, LevelTrial? trial) => new SceneList()
        .Add(BootSceneIndex, BootSceneName, BootScene.Build)
        .Add(GameSceneIndex, GameSceneName, scene => GameScene.Build(scene, levels, trial));
}
