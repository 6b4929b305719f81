using System.Numerics;
using DigRace.Game.Content;
using DigRace.Game.Content.Art;
using DigRace.Game.Levels;
using DigRace.Game.Parts;
using DigRace.Game.Race;
using DigRace.Game.Rewards;
using DigRace.Platform.Hosting;
using DigRace.Platform.Physics;
using DigRace.Platform.Presentation;
using DigRace.Platform.Scenes;
using DigRace.Platform.UI;

namespace DigRace.Bench;

/// <summary>
/// Drilling through a real dig field, headless: 2,000 blocks of every kind (coin blocks included) from the
/// game's block factory, the game's effects, and two drill parts whose heads are pushed down through the
/// field, each hitting what it touches every 0.1 s. Blocks crack, break, burst into pooled debris and free
/// coins that fly to the wallet. The figures are per frame of 1/60 s, after five seconds in which the debris queue grows to what the drills need.
/// </summary>
internal static class DigBenchmark
{
    private const int FieldWidth = 40;
    private const int FieldDepth = 50;
    private const int WarmUpFrames = 300;
    private const int MeasuredFrames = 1_200;

    public static void Run()
    {
        Measure();
        var (times, bytes, broken) = Measure();
        Report.Figure("dig", "median_frame", Report.Median(times), "ms", "report only");
        Report.Figure("dig", "p99_frame", Report.Percentile(times, 0.99), "ms", "report only");
        Report.Figure("dig", "bytes_per_frame", bytes, "B", "report only");
        Report.Figure("dig", "blocks_broken", broken, "blocks", "report only");
    }

    private static (List<double> Times, double BytesPerFrame, int Broken) Measure()
    {
        var list = new SceneList().Add(0, "Dig", Build);
        using var host = new HeadlessHost(list, new RuntimeOptions { Seed = 1, Console = TextWriter.Null });
        host.Start(0);
        host.StepFrames(WarmUpFrames);
        var before = host.Scene.FindAll<SingleDigBlock>().Count;
        var (times, bytes) = Report.TimeFrames(MeasuredFrames, host.StepFrame);
        var broken = before - host.Scene.FindAll<SingleDigBlock>().Count;
        if (broken == 0) throw new InvalidOperationException("the drills broke no block");
        return (times, bytes, broken);
    }

    internal static void Build(Scene scene)
    {
        GameSoundSet.RegisterOn(scene.Runtime.Audio);
        var camera = scene.CreateObject("Camera");
        camera.Position = new Vector3(0f, -10f, 19f);
        var view = camera.AddComponent<Camera>();
        var canvas = scene.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<UiRect>(r => r.Stretch());
        var icon = scene.CreateObject("CoinIcon", canvas).AddComponent<UiRect>(r => r.Place(new Vector2(1f, 0f), new Vector2(-60f, 50f), new Vector2(36f, 36f)));
        scene.CreateObject("Wallet").AddComponent<WalletManager>();

        var field = scene.CreateObject("Field");
        var kinds = Enum.GetValues<DigBlockType>();
        for (var row = 0; row < FieldDepth; row++)
            for (var column = 0; column < FieldWidth; column++)
                DigBlockBuilder.Create(scene, field, kinds[(row * 7 + column * 3) % kinds.Length],
                    new Vector3(column - FieldWidth / 2f, -row, 0f), DigBlockContent.DefaultCatalogue);

        foreach (var x in new[] { -8f, 6f })
        {
            var part = scene.CreateObject("Drill");
            part.Tag = "Player";
            part.Position = new Vector3(x, 1.5f, 0f);
            part.AddComponent<PhysicsBody>(b => b.UseGravity = false);
            part.AddComponent<BoxCollider>(c => c.Size = new Vector3(2f, 1f, 1f));
            part.AddComponent<Drill>();
            var head = scene.CreateObject("Head", part);
            head.LocalPosition = new Vector3(0f, -0.8f, 0f);
            // Wider than its part, so the part never rests on a block the head does not reach.
            head.AddComponent<BoxCollider>(c => c.Size = new Vector3(2.4f, 0.6f, 0.8f));
            head.AddComponent<SingleDrill>(d =>
            {
                d._power = 5f;
                d._waitBeetwenBreak = 0.1f;
            }).StartFinishingDiging();
            part.AddComponent<Descent>();
        }
        EffectsContent.Build(scene, view, icon);
    }

    /// <summary>Keeps a drill part pressing down into the field at 2 units per second.</summary>
    private sealed class Descent : Component
    {
        private PhysicsBody? _body;

        protected override void OnCreate() => _body = Find<PhysicsBody>();

        protected override void OnPhysicsStep() => _body!.Velocity = new Vector3(0f, -2f, 0f);
    }
}
