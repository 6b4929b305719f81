using System.Numerics;
using DigRace.Game.Core;
using DigRace.Game.Parts;
using DigRace.Game.Race;
using DigRace.Game.Workshop;
using DigRace.Platform.Animation;
using DigRace.Platform.Physics;
using DigRace.Platform.Presentation;
using DigRace.Platform.Scenes;

namespace DigRace.Game.Content;

/// <summary>
/// Builds the form template of a <see cref="PartDesign"/>: a kinematic body with one box per covered cell on
/// the forms' layer, a fixed joint that the race connects to the neighbour nearer the engine, the kind's
/// machine part with its hit points, a plate per cell in the kind's colour (a link's cells are beams between
/// nodes instead), and the kind's working parts (the engine's flywheel, the drill's head and bit, the
/// turbine's fan, nozzle and flames, the block's rivets) whose animation runs at the float "Speed".
/// </summary>
public static class PartTemplates
{
    public const float CellSize = 1f;

    private const float BlockSize = 0.9f;
    private const float BlockDepth = 0.4f;
    private const string Speed = "Speed";

    /// <summary>
    /// Degrees per second of a drill's bit at animation speed 1 (the workshop, or a finger resting on the
    /// stick); the race runs the parts at up to 10 times that while the stick is pushed all the way.
    /// </summary>
    private const float SpinRate = 135f;

    /// <summary>How far a drill's bit reaches below its part.</summary>
    private const float DrillReach = 0.6f;

    /// <summary>How far a drill head reaches past each side of its part, from the tip of its bit to a row above the part.</summary>
    private const float DrillSpread = 0.7f;

    /// <summary>How far a drill head reaches up past the top of its part, along the sides of the part above it.</summary>
    private const float DrillRise = 1f;

    /// <summary>
    /// A part's boxes stop this much short of its shape's edges, so a machine that fits a shaft does not
    /// catch on the blocks along its walls.
    /// </summary>
    private const float PartGap = 0.03f;

    /// <summary>Seconds between two hits of a drill head at break-timer speed 1.</summary>
    private const float DrillInterval = 0.2f;

    /// <param name="towardCamera">+1 or −1: the depth direction, along z, in which the assembly camera lies.</param>
    public static FormConstructor Build(Scene scene, PartDesign design, SceneObject parent, float towardCamera)
    {
        var root = scene.CreateObject(design.Name, parent);
        root.Tag = TagManager.GetTag(TagType.Player);
        root.Layer = GameLayers.Forms;

        var form = root.AddComponent<FormConstructor>(f =>
        {
            f.Level = design.Level;
            f.Cost = design.Cost;
            f.Power = design.Power;
            f._type = design.Kind;
            f._rows = design.Rows;
            f._columns = design.Columns;
            f._grid = Shape(design);
            f._cellSize = CellSize;
            f._layer = GameLayers.Mask(GameLayers.GridCells);
            f._requiredType = design.Rule;
            f._top = design.Top;
            f._down = design.Down;
            f._side = design.Side;
            f._unableMaterial = new Material("Unable", new Color(0.85f, 0.3f, 0.28f));
        });

        // Kinematic in the workshop; the race makes the machine dynamic.
        AddMachinePart(scene, root, design, towardCamera, PartCatalogue.KindColor(design.Kind), kinematic: true);
        return form;
    }

    /// <summary>
    /// A racing part of <paramref name="design"/> without the workshop's form: a dynamic body, already on the
    /// machines' layer, drawn in <paramref name="color"/>. The level builds the bot's machine from these.
    /// </summary>
    public static SceneObject BuildRacingPart(Scene scene, PartDesign design, SceneObject parent, float towardCamera, Color color, string tag)
    {
        var root = scene.CreateObject(design.Name, parent);
        root.Tag = tag;
        AddMachinePart(scene, root, design, towardCamera, color, kinematic: false);
        GameLayers.PutTreeOn(root, GameLayers.MachineParts);
        return root;
    }

