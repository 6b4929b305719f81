namespace DigRace.Platform.Physics;

/// <summary>
/// A component that wants to know when its object overlaps a trigger, or when its trigger is entered:
/// once per pair of objects per physics step, after the engine step (see <see cref="PhysicsWorld"/>), so it
/// may remove objects. Implement the ones it needs; the others do nothing.
/// </summary>
public interface ITriggerListener
{
    void OnTriggerBegin(Collider other) { }
    void OnTriggerStay(Collider other) { }
    void OnTriggerEnd(Collider other) { }
}
