// Stand-in content for the player's vehicle until the machine builder assembles it from the workshop layout.
using System.Numerics;
using DigRace.Game.Flow;
using DigRace.Platform;
using DigRace.Platform.Presentation;

namespace DigRace.Game.Content;

public static class StandInVehicle
{
    /// <summary>An inactive template: an engine block tagged "Player" with a drill head below it.</summary>
    public static SceneObject Build(Scene scene, Vector3 position)
    {
        var player = TagManager.GetTag(TagType.Player);
        var engine = scene.CreateObject("StandInVehicle");
        engine.Tag = player;
        engine.Position = position;
        engine.AddComponent<MeshRenderer>(r => r.SharedMaterial = new Material("Engine", new Color(0.25f, 0.52f, 0.95f)));

        var drill = scene.CreateObject("Drill", engine);
        drill.Tag = player;
        drill.LocalPosition = new Vector3(0f, -0.9f, 0f);
        drill.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        drill.LocalScale = new Vector3(0.8f, 0.8f, 0.8f);
        drill.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = Mesh.Cone;
            r.SharedMaterial = new Material("Drill", new Color(0.75f, 0.75f, 0.8f));
        });
        engine.SetActive(false);
        return engine;
    }
}