    /// <summary>The body, joint, boxes, look and working parts of a machine part, on <paramref name="root"/>.</summary>
    private static void AddMachinePart(Scene scene, SceneObject root, PartDesign design, float towardCamera, Color color, bool kinematic)
    {
        // Machines are steered, not dropped: only a part knocked off falls.
        root.AddComponent<PhysicsBody>(body =>
        {
            body.IsKinematic = kinematic;
            body.UseGravity = false;
        });
        // An engine is the root of a machine: nothing holds it. Every other part hangs on a neighbour.
        if (design.Kind != BlockType.Engine) root.AddComponent<FixedJoint>();

        var material = new Material(design.Name, color);
        for (var r = 0; r < design.Rows; r++)
            for (var c = 0; c < design.Columns; c++)
            {
                if (!design.Covers(r, c)) continue;
                var center = CellCenter(design, r, c);
                AddCellBox(root, design, r, c, center);
                // A link is an open frame, drawn as beams between its nodes; every other part is solid on its cells.
                if (design.Kind == BlockType.Repeater) continue;
                var block = scene.CreateObject($"Block {r},{c}", root);
                block.LocalPosition = center;
                block.LocalScale = new Vector3(BlockSize, BlockSize, BlockDepth);
                block.AddComponent<MeshRenderer>(renderer => renderer.SharedMaterial = material);
            }

        var front = new Vector3(0f, 0f, towardCamera * BlockDepth / 2f);
        switch (design.Kind)
        {
            case BlockType.Engine: AddEngine(scene, root, design, front); break;
            case BlockType.Drill: AddDrill(scene, root, design); break;
            case BlockType.Turbine: AddTurbine(scene, root, design, front); break;
            case BlockType.Repeater:
                AddLinkFrame(scene, root, design, material, front);
                AddBlockPart(root, design);
                break;
            default:
                AddRivets(scene, root, design, color, front);
                AddBlockPart(root, design);
                break;
        }
    }

    /// <summary>The box of one covered cell, inset by <see cref="PartGap"/> on the sides where the shape ends.</summary>
    private static void AddCellBox(SceneObject root, PartDesign design, int r, int c, Vector3 center)
    {
        float Inset(int row, int column) =>
            row >= 0 && row < design.Rows && column >= 0 && column < design.Columns && design.Covers(row, column) ? 0f : PartGap;
        var (left, right, top, bottom) = (Inset(r, c - 1), Inset(r, c + 1), Inset(r - 1, c), Inset(r + 1, c));
        root.AddComponent<BoxCollider>(box =>
        {
            box.Size = new Vector3(CellSize - left - right, CellSize - top - bottom, BlockDepth);
            box.Center = center + new Vector3((left - right) / 2f, (bottom - top) / 2f, 0f);
        });
    }

    /// <summary>Centre of shape cell (row, column) in the form's space: the bounding box is centred on the origin.</summary>
    public static Vector3 CellCenter(PartDesign design, int row, int column) => new(
        CellSize * (column - (design.Columns - 1) / 2f),
        CellSize * ((design.Rows - 1) / 2f - row),
        0f);

    private static ArrayLayout<bool> Shape(PartDesign design)
    {
        var shape = new ArrayLayout<bool>(design.Rows, design.Columns);
        for (var r = 0; r < design.Rows; r++)
            for (var c = 0; c < design.Columns; c++)
                shape[r, c] = design.Covers(r, c);
        return shape;
    }

    private static void AddEngine(Scene scene, SceneObject root, PartDesign design, Vector3 front)
    {
        root.AddComponent<SingleEngine>(engine =>
        {
            engine._hp = design.Hp;
            engine.DrillSpeedMultiplier = design.Multiplier;
            engine._rigidbody = root.Find<PhysicsBody>();
        });

        var flywheel = Decoration(scene, root, "Flywheel", Mesh.Cylinder, new Color(0.25f, 0.25f, 0.28f));
        // Tagged so the race turns it at the raw speed, not at the drills' multiplier.
        flywheel.Tag = SceneTags.Engine;
        flywheel.LocalPosition = front;
        flywheel.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        flywheel.LocalScale = new Vector3(0.8f * Math.Min(design.Rows, design.Columns), 0.15f, 0.8f * Math.Min(design.Rows, design.Columns));
        flywheel.AddComponent<AnimationController>(a => AnimationPresets.Spin(a, Vector3.UnitY, SpinRate * 0.45f));

        var hub = Decoration(scene, flywheel, "Hub", Mesh.Cylinder, new Color(0.85f, 0.85f, 0.85f));
        hub.LocalScale = new Vector3(0.3f, 1.2f, 0.3f);
        var spoke = Decoration(scene, flywheel, "Spoke", Mesh.Cube, new Color(0.85f, 0.85f, 0.85f));
        spoke.LocalScale = new Vector3(0.9f, 1.1f, 0.12f);
    }

