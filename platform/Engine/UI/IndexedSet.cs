namespace Engine.UI;

/// <summary>A list without duplicates that adds, tests and removes in constant time (order of adding kept).</summary>
internal sealed class IndexedSet<T> where T : class
{
    private readonly List<T?> _items = [];
    private readonly Dictionary<T, int> _index = new(ReferenceEqualityComparer.Instance);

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
        if (_index.Count == 0)
        {
            _items.Clear();
        }
        return true;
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
    }
}
