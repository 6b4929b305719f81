using System.Numerics;
using DigRace.Game.Chests;
using DigRace.Game.Core;
using DigRace.Game.Workshop;
using DigRace.Platform.Animation;
using DigRace.Platform.Physics;
using DigRace.Platform.Presentation;
using DigRace.Platform.Scenes;
using DigRace.Platform.Services;

namespace DigRace.Game.Content;

/// <summary>
/// A chest past the finish line: a model for each chest kind (a box with bands and gold inside, and a lid with
/// a lock on a hinge that swings open on "Open"), the coins that burst out of it, a solid body the player's
/// machine comes to rest on and a trigger volume above it that senses the machines' parts. Clicking a chest
/// closes and opens its lid.
/// </summary>
public static class ChestContent
{
    public static readonly Vector3 Size = new(2f, 1.3f, 1f);

    /// <summary>The trigger reaches this far to either side and above the chest, so a machine coming down beside it still opens it.</summary>
    public static readonly Vector3 SenseSize = new(3f, 2.2f, 3f);

    public const string CloseTrigger = "Close";

    private const float LidHeight = 0.4f;
    /// <summary>Counterclockwise as the race camera sees it: the lid swings up and over to the left.</summary>
    private const float OpenDegrees = 115f;

    private static readonly Quaternion PointUp = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f);

    private static readonly (Color Body, Color Bands)[] Looks =
    [
        (Color.FromHex("#E09A4A"), Color.FromHex("#5E3517")),
        (Color.FromHex("#A55EEA"), Color.FromHex("#F7D046")),
        (Color.FromHex("#FFD23F"), Color.FromHex("#C27C0E")),
    ];

    private static readonly Color Gold = Color.FromHex("#FFD23F");

    /// <param name="coins">The coin range: a draw gives from the first up to the second − 1.</param>
    /// <param name="form">Golden chests: the part template offered, <paramref name="count"/> of it.</param>
    public static SingleChest Build(Scene scene, SceneObject parent, string name, Vector3 position, SingleChest.ChestType type,
        (int Min, int Max) coins, FormConstructor? form = null, int count = 1)
    {
        var chest = scene.CreateObject(name, parent);
        chest.Position = position;
        chest.Layer = GameLayers.LevelTriggers;
        chest.AddComponent<BoxCollider>(sense =>
        {
            sense.IsTrigger = true;
            sense.Size = SenseSize;
            sense.Center = new Vector3(0f, (SenseSize.Y - Size.Y) * 0.5f, 0f);
        });

        // The box without its lid: the winner's machine sits in the open chest.
        var body = scene.CreateObject("Body", chest);
        var boxHeight = Size.Y - LidHeight;
        body.LocalPosition = new Vector3(0f, -Size.Y * 0.5f + boxHeight * 0.5f - 0.1f, 0f);
        body.AddComponent<BoxCollider>(box => box.Size = new Vector3(Size.X, boxHeight, Size.Z));
        body.SetActive(false);

        var models = new SceneObject[Looks.Length];
        var lids = new AnimationController[Looks.Length];
        for (var kind = 0; kind < Looks.Length; kind++) (models[kind], lids[kind]) = Model(scene, chest, (SingleChest.ChestType)kind);

        var spawn = scene.CreateObject("SpawnPoint", chest);
        spawn.LocalPosition = new Vector3(0f, Size.Y * 0.5f + 0.3f, 0.3f);
        var burst = CoinBurst(scene, chest);

        chest.AddComponent<ChestController>(toggle =>
        {
            var lid = lids[(int)type];
            toggle.onOpen.Add(new ChestController.TriggerAction(lid, ChestOpening.OpenTrigger));
            toggle.onClose.Add(new ChestController.TriggerAction(lid, CloseTrigger));
        });
        return chest.AddComponent<SingleChest>(c =>
        {
            c._chests = models;
            c._body = body;
            c._type = type;
            c.Activate();
            c._bonusAmount = (coins.Min, coins.Max);
            c._coinsParticle = burst;
            c._particleDelay = 0.35f;
            c._spawnPoint = spawn;
            c._form = form;
            c._count = count;
        });
    }

    private static (SceneObject Model, AnimationController Lid) Model(Scene scene, SceneObject chest, SingleChest.ChestType type)
    {
        var (bodyColor, bandColor) = Looks[(int)type];
        var body = new Material($"Chest{type}", bodyColor);
        var bands = new Material($"Chest{type}Bands", bandColor);
        var model = scene.CreateObject(type.ToString(), chest);

        var boxHeight = Size.Y - LidHeight;
        var boxCentre = new Vector3(0f, -Size.Y * 0.5f + boxHeight * 0.5f, 0f);
        Box(scene, model, "Box", boxCentre, new Vector3(Size.X, boxHeight, Size.Z), body);
        Box(scene, model, "Gold", boxCentre + new Vector3(0f, boxHeight * 0.45f, 0f), new Vector3(Size.X * 0.86f, 0.08f, Size.Z * 0.8f),
            new Material("ChestGold", Gold));
        foreach (var side in new[] { -1f, 1f })
            Box(scene, model, "Band", boxCentre + new Vector3(side * Size.X * 0.3f, 0f, 0f), new Vector3(0.14f, boxHeight + 0.02f, Size.Z + 0.02f), bands);

        // The lid turns about its left edge, in the plane the race camera looks at, so the opening is seen
        // whole; its own box reaches right from the hinge.
        var hinge = scene.CreateObject("Lid", model);
        hinge.LocalPosition = new Vector3(-Size.X * 0.5f, Size.Y * 0.5f - LidHeight, 0f);
        Box(scene, hinge, "Top", new Vector3(Size.X * 0.5f, LidHeight * 0.5f, 0f), new Vector3(Size.X, LidHeight, Size.Z), body);
        Box(scene, hinge, "Rim", new Vector3(Size.X * 0.5f, 0.05f, 0f), new Vector3(Size.X + 0.04f, 0.1f, Size.Z + 0.04f), bands);
        Box(scene, hinge, "Lock", new Vector3(Size.X * 0.5f, 0f, Size.Z * 0.5f + 0.02f), new Vector3(0.24f, 0.28f, 0.06f), bands);
        var lid = hinge.AddComponent<AnimationController>(a =>
        {
            a.AddState("Closed").WithRotation(Vector3.Zero);
            a.AddState("Opened").WithRotation(OpenDegrees);
            a.OnTrigger(ChestOpening.OpenTrigger, "Opened", 0.45f, ease: Ease.OutBack);
            a.OnTrigger(CloseTrigger, "Closed", 0.3f, ease: Ease.InQuad);
            a.StartIn("Closed");
        });
        return (model, lid);
    }

    private static void Box(Scene scene, SceneObject parent, string name, Vector3 localPosition, Vector3 size, Material material)
    {
        var box = scene.CreateObject(name, parent);
        box.LocalPosition = localPosition;
        box.LocalScale = size;
        box.AddComponent<MeshRenderer>(r => r.SharedMaterial = material);
    }

    private static ParticleSystem CoinBurst(Scene scene, SceneObject chest)
    {
        var obj = scene.CreateObject("Coins", chest);
        obj.LocalPosition = new Vector3(0f, Size.Y * 0.5f, 0.2f);
        obj.LocalRotation = PointUp;
        return obj.AddComponent<ParticleSystem>(p =>
        {
            p.BurstCount = 36;
            p.Duration = 0.15f;
            p.SpreadAngle = 35f;
            p.SpeedMin = 4f;
            p.SpeedMax = 8f;
            p.LifetimeMin = 0.9f;
            p.LifetimeMax = 1.4f;
            p.Gravity = new Vector3(0f, -12f, 0f);
            p.StartColor = Gold;
            p.EndColor = Color.FromHex("#F39C12");
            p.StartSize = 0.26f;
            p.EndSize = 0.2f;
            p.MaxParticles = 40;
            p.RendererMaterial = new Material("ChestCoins");
        });
    }
}
