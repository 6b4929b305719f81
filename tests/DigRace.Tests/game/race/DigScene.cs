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

namespace DigRace.Tests.Game.Race;

/// <summary>
/// A small race scene for one test: the game's effects (pools, coin flight) seen by a camera in front of the
/// plane z = 0, a wallet whose coin icon sits at the top right, and whatever the test builds. Parts are
/// gravity-free bodies with one box; drill heads are solid boxes under their part.
/// </summary>
internal sealed class DigScene : IDisposable
{
    public const string Player = "Player";
    public const string Bot = "Bot";

    private DigScene(Action<Scene> build, double frameTime)
    {
        var list = new SceneList().Add(0, "Dig", scene =>
        {
            GameSoundSet.RegisterOn(scene.Runtime.Audio);
            var camera = scene.CreateObject("Camera");
            camera.Position = new Vector3(0f, 0f, 19f);
            var view = camera.AddComponent<Camera>();
            var canvas = scene.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            canvas.AddComponent<UiRect>(r => r.Stretch());
            var icon = scene.CreateObject("CoinIcon", canvas);
            var coinIcon = icon.AddComponent<UiRect>(r => r.Place(new Vector2(1f, 0f), new Vector2(-60f, 50f), new Vector2(36f, 36f)));
            scene.CreateObject("Wallet").AddComponent<WalletManager>();
            build(scene);
            EffectsContent.Build(scene, view, coinIcon);
        });
        Host = new HeadlessHost(list, new RuntimeOptions { Seed = 1, Console = TextWriter.Null }, frameTime);
        Host.Start(0);
    }

    public static DigScene Start(Action<Scene> build, double frameTime = 1.0 / 60.0) => new(build, frameTime);

    public HeadlessHost Host { get; }
    public Scene Scene => Host.Scene;
    public Runtime Runtime => Host.Runtime;
    public ObjectPool Pool => Scene.Singleton<ObjectPool>()!;
    public EffectManager Effects => Scene.Singleton<EffectManager>()!;
    public int Money => Scene.Singleton<WalletManager>()!.Money;
    public int Vibrations => Runtime.Haptics.VibrationCount;

    /// <summary>A machine part of kind <typeparamref name="T"/>: a gravity-free body with a unit box, tagged for its side.</summary>
    public static T Part<T>(Scene scene, string name, Vector3 position, string tag = Player, float hp = 5f, SceneObject? parent = null)
        where T : Destroyable, new()
    {
        var obj = scene.CreateObject(name, parent);
        obj.Tag = tag;
        obj.Position = position;
        obj.AddComponent<PhysicsBody>(b => b.UseGravity = false);
        obj.AddComponent<BoxCollider>();
        return obj.AddComponent<T>(part => part._hp = hp);
    }

    /// <summary>Joints <paramref name="part"/> to <paramref name="nearerRoot"/>, as the race joints a machine.</summary>
    public static FixedJoint Joint(Destroyable part, Destroyable nearerRoot) =>
        part.Object.AddComponent<FixedJoint>(j => j.ConnectedBody = nearerRoot.Object.Find<PhysicsBody>());

    /// <summary>A drill head: a solid box right under <paramref name="part"/>.</summary>
    public static SingleDrill Head(Scene scene, Destroyable part, float power = 1f, float wait = 0.25f)
    {
        var head = scene.CreateObject("Head", part.Object);
        head.Tag = part.Object.Tag;
        head.LocalPosition = new Vector3(0f, -0.75f, 0f);
        head.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.8f, 0.5f, 0.8f));
        return head.AddComponent<SingleDrill>(d =>
        {
            d._power = power;
            d._waitBeetwenBreak = wait;
        });
    }

    /// <summary>A block from a one-kind catalogue of <paramref name="density"/>, with three crack pictures.</summary>
    public static SingleDigBlock Block(Scene scene, Vector3 position, float density = 10f, DigBlockType kind = DigBlockType.DirtBlock1)
    {
        var field = scene.Roots.FirstOrDefault(r => r.Name == "Field") ?? scene.CreateObject("Field");
        return DigBlockBuilder.Create(scene, field, kind, position, Catalogue(kind, density));
    }

    public static BlocksContainer Catalogue(DigBlockType kind, float density)
    {
        var entry = DigBlockContent.DefaultCatalogue.GetBlockParameters(kind);
        return new BlocksContainer
        {
            AllBlocks = [new BlockParameters { BlockType = kind, BlockMaterials = entry.BlockMaterials, BlockMesh = entry.BlockMesh, Density = density, Grain = entry.Grain }],
        };
    }

    /// <summary>The player's machine control with its joystick, whose <c>IsInputTaken</c> every drill head reads.</summary>
    public static PlayerMovementController PlayerControl(Scene scene)
    {
        var canvas = scene.CreateObject("StickCanvas");
        canvas.AddComponent<Canvas>();
        var area = scene.CreateObject("Stick", canvas);
        area.AddComponent<UiRect>(r => r.Place(new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(320f, 320f)));
        var stick = area.AddComponent<VirtualJoystick>();
        var start = scene.CreateObject("Start");
        return scene.CreateObject("PlayerControl").AddComponent<PlayerMovementController>(p =>
        {
            p._joyStick = stick;
            p._playerStartPoint = start;
        });
    }

    public void Dispose() => Host.Dispose();
}
