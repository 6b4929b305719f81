namespace DigRace.Platform.Presentation;

/// <summary>
/// The active members of one kind of drawable component in a scene, kept so the window host can walk
/// them every frame without searching. Order is not kept: removal swaps the last member in.
/// </summary>
public sealed class ActiveSet<T> where T : class
{
    private readonly List<T> _items = new();
    private readonly Dictionary<T, int> _indices = new(ReferenceEqualityComparer.Instance);

    public int Count => _items.Count;
    public T this[int index] => _items[index];

    internal void Add(T item)
    {
        if (_indices.ContainsKey(item)) return;
        _indices[item] = _items.Count;
        _items.Add(item);
    }

    internal void Remove(T item)
    {
        if (!_indices.Remove(item, out var index)) return;
        var last = _items.Count - 1;
        if (index != last)
        {
            var moved = _items[last];
            _items[index] = moved;
            _indices[moved] = index;
        }
        _items.RemoveAt(last);
    }
}
