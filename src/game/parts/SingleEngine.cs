using DigRace.Platform.Physics;

namespace DigRace.Game.Parts;

/// <summary>The machine's engine: the root part; its multiplier sets how fast every drill of the machine works.</summary>
public sealed class SingleEngine : Destroyable
{
    /// <summary>Break-timer speed given to every drill head of the machine; animation speed of the other parts.</summary>
    public float DrillSpeedMultiplier = 1f;

    internal PhysicsBody? _rigidbody;

    /// <summary>Hands the engine's body to physics: it is no longer moved only by code.</summary>
    public void ActivateEngine()
    {
        if (_rigidbody is not null) _rigidbody.IsKinematic = false;
    }
}
