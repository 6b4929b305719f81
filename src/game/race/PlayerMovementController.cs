using System.Numerics;
using DigRace.Game.Core;
using DigRace.Game.Parts;
using DigRace.Game.Rewards;
using DigRace.Platform.Animation;
using DigRace.Platform.Physics;
using DigRace.Platform.Scenes;
using DigRace.Platform.UI;

namespace DigRace.Game.Race;

/// <summary>
/// The player's racing vehicle. At race start it joints the built machine's parts to one another, arms
/// them for the chain reaction and places the machine at the start point; while steering is on it moves
/// and turns the root part every physics step from the joystick, with a throttle that ramps up and down;
/// it keeps the parts' animation and the booster flames in step with the input, reports a lost race when
/// the root part or the last drill head goes, and runs the machine's end of the race: the rise out of the
/// chest after a win, the break-up after a loss.
/// </summary>
public sealed partial class PlayerMovementController : Component
{
    /// <summary>A stick direction shorter than this (squared) counts as centred.</summary>
    private const float ZeroDirection = 1e-10f;

    [Required] internal VirtualJoystick _joyStick = null!;

    /// <summary>Movement speed before boosters, units per second.</summary>
    internal float _baseSpeed = 5f;

    /// <summary>Turn rate before boosters, degrees per second.</summary>
    internal int _baseRotationSpeed = 300;

    [Required] internal SceneObject _playerStartPoint = null!;

    /// <summary>When on, the machine only turns toward stick directions whose vertical part is below <see cref="_limitAmount"/>.</summary>
    internal bool _limitRotation;
    internal float _limitAmount;

    private PhysicsBody? _rigidBody;
    private readonly List<AnimationController> _animators = new();
    private float _drillSpeedMultiplier = 1f;
    private readonly List<SingleDrill> _drills = new();

    /// <summary>The drill heads the machine still has.</summary>
    internal IReadOnlyList<SingleDrill> Drills => _drills;
    private readonly List<SingleBooster> _boosters = new();
    internal readonly List<FixedJoint> joints = new();
    private readonly List<Destroyable> _destroyables = new();

    /// <summary>Every part object of the machine as it was built, kept for the break-up.</summary>
    private readonly List<SceneObject> _parts = new();

    private float _movementSpeed;
    private int _rotationSpeed;

    /// <summary>Throttle change per physics step.</summary>
    private readonly float _acceleration = 0.06f;
    private float _currentAcceleration;

    /// <summary>Rise per physics step at the end of a won race, whatever the step length.</summary>
    private readonly float _moveTowardsSpeed = 0.05f;
    private Vector3 _finalPosition;

    private bool _canMove;

    /// <summary>Where the machine drives itself after a win, with the stick ignored; null while the stick steers.</summary>
    private Vector3? _driveTarget;

    /// <summary>A machine driving itself is there once its root is this close to its target.</summary>
    private const float DriveArrival = 0.1f;
    private bool _isFinishGoingDown;
    private bool _isMoveToFinalPos;

    private IGameController? _mainGameController;

    /// <summary>The stick was off-centre at the last steering step.</summary>
    public bool IsMoving { get; private set; }

    /// <summary>A finger (or a key, or a gamepad stick) is on the joystick; the drill heads dig only then.</summary>
    public bool IsInputTaken { get; private set; }

    internal float MovementSpeed => _movementSpeed;
    internal int RotationSpeed => _rotationSpeed;
    internal float Throttle => _currentAcceleration;

    protected override void OnCreate()
    {
        _mainGameController = Find<IGameController>();
        _movementSpeed = _baseSpeed;
        _rotationSpeed = _baseRotationSpeed;
        _joyStick.Pressed += EnableInput;
        _joyStick.Released += DisableInput;
    }

    protected override void OnRemove()
    {
        _joyStick.Pressed -= EnableInput;
        _joyStick.Released -= DisableInput;
    }

    /// <summary>Adds one booster's bonuses; the machine builder calls it once per booster.</summary>
    public void SetUpMovementSpeed(float movement, int rotation)
    {
        _movementSpeed += movement;
        _rotationSpeed += rotation;
    }

