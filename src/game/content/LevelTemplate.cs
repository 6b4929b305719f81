using System.Numerics;
using DigRace.Game.Flow;
using DigRace.Game.Race;
using DigRace.Game.Rewards;
using DigRace.Platform;
using DigRace.Platform.Physics;
using DigRace.Platform.Presentation;

namespace DigRace.Game.Content;

/// <summary>
/// One level template: the dig field's backdrop, the start platform, the bot machine, the finish line below
/// the field and a chest past the line for each machine. Built inactive; the game controller spawns a copy
/// of the chosen one.
/// </summary>
public static class LevelTemplate
{
    /// <summary>The bot starts this far to the right of the player.</summary>
    public const float BotLane = 4.5f;

    /// <summary>The chests wait this far below the finish line.</summary>
    public const float ChestDrop = 3f;

    /// <summary>Wide enough that the race camera never sees past the field's sides.</summary>
    private const float FieldWidth = BotLane + 18f;

    private static readonly Color EarthColor = new(0.55f, 0.36f, 0.2f);
    private static readonly Color BandColor = new(0.47f, 0.3f, 0.17f);

    public static SingleLevel Build(Scene scene, SceneObject parent, string name, float depth, float botSpeed)
    {
        var root = scene.CreateObject(name, parent);
        var level = root.AddComponent<SingleLevel>();
        var start = GameScene.PlayerStart;
        var middle = start.X + BotLane * 0.5f;

        // The earth reaches well below the chests, so the race camera never looks past its bottom.
        var fieldHeight = depth + ChestDrop + 24f;
        Block(scene, root, "Field", new Vector3(middle, start.Y + 1f - fieldHeight * 0.5f, -1.2f),
            new Vector3(FieldWidth, fieldHeight, 1f), EarthColor);
        for (var band = 4f; band < depth; band += 4f)
            Block(scene, root, "Band", new Vector3(middle, start.Y - band, -0.6f), new Vector3(FieldWidth, 0.35f, 0.2f), BandColor);

        // The machines' drill tips rest on its top.
        var platform = Block(scene, root, "StartPlatform", start + new Vector3(BotLane * 0.5f, -1.5f, 0f),
            new Vector3(BotLane + 3f, 0.4f, 1.2f), new Color(0.6f, 0.62f, 0.66f));
        platform.Tag = SceneTags.Platform;

        var engine = PartCatalogue.Parts.First(p => p.Name == PartCatalogue.EngineName);
        var drill = PartCatalogue.Parts.First(p => p.Name == PartCatalogue.DrillName);
        BotMachineContent.Build(scene, root, [new(engine, 0, 0), new(drill, 2, 0)], start + new Vector3(BotLane, 0f, 0f),
            new BotDriving(botSpeed, 30, start.X + BotLane - 2f, start.X + BotLane + 2f));

        var finish = scene.CreateObject("Finish", root);
        finish.Tag = TagManager.GetTag(TagType.Finish);
        finish.Position = new Vector3(middle, start.Y - depth, 0f);
        finish.Layer = GameLayers.LevelTriggers;
        finish.AddComponent<BoxCollider>(line =>
        {
            line.IsTrigger = true;
            line.Size = new Vector3(BotLane + 9f, 0.5f, 4f);
        });
        finish.AddComponent<SingleFinish>();
        for (var i = 0; i < 12; i++)
        {
            var x = middle - (BotLane + 9f) * 0.5f + (i + 0.5f) * (BotLane + 9f) / 12f;
            Block(scene, finish, "Check", new Vector3(x, finish.Position.Y, -0.5f), new Vector3((BotLane + 9f) / 12f, 0.5f, 0.2f),
                i % 2 == 0 ? Color.White : new Color(0.1f, 0.1f, 0.12f));
        }

        AddChest(scene, root, "PlayerChest", start + new Vector3(0f, -depth - ChestDrop, 0f));
        AddChest(scene, root, "BotChest", start + new Vector3(BotLane, -depth - ChestDrop, 0f));

        root.SetActive(false);
        return level;
    }

    private static SceneObject Block(Scene scene, SceneObject parent, string name, Vector3 position, Vector3 size, Color color, Mesh? mesh = null)
    {
        var block = scene.CreateObject(name, parent);
        block.Position = position;
        block.LocalScale = size;
        block.AddComponent<MeshRenderer>(r =>
        {
            if (mesh is not null) r.Mesh = mesh;
            r.SharedMaterial = new Material(name, color);
        });
        return block;
    }

    private static void AddChest(Scene scene, SceneObject root, string name, Vector3 position) =>
        ChestContent.Build(scene, root, name, position, SingleChest.ChestType.Wooden, (60, 90));
}
