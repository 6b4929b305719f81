namespace DigRace.Platform.Physics;

internal enum PairEventKind
{
    ContactBegin,
    ContactStay,
    ContactEnd,
    TriggerBegin,
    TriggerStay,
    TriggerEnd,
}

/// <summary>One callback pair to deliver: <see cref="A"/>'s object is told about <see cref="B"/> and the other way round.</summary>
internal readonly record struct PairEvent(PairEventKind Kind, Collider A, Collider B);

/// <summary>
/// Turns the touching shapes seen in each step into begin, stay and end per pair of objects. Shapes are
/// observed during and after the engine step; <see cref="Flush"/> then compares with the step before.
/// A pair that is not seen again ends, which covers removed and deactivated colliders too.
/// </summary>
/// <remarks>
/// The engine hands the shapes over in an order of its own (hash sets of its contacts, slots of its pair
/// table), so nothing here depends on it: each object is told about the other's collider that matters most
/// among all the shapes touching this step (a solid one before a trigger, then the first on its object), and
/// pairs that first meet in the same step are reported in the order of their objects' creation.
/// </remarks>
internal sealed class PairTracker
{
    private struct Pair
    {
        public long Key;
        public Collider A;
        public Collider B;
        public int LastSeen;
        public bool Reported;
    }

    /// <summary>Pairs tracked without growing: more than a race's machines and bot touch at once.</summary>
    public const int Capacity = 256;

    private readonly Dictionary<long, int> _index = new(Capacity);
    private Pair[] _pairs = new Pair[Capacity];
    private int _count;
    private int _step;

    public void BeginStep() => _step++;

    public void Observe(Collider a, Collider b)
    {
        var objectA = a.Object;
        var objectB = b.Object;
        if (objectA == objectB) return;
        if (objectA.CreationIndex > objectB.CreationIndex)
        {
            (a, b) = (b, a);
            (objectA, objectB) = (objectB, objectA);
        }
        var key = ((long)objectA.CreationIndex << 32) | (uint)objectB.CreationIndex;

        if (_index.TryGetValue(key, out var slot))
        {
            ref var pair = ref _pairs[slot];
            if (pair.LastSeen == _step)
            {
                pair.A = Telling(pair.A, a);
                pair.B = Telling(pair.B, b);
                return;
            }
            pair.LastSeen = _step;
            pair.A = a;
            pair.B = b;
            return;
        }

        if (_count == _pairs.Length) Array.Resize(ref _pairs, _count * 2);
        _pairs[_count] = new Pair { Key = key, A = a, B = b, LastSeen = _step };
        _index[key] = _count++;
    }

    /// <summary>
    /// Of two colliders of one object touching the same other object, the one that object is told about: a
    /// solid collider says more than a trigger (a drill's weapon hurts the parts in its volume, not their
    /// volumes), and among equals the one that came first on the object.
    /// </summary>
    private static Collider Telling(Collider kept, Collider seen)
    {
        if (kept == seen) return kept;
        if (kept.IsTrigger != seen.IsTrigger) return kept.IsTrigger ? seen : kept;
        var components = kept.Object.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] == kept) return kept;
            if (components[i] == seen) return seen;
        }
        return kept;
    }

    /// <summary>Adds this step's begin, stay and end events, in the order the pairs first met, and forgets ended pairs.</summary>
    public void Flush(List<PairEvent> events, PairEventKind begin, PairEventKind stay, PairEventKind end)
    {
        OrderNewPairs();
        var write = 0;
        for (var read = 0; read < _count; read++)
        {
            var pair = _pairs[read];
            if (pair.LastSeen != _step)
            {
                events.Add(new PairEvent(end, pair.A, pair.B));
                _index.Remove(pair.Key);
                continue;
            }
            events.Add(new PairEvent(pair.Reported ? stay : begin, pair.A, pair.B));
            pair.Reported = true;
            if (write != read) _index[pair.Key] = write;
            _pairs[write++] = pair;
        }
        Array.Clear(_pairs, write, _count - write);
        _count = write;
    }

    /// <summary>Pairs met for the first time this step go in the order of their objects' creation, not the engine's.</summary>
    private void OrderNewPairs()
    {
        var first = _count;
        while (first > 0 && !_pairs[first - 1].Reported) first--;
        if (_count - first < 2) return;
        // An insertion sort: a step meets few new pairs, and a library sort would allocate a comparison each step.
        for (var i = first + 1; i < _count; i++)
        {
            var pair = _pairs[i];
            var j = i - 1;
            for (; j >= first && _pairs[j].Key > pair.Key; j--) _pairs[j + 1] = _pairs[j];
            _pairs[j + 1] = pair;
        }
        for (var i = first; i < _count; i++) _index[_pairs[i].Key] = i;
    }

    public void Clear()
    {
        _index.Clear();
        Array.Clear(_pairs, 0, _count);
        _count = 0;
    }
}
