using System.Numerics;
using DigRace.Game.Core;
using DigRace.Game.Parts;
using DigRace.Game.Rewards;
using DigRace.Game.Workshop;
using DigRace.Platform.Animation;
using DigRace.Platform.Physics;
using DigRace.Platform.Scenes;
using DigRace.Platform.Timing;

namespace DigRace.Game.Race;

/// <summary>
/// Drives the opponent's machine, which the level builds ready-jointed: this sits on its root part, whose
/// body it steers, and the machine is the root's container (its parent) with everything under it. Once
/// activated it wanders downward in a random direction drawn every 3 s, turned back at two horizontal
/// bounds, drilling and turning by the player's rules with its own speeds. It loses parts as the player's
/// do; without drill heads it knocks its own root off. When it wins it dives straight down, a chest lifts
/// it, and when it comes in after the player it breaks apart.
/// </summary>
public sealed class Bot : Component
{
    private const float ZeroDirection = 1e-10f;
    private const float DirectionInterval = 3f;

    /// <summary>Units per second at full throttle along a direction of length 1.</summary>
    internal float _movementSpeed = 1f;

    /// <summary>Degrees per second at full throttle.</summary>
    internal int _rotationSpeed = 1;

    /// <summary>Horizontal bounds of the root part: past one, the wandering direction turns back inward.</summary>
    internal float _xMinPosition = -1f;
    internal float _xMaxPosition = 14f;

    private PhysicsBody? _rigidBody;
    /// <summary>The wandering direction: (r, −1, 0), its x turned to ±1 at the bounds.</summary>
    internal Vector3 _direction;
    private readonly List<Destroyable> _destroyables = new();
    private readonly List<SingleDrill> _drills = new();
    private readonly List<SingleBooster> _boosters = new();
    private readonly List<AnimationController> _animators = new();
    private readonly List<SceneObject> _destoryObjects = new();

    private readonly float _acceleration = 0.06f;
    private float _currentAcceleration;
    private readonly float _moveTowardsSpeed = 0.05f;
    private Vector3 _finalPosition;

    private bool _move;
    private bool _isFinishGoingDown;
    private bool _isMoveToFinalPos;
    private bool _isMoving;
    private bool _destoyed;

    public bool IsActive => _move;
    public bool IsMoving => _isMoving;
    public bool IsFinishGoingDown => _isFinishGoingDown;
    public bool IsMovingToFinalPosition => _isMoveToFinalPos;
    public bool IsDestroyed => _destoyed;
    public Vector3 Direction => _direction;
    public float Throttle => _currentAcceleration;
    public IReadOnlyList<SingleDrill> Drills => _drills;
    public IReadOnlyList<Destroyable> Parts => _destroyables;

    private readonly List<Collider> _boundsScratch = new();

    /// <summary>The box around the parts still on the machine; false once none is left.</summary>
    public bool TryGetMachineBounds(out Bounds bounds) =>
        RacingMachine.TryGetBounds(_destroyables, static d => d.Object, _boundsScratch, out bounds);

    /// <summary>The container holding every part of the machine.</summary>
    private SceneObject Machine => Object.Parent ?? Object;

    protected override void OnCreate()
    {
        var machine = Machine;
        machine.FindAllInChildren(_destroyables);
        // A copy: a part whose joint holds on to nothing falls at once, and its report leaves the list.
        Destroyable.ArmForRace(_destroyables.ToArray(), RemovePart);

        _rigidBody = Find<PhysicsBody>() ?? throw new InvalidOperationException(
            $"{nameof(Bot)} on '{Object.Name}' needs a {nameof(PhysicsBody)} on its own object.");
        StartRoutine(GenerateDirection());

        machine.FindAllInChildren(_animators);
        machine.FindAllInChildren(_drills);
        machine.FindAllInChildren(_boosters);
        foreach (var form in machine.FindAllInChildren<FormConstructor>()) form.Remove();

        var bot = TagManager.GetTag(TagType.Bot);
        foreach (var drill in _drills) drill.Object.Tag = bot;
        foreach (var part in _destroyables) part.Object.Tag = bot;
    }

    public void Activate() => _move = true;

    public void DisActivate() => _move = false;

    /// <summary>The winning dive: straight down, without drag, through the finish line.</summary>
    public void StartFinishGoingDown()
    {
        _move = false;
        if (_rigidBody is { IsRemoved: false } body)
        {
            body.Drag = 0f;
            body.IsKinematic = false;
        }
        _isFinishGoingDown = true;
    }

    /// <summary>After opening a chest: rise 0.75 units, starting half a second from now.</summary>
    public void StartMoveToFinalPosition()
    {
        if (_rigidBody is null) return;
        _finalPosition = _rigidBody.Position + new Vector3(0f, 0.75f, 0f);
        CallLater(nameof(EnableMovingUp), 0.5f);
    }

    public void EnableMovingUp()
    {
        // Every part with the root: one dynamic part joined to a kinematic root would make a mixed machine.
        foreach (var body in Machine.FindAllInChildren<PhysicsBody>()) body.IsKinematic = true;
        _isFinishGoingDown = false;
        _isMoveToFinalPos = true;
    }

    public void ChangeAcceleration(float amount) =>
        _currentAcceleration = Math.Clamp(_currentAcceleration + amount, 0f, 1f);

