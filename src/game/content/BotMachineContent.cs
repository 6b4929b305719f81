using System.Numerics;
using DigRace.Game.Core;
using DigRace.Game.Levels;
using DigRace.Game.Race;
using DigRace.Game.Workshop;
using DigRace.Platform.Physics;
using DigRace.Platform.Presentation;
using DigRace.Platform.Scenes;

namespace DigRace.Game.Content;

/// <summary>
/// How the bot drives, in world units: its speeds, the bounds of its root's x, and the density its drill heads
/// take per hit (none: each head keeps its part's own).
/// </summary>
public readonly record struct BotDriving(float Speed, int RotationSpeed, float MinX, float MaxX, float? DrillPower = null);

/// <summary>
/// Builds the bot's machine in the level, ready to race: a container holding one racing part per entry, laid
/// out as on a workshop grid around the first engine (the root, which carries the <see cref="Bot"/>), each
/// other part jointed to the neighbour through which it reaches the root, nearer the root first. The parts
/// are drawn in the bot's colour, each kind its own shade of it.
/// </summary>
public static class BotMachineContent
{
    public static readonly Color BotColor = Color.FromHex("#7B3FC4");

    /// <param name="rootPosition">Where the root part's centre stands.</param>
    public static Bot Build(Scene scene, SceneObject parent, IReadOnlyList<BotMachinePart> parts, Vector3 rootPosition, BotDriving driving)
    {
        var rootIndex = -1;
        for (var i = 0; i < parts.Count && rootIndex < 0; i++)
            if (parts[i].Design.Kind == BlockType.Engine) rootIndex = i;
        if (rootIndex < 0) throw new ArgumentException("A bot machine needs an engine.", nameof(parts));

        var machine = scene.CreateObject("BotMachine", parent);
        machine.Position = rootPosition;
        var rootCentre = Centre(parts[rootIndex]);
        var bot = TagManager.GetTag(TagType.Bot);
        var objects = new SceneObject[parts.Count];
        for (var i = 0; i < parts.Count; i++)
        {
            var part = parts[i];
            var color = Color.Lerp(PartCatalogue.KindColor(part.Design.Kind), BotColor, 0.6f);
            var obj = PartTemplates.BuildRacingPart(scene, part.Design, machine, towardCamera: 1f, color, bot);
            obj.Name = $"Bot{part.Design.Name}";
            var offset = Centre(part) - rootCentre;
            obj.Position = rootPosition + new Vector3(offset.X, -offset.Y, 0f);
            objects[i] = obj;
        }

        if (driving.DrillPower is { } power)
            foreach (var drill in machine.FindAllInChildren<SingleDrill>(includeInactive: true)) drill._power = power;

        var nearer = BotMachineLayout.Links(parts, rootIndex);
        for (var i = 0; i < parts.Count; i++)
        {
            if (i == rootIndex) continue;
            var joint = objects[i].Find<FixedJoint>()!;
            joint.ConnectedBody = nearer[i] is { } n ? objects[n].Find<PhysicsBody>() : null;
        }

        return objects[rootIndex].AddComponent<Bot>(b =>
        {
            b._movementSpeed = driving.Speed;
            b._rotationSpeed = driving.RotationSpeed;
            b._xMinPosition = driving.MinX;
            b._xMaxPosition = driving.MaxX;
        });
    }

    /// <summary>The centre of a part's shape in grid cells: x along the columns, y down the rows.</summary>
    private static Vector2 Centre(BotMachinePart part) =>
        new(part.Column + (part.Design.Columns - 1) / 2f, part.Row + (part.Design.Rows - 1) / 2f);
}