    /// <summary>Steering on: the root body becomes dynamic. Off: kinematic, moved only by code.</summary>
    public void EnableDrillMovement(bool state)
    {
        SetMachineKinematic(!state);
        _canMove = state;
        _driveTarget = null;
    }

    /// <summary>
    /// The root and every part still jointed to it change together: a dynamic part joined to a kinematic root
    /// would make the whole machine kinematic anyway, and a kinematic machine passes through the field.
    /// </summary>
    private void SetMachineKinematic(bool kinematic)
    {
        if (_rigidBody is null) return;
        _rigidBody.IsKinematic = kinematic;
        foreach (var joint in joints)
            if (!joint.IsRemoved && joint.Body is { IsRemoved: false } body) body.IsKinematic = kinematic;
    }

    /// <summary>
    /// After a win the machine leaves the stick and drives itself toward <paramref name="target"/> (a chest), by
    /// the same steering steps, until steering is switched off or it arrives.
    /// </summary>
    public void DriveTo(Vector3 target)
    {
        _canMove = false;
        _driveTarget = target;
    }

    internal bool IsDriving => _driveTarget is not null;

    private readonly List<Collider> _boundsScratch = new();

    /// <summary>The box around the machine's parts still in the scene, wreck included; false before the race.</summary>
    public bool TryGetMachineBounds(out Bounds bounds) => RacingMachine.TryGetBounds(_parts, static p => p, _boundsScratch, out bounds);

    /// <summary>Adds to the throttle, kept between 0 and 1.</summary>
    public void ChangeAcceleration(float amount) =>
        _currentAcceleration = Math.Clamp(_currentAcceleration + amount, 0f, 1f);

    public void EnableInput()
    {
        IsInputTaken = true;
        foreach (var booster in _boosters) booster.StartBoostParticles();
    }

    public void DisableInput() => IsInputTaken = false;

    protected override void OnPhysicsStep()
    {
        if (_canMove)
        {
            var stick = _joyStick.Direction;
            Move(new Vector3(stick.X, stick.Y, 0f));
        }
        else if (_driveTarget is { } target && _rigidBody is not null)
        {
            var gap = (target - _rigidBody.Position) with { Z = 0f };
            Move(gap.Length() <= DriveArrival ? Vector3.Zero : Vector3.Normalize(gap));
        }
        else
        {
            SetAnimatorSpeed(0f);
        }
        if (_isFinishGoingDown) Move(-Vector3.UnitY);
        if (_isMoveToFinalPos) MoveToFinalPosition();
    }

    /// <summary>
    /// One steering step. A centred stick only winds the throttle down (and keeps the parts turning while a
    /// finger rests on it); otherwise the root moves along the stick, scaled by speed, step and throttle,
    /// and rolls so its drills point where the stick points.
    /// </summary>
    public void Move(Vector3 movementDirection)
    {
        if (_rigidBody is null) return;
        if (movementDirection.LengthSquared() < ZeroDirection)
        {
            if (IsInputTaken)
            {
                SetAnimatorSpeed(1f);
                foreach (var booster in _boosters)
                    if (!booster.IsActive) booster.StartBoostParticles();
            }
            else
            {
                SetAnimatorSpeed(0f);
                foreach (var booster in _boosters) booster.StopBoostParticles();
            }
            IsMoving = false;
            ChangeAcceleration(-_acceleration);
            return;
        }

        IsMoving = true;
        SetAnimatorSpeed(movementDirection.Length() * 10f);
        ChangeAcceleration(_acceleration);
        var step = Time.PhysicsStep;
        _rigidBody.MovePosition(_rigidBody.Position + movementDirection * (_movementSpeed * step * _currentAcceleration));

        if (!_limitRotation || movementDirection.Y < _limitAmount)
            RacingMachine.TurnToward(_rigidBody, movementDirection, _rotationSpeed * step * _currentAcceleration);
    }

