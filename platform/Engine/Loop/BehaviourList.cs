namespace Engine;

/// <summary>
/// The behaviours that take one per-frame hook, in the order they joined. Removal leaves a hole that is squeezed out
/// before the next pass, and a behaviour added during a pass waits for the next one, so the hooks may change the list.
/// </summary>
internal sealed class BehaviourList
{
    private struct Entry
    {
        public Behaviour? Behaviour;
        public Action Call;
    }

    /// <summary>Which slot of the behaviour remembers its place in this list.</summary>
    public enum Kind
    {
        Update,
        LateUpdate,
        OnGUI,
    }

    private readonly Kind _kind;
    private Entry[] _entries = new Entry[64];
    private int _count;
    private int _holes;

    public BehaviourList(Kind kind) => _kind = kind;

    public int Count => _count - _holes;

    private ref int Slot(Behaviour b)
    {
        switch (_kind)
        {
            case Kind.Update:
                return ref b._updateSlot;
            case Kind.LateUpdate:
                return ref b._lateUpdateSlot;
            default:
                return ref b._guiSlot;
        }
    }

    public void Add(Behaviour behaviour, Action call)
    {
        ref int slot = ref Slot(behaviour);
        if (slot >= 0)
            return;
        if (_count == _entries.Length)
            Array.Resize(ref _entries, _entries.Length * 2);
        _entries[_count] = new Entry { Behaviour = behaviour, Call = call };
        slot = _count++;
    }

    public void Remove(Behaviour behaviour)
    {
        ref int slot = ref Slot(behaviour);
        if (slot < 0)
            return;
        _entries[slot].Behaviour = null;
        _entries[slot].Call = null!;
        slot = -1;
        _holes++;
    }

    /// <summary>Calls the hook of every behaviour in the list; one that throws is logged and the pass goes on.</summary>
    public void Invoke()
    {
        if (_holes > 0)
            Compact();
        int count = _count;
        Entry[] entries = _entries;
        int i = 0;
        while (i < count)
        {
            try
            {
                for (; i < count; i++)
                {
                    if (entries[i].Behaviour is not null)
                        entries[i].Call();
                }
            }
            catch (Exception e)
            {
                EngineLog.LogException(e);
                i++;
            }
        }
    }

    private void Compact()
    {
        int write = 0;
        for (int read = 0; read < _count; read++)
        {
            Behaviour? b = _entries[read].Behaviour;
            if (b is null)
                continue;
            if (write != read)
            {
                _entries[write] = _entries[read];
                Slot(b) = write;
            }
            write++;
        }
        Array.Clear(_entries, write, _count - write);
        _count = write;
        _holes = 0;
    }

    public void Clear()
    {
        for (int i = 0; i < _count; i++)
        {
            if (_entries[i].Behaviour is { } b)
                Slot(b) = -1;
        }
        Array.Clear(_entries, 0, _count);
        _count = 0;
        _holes = 0;
    }
}