    /// <summary>
    /// The drill part: a weapon with a trigger volume over the part and its bit in which the other machine's
    /// parts take damage, and one drill head at the bottom row whose trigger senses the blocks it digs: the
    /// blocks under the part as far as its bit reaches and, reaching past its sides, the neighbouring ones, so
    /// the shaft it digs is wide enough for a machine broader than its drills. The head's trigger also reaches
    /// up along the part's sides and a row past its top: a machine steered on a slant, or sideways, meets blocks
    /// with the sides of its drills, and those it digs as well rather than catching on them; and on a sharp turn
    /// the part above the drills (the engine, as a rule) swings against the blocks beside it, which the head
    /// reaches too, so the machine is not left pressed against a block nothing wears down. The part's own box is what rests on the
    /// blocks. The bit spins under the head, which itself stays still, so the trigger does not turn with the bit.
    /// </summary>
    private static void AddDrill(Scene scene, SceneObject root, PartDesign design)
    {
        var width = design.Columns * CellSize;
        var height = design.Rows * CellSize;
        root.AddComponent<Drill>(drill =>
        {
            drill._hp = design.Hp;
            drill._power = design.Power;
        });
        root.AddComponent<BoxCollider>(trigger =>
        {
            trigger.IsTrigger = true;
            trigger.Size = new Vector3(width, height + DrillReach, BlockDepth);
            trigger.Center = new Vector3(0f, -DrillReach / 2f, 0f);
        });

        var head = scene.CreateObject("DrillHead", root);
        head.Tag = root.Tag;
        head.Layer = root.Layer;
        head.LocalPosition = new Vector3(0f, -height / 2f, 0f);
        head.AddComponent<BoxCollider>(box =>
        {
            box.IsTrigger = true;
            box.Size = new Vector3(width + 2f * DrillSpread, height + DrillRise + DrillReach, BlockDepth);
            box.Center = new Vector3(0f, (height + DrillRise - DrillReach) / 2f, 0f);
        });
        head.AddComponent<SingleDrill>(drill =>
        {
            drill._power = design.Power;
            drill._waitBeetwenBreak = DrillInterval;
        });

        var bit = Decoration(scene, head, "Bit", Mesh.Cone, new Color(0.75f, 0.77f, 0.8f));
        bit.LocalPosition = new Vector3(0f, -0.2f, 0f);
        bit.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI);
        bit.LocalScale = new Vector3(width * 0.85f, 0.75f, 0.7f);
        bit.AddComponent<AnimationController>(a => AnimationPresets.Spin(a, Vector3.UnitY, SpinRate));

