namespace Engine.Rendering;

/// <summary>
/// The drawables of one frame in drawing order: gathered in hierarchy order, then sorted by draw order keeping the
/// hierarchy order among equals. Its buffers are reused, so a steady frame allocates nothing.
/// </summary>
public sealed class DrawList
{
    struct Entry
    {
        public IDrawable Drawable;
        public int Order;
        public int Sequence;
    }

    Entry[] _entries = new Entry[64];
    Entry[] _scratch = new Entry[64];
    int _count;

    /// <summary>Number of drawables gathered.</summary>
    public int Count => _count;

    /// <summary>Empties the list (keeping its buffers).</summary>
    public void Clear()
    {
        Array.Clear(_entries, 0, _count);
        _count = 0;
    }

    /// <summary>Adds a drawable after those already gathered.</summary>
    public void Add(IDrawable drawable)
    {
        if (_count == _entries.Length)
        {
            Array.Resize(ref _entries, _count * 2);
            _scratch = new Entry[_entries.Length];
        }
        int order;
        try
        {
            order = drawable.DrawOrder;
        }
        catch (Exception e)
        {
            EngineLog.LogException(e);
            order = 0;
        }
        _entries[_count] = new Entry { Drawable = drawable, Order = order, Sequence = _count };
        _count++;
    }

    /// <summary>The drawable at a position of the drawing order (valid after <see cref="Sort"/>).</summary>
    public IDrawable this[int index] => (uint)index < (uint)_count ? _entries[index].Drawable : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>Puts the drawables in drawing order: lower draw order first, gathering order among equals.</summary>
    public void Sort()
    {
        for (int i = 1; i < _count; i++)
        {
            if (Less(_entries[i], _entries[i - 1]))
            {
                MergeSort(0, _count);
                return;
            }
        }
    }

    /// <summary>
    /// Calls every drawable's <see cref="IDrawable.Draw"/> in order; one that throws is logged and the next one
    /// draws.
    /// </summary>
    public void DrawAll(IRenderBackend backend)
    {
        for (int i = 0; i < _count; i++)
        {
            try
            {
                _entries[i].Drawable.Draw(backend);
            }
            catch (Exception e)
            {
                EngineLog.LogException(e);
            }
        }
    }

    static bool Less(in Entry a, in Entry b) => a.Order < b.Order || (a.Order == b.Order && a.Sequence < b.Sequence);

    // Stable top-down merge sort over [start, end) using the scratch buffer, so sorting allocates nothing.
    void MergeSort(int start, int end)
    {
        if (end - start < 2)
            return;
        int mid = (start + end) / 2;
        MergeSort(start, mid);
        MergeSort(mid, end);
        int left = start, right = mid, target = start;
        while (left < mid && right < end)
            _scratch[target++] = Less(_entries[right], _entries[left]) ? _entries[right++] : _entries[left++];
        while (left < mid)
            _scratch[target++] = _entries[left++];
        while (right < end)
            _scratch[target++] = _entries[right++];
        Array.Copy(_scratch, start, _entries, start, end - start);
    }
}
