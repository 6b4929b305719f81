using DigRace.Platform.Scenes;

namespace DigRace.Platform.Physics;

/// <summary>
/// Holds this object's body rigidly to <see cref="ConnectedBody"/> in the pose the two have when they join.
/// </summary>
/// <remarks>
/// Bodies joined by fixed joints are simulated as one rigid piece, so a machine of many parts stays exactly
/// in shape. The joint breaks when it is removed (from the next physics step on, even before the removal
/// takes effect at the end of the frame), when it or either body is deactivated, or when either object is
/// removed; the piece then splits into the groups that are still joined, each keeping the velocity it had.
/// A joint with no connected body holds nothing.
/// </remarks>
public sealed class FixedJoint : Component
{
    private PhysicsBody? _connectedBody;

    internal PhysicsWorld? World;
    internal PhysicsBody? LinkedA;
    internal PhysicsBody? LinkedB;

    /// <summary>The body this joint holds on to.</summary>
    public PhysicsBody? ConnectedBody
    {
        get => _connectedBody;
        set
        {
            if (_connectedBody == value) return;
            _connectedBody = value;
            World?.OnJointChanged();
        }
    }

    /// <summary>The body on the joint's own object.</summary>
    public PhysicsBody? Body => Object.Find<PhysicsBody>();

    /// <summary>Holding its two bodies together at the moment: both active and distinct, the joint active and not removed.</summary>
    public bool IsHolding => LinkedA is not null;

    /// <summary>The two bodies this joint holds together now, or false when it holds nothing.</summary>
    internal bool TryGetLink(out PhysicsBody a, out PhysicsBody b)
    {
        a = null!;
        b = null!;
        if (!IsActiveAndEnabled || IsRemoved) return false;
        var own = Body;
        var other = _connectedBody;
        if (own is null || other is null || own == other) return false;
        if (!own.InWorld || !other.InWorld) return false;
        a = own;
        b = other;
        return true;
    }

    protected override void OnCreate() => World = Scene.Physics;
    protected override void OnActivate() => World!.AddJoint(this);
    protected override void OnDeactivate() => World!.RemoveJoint(this);

    protected override void OnCopied()
    {
        World = null;
        LinkedA = null;
        LinkedB = null;
    }
}
