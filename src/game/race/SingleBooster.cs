using DigRace.Platform.Physics;
using DigRace.Platform.Presentation;

namespace DigRace.Game.Race;

/// <summary>A booster part: flames that the workshop lights while it is correctly attached, and speed bonuses for the race.</summary>
public sealed class SingleBooster : Destroyable
{
    public ParticleSystem[] BoostParticles = [];

    /// <summary>Thrust while active, and what the race adds to the machine's movement speed per booster.</summary>
    public float BoosterMovementSpeedBuff = 1f;

    /// <summary>What the race adds to the machine's rotation speed per booster.</summary>
    public int BoosterRotationSpeedBuff = 1;

    private bool _active;
    private PhysicsBody? _rigidbody;

    /// <summary>Flames on.</summary>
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
}
