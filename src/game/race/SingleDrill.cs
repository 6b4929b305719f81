using DigRace.Game.Core;
using DigRace.Game.Parts;
using DigRace.Platform.Physics;
using DigRace.Platform.Scenes;

namespace DigRace.Game.Race;

/// <summary>
/// A drill head: keeps the dig blocks its collider touches and hits every one of them each time its break
/// timer runs out. The timer runs whether or not anything is touched, so a fresh head hits at once and then
/// every <see cref="_waitBeetwenBreak"/> ÷ break-timer speed seconds. The head stops for good when the drill
/// part carrying it is knocked off.
/// </summary>
public sealed class SingleDrill : Component, ICollisionListener, ITriggerListener
{
    /// <summary>Seconds between two hits at break-timer speed 1.</summary>
    internal float _waitBeetwenBreak = 0.25f;

    /// <summary>Density taken from each touched block per hit.</summary>
    internal float _power = 1f;

    private List<SingleDigBlock?> _digBlocks = new(TouchedRoom);
    private float _speedBreakMultiplier = 1f;
    private float _timer;
    private float _engineMultiplier = 1f;
    private bool _isFinished;
    private PlayerMovementController? _playerMovementController;
    private Destroyable? _carrier;
    private Action<Destroyable>? _carrierLost;

    /// <summary>The blocks touched now, in order of first contact (a block may appear twice, or be gone).</summary>
    public IReadOnlyList<SingleDigBlock?> DigBlocks => _digBlocks;

    public bool IsFinished => _isFinished;

    /// <summary>Blocks a head may touch at once before its list has to grow.</summary>
    private const int TouchedRoom = 16;

    protected override void OnCopied() => _digBlocks = new List<SingleDigBlock?>(TouchedRoom);

    protected override void OnCreate()
    {
        _playerMovementController = Scene.FindFirst<PlayerMovementController>(includeInactive: true);
        _carrier = FindInParents<Destroyable>() ?? throw new InvalidOperationException(
            $"{nameof(SingleDrill)} on '{Object.Name}' needs a {nameof(Destroyable)} part on its object or above it.");
        _carrierLost = CarrierLost;
        _carrier.onDestroy += _carrierLost;
    }

    protected override void OnRemove()
    {
        if (_carrier is not null) _carrier.onDestroy -= _carrierLost;
    }

    private void CarrierLost(Destroyable part) => Remove();

    /// <summary>
    /// The head ticks every physics step while the player holds the stick, or on its own once finished. Ticking
    /// with the fixed step, not once per frame, keeps the hits as far apart at 20 frames a second as at 144.
    /// </summary>
    protected override void OnPhysicsStep()
    {
        if ((_playerMovementController?.IsInputTaken ?? false) || _isFinished) Dig();
    }

    /// <summary>One drilling tick of a physics step.</summary>
    public void Dig() => Dig(Time.PhysicsStep);

    /// <summary>One drilling tick that lasts <paramref name="seconds"/>: a physics step's tick passes the step length.</summary>
    public void Dig(float seconds)
    {
        if (IsRemoved) return;
        if (_timer > 0f)
        {
            _timer -= seconds * _speedBreakMultiplier;
            return;
        }
        _timer = _waitBeetwenBreak;
        var hit = _engineMultiplier * _power;
        for (var i = _digBlocks.Count - 1; i >= 0; i--)
        {
            var block = _digBlocks[i];
            if (block is null || block.IsRemoved)
            {
                _digBlocks.RemoveAt(i);
                continue;
            }
            block.HurtBlock(hit);
        }
    }

    public void SetupDrillSpeed(float multiplier) => _speedBreakMultiplier = multiplier;

    public void SetEngineMultiplier(float multiplier) => _engineMultiplier = multiplier;

    public float GetPower() => _power;

    public void SetPower(float power) => _power = power;

    /// <summary>At the end of a race the head drills on by itself.</summary>
    public void StartFinishingDiging() => _isFinished = true;

    public void AddBlockToDrill(SingleDigBlock? block) => _digBlocks.Add(block);

    public void RemoveBlockToDrill(SingleDigBlock? block) => _digBlocks.Remove(block);

    // The head's collider may be a trigger (it senses the static field as it moves) or solid; both feed the list.
    public void OnTriggerBegin(Collider other) => Touch(other.Object);
    public void OnTriggerEnd(Collider other) => Untouch(other.Object);
    public void OnContactBegin(Contact contact) => Touch(contact.OtherObject);
    public void OnContactEnd(Contact contact) => Untouch(contact.OtherObject);

    private void Touch(SceneObject other)
    {
        if (other.Tag == TagManager.GetTag(TagType.Block)) AddBlockToDrill(BlockOf(other));
    }

    private void Untouch(SceneObject other)
    {
        if (other.Tag == TagManager.GetTag(TagType.Block)) RemoveBlockToDrill(BlockOf(other));
    }

    /// <summary>The object's block, also when the object has just gone (its contact ends after it).</summary>
    private static SingleDigBlock? BlockOf(SceneObject obj)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is SingleDigBlock block) return block;
        return null;
    }
}
