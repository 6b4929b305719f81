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
            if (pair.LastSeen == _step) return;
            // The first shapes seen this step speak for the pair.
            pair.LastSeen = _step;
            pair.A = a;
            pair.B = b;
            return;
        }

        if (_count == _pairs.Length) Array.Resize(ref _pairs, _count * 2);
        _pairs[_count] = new Pair { Key = key, A = a, B = b, LastSeen = _step };
        _index[key] = _count++;
    }

    /// <summary>Adds this step's begin, stay and end events, in the order the pairs first met, and forgets ended pairs.</summary>
    public void Flush(List<PairEvent> events, PairEventKind begin, PairEventKind stay, PairEventKind end)
    {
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

    public void Clear()
    {
        _index.Clear();
        Array.Clear(_pairs, 0, _count);
        _count = 0;
    }
}
