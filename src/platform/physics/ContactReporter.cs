using DigRace.Platform.Scenes;

namespace DigRace.Platform.Physics;

/// <summary>
/// Tells the objects of a world what touched them: contact and trigger begin, stay and end, reported once per
/// pair of objects per physics step (not per collider: a part whose boxes all touch one block hears of it
/// once), after the step, to the components of both objects.
/// </summary>
/// <remarks>
/// The engine names touching shapes by id; every shape in the world is registered here so a contact can be
/// traced to its collider. Callbacks may add colliders or request removals: events already gathered are
/// delivered as they were, and nothing is delivered to an object that is gone.
/// </remarks>
internal sealed class ContactReporter
{
    private readonly Scene _scene;
    private readonly PairTracker _contactPairs = new();
    // Room for a step's events of every contact and trigger pair, so a busy step does not grow the list.
    private readonly List<PairEvent> _events = new(2 * PairTracker.Capacity);
    private readonly Dictionary<ulong, Collider> _colliderByShape = new();

    public ContactReporter(Scene scene) => _scene = scene;

    /// <summary>Trigger overlaps, recorded by the collision filter while the engine steps.</summary>
    public PairTracker TriggerPairs { get; } = new();

    public void Register(ColliderShape shape) => _colliderByShape[shape.ShapeId] = shape.Owner;

    public void Unregister(ColliderShape shape) => _colliderByShape.Remove(shape.ShapeId);

    public void BeginStep()
    {
        TriggerPairs.BeginStep();
        _contactPairs.BeginStep();
    }

    /// <summary>Records the shapes touching each piece after the engine step.</summary>
    public void ObserveContacts(List<RigidPiece> pieces)
    {
        foreach (var piece in pieces)
        {
            foreach (var arbiter in piece.Body.Contacts)
            {
                var key = arbiter.Handle.Data.Key;
                if (_colliderByShape.TryGetValue(key.Key1, out var a) && _colliderByShape.TryGetValue(key.Key2, out var b))
                    _contactPairs.Observe(a, b);
            }
        }
    }

    /// <summary>Delivers this step's begin, stay and end of contacts, then of triggers.</summary>
    public void Report()
    {
        _contactPairs.Flush(_events, PairEventKind.ContactBegin, PairEventKind.ContactStay, PairEventKind.ContactEnd);
        TriggerPairs.Flush(_events, PairEventKind.TriggerBegin, PairEventKind.TriggerStay, PairEventKind.TriggerEnd);
        for (var i = 0; i < _events.Count; i++)
        {
            var e = _events[i];
            Deliver(e.A.Object, e.Kind, e.B);
            Deliver(e.B.Object, e.Kind, e.A);
        }
        _events.Clear();
    }

    private void Deliver(SceneObject target, PairEventKind kind, Collider other)
    {
        if (target.IsDead || !target.ActiveInHierarchy || !_scene.IsLive) return;
        var components = target.Components;
        var count = components.Count;
        for (var i = 0; i < count && i < components.Count; i++)
        {
            var component = components[i];
            if (!component.IsActiveAndEnabled) continue;
            // A listener that throws is reported as a fault of its component; the others still hear of the pair.
            try
            {
                switch (kind)
                {
                    case PairEventKind.ContactBegin when component is ICollisionListener listener: listener.OnContactBegin(new Contact(other)); break;
                    case PairEventKind.ContactStay when component is ICollisionListener listener: listener.OnContactStay(new Contact(other)); break;
                    case PairEventKind.ContactEnd when component is ICollisionListener listener: listener.OnContactEnd(new Contact(other)); break;
                    case PairEventKind.TriggerBegin when component is ITriggerListener listener: listener.OnTriggerBegin(other); break;
                    case PairEventKind.TriggerStay when component is ITriggerListener listener: listener.OnTriggerStay(other); break;
                    case PairEventKind.TriggerEnd when component is ITriggerListener listener: listener.OnTriggerEnd(other); break;
                }
            }
            catch (Exception e)
            {
                component.Fault(CallbackName(kind), e);
            }
        }
    }

    private static string CallbackName(PairEventKind kind) => kind switch
    {
        PairEventKind.ContactBegin => nameof(ICollisionListener.OnContactBegin),
        PairEventKind.ContactStay => nameof(ICollisionListener.OnContactStay),
        PairEventKind.ContactEnd => nameof(ICollisionListener.OnContactEnd),
        PairEventKind.TriggerBegin => nameof(ITriggerListener.OnTriggerBegin),
        PairEventKind.TriggerStay => nameof(ITriggerListener.OnTriggerStay),
        _ => nameof(ITriggerListener.OnTriggerEnd),
    };

    public void Clear()
    {
        _contactPairs.Clear();
        TriggerPairs.Clear();
        _events.Clear();
        _colliderByShape.Clear();
    }
}
