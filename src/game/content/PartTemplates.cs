using System.Numerics;
using DigRace.Game.Flow;
using DigRace.Game.Race;
using DigRace.Game.Workshop;
using DigRace.Platform;
using DigRace.Platform.Physics;
using DigRace.Platform.Presentation;

namespace DigRace.Game.Content;

/// <summary>
/// Builds the form template of a <see cref="PartDesign"/>: a kinematic body with one box per covered cell on
/// the forms' layer, a cube per cell in the kind's colour, and the kind's working parts (the engine's
/// flywheel, the drill's bit, the turbine's fan and flames) whose animation runs at the float "Speed".
/// </summary>
public static class PartTemplates
{
    public const float CellSize = 1f;

    private const float BlockSize = 0.9f;
    private const float BlockDepth = 0.4f;
    private const string Speed = "Speed";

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
            f._unableMaterial = new Material("Unable", Color.Gray);
        });

        root.AddComponent<PhysicsBody>(body =>
        {
            body.IsKinematic = true;
            body.UseGravity = false;
        });

        var color = PartCatalogue.KindColor(design.Kind);
        var material = new Material(design.Name, color);
        for (var r = 0; r < design.Rows; r++)
            for (var c = 0; c < design.Columns; c++)
            {
                if (!design.Covers(r, c)) continue;
                var center = CellCenter(design, r, c);
                root.AddComponent<BoxCollider>(box =>
                {
                    box.Size = new Vector3(CellSize, CellSize, BlockDepth);
                    box.Center = center;
                });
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
            case BlockType.Repeater: AddLinkNodes(scene, root, design, front); break;
        }
        return form;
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
            engine.DrillSpeedMultiplier = design.Multiplier;
            engine._rigidbody = root.Find<PhysicsBody>();
        });

        var flywheel = Decoration(scene, root, "Flywheel", Mesh.Cylinder, new Color(0.25f, 0.25f, 0.28f));
        flywheel.LocalPosition = front;
        flywheel.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        flywheel.LocalScale = new Vector3(0.8f * Math.Min(design.Rows, design.Columns), 0.15f, 0.8f * Math.Min(design.Rows, design.Columns));
        flywheel.AddComponent<AnimationController>(a => AnimationPresets.Spin(a, Vector3.UnitY, 240f));

        var hub = Decoration(scene, flywheel, "Hub", Mesh.Cylinder, new Color(0.85f, 0.85f, 0.85f));
        hub.LocalScale = new Vector3(0.3f, 1.2f, 0.3f);
        var spoke = Decoration(scene, flywheel, "Spoke", Mesh.Cube, new Color(0.85f, 0.85f, 0.85f));
        spoke.LocalScale = new Vector3(0.9f, 1.1f, 0.12f);
    }

    private static void AddDrill(Scene scene, SceneObject root, PartDesign design)
    {
        var width = design.Columns * CellSize;
        var bit = Decoration(scene, root, "Bit", Mesh.Cone, new Color(0.75f, 0.77f, 0.8f));
        bit.LocalPosition = new Vector3(0f, -design.Rows * CellSize / 2f - 0.3f, 0f);
        bit.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI);
        bit.LocalScale = new Vector3(width * 0.85f, 0.75f, 0.7f);
        bit.AddComponent<AnimationController>(a => AnimationPresets.Spin(a, Vector3.UnitY, 540f));

        var thread = Decoration(scene, bit, "Thread", Mesh.Cube, new Color(0.45f, 0.47f, 0.5f));
        thread.LocalPosition = new Vector3(0f, -0.1f, 0f);
        thread.LocalScale = new Vector3(0.75f, 0.08f, 0.75f);
    }

    private static void AddTurbine(Scene scene, SceneObject root, PartDesign design, Vector3 front)
    {
        var fan = Decoration(scene, root, "Fan", Mesh.Cylinder, new Color(0.9f, 0.95f, 1f));
        fan.LocalPosition = front;
        fan.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        fan.LocalScale = new Vector3(0.7f, 0.1f, 0.7f);
        fan.AddComponent<AnimationController>(a => AnimationPresets.Spin(a, Vector3.UnitY, 720f));
        for (var blade = 0; blade < 2; blade++)
        {
            var b = Decoration(scene, fan, $"Blade {blade}", Mesh.Cube, new Color(0.2f, 0.45f, 0.55f));
            b.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, blade * MathF.PI / 2f);
            b.LocalScale = new Vector3(0.95f, 1.2f, 0.18f);
        }

        var flame = scene.CreateObject("Flame", root);
        flame.LocalPosition = new Vector3(0f, design.Rows * CellSize / 2f, 0f);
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
            booster.BoosterMovementSpeedBuff = design.Power / 5f;
            booster.BoosterRotationSpeedBuff = design.Power;
            booster.BoostParticles = [particles];
        });
    }

    private static void AddLinkNodes(Scene scene, SceneObject root, PartDesign design, Vector3 front)
    {
        for (var r = 0; r < design.Rows; r++)
            for (var c = 0; c < design.Columns; c++)
            {
                if (!design.Covers(r, c)) continue;
                var node = Decoration(scene, root, $"Node {r},{c}", Mesh.Sphere, new Color(0.85f, 0.9f, 1f));
                node.LocalPosition = CellCenter(design, r, c) + front;
                node.LocalScale = new Vector3(0.35f);
            }
    }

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
