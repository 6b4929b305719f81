using DigRace.Platform.Physics;
using DigRace.Platform.Presentation;

namespace DigRace.Game.Parts;

/// <summary>
/// A booster part: flames and thrust, on and off together. While on, every physics step pushes the booster's
/// body along its own down axis with <see cref="BoosterMovementSpeedBuff"/>, so the push does not depend on the
/// frame rate. The race adds its bonuses to the machine's speeds.
/// </summary>
public sealed class SingleBooster : Destroyable
{
    public ParticleSystem[] BoostParticles = [];

    /// <summary>Thrust while active, and what the race adds to the machine's movement speed per booster.</summary>
    public float BoosterMovementSpeedBuff = 1f;

    /// <summary>What the race adds to the machine's rotation speed per booster.</summary>
    public int BoosterRotationSpeedBuff = 1;

    private bool _active;
    private PhysicsBody? _rigidbody;

    /// <summary>Flames and thrust on.</summary>
    public bool IsActive => _active;

    internal PhysicsBody? Body => _rigidbody;

    protected override void OnCreate() => _rigidbody = Object.Find<PhysicsBody>();

    public void StartBoostParticles()
    {
        foreach (var particles in BoostParticles) particles.Play();
        _active = true;
    }

    public void StopBoostParticles()
    {
        foreach (var particles in BoostParticles) particles.Stop();
        _active = false;
    }

    protected override void OnPhysicsStep()
    {
        if (!_active || _rigidbody is null) return;
        _rigidbody.AddForce(-Object.Up * BoosterMovementSpeedBuff);
    }
}
