using System.Numerics;
using DigRace.Game.Chests;
using DigRace.Game.Core;
using DigRace.Game.Levels;
using DigRace.Game.Race;
using DigRace.Game.Workshop;
using DigRace.Platform.Physics;
using DigRace.Platform.Presentation;
using DigRace.Platform.Scenes;

namespace DigRace.Game.Content;

/// <summary>
/// One level template, built from its level file: the dig field (laid out as blocks when the level is
/// spawned), walls on both sides of it, the start platform and start point, the bot machine, the finish line
/// and the chests past it. Built inactive; the game controller spawns a copy of the chosen one.
/// </summary>
/// <remarks>
/// The level is placed so that its start point lies on <see cref="GameScene.PlayerStart"/>; inside it, field
/// cell (row r, column c) sits at x = c, y = −r.
/// </remarks>
public static class LevelTemplate
{
    /// <summary>How far the earth behind the field reaches past its sides and below its last row, so the race camera never sees past it.</summary>
    private const float EarthMargin = 12f;
    private const float EarthBelow = 24f;

    /// <summary>The floor lies this far below the field's last row or chest: a machine that misses its chest comes to rest there.</summary>
    private const float FloorDrop = 8f;

    private static readonly Color EarthColor = new(0.55f, 0.36f, 0.2f);
    private static readonly Color WallColor = new(0.3f, 0.27f, 0.25f);

    /// <param name="part">The part template of a shop part's name, for the Golden chests' offers.</param>
    public static SingleLevel Build(Scene scene, SceneObject parent, LevelData data, BlocksContainer blocks, Func<string, FormConstructor> part)
    {
        var root = scene.CreateObject(data.Name, parent);
        root.Position = GameScene.PlayerStart - LevelData.Place(data.Start.X, data.Start.Y);
        var field = data.Field;
        var middle = (field.Columns - 1) * 0.5f;
        var bottom = Math.Max(field.Rows, data.Chests.Count == 0 ? 0 : (int)MathF.Ceiling(data.Chests.Max(c => c.Row)) + 1);
        var top = Math.Min(data.Start.Y, data.Bot.Start.Y) - 4f;

        var earthHeight = bottom - top + EarthBelow;
        Decoration(scene, root, "Earth", Local(root, middle, top + earthHeight * 0.5f, -1.2f),
            new Vector3(field.Columns + 2f * EarthMargin, earthHeight, 1f), EarthColor);
        scene.CreateObject("Field", root).AddComponent<DigFieldBuilder>(f =>
        {
            f._field = field;
            f._blocks = blocks;
        });
        // Walls keep both machines on the field from the start down to below the chests, and a floor under it all.
        var wallHeight = bottom + FloorDrop - top + 1f;
        var depth = DigFieldBuilder.Depth;
        Wall(scene, root, "LeftWall", Local(root, -1f, top + wallHeight * 0.5f, depth), new Vector3(1f, wallHeight, 1f));
        Wall(scene, root, "RightWall", Local(root, field.Columns, top + wallHeight * 0.5f, depth), new Vector3(1f, wallHeight, 1f));
        Wall(scene, root, "Floor", Local(root, middle, bottom + FloorDrop, depth), new Vector3(field.Columns + 2f, 1f, 1f));

        var start = Local(root, data.Start.X, data.Start.Y, 0f);
        var startPoint = scene.CreateObject("StartPoint", root);
        startPoint.Position = start;
        root.AddComponent<SingleLevel>(level =>
        {
            level._startPoint = startPoint;
            level._softWayHint = data.SoftWayHint;
        });

        var botStart = Local(root, data.Bot.Start.X, data.Bot.Start.Y, 0f);
        // The machines' drill tips rest on its top.
        var platformLeft = Math.Min(start.X, botStart.X) - 1.5f;
        var platformRight = Math.Max(start.X, botStart.X) + 1.5f;
        var platform = Decoration(scene, root, "StartPlatform",
            new Vector3((platformLeft + platformRight) * 0.5f, Math.Min(start.Y, botStart.Y) - 1.5f, 0f),
            new Vector3(platformRight - platformLeft, 0.4f, 1.2f), new Color(0.6f, 0.62f, 0.66f));
        platform.Tag = SceneTags.Platform;

        var botParts = data.Bot.Parts.Select(p => new BotMachinePart(PartCatalogue.Parts.First(d => d.Name == p.Part), p.Row, p.Column)).ToArray();
        BotMachineContent.Build(scene, root, botParts, botStart,
            new BotDriving(data.Bot.Speed, data.Bot.RotationSpeed, root.Position.X + data.Bot.MinX, root.Position.X + data.Bot.MaxX, data.Bot.DrillPower));

        var finish = scene.CreateObject("Finish", root);
        finish.Tag = TagManager.GetTag(TagType.Finish);
        finish.Position = Local(root, middle, data.FinishRow, 0f);
        finish.Layer = GameLayers.LevelTriggers;
        var lineWidth = field.Columns + 2f;
        finish.AddComponent<BoxCollider>(line =>
        {
            line.IsTrigger = true;
            line.Size = new Vector3(lineWidth, 0.5f, 4f);
        });
        finish.AddComponent<SingleFinish>();
        const int checks = 12;
        for (var i = 0; i < checks; i++)
        {
            var x = finish.Position.X - lineWidth * 0.5f + (i + 0.5f) * lineWidth / checks;
            // Over the blocks' faces and under the machines.
            Decoration(scene, finish, "Check", new Vector3(x, finish.Position.Y, 0.05f), new Vector3(lineWidth / checks, 0.5f, 0.1f),
                i % 2 == 0 ? Color.White : new Color(0.1f, 0.1f, 0.12f));
        }

        for (var i = 0; i < data.Chests.Count; i++) AddChest(scene, root, ChestName(data, i), data.Chests[i], part);

        root.SetActive(false);
        return root.Find<SingleLevel>()!;
    }

    /// <summary>The world position of field point (column, row) at depth <paramref name="z"/>.</summary>
    private static Vector3 Local(SceneObject root, float column, float row, float z) =>
        root.Position + LevelData.Place(column, row) + new Vector3(0f, 0f, z);

    private static SceneObject Decoration(Scene scene, SceneObject parent, string name, Vector3 position, Vector3 size, Color color, Mesh? mesh = null)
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

    /// <summary>"PlayerChest" and "BotChest" for the chests nearest below each machine's start, "Chest {i}" for any other.</summary>
    private static string ChestName(LevelData data, int index)
    {
        int Nearest(float x) => Enumerable.Range(0, data.Chests.Count).MinBy(i => MathF.Abs(data.Chests[i].Column - x));
        if (index == Nearest(data.Start.X)) return "PlayerChest";
        return index == Nearest(data.Bot.Start.X) ? "BotChest" : $"Chest {index}";
    }

    /// <summary>A solid side of the course: it stops the machines but is no block, so no drill wears it down.</summary>
    private static void Wall(Scene scene, SceneObject root, string name, Vector3 position, Vector3 size)
    {
        var wall = Decoration(scene, root, name, position, size, WallColor);
        wall.AddComponent<BoxCollider>();
    }

    private static void AddChest(Scene scene, SceneObject root, string name, ChestData data, Func<string, FormConstructor> part) =>
        ChestContent.Build(scene, root, name, Local(root, data.Column, data.Row, 0f), (SingleChest.ChestType)(int)data.Kind,
            (data.MinCoins, data.MaxCoins), data.Offer is { } offer ? part(offer.Part) : null, data.Offer?.Count ?? 1);
}
