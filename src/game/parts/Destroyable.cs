using System.Numerics;
using DigRace.Game.Core;
using DigRace.Game.Rewards;
using DigRace.Platform.Physics;
using DigRace.Platform.Scenes;

namespace DigRace.Game.Parts;

/// <summary>
/// A piece of a racing machine with hit points. When they run out, or when the part its joint hangs on is
/// lost, the part is knocked off: it falls free with a push, raises <see cref="onDestroy"/>, bursts and goes
/// at the end of the frame. A part is knocked off once, however many hits, chain reactions or calls reach it.
/// </summary>
public class Destroyable : Component
{
    /// <summary>Raised once, with the lost part; handlers run in the order they subscribed.</summary>
    public event Action<Destroyable>? onDestroy;

    internal float _hp = 5f;

    protected bool _destroyed;

    private bool _armed;
    private bool _reportsArmed;
    private Destroyable? _neighbour;
    private Action<Destroyable>? _neighbourLost;

    public float HitPoints => _hp;

    /// <summary>Knocked off, or on its way: its hit points ran out or it fell with the part it hung on.</summary>
    public bool IsDestroyed => _destroyed;

    /// <summary>Takes <paramref name="force"/> hit points; at 0 or less the part is knocked off. A lost part ignores hits.</summary>
    public void Damage(float force)
    {
        if (_destroyed) return;
        _hp -= force;
        if (_hp <= 0f) Destroy();
    }

    /// <summary>Knocks the part off the machine at once; nothing happens for a part already knocked off.</summary>
    public void Destroy()
    {
        if (_destroyed || IsDead) return;
        _destroyed = true;
        Object.Tag = TagManager.GetTag(TagType.Untagged);
        ForgetNeighbour();

        var body = Find<PhysicsBody>();
        if (body is not null)
        {
            body.IsKinematic = false;
            body.UseGravity = true;
        }
        RemoveBehaviours();
        Find<FixedJoint>()?.Remove();
        if (body is not null) Push(body);

        onDestroy?.Invoke(this);
        Scene.Singleton<ObjectPool>()?.PlayDestroyParticles(Object.Position);
        GameSounds.Play(Runtime, GameSound.PartLoss);
        Object.Remove();
    }

    /// <summary>
    /// Arms the chain reaction: when the part this one's joint holds on to is knocked off, this part falls too.
    /// A joint whose connected body is gone knocks the part off at once. Arming again does nothing.
    /// </summary>
    public void OnPlay()
    {
        if (_armed) return;
        _armed = true;
        var joint = Find<FixedJoint>();
        if (joint is null) return;
        var connected = joint.ConnectedBody;
        if (connected is null || connected.IsRemoved)
        {
            Destroy();
            return;
        }
        var neighbour = connected.Object.Find<Destroyable>();
        if (neighbour is null || neighbour == this) return;
        _neighbour = neighbour;
        _neighbourLost = HangingPartLost;
        neighbour.onDestroy += _neighbourLost;
    }

    /// <summary>
    /// What a machine controller calls on each of its parts for the race: subscribes its loss report and arms
    /// the chain reaction, once per part, however often it is called, so a part is never reported twice.
    /// </summary>
    public void ArmForRace(Action<Destroyable> lossReport)
    {
        if (!_reportsArmed)
        {
            _reportsArmed = true;
            onDestroy += lossReport;
        }
        OnPlay();
    }

    /// <summary>Arms every part of a machine: all loss reports first, then every chain reaction.</summary>
    public static void ArmForRace(IReadOnlyList<Destroyable> parts, Action<Destroyable> lossReport)
    {
        foreach (var part in parts)
        {
            if (part._reportsArmed) continue;
            part._reportsArmed = true;
            part.onDestroy += lossReport;
        }
        foreach (var part in parts) part.OnPlay();
    }

    private void HangingPartLost(Destroyable neighbour)
    {
        // One part that fails to come off must not stop the others hanging on the same neighbour.
        try
        {
            Destroy();
        }
        catch (Exception)
        {
        }
    }

    private void ForgetNeighbour()
    {
        if (_neighbour is null) return;
        _neighbour.onDestroy -= _neighbourLost;
        _neighbour = null;
    }

    /// <summary>
    /// The game's own behaviours on the part and below it stop (drill heads, thrust, weapons); its body,
    /// colliders, renderers, effects and animations stay, so the part falls and is drawn until it goes.
    /// </summary>
    private void RemoveBehaviours() => Object.RemoveBehaviours(keep: this);

    private void Push(PhysicsBody body)
    {
        var random = Runtime.Random;
        var direction = new Vector3(random.Range(-1f, 1f), random.Range(-1f, 1f), 0f);
        var strength = random.Range(1, 3);
        if (direction.Length() < 1e-5f) return;
        body.AddImpulse(Vector3.Normalize(direction) * strength);
    }
}
