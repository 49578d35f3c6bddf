namespace Engine.UI;

/// <summary>A list without duplicates that adds, tests and removes in constant time (order of adding kept).</summary>
internal sealed class IndexedSet<T> where T : class
{
    private readonly List<T?> _items = [];
    private readonly Dictionary<T, int> _index = new(ReferenceEqualityComparer.Instance);
    private int _holes;

    public int Count => _index.Count;

    public bool AddUnique(T item)
    {
        if (_index.ContainsKey(item))
            return false;
        _index[item] = _items.Count;
        _items.Add(item);
        return true;
    }

    public bool Contains(T item) => _index.ContainsKey(item);

    public bool Remove(T item)
    {
        if (!_index.Remove(item, out int at))
            return false;
        _items[at] = null;
        _holes++;
        if (_index.Count == 0)
        {
            _items.Clear();
            _holes = 0;
        }
        else if (_holes > 32 && _holes > _index.Count)
        {
            Compact();
        }
        return true;
    }

    /// <summary>Slots in use, holes left by removals included (the holes are squeezed out once they outnumber the items).</summary>
    internal int Slots => _items.Count;

    // Squeezes out the holes in place, keeping the order: a set whose items come and go all the time (the graphics of
    // pooled list cells) would otherwise grow without end and make every walk over it longer.
    private void Compact()
    {
        int kept = 0;
        for (int i = 0; i < _items.Count; i++)
        {
            T? item = _items[i];
            if (item is null)
                continue;
            _items[kept] = item;
            _index[item] = kept;
            kept++;
        }
        _items.RemoveRange(kept, _items.Count - kept);
        _holes = 0;
    }

    /// <summary>Moves every item, in order, to the list and empties the set.</summary>
    public void MoveTo(List<T> into)
    {
        foreach (T? item in _items)
        {
            if (item is not null)
                into.Add(item);
        }
        Clear();
    }

    /// <summary>Copies the items, in order, to the list.</summary>
    public void CopyTo(List<T> into)
    {
        foreach (T? item in _items)
        {
            if (item is not null)
                into.Add(item);
        }
    }

    public void Clear()
    {
        _items.Clear();
        _index.Clear();
        _holes = 0;
    }
}
