// Stand-in for the bot opponent until the drilling, wandering bot machine replaces it.
using System.Numerics;
using DigRace.Platform;

namespace DigRace.Game.Race;

/// <summary>
/// Sits on the bot machine's root part. Once activated it sinks straight down at a steady speed; its winning
/// dive is faster; destroyed, it stops and its parts lose the bot's tag.
/// </summary>
public sealed class Bot : Component
{
    internal float _movementSpeed = 1f;
    internal float _diveSpeed = 6f;

    private bool _move;
    private bool _isFinishGoingDown;
    private bool _destoyed;

    public bool IsMoving => _move;
    public bool IsFinishGoingDown => _isFinishGoingDown;
    public bool IsDestroyed => _destoyed;

    public void Activate() => _move = true;

    public void DisActivate() => _move = false;

    public void StartFinishGoingDown()
    {
        _move = false;
        _isFinishGoingDown = true;
    }

    public void StartMoveToFinalPosition()
    {
        _move = false;
        _isFinishGoingDown = false;
    }

    public void DestroyBot()
    {
        _destoyed = true;
        _move = false;
        _isFinishGoingDown = false;
        StandInTags.MarkUntagged(Object);
    }

    protected override void OnPhysicsStep()
    {
        var speed = _isFinishGoingDown ? _diveSpeed : _move ? _movementSpeed : 0f;
        if (speed == 0f) return;
        Object.Position += new Vector3(0f, -speed * Time.PhysicsStep, 0f);
    }
}
