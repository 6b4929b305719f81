namespace DigRace.Platform.Physics;

/// <summary>
/// A component that wants to know when its object touches another solid object: once per pair of objects per
/// physics step, after the engine step (see <see cref="PhysicsWorld"/>), so it may remove objects. Implement the
/// ones it needs; the others do nothing.
/// </summary>
public interface ICollisionListener
{
    void OnContactBegin(Contact contact) { }
    void OnContactStay(Contact contact) { }
    void OnContactEnd(Contact contact) { }
}
