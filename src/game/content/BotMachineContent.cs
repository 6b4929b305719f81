using System.Numerics;
using DigRace.Game.Core;
using DigRace.Game.Race;
using DigRace.Game.Workshop;
using DigRace.Platform.Physics;
using DigRace.Platform.Presentation;
using DigRace.Platform.Scenes;

namespace DigRace.Game.Content;

/// <summary>One part of the bot's machine: a shop part's design at its top-left cell on the bot's own grid.</summary>
public readonly record struct BotMachinePart(PartDesign Design, int Row, int Column);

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

        var nearer = Links(parts, rootIndex);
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

    /// <summary>
    /// For every part, the part it hangs on: a breadth-first walk from the root over parts whose covered cells
    /// share a side. A part the walk never reaches hangs on nothing.
    /// </summary>
    public static int?[] Links(IReadOnlyList<BotMachinePart> parts, int rootIndex)
    {
        var owner = new Dictionary<(int Row, int Column), int>();
        for (var i = 0; i < parts.Count; i++)
            foreach (var cell in Cells(parts[i])) owner[cell] = i;

        var nearer = new int?[parts.Count];
        var reached = new bool[parts.Count];
        reached[rootIndex] = true;
        var queue = new Queue<int>();
        queue.Enqueue(rootIndex);
        while (queue.Count > 0)
        {
            var from = queue.Dequeue();
            foreach (var (row, column) in Cells(parts[from]))
                foreach (var side in new[] { (row - 1, column), (row + 1, column), (row, column - 1), (row, column + 1) })
                {
                    if (!owner.TryGetValue(side, out var next) || reached[next]) continue;
                    reached[next] = true;
                    nearer[next] = from;
                    queue.Enqueue(next);
                }
        }
        return nearer;
    }

    public static IEnumerable<(int Row, int Column)> Cells(BotMachinePart part)
    {
        for (var r = 0; r < part.Design.Rows; r++)
            for (var c = 0; c < part.Design.Columns; c++)
                if (part.Design.Covers(r, c)) yield return (part.Row + r, part.Column + c);
    }
}
