/*
 * Registers the game's sounds first, then creates the object whose BootSceneController carries on
 * from there.
 */
using DigRace.Game.Content.Art;
using DigRace.Game.Flow;
using DigRace.Platform.Scenes;

namespace DigRace.Game.Content;

public static class BootScene
{
    public static void Build(Scene scene)
    {
        GameSoundSet.RegisterOn(scene.Runtime.Audio);
        scene.CreateObject("Boot").AddComponent<BootSceneController>();
    }
}
