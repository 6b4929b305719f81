/*
 * Plays particle systems in a headless host, steps time by hand and checks how particles are
 * emitted, age, move, change colour and go away. Emitter builds a scene with one configured
 * system; a test then calls Play, steps the host and reads the count or a filled buffer of
 * particles. The expected numbers follow from burst size, rate, lifetime and elapsed time, with a
 * range where continuous emission need not land on an exact count.
 */
using System.Numerics;
using DigRace.Platform.Hosting;
using DigRace.Platform.Presentation;
using DigRace.Platform.Scenes;
using DigRace.Tests.Support;

namespace DigRace.Tests.Platform.Presentation;

public class ParticleSystemTests
{
    /// <summary>
    /// Hands the running host to the caller, who has to dispose it. The system is picked up inside
    /// the scene builder, so the builder must have run before this returns, or the null placeholder
    /// would reach the test.
    /// </summary>
    private static (HeadlessHost Host, ParticleSystem Particles) Emitter(Action<ParticleSystem> configure)
    {
        ParticleSystem particles = null!;
        var host = TestWorld.Start(scene => particles = scene.CreateObject("Burst").AddComponent(configure));
        host.StepFrame();
        return (host, particles);
    }

    [Fact]
    public void Burst_LivesItsLifetimeThenStopsPlaying()
    {
        var (host, burst) = Emitter(p =>
        {
            p.BurstCount = 12;
            // The lifetime falls between the two checks: at 0.4 s the twelve still live, at 0.6 s
            // they are gone. The duration of 0.1 s is over long before that, so its end must not
            // take living particles with it.
            p.LifetimeMin = p.LifetimeMax = 0.5f;
            p.Duration = 0.1f;
        });
        using var _ = host;
        Assert.False(burst.IsPlaying);
        burst.Play();
        Assert.True(burst.IsPlaying);
        Assert.Equal(12, burst.ParticleCount);

        host.StepSeconds(0.4);
        Assert.Equal(12, burst.ParticleCount);
        host.StepSeconds(0.2);
        Assert.Equal(0, burst.ParticleCount);
        Assert.False(burst.IsPlaying);
    }

    [Fact]
    public void Particles_AreWorldSpace_AndFallWithGravity()
    {
        var (host, burst) = Emitter(p =>
        {
            p.BurstCount = 5;
            p.SpeedMin = p.SpeedMax = 0f;
            p.Gravity = new Vector3(0, -10, 0);
            p.LifetimeMin = p.LifetimeMax = 5f;
        });
        using var _ = host;
        burst.Object.Position = new Vector3(3, 4, 0);
        burst.Play();
        // Moving the emitter after the burst tells the spaces apart: particles tied to it would
        // follow to x = 100, these must stay at x = 3. From y = 4, a second under gravity 10 drops
        // them by about 5, to near -1.
        burst.Object.Position = new Vector3(100, 100, 100);
        host.StepSeconds(1);

        var buffer = new Particle[10];
        Assert.Equal(5, burst.GetParticles(buffer));
        foreach (var p in buffer.AsSpan(0, 5))
        {
            Assert.Equal(3f, p.Position.X, 3);
            Assert.True(p.Position.Y < 0f, "a second under gravity 10 takes it below its start");
        }
    }

    [Fact]
    public void SetParticles_WritesPositionsAndLifetimesBack()
    {
        var (host, burst) = Emitter(p =>
        {
            p.BurstCount = 4;
            // Without gravity or speed, a height of 10 can only come from the positions written
            // back.
            p.Gravity = Vector3.Zero;
            p.SpeedMin = p.SpeedMax = 0f;
            p.LifetimeMin = p.LifetimeMax = 2f;
        });
        using var _ = host;
        burst.Play();
        var buffer = new Particle[8];
        var count = burst.GetParticles(buffer);
        for (var i = 0; i < count; i++) buffer[i].Position = new Vector3(i, 10, 0);
        buffer[0].RemainingLifetime = 0.01f; // ends next frame
        // The count goes back with the buffer because just the first four of its eight entries
        // hold particles.
        burst.SetParticles(buffer, count);

        host.StepFrame();
        Assert.Equal(3, burst.ParticleCount);
        count = burst.GetParticles(buffer);
        Assert.All(buffer.AsSpan(0, count).ToArray(), p => Assert.Equal(10f, p.Position.Y, 3));
    }

