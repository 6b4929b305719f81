/*
 * Runs a booster in a small physics scene and checks that its thrust depends on simulated time,
 * not on frames, and that flame and thrust switch together. Booster builds the scene with a force
 * of 1 turned toward +x, so the expected speed along x equals the seconds of thrust.
 */
using System.Numerics;
using DigRace.Game.Parts;
using DigRace.Platform.Physics;
using DigRace.Platform.Presentation;
using DigRace.Tests.Game.Race;

namespace DigRace.Tests.Game.Parts;

public class BoosterTests
{
    private static DigScene Booster(out SingleBooster booster, double frameTime = 1.0 / 60.0)
    {
        // A lambda can't capture an out parameter, so the part goes through this local, which is
        // filled while the scene is being set up.
        SingleBooster made = null!;
        var dig = DigScene.Start(scene =>
        {
            made = DigScene.Part<SingleBooster>(scene, "Booster", Vector3.Zero);
            // Turned a quarter to the left: its down axis points to +x.
            made.Object.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
            // Looping keeps the flame playing for as long as the booster runs, so IsPlaying still
            // tells on from off after half a second.
            var flame = scene.CreateObject("Flame", made.Object).AddComponent<ParticleSystem>(p => p.Loop = true);
            made.BoostParticles = [flame];
            made.BoosterMovementSpeedBuff = 1f;
        }, frameTime);
        booster = made;
        return dig;
    }

    /// <summary>
    /// Two seconds are 60, 120 or 240 frames here; a push applied per frame would give three
    /// different speeds.
    /// </summary>
    [Theory]
    [InlineData(1.0 / 30.0)]
    [InlineData(1.0 / 60.0)]
    [InlineData(1.0 / 120.0)]
    public void Thrust_PushesAlongTheBoostersDownAxis_EveryPhysicsStep_WhateverTheFrameRate(double frameTime)
    {
        using var dig = Booster(out var booster, frameTime);
        var body = booster.Object.Find<PhysicsBody>()!;
        booster.StartBoostParticles();

        dig.Host.StepSeconds(2);

        // A unit force on a unit mass for 2 s.
        Assert.Equal(2f, body.Velocity.X, 1);
        Assert.Equal(0f, body.Velocity.Y, 2);
    }

    [Fact]
    public void StoppedAndStartedAgain_FlamesAndThrustGoOffAndOnTogether()
    {
        using var dig = Booster(out var booster);
        var body = booster.Object.Find<PhysicsBody>()!;
        var flame = booster.BoostParticles[0];

        booster.StartBoostParticles();
        dig.Host.StepSeconds(0.5);
        booster.StopBoostParticles();
        Assert.False(flame.IsPlaying);
        Assert.False(booster.IsActive);
        // Read after the stop; the same speed half a second later shows that nothing pushes any
        // more.
        var coasting = body.Velocity.X;
        dig.Host.StepSeconds(0.5);
        Assert.Equal(coasting, body.Velocity.X, 3);

        booster.StartBoostParticles();
        dig.Host.StepSeconds(0.5);
        Assert.True(flame.IsPlaying);
        Assert.True(booster.IsActive);
        // Another half second at force 1 adds 0.5 to the coasting speed, so restarting brings back
        // the full thrust.
        Assert.Equal(coasting + 0.5f, body.Velocity.X, 1);
    }
}
