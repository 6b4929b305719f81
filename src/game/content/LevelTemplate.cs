using System.Numerics;
using DigRace.Game.Flow;
using DigRace.Game.Race;
using DigRace.Game.Rewards;
using DigRace.Platform;

namespace DigRace.Game.Content;

/// <summary>
/// One level template: the start platform, the bot machine, the finish line below the dig field and a chest
/// past the line for each machine. Built inactive; the game controller spawns a copy of the chosen one.
/// </summary>
public static class LevelTemplate
{
    /// <summary>The bot starts this far to the right of the player.</summary>
    public const float BotLane = 8f;

    /// <summary>The chests wait this far below the finish line.</summary>
    public const float ChestDrop = 3f;

    public static SingleLevel Build(Scene scene, SceneObject parent, string name, float depth, float botSpeed)
    {
        var root = scene.CreateObject(name, parent);
        var level = root.AddComponent<SingleLevel>();
        var start = GameScene.PlayerStart;

        var platform = scene.CreateObject("StartPlatform", root);
        platform.Tag = SceneTags.Platform;
        platform.Position = start + new Vector3(0f, -1.5f, 0f);

        var botMachine = scene.CreateObject("BotMachine", root);
        var botRoot = scene.CreateObject("BotRoot", botMachine);
        botRoot.Tag = TagManager.GetTag(TagType.Bot);
        botRoot.Position = start + new Vector3(BotLane, 0f, 0f);
        botRoot.AddComponent<Bot>(bot => bot._movementSpeed = botSpeed);

        var finish = scene.CreateObject("Finish", root);
        finish.Tag = TagManager.GetTag(TagType.Finish);
        finish.Position = start + new Vector3(BotLane * 0.5f, -depth, 0f);
        finish.AddComponent<SingleFinish>(line => line._halfWidth = BotLane + 2f);

        AddChest(scene, root, "PlayerChest", start + new Vector3(0f, -depth - ChestDrop, 0f));
        AddChest(scene, root, "BotChest", start + new Vector3(BotLane, -depth - ChestDrop, 0f));

        root.SetActive(false);
        return level;
    }

    private static void AddChest(Scene scene, SceneObject root, string name, Vector3 position)
    {
        var chest = scene.CreateObject(name, root);
        chest.Position = position;
        chest.AddComponent<SingleChest>(c => c._halfWidth = 2f);
    }
}