    [Fact]
    public void Stop_EndsPlaying_ClearRemovesParticles_AndPlayRestarts()
    {
        var (host, smoke) = Emitter(p =>
        {
            p.BurstCount = 0;
            p.Rate = 60f;
            p.Loop = true;
            p.LifetimeMin = p.LifetimeMax = 3f;
        });
        using var _ = host;
        smoke.Play();
        host.StepSeconds(0.5);
        // 60 a second for half a second is about 30. The lifetime of 3 s outlasts the whole test,
        // so the count after Stop has to match exactly.
        var emitted = smoke.ParticleCount;
        Assert.InRange(emitted, 25, 35);

        smoke.Stop();
        Assert.False(smoke.IsPlaying);
        host.StepSeconds(0.5);
        Assert.Equal(emitted, smoke.ParticleCount);
        smoke.Clear();
        Assert.Equal(0, smoke.ParticleCount);

        smoke.Play();
        host.StepSeconds(0.25);
        Assert.True(smoke.IsPlaying);
        Assert.InRange(smoke.ParticleCount, 12, 18);
    }

    [Fact]
    public void PlayEveryPhysicsStep_KeepsAPlayingSystemAtItsRate()
    {
        ParticleSystem flame = null!;
        using var host = TestWorld.Start(scene =>
        {
            var obj = scene.CreateObject("Flame");
            flame = obj.AddComponent<ParticleSystem>(p =>
            {
                p.BurstCount = 0;
                p.Rate = 30f;
                p.Loop = true;
                p.LifetimeMin = p.LifetimeMax = 0.3f;
            });
            obj.AddComponent<Replayer>();
        });
        host.StepSeconds(1);
        // 30 a second, living 0.3 s, level off at about 9. Play on a system that is already
        // playing must neither drop its particles nor disturb its emission.
        Assert.InRange(flame.ParticleCount, 8, 10);
    }

    private sealed class Replayer : Component
    {
        /// <summary>
        /// Needs the particle system on its own object, hence both are added to "Flame".
        /// </summary>
        protected override void OnPhysicsStep() => Find<ParticleSystem>()!.Play();
    }

    [Fact]
    public void MaxParticles_CapsTheBurst_AndColoursRunToTheEndColour()
    {
        var (host, burst) = Emitter(p =>
        {
            p.BurstCount = 50;
            p.MaxParticles = 20;
            p.StartColor = Color.White;
            p.EndColor = Color.Red;
            p.LifetimeMin = p.LifetimeMax = 1f;
        });
        using var _ = host;
        burst.Play();
        Assert.Equal(20, burst.ParticleCount);
        host.StepSeconds(0.9);
        var buffer = new Particle[20];
        burst.GetParticles(buffer);
        // Green runs from 1 in white to 0 in red, so a straight blend leaves about 0.1 after nine
        // tenths of the life.
        Assert.True(buffer[0].Color.G < 0.2f, $"near the end of its life a particle is nearly red, got {buffer[0].Color}");
    }

    [Fact]
    public void TemplateCopies_DoNotShareParticles()
    {
        ParticleSystem original = null!, copy = null!;
        using var host = TestWorld.Start(scene =>
        {
            original = scene.CreateObject("Template").AddComponent<ParticleSystem>(p => p.LifetimeMin = p.LifetimeMax = 5f);
            copy = scene.Instantiate(original.Object).Find<ParticleSystem>()!;
        });
        host.StepFrame();
        original.Play();
        Assert.Equal(0, copy.ParticleCount);
        copy.Play();
        copy.Clear();
        // Ten is the default burst, as just the lifetime is set here. With shared storage,
        // clearing the copy would have emptied the original too.
        Assert.Equal(10, original.ParticleCount);
    }
}
