// Stand-in for the player's machine control until the jointed, steered vehicle replaces it.
using System.Numerics;
using DigRace.Platform;
using DigRace.Platform.UI;

namespace DigRace.Game.Race;

/// <summary>
/// Places the built vehicle at the start point and, once steering is on, sinks it straight down: at
/// full speed while a finger is on the joystick, slower otherwise. No joints, no drilling, no damage.
/// </summary>
public sealed class PlayerMovementController : Component
{
    internal VirtualJoystick? _joyStick;
    internal SceneObject? _playerStartPoint;
    internal float _baseSpeed = 5f;
    internal int _baseRotationSpeed = 300;

    /// <summary>Share of the speed the vehicle keeps sinking with while no finger is on the joystick.</summary>
    internal float _idleSpeedShare = 0.15f;

    private SceneObject? _root;
    private float _movementSpeed;
    private int _rotationSpeed;
    private bool _canMove;

    public bool IsInputTaken { get; private set; }
    public bool IsMoving { get; private set; }

    /// <summary>The vehicle the race is played with, once <see cref="SetPlayerDrill"/> has run.</summary>
    public SceneObject? Root => _root;

    public bool CanMove => _canMove;

    protected override void OnCreate()
    {
        _movementSpeed = _baseSpeed;
        _rotationSpeed = _baseRotationSpeed;
        if (_joyStick is null) return;
        _joyStick.Pressed += EnableInput;
        _joyStick.Released += DisableInput;
    }

    public void SetUpMovementSpeed(float movement, int rotation)
    {
        _movementSpeed += movement;
        _rotationSpeed += rotation;
    }

    public void SetPlayerDrill(SceneObject root, Vector3 diffrence)
    {
        _root = root;
        root.Position = (_playerStartPoint?.Position ?? Vector3.Zero) + diffrence;
    }

    public void EnableDrillMovement(bool state) => _canMove = state;

    /// <summary>After a win the vehicle comes to rest in the chest.</summary>
    public void StartMoveToFinalPosition() => _canMove = false;

    public void EnableInput() => IsInputTaken = true;

    public void DisableInput() => IsInputTaken = false;

    public void DestroyPlayer()
    {
        if (_root is null) return;
        _canMove = false;
        StandInTags.MarkUntagged(_root);
    }

    protected override void OnPhysicsStep()
    {
        IsMoving = false;
        if (!_canMove || _root is null) return;
        var share = IsInputTaken ? 1f : _idleSpeedShare;
        _root.Position += new Vector3(0f, -_movementSpeed * share * Time.PhysicsStep, 0f);
        IsMoving = true;
    }
}