        var thread = Decoration(scene, bit, "Thread", Mesh.Cube, new Color(0.45f, 0.47f, 0.5f));
        thread.LocalPosition = new Vector3(0f, -0.1f, 0f);
        thread.LocalScale = new Vector3(0.75f, 0.08f, 0.75f);
    }

    private static void AddTurbine(Scene scene, SceneObject root, PartDesign design, Vector3 front)
    {
        // The nozzle stands inside the part's own top, so a part above it keeps its cell to itself; the fan sits
        // under it.
        const float nozzleHeight = 0.25f;
        var top = design.Rows * CellSize / 2f - (CellSize - BlockSize) / 2f;
        var fan = Decoration(scene, root, "Fan", Mesh.Cylinder, new Color(0.9f, 0.95f, 1f));
        fan.LocalPosition = front + new Vector3(0f, design.Rows == 1 ? -0.1f : 0f, 0f);
        fan.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        fan.LocalScale = new Vector3(0.6f, 0.1f, 0.6f);
        fan.AddComponent<AnimationController>(a => AnimationPresets.Spin(a, Vector3.UnitY, SpinRate * 1.35f));
        for (var blade = 0; blade < 2; blade++)
        {
            var b = Decoration(scene, fan, $"Blade {blade}", Mesh.Cube, new Color(0.2f, 0.45f, 0.55f));
            b.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, blade * MathF.PI / 2f);
            b.LocalScale = new Vector3(0.95f, 1.2f, 0.18f);
        }

        var nozzle = Decoration(scene, root, "Nozzle", Mesh.Nozzle, new Color(0.3f, 0.32f, 0.36f));
        nozzle.LocalPosition = front + new Vector3(0f, top - nozzleHeight / 2f, 0f);
        nozzle.LocalScale = new Vector3(0.5f, nozzleHeight, 0.12f);

        // The flame leaves from the nozzle's mouth behind the parts' faces: over a free cell it shows, and a
        // part standing above the turbine hides it.
        var flame = scene.CreateObject("Flame", root);
        flame.LocalPosition = -front + new Vector3(0f, top, 0f);
        // Particles leave along local +Z: turn it to point up, away from the machine the turbine pushes down.
        flame.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f);
        var particles = flame.AddComponent<ParticleSystem>(p =>
        {
            p.Loop = true;
            p.Rate = 60f;
            p.BurstCount = 0;
            p.SpreadAngle = 12f;
            p.SpeedMin = 2f;
            p.SpeedMax = 3f;
            p.LifetimeMin = 0.25f;
            p.LifetimeMax = 0.45f;
            p.Gravity = Vector3.Zero;
            p.StartColor = new Color(1f, 0.85f, 0.3f);
            p.EndColor = new Color(1f, 0.25f, 0.05f, 0f);
            p.StartSize = 0.55f;
            p.EndSize = 0.2f;
        });

        root.AddComponent<SingleBooster>(booster =>
        {
            booster._hp = design.Hp;
            booster.BoosterMovementSpeedBuff = design.Power / 5f;
            booster.BoosterRotationSpeedBuff = design.Power;
            booster.BoostParticles = [particles];
        });
    }

    /// <summary>
    /// A link's look: a beam along each pair of covered neighbours (a one-cell link gets a short crossbar)
    /// and a round node on every cell, so links read as the frame that carries the machine.
    /// </summary>
    private static void AddLinkFrame(Scene scene, SceneObject root, PartDesign design, Material beamMaterial, Vector3 front)
    {
        const float thickness = 0.3f;
        void Beam(string name, Vector3 from, Vector3 to)
        {
            var beam = scene.CreateObject(name, root);
            beam.LocalPosition = (from + to) / 2f;
            var along = to - from;
            beam.LocalScale = MathF.Abs(along.X) >= MathF.Abs(along.Y)
                ? new Vector3(MathF.Abs(along.X) + thickness, thickness, BlockDepth * 0.8f)
                : new Vector3(thickness, MathF.Abs(along.Y) + thickness, BlockDepth * 0.8f);
            beam.AddComponent<MeshRenderer>(renderer => renderer.SharedMaterial = beamMaterial);
        }

        var beams = 0;
        for (var r = 0; r < design.Rows; r++)
            for (var c = 0; c < design.Columns; c++)
            {
                if (!design.Covers(r, c)) continue;
                var at = CellCenter(design, r, c);
                if (c + 1 < design.Columns && design.Covers(r, c + 1))
                {
                    Beam($"Beam {r},{c} right", at, CellCenter(design, r, c + 1));
                    beams++;
                }
                if (r + 1 < design.Rows && design.Covers(r + 1, c))
                {
                    Beam($"Beam {r},{c} down", at, CellCenter(design, r + 1, c));
                    beams++;
                }
                var node = Decoration(scene, root, $"Node {r},{c}", Mesh.Sphere, new Color(0.85f, 0.9f, 1f));
                node.LocalPosition = at + front * 0.6f;
                node.LocalScale = new Vector3(0.42f);
            }
        if (beams == 0) Beam("Beam", new Vector3(-0.4f * CellSize, 0f, 0f), new Vector3(0.4f * CellSize, 0f, 0f));
    }

    /// <summary>A block's look on top of its plates: a rivet near each corner of every cell.</summary>
    private static void AddRivets(Scene scene, SceneObject root, PartDesign design, Color color, Vector3 front)
    {
        var rivet = new Material("Rivet", Color.Lerp(color, Color.White, 0.45f));
        for (var r = 0; r < design.Rows; r++)
            for (var c = 0; c < design.Columns; c++)
            {
                if (!design.Covers(r, c)) continue;
                var at = CellCenter(design, r, c) + front;
                foreach (var (x, y) in new[] { (-1f, -1f), (1f, -1f), (-1f, 1f), (1f, 1f) })
                {
                    var head = scene.CreateObject($"Rivet {r},{c}", root);
                    head.LocalPosition = at + new Vector3(x * 0.3f, y * 0.3f, 0f);
                    // A small square head: a handful of faces, where a round one would cost a sphere's worth of vertices a frame.
                    head.LocalScale = new Vector3(0.11f, 0.11f, 0.06f);
                    head.AddComponent<MeshRenderer>(renderer => renderer.SharedMaterial = rivet);
                }
            }
    }

    /// <summary>The plain machine part of links and blocks: hit points and the loss event.</summary>
    private static void AddBlockPart(SceneObject root, PartDesign design) =>
        root.AddComponent<SingleBuildBlock>(part => part._hp = design.Hp);

    private static SceneObject Decoration(Scene scene, SceneObject parent, string name, Mesh mesh, Color color)
    {
        var part = scene.CreateObject(name, parent);
        part.AddComponent<MeshRenderer>(renderer =>
        {
            renderer.Mesh = mesh;
            renderer.SharedMaterial = new Material(name, color);
        });
        return part;
    }
}
