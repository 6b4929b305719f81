using DigRace.Game.Core;
using DigRace.Platform.Physics;

namespace DigRace.Game.Parts;

/// <summary>
/// A drill part as a weapon: every physics step it wears down each part of the other machine that stays
/// inside its trigger volume, by <see cref="_power"/> hit points per second. Its trigger sits on its own object.
/// </summary>
public sealed class Drill : Destroyable, ITriggerListener
{
    /// <summary>Damage per second of contact.</summary>
    internal float _power = 5f;

    private static readonly string Untagged = TagManager.GetTag(TagType.Untagged);

    public void OnTriggerStay(Collider other)
    {
        // We hear of their trigger only when none of their solid boxes is in our volume: then nothing of theirs is ours to hurt.
        if (other.IsTrigger) return;
        var target = other.Object.Find<Destroyable>();
        if (target is null) return;
        if (Object.Tag == other.Object.Tag || _destroyed) return;
        // A machine broken apart at the end of a race has no side left: its falling drills hurt nobody.
        if (Object.Tag == Untagged) return;
        target.Damage(Time.PhysicsStep * _power);
    }
}
