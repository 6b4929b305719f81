using System.Numerics;
using DigRace.Platform.Scenes;

namespace DigRace.Platform.Presentation;

/// <summary>
/// An emitter of short-lived particles simulated in world space: once emitted, a particle no longer follows
/// the object. Particles leave along the object's local +Z, within <see cref="SpreadAngle"/> of it.
/// Colour and size run from their start to their end values over each particle's life.
/// </summary>
public sealed class ParticleSystem : Component
{
    private Particle[] _particles = Array.Empty<Particle>();
    private int _count;
    private float _elapsed;
    private float _rateDebt;
    private bool _emitting;

    /// <summary>Particles emitted at once when play starts (and at each loop).</summary>
    public int BurstCount { get; set; } = 10;

    /// <summary>Particles per second while emitting.</summary>
    public float Rate { get; set; }

    /// <summary>Seconds of emission per play (or per loop).</summary>
    public float Duration { get; set; } = 1f;

    public bool Loop { get; set; }
    public float LifetimeMin { get; set; } = 0.5f;
    public float LifetimeMax { get; set; } = 1f;
    public float SpeedMin { get; set; } = 1f;
    public float SpeedMax { get; set; } = 3f;
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White;
    public float StartSize { get; set; } = 0.2f;
    public float EndSize { get; set; } = 0.05f;

    /// <summary>Half-angle of the emission cone in degrees; 180 sends particles every way.</summary>
    public float SpreadAngle { get; set; } = 30f;

    public int MaxParticles { get; set; } = 200;
    public bool PlayOnActivate { get; set; }

    /// <summary>Simulate on real time, so the effect runs on while the game is paused.</summary>
    public bool UseUnscaledTime { get; set; }

    /// <summary>The material particles are drawn with (its colour tints each particle's own).</summary>
    public Material RendererMaterial { get; set; } = new("Particles");

    /// <summary>Emitting, or emitted particles still alive; false after <see cref="Stop"/>.</summary>
    public bool IsPlaying { get; private set; }

    public int ParticleCount => _count;

    /// <summary>
    /// Starts emitting from the beginning. On a playing system it changes nothing, so code may call it every
    /// step to keep an effect going (a booster's flame) without thinning it out.
    /// </summary>
    public void Play()
    {
        if (IsPlaying) return;
        EnsureBuffer();
        IsPlaying = true;
        _emitting = true;
        _elapsed = 0f;
        _rateDebt = 0f;
        Emit(BurstCount);
    }

    /// <summary>Stops emitting; particles already out live on until they die.</summary>
    public void Stop()
    {
        _emitting = false;
        IsPlaying = false;
    }

    /// <summary>Makes the particle buffer now, so that a pooled emitter's first play allocates nothing.</summary>
    public void Reserve() => EnsureBuffer();

    /// <summary>Removes every live particle at once.</summary>
    public void Clear() => _count = 0;

    /// <summary>Copies the live particles into <paramref name="buffer"/>; returns how many were copied.</summary>
    public int GetParticles(Particle[] buffer)
    {
        var n = Math.Min(buffer.Length, _count);
        Array.Copy(_particles, buffer, n);
        return n;
    }

    /// <summary>Replaces the live particles with the first <paramref name="count"/> of <paramref name="buffer"/>.</summary>
    public void SetParticles(Particle[] buffer, int count)
    {
        EnsureBuffer();
        _count = Math.Clamp(Math.Min(count, buffer.Length), 0, _particles.Length);
        Array.Copy(buffer, _particles, _count);
    }

    /// <summary>The live particles, for the window host to draw without copying.</summary>
    public ReadOnlySpan<Particle> LiveParticles => _particles.AsSpan(0, _count);

    protected override void OnCopied()
    {
        _particles = Array.Empty<Particle>();
        _count = 0;
    }

    protected override void OnActivate()
    {
        Scene.Drawables.Particles.Add(this);
        if (PlayOnActivate) Play();
    }

    protected override void OnDeactivate()
    {
        Scene.Drawables.Particles.Remove(this);
        Stop();
        Clear();
    }

    protected override void OnFrame()
    {
        var dt = UseUnscaledTime ? Time.UnscaledFrameTime : Time.FrameTime;
        if (dt <= 0f) return;
        Simulate(dt);
        if (_emitting) AdvanceEmission(dt);
        if (!_emitting && _count == 0) IsPlaying = false;
    }

    private void AdvanceEmission(float dt)
    {
        _elapsed += dt;
        _rateDebt += Rate * dt;
        var due = (int)_rateDebt;
        _rateDebt -= due;
        Emit(due);
        if (_elapsed < Duration) return;
        if (Loop)
        {
            _elapsed -= Duration;
            Emit(BurstCount);
        }
        else
        {
            _emitting = false;
        }
    }

    private void Simulate(float dt)
    {
        var gravity = Gravity;
        for (var i = 0; i < _count;)
        {
            ref var p = ref _particles[i];
            p.RemainingLifetime -= dt;
            if (p.RemainingLifetime <= 0f)
            {
                _particles[i] = _particles[--_count];
                continue;
            }
            p.Velocity += gravity * dt;
            p.Position += p.Velocity * dt;
            var age = p.Age01;
            p.Color = Color.Lerp(StartColor, EndColor, age);
            p.Size = StartSize + (EndSize - StartSize) * age;
            i++;
        }
    }

    private void Emit(int count)
    {
        if (count <= 0) return;
        EnsureBuffer();
        var random = Runtime.Random;
        var origin = Object.Position;
        var rotation = Object.Rotation;
        var spread = Math.Clamp(SpreadAngle, 0f, 180f) * MathF.PI / 180f;
        for (var n = 0; n < count && _count < _particles.Length; n++)
        {
            // A direction in a cone around +Z, uniform over the cap's area, then turned with the object.
            var cosTheta = 1f - random.Value * (1f - MathF.Cos(spread));
            var sinTheta = MathF.Sqrt(MathF.Max(0f, 1f - cosTheta * cosTheta));
            var phi = random.Value * MathF.Tau;
            var local = new Vector3(sinTheta * MathF.Cos(phi), sinTheta * MathF.Sin(phi), cosTheta);
            var lifetime = random.Range(LifetimeMin, LifetimeMax);
            _particles[_count++] = new Particle
            {
                Position = origin,
                Velocity = Vector3.Transform(local, rotation) * random.Range(SpeedMin, SpeedMax),
                RemainingLifetime = lifetime,
                StartLifetime = lifetime,
                Size = StartSize,
                Color = StartColor,
            };
        }
    }

    private void EnsureBuffer()
    {
        var capacity = Math.Max(0, MaxParticles);
        if (_particles.Length == capacity) return;
        var resized = new Particle[capacity];
        _count = Math.Min(_count, capacity);
        Array.Copy(_particles, resized, _count);
        _particles = resized;
    }
}
