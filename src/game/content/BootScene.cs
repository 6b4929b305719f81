/*
 * Fills the scene that GameScenes lists at index 0 with one object carrying the
 * BootSceneController.
 */
using DigRace.Game.Flow;
using DigRace.Platform;

namespace DigRace.Game.Content;

public static class BootScene
{
    public static void Build(Scene scene)
    {
        scene.CreateObject("Boot").AddComponent<BootSceneController>();
    }
}