    /// <summary>The engine's flywheel turns at the given speed; every other part at that times the engine's multiplier.</summary>
    public void SetAnimatorSpeed(float speed)
    {
        foreach (var animator in _animators)
        {
            try
            {
                var factor = animator.Object.Tag == SceneTags.Engine ? 1f : _drillSpeedMultiplier;
                animator.SetFloat(RacingMachine.SpeedParameter, speed * factor);
            }
            catch (Exception)
            {
                // One broken animation never holds up the others.
            }
        }
    }

    // ---- End of the race ----

    /// <summary>After a win: rise 0.75 units out of the chest, starting half a second from now.</summary>
    public void StartMoveToFinalPosition()
    {
        if (_rigidBody is null) return;
        _finalPosition = _rigidBody.Position + new Vector3(0f, 0.75f, 0f);
        CallLater(nameof(EnableMovingUp), 0.5f);
    }

    private void EnableMovingUp()
    {
        SetMachineKinematic(true);
        _isFinishGoingDown = false;
        _isMoveToFinalPos = true;
    }

    private void MoveToFinalPosition()
    {
        if (_rigidBody is null) return;
        var root = _rigidBody.Object;
        var gap = _finalPosition - root.Position;
        var distance = gap.Length();
        root.Position = distance <= _moveTowardsSpeed ? _finalPosition : root.Position + gap / distance * _moveTowardsSpeed;
    }

    /// <summary>A straight dive: no drag, dynamic, every drill head digging on its own.</summary>
    public void StartFinishGoingDown()
    {
        if (_rigidBody is null) return;
        _rigidBody.Drag = 0f;
        _rigidBody.IsKinematic = false;
        _isFinishGoingDown = true;
        foreach (var drill in _drills) drill.StartFinishingDiging();
    }

    /// <summary>
    /// After a loss the machine breaks apart where it stands: flames out, the destruction burst at the root,
    /// every joint removed, every part thrown out from the machine's middle and slowed to rest nearby, and every
    /// part (drill heads included) loses the player's side, so the wreck crosses no finish line and opens no chest.
    /// </summary>
    /// <remarks>
    /// The wreck keeps the race's weightlessness: fallen with gravity, the parts would sink through the chest
    /// room, which only a winner lands in, and the camera would follow them out of the level.
    /// </remarks>
    public void DestroyPlayer()
    {
        if (_rigidBody is null) return;
        foreach (var booster in _boosters) booster.StopBoostParticles();
        Scene.Singleton<ObjectPool>()?.PlayDestroyParticles(_rigidBody.Position);
        SetMachineKinematic(false);
        foreach (var joint in joints) joint.Remove();
        var untagged = TagManager.GetTag(TagType.Untagged);
        foreach (var drill in _drills)
        {
            drill.Object.Tag = untagged;
            drill.Remove();
        }

        var middle = Vector3.Zero;
        var count = 0;
        foreach (var part in _parts)
        {
            if (part.IsRemoved) continue;
            middle += part.Position;
            count++;
        }
        middle /= Math.Max(count, 1);
        foreach (var part in _parts)
        {
            if (part.IsRemoved) continue;
            Untag(part, untagged);
            if (part.Find<PhysicsBody>() is { } body) ThrowClear(body, middle);
        }
    }

    /// <summary>Speed a wrecked part flies off at, units per second, and the drag that brings it to rest about a unit away.</summary>
    private const float WreckSpeed = 2.5f;
    private const float WreckDrag = 2.5f;

    /// <summary>Out from the machine's middle and a little up; a part at the middle goes straight up.</summary>
    private static void ThrowClear(PhysicsBody body, Vector3 middle)
    {
        var away = (body.Position - middle) with { Z = 0f };
        var direction = Vector3.Normalize((away.LengthSquared() > 1e-6f ? Vector3.Normalize(away) : Vector3.Zero) + new Vector3(0f, 0.5f, 0f));
        body.UseGravity = false;
        body.Drag = WreckDrag;
        body.AddImpulse(direction * (WreckSpeed * body.Mass));
    }

    private static void Untag(SceneObject obj, string untagged)
    {
        var player = TagManager.GetTag(TagType.Player);
        if (obj.Tag == player) obj.Tag = untagged;
        foreach (var child in obj.Children) Untag(child, untagged);
    }
}
