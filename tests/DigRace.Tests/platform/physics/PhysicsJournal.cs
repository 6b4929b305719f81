/*
 * Gives the physics tests their helper components and scene builders. PhysicsJournal passes its
 * contact and trigger callbacks through Note, which adds a line to a list and then calls an
 * optional hook. StepDriver counts physics steps and runs a delegate in each, and PhysicsScene
 * makes box objects with or without a body.
 */
using DigRace.Platform.Physics;
using DigRace.Platform.Scenes;

namespace DigRace.Tests.Platform.Physics;

/// <summary>Writes every contact and trigger callback its object gets as "Object:call:Other".</summary>
public sealed class PhysicsJournal : Component, ICollisionListener, ITriggerListener
{
    internal List<string> Entries = new();
    internal Action<PhysicsJournal, string, Collider>? OnCallback;

    private void Note(string call, Collider other)
    {
        // The entry is added before the hook runs, so a hook that reads Entries finds its own call
        // there.
        Entries.Add($"{Object.Name}:{call}:{other.Object.Name}");
        OnCallback?.Invoke(this, call, other);
    }

    public void OnContactBegin(Contact contact) => Note("contact-begin", contact.Other);
    public void OnContactStay(Contact contact) => Note("contact-stay", contact.Other);
    public void OnContactEnd(Contact contact) => Note("contact-end", contact.Other);
    public void OnTriggerBegin(Collider other) => Note("trigger-begin", other);
    public void OnTriggerStay(Collider other) => Note("trigger-stay", other);
    public void OnTriggerEnd(Collider other) => Note("trigger-end", other);
}

/// <summary>Runs a test's code in every physics step, before the world steps.</summary>
public sealed class StepDriver : Component
{
    internal Action<StepDriver>? OnStep;
    internal int Steps;

    protected override void OnPhysicsStep()
    {
        // Counted before the delegate runs, so the delegate sees 1 in the first step and a
        // condition such as Steps <= 50 covers exactly 50 steps.
        Steps++;
        OnStep?.Invoke(this);
    }
}

/// <summary>Small builders for physics scenes.</summary>
internal static class PhysicsScene
{
    public static SceneObject Block(Scene scene, string name, System.Numerics.Vector3 position, bool trigger = false, SceneObject? parent = null)
    {
        var block = scene.CreateObject(name, parent);
        block.Position = position;
        block.AddComponent<BoxCollider>(c => c.IsTrigger = trigger);
        return block;
    }

    public static SceneObject Box(Scene scene, string name, System.Numerics.Vector3 position, bool gravity = false, bool trigger = false)
    {
        // The added body is what sets a box apart from a static block; its gravity stays off
        // unless asked for.
        var box = Block(scene, name, position, trigger);
        box.AddComponent<PhysicsBody>(b => b.UseGravity = gravity);
        return box;
    }

    /// <summary>Counts of each call in a journal, e.g. "A:trigger-stay:B" → 12.</summary>
    public static Dictionary<string, int> Tally(IEnumerable<string> entries) =>
        entries.GroupBy(e => e).ToDictionary(g => g.Key, g => g.Count());
}
