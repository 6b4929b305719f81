using System.Numerics;
using DigRace.Platform.Presentation;
using DigRace.Platform.Scenes;

namespace DigRace.Game.Rewards;

/// <summary>
/// The race's pooled particle bursts: debris of broken blocks (tinted with the block's material), the burst of
/// a destroyed machine part, and the win confetti. Debris emitters are recycled through a queue, each given
/// back 1 s of game time after its burst; destroy bursts through three fixed instances.
/// </summary>
/// <remarks>
/// The debris queue starts with <see cref="_warmDebris"/> idle emitters, made with the pool, so the bursts of a
/// race take emitters that already exist; only more bursts than that within one second make new ones.
/// </remarks>
[SceneSingleton]
public sealed class ObjectPool : Component
{
    private const int DestroyBurstCount = 3;
    private const float DebrisReturnSeconds = 1f;

    /// <summary>Debris burst of a broken block (a template).</summary>
    [Required] internal ParticleSystem _template = null!;

    private Queue<ParticleSystem> _particles = new();

    /// <summary>Idle debris emitters made with the pool: more than a race breaks blocks within one second.</summary>
    internal int _warmDebris;

    /// <summary>Burst of a destroyed machine part (a template).</summary>
    [Required] public ParticleSystem DestroyParticles = null!;

    private ParticleSystem[] _destroyParticles = [];

    /// <summary>The win confetti, a particle system of the scene.</summary>
    [Required] public ParticleSystem ConfettiParticles = null!;

    internal Vector3 _poolPositionVector = new(0f, -10f, -20f);

    /// <summary>Euler angles in degrees.</summary>
    internal Vector3 _poolRotationVector = new(-90f, 0f, 0f);

    // Debris emitters out on a burst, oldest first, with the game time at which each comes back.
    private Queue<(ParticleSystem Emitter, double Due)> _returning = new();

    /// <summary>The pool of the game running on this thread; code inside a scene asks its scene: <c>Scene.Singleton&lt;ObjectPool&gt;()</c>.</summary>
    public static ObjectPool Current => RuntimeServices.SceneOnThisThread?.Singleton<ObjectPool>()!;

    /// <summary>Idle debris emitters.</summary>
    public int IdleDebrisCount => _particles.Count;

    public IReadOnlyList<ParticleSystem> DestroyBursts => _destroyParticles;

    protected override void OnCopied()
    {
        _particles = new Queue<ParticleSystem>();
        _returning = new Queue<(ParticleSystem, double)>();
        _destroyParticles = [];
    }

    protected override void OnCreate()
    {
        var rotation = EulerDegrees(_poolRotationVector);
        _destroyParticles = new ParticleSystem[DestroyBurstCount];
        for (var i = 0; i < DestroyBurstCount; i++)
        {
            var copy = Scene.Instantiate(DestroyParticles.Object, _poolPositionVector, rotation);
            _destroyParticles[i] = copy.Find<ParticleSystem>()!;
            _destroyParticles[i].Stop();
        }
        _particles.EnsureCapacity(_warmDebris);
        _returning.EnsureCapacity(_warmDebris);
        for (var i = 0; i < _warmDebris; i++)
        {
            var emitter = NewDebris(_poolPositionVector);
            emitter.Stop();
            emitter.Reserve();
            _particles.Enqueue(emitter);
        }
    }

    /// <summary>A debris burst at <paramref name="position"/> drawn with <paramref name="blockMaterial"/>, from the pool of <paramref name="scene"/>.</summary>
    public static void PlayParticles(Scene scene, Vector3 position, Material blockMaterial) =>
        scene.Singleton<ObjectPool>()?.PlayDebris(position, blockMaterial);

    /// <summary>A new debris emitter copied from the template at <paramref name="position"/>.</summary>
    private ParticleSystem NewDebris(Vector3 position) =>
        Scene.Instantiate(_template.Object, position, _template.Object.Rotation).Find<ParticleSystem>()!;

    private void PlayDebris(Vector3 position, Material blockMaterial)
    {
        ParticleSystem emitter;
        if (_particles.Count == 0)
        {
            emitter = NewDebris(position);
        }
        else
        {
            emitter = _particles.Dequeue();
        }
        emitter.Object.Position = position;
        emitter.RendererMaterial = blockMaterial;
        Restart(emitter);
        _returning.Enqueue((emitter, Time.Time + DebrisReturnSeconds));
    }

    /// <summary>A part's burst: the first idle instance, or the last one cut short when all three play.</summary>
    public void PlayDestroyParticles(Vector3 position)
    {
        var burst = _destroyParticles[^1];
        foreach (var instance in _destroyParticles)
        {
            if (instance.IsPlaying) continue;
            burst = instance;
            break;
        }
        burst.Object.Position = position;
        Restart(burst);
    }

    public void PlayConfettiParticles() => ConfettiParticles.Play();

    protected override void OnAfterFrame()
    {
        // Given back after the frame's updates, like a routine that waited its second of game time.
        var now = Time.Time;
        while (_returning.Count > 0 && _returning.Peek().Due <= now + 1e-9)
            _particles.Enqueue(_returning.Dequeue().Emitter);
    }

    /// <summary>Starts a burst from the beginning, also on an emitter that is still playing.</summary>
    private static void Restart(ParticleSystem system)
    {
        system.Stop();
        system.Play();
    }

    private static Quaternion EulerDegrees(Vector3 degrees)
    {
        var radians = degrees * (MathF.PI / 180f);
        // Roll about z first, then pitch about x, then yaw about y.
        return Quaternion.CreateFromYawPitchRoll(radians.Y, radians.X, radians.Z);
    }
}
