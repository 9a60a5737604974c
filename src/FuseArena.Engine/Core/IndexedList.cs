namespace FuseArena.Engine;

/// <summary>
/// An unordered list with constant-time removal: each item's place is remembered, and the last
/// item fills the hole. Used for registries that lose thousands of members in one clean-up frame.
/// </summary>
internal sealed class IndexedList<T> where T : class
{
    private readonly List<T> _items;
    private readonly Dictionary<T, int> _places;

    /// <summary>Room for this many members before the first growth.</summary>
    public IndexedList(int capacity = 0)
    {
        _items = new List<T>(capacity);
        _places = new Dictionary<T, int>(capacity, ReferenceEqualityComparer.Instance);
    }

    public int Count => _items.Count;

    public T this[int index] => _items[index];

    public IReadOnlyList<T> Items => _items;

    public void Add(T item)
    {
        if (_places.TryAdd(item, _items.Count))
        {
            _items.Add(item);
        }
    }

    public void Remove(T item)
    {
        if (!_places.Remove(item, out int i))
        {
            return;
        }
        int last = _items.Count - 1;
        if (i != last)
        {
            T moved = _items[last];
            _items[i] = moved;
            _places[moved] = i;
        }
        _items.RemoveAt(last);
    }
}