    private IEnumerator<Wait> GenerateDirection()
    {
        // Started at creation, before the component counts as active: the first draw is at once.
        while (true)
        {
            _direction = new Vector3(Runtime.Random.Range(-1f, 1f), -1f, 0f);
            yield return Wait.Seconds(DirectionInterval);
            if (!IsActiveAndEnabled) yield break;
        }
    }

    protected override void OnPhysicsStep()
    {
        if (_move)
        {
            var x = Object.Position.X;
            if (x < _xMinPosition) _direction.X = 1f;
            if (x > _xMaxPosition) _direction.X = -1f;
            Move(_direction);
        }
        if (_isFinishGoingDown) Move(-Vector3.UnitY);
        if (_isMoveToFinalPos) MoveToFinalPosition();
    }

    /// <summary>
    /// One steering step. The direction is not normalised: a diagonal one moves the machine faster. While it
    /// moves, every drill head still attached takes one tick of the step's length.
    /// </summary>
    private void Move(Vector3 dir)
    {
        if (_rigidBody is null) return;
        var zero = dir.LengthSquared() < ZeroDirection;
        SetAnimatorSpeed(zero ? 0f : dir.Length() * 5f);
        if (zero)
        {
            if (_isMoving)
            {
                _isMoving = false;
                foreach (var booster in _boosters) booster.StopBoostParticles();
            }
            ChangeAcceleration(-_acceleration);
            return;
        }

        if (!_isMoving)
        {
            _isMoving = true;
            foreach (var booster in _boosters) booster.StartBoostParticles();
        }
        var step = Time.PhysicsStep;
        foreach (var drill in _drills) drill.Dig(step);
        ChangeAcceleration(_acceleration);
        _rigidBody.MovePosition(_rigidBody.Position + dir * (_movementSpeed * step * _currentAcceleration));

        RacingMachine.TurnToward(_rigidBody, dir, _rotationSpeed * step * _currentAcceleration);
    }

    private void MoveToFinalPosition()
    {
        var gap = _finalPosition - Object.Position;
        var distance = gap.Length();
        Object.Position = distance <= _moveTowardsSpeed ? _finalPosition : Object.Position + gap / distance * _moveTowardsSpeed;
    }

    /// <summary>Every working part of the machine turns at <paramref name="speed"/>.</summary>
    private void SetAnimatorSpeed(float speed)
    {
        foreach (var animator in _animators)
        {
            try
            {
                animator.SetFloat(RacingMachine.SpeedParameter, speed);
            }
            catch (Exception)
            {
                // One broken animation never holds up the others.
            }
        }
    }

    /// <summary>A part was knocked off. Without a drill head left the machine knocks off its own root, and the rest falls with it.</summary>
    private void RemovePart(Destroyable part)
    {
        if (!_destroyables.Remove(part)) return;
        RacingMachine.LetGo(part.Object, _boosters, _animators, _drills);
        if (_drills.Count == 0 && !IsRemoved) Find<Destroyable>()?.Damage(1000f);
    }

    /// <summary>
    /// The bot came in after the player: it stops, bursts, and every joint lets go, each freed part thrown up
    /// and to the right. The wreck races no more: every part loses the bot's side and every drill head stops,
    /// so nothing of it drills, crosses the finish line or opens a chest. Runs once.
    /// </summary>
    public void DestroyBot()
    {
        if (_destoyed) return;
        _destoyed = true;
        _move = false;
        _isFinishGoingDown = false;
        _isMoveToFinalPos = false;
        foreach (var booster in _boosters) booster.StopBoostParticles();
        Scene.Singleton<ObjectPool>()?.PlayDestroyParticles(Object.Position);

        var machine = Machine;
        var random = Runtime.Random;
        foreach (var joint in machine.FindAllInChildren<FixedJoint>())
        {
            var obj = joint.Object;
            _destoryObjects.Add(obj);
            joint.Remove();
            var r = random.Range(0f, 0.5f);
            joint.Body?.AddImpulse(new Vector3(r, MathF.Sqrt(1f - r), 0f));
        }
        var untagged = TagManager.GetTag(TagType.Untagged);
        foreach (var drill in machine.FindAllInChildren<SingleDrill>())
        {
            drill.Object.Tag = untagged;
            drill.Remove();
        }
        _drills.Clear();
        Untag(machine, untagged);
        foreach (var body in machine.FindAllInChildren<PhysicsBody>())
        {
            body.IsKinematic = false;
            body.UseGravity = true;
        }
    }

    /// <summary>The clean-up after a break-up: every freed part bursts and goes, last first, then the root.</summary>
    public void DestroyObjects()
    {
        var pool = Scene.Singleton<ObjectPool>();
        for (var i = _destoryObjects.Count - 1; i >= 0; i--)
        {
            var obj = _destoryObjects[i];
            if (obj.IsRemoved) continue;
            pool?.PlayDestroyParticles(obj.Position);
            obj.Remove();
        }
        CallLater(nameof(DestroyBotObject), 0.2f);
    }

    public void DestroyBotObject()
    {
        Scene.Singleton<ObjectPool>()?.PlayDestroyParticles(Object.Position);
        Object.Remove();
    }

    private static void Untag(SceneObject obj, string untagged)
    {
        obj.Tag = untagged;
        foreach (var child in obj.Children) Untag(child, untagged);
    }
}
