using System.Numerics;
using DigRace.Platform.Physics;
using DigRace.Platform.Presentation;
using DigRace.Platform.Scenes;
using DigRace.Platform.Services;

namespace DigRace.Platform.Hosting;

/// <summary>
/// Runs, once per process and on the thread pool, the code a race otherwise runs for the first time deep into
/// itself, in a throwaway scene of its own: two jointed bodies falling onto a row of blocks (a session's first
/// contact compiles most of the physics engine's contact code, a frame's worth of it) and the still field's chunk
/// builder over those blocks. Code compiled here is compiled for the whole process; the game's own scenes, physics
/// worlds and random source are never touched, so a run plays the same with or without it.
/// </summary>
public static class Warmup
{
    private const int MaxFrames = 120;

    private static readonly Lazy<Task<WarmupResult>> s_run = new(() => Task.Run(Run));

    /// <summary>Starts the warm-up the first time it is called; later calls return the same task.</summary>
    public static Task<WarmupResult> Start() => s_run.Value;

    /// <summary>
    /// Starts <paramref name="scenes"/> in a runtime of their own on the thread pool, with no data folder (nothing is
    /// read or written), and runs their first frames with a still field over the scene they reach: the code of a
    /// scene's load, its first frames and its first chunks is then compiled while the window opens, not in the
    /// window's first frames. Scenes of two runtimes live side by side, each with its own singletons (see <see cref="SceneSingletonAttribute"/>).
    /// </summary>
    public static Task Boot(SceneList scenes) => Task.Run(() =>
    {
        using var host = new HeadlessHost(scenes, new RuntimeOptions { Seed = 1, Console = TextWriter.Null }) { FailOnCallbackFaults = false };
        host.Start(0);
        // The boot scene loads the next one at the end of its first frame.
        host.StepFrames(2);
        var field = new StaticField(host.Scene) { Tiled = true };
        for (var frame = 0; frame <= StaticField.SettleFrames + 1; frame++)
        {
            host.StepFrame();
            if (field.Scene == host.Scene) field.Update();
        }
        StartTrace.Mark("throwaway game booted");
    });

    /// <summary>What the warm-up got through, for checks: whether the bodies touched the blocks, and the chunks built.</summary>
    public readonly record struct WarmupResult(bool Touched, int ChunksBuilt);

    internal static WarmupResult Run()
    {
        var touched = new Touches();
        var scenes = new SceneList().Add(0, "Warm-up", scene => Build(scene, touched));
        using var host = new HeadlessHost(scenes, new RuntimeOptions { Seed = 1, Console = TextWriter.Null });
        host.Start(0);
        var field = new StaticField(host.Scene) { Tiled = true };
        var built = 0;
        for (var frame = 0; frame < MaxFrames && (built == 0 || touched.Count < 2); frame++)
        {
            host.StepFrame();
            field.Update();
            built += field.RebuiltChunks;
        }
        StartTrace.Mark("warm-up done");
        return new WarmupResult(touched.Count >= 2, built);
    }

    private static void Build(Scene scene, Touches touched)
    {
        var look = new Material("Warm-up block", Color.White);
        var cracks = new Material("Warm-up cracks", Color.White);
        cracks.SetTexture(Material.BaseMap, Texture.Solid(Color.White));
        for (var column = -3; column <= 3; column++)
        {
            var block = scene.CreateObject("Block");
            block.Position = new Vector3(column, -2f, 0f);
            block.AddComponent<BoxCollider>();
            block.AddComponent<MeshRenderer>(r => r.SharedMaterials = [look, cracks]);
        }
        PhysicsBody? above = null;
        for (var part = 0; part < 2; part++)
        {
            var body = scene.CreateObject("Part");
            body.Position = new Vector3(0f, part * 1.1f, 0f);
            body.AddComponent<BoxCollider>();
            var physics = body.AddComponent<PhysicsBody>(b => b.UseGravity = true);
            if (above is not null) body.AddComponent<FixedJoint>(j => j.ConnectedBody = above);
            body.AddComponent<Touches.Listener>(l => l.Touches = touched);
            above = physics;
        }
    }

    /// <summary>Counts contact begins and stays seen by the falling parts.</summary>
    private sealed class Touches
    {
        public int Count;

        internal sealed class Listener : Component, ICollisionListener
        {
            internal Touches Touches = null!;

            public void OnContactBegin(Contact contact) => Touches.Count++;
            public void OnContactStay(Contact contact) => Touches.Count++;
        }
    }
}
