// Stand-in content for the player's vehicle until the machine builder assembles it from the workshop layout.
using System.Numerics;
using DigRace.Game.Flow;
using DigRace.Platform;

namespace DigRace.Game.Content;

public static class StandInVehicle
{
    /// <summary>An inactive template: an engine root tagged "Player" with one drill head below it.</summary>
    public static SceneObject Build(Scene scene, Vector3 position)
    {
        var player = TagManager.GetTag(TagType.Player);
        var engine = scene.CreateObject("StandInVehicle");
        engine.Tag = player;
        engine.Position = position;
        var drill = scene.CreateObject("Drill", engine);
        drill.Tag = player;
        drill.LocalPosition = new Vector3(0f, -1f, 0f);
        engine.SetActive(false);
        return engine;
    }
}
