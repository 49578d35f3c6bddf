using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>Which per-frame hook a <see cref="HookBucket"/> calls.</summary>
internal enum HookKind
{
    Update,
    LateUpdate,
    OnGUI,
    FixedUpdate,
}

/// <summary>
/// The enabled behaviours of one type that take one per-frame hook, in the order they joined, called by a loop
/// compiled once for the type: a direct call per behaviour, with no delegate and no reflection. Behaviours that join
/// wait in a queue until the next pass; one that leaves leaves a hole, squeezed out before the next pass; so hooks can
/// enable, disable and destroy behaviours while the pass runs.
/// </summary>
internal sealed class HookBucket
{
    private const int Pending = -2;

    private delegate void Loop(Behaviour?[] items, ref int index, int count);

    private readonly HookKind _kind;

    public HookKind Kind => _kind;
    private readonly Loop _loop;
    private readonly List<Behaviour> _joining = [];
    private Behaviour?[] _items = new Behaviour?[16];
    private int _count;
    private int _holes;
    internal bool _listed;

    public HookBucket(HookKind kind, MethodInfo method, int order = 0)
    {
        _kind = kind;
        _loop = Compile(method, kind);
        Order = order;
    }

    /// <summary>Where the type's hook runs among the others: lower first (<see cref="DefaultExecutionOrderAttribute"/>).</summary>
    public int Order { get; }

    public int Count => _count - _holes + _joining.Count;

    private ref int Slot(Behaviour b)
    {
        switch (_kind)
        {
            case HookKind.Update:
                return ref b._updateSlot;
            case HookKind.LateUpdate:
                return ref b._lateUpdateSlot;
            case HookKind.FixedUpdate:
                return ref b._fixedUpdateSlot;
            default:
                return ref b._guiSlot;
        }
    }

    public void Add(Behaviour behaviour)
    {
        ref int slot = ref Slot(behaviour);
        if (slot != -1)
            return;
        slot = Pending;
        _joining.Add(behaviour);
        if (!_listed)
        {
            _listed = true;
            FrameLists.Join(this);
        }
    }

    public void Remove(Behaviour behaviour)
    {
        ref int slot = ref Slot(behaviour);
        if (slot >= 0)
        {
            _items[slot] = null;
            _holes++;
        }
        else if (slot == Pending)
        {
            _joining.Remove(behaviour);
        }
        slot = -1;
    }

    /// <summary>Calls the hook on every behaviour of the bucket; one that throws is logged and the pass goes on.</summary>
    public void Invoke()
    {
        if (_holes > 0)
            Compact();
        if (_joining.Count > 0)
            Join();
        Behaviour?[] items = _items;
        int count = _count;
        int index = 0;
        while (index < count)
        {
            try
            {
                _loop(items, ref index, count);
            }
            catch (Exception e)
            {
                EngineLog.LogException(e);
                index++;
            }
        }
    }

    private void Join()
    {
        int needed = _count + _joining.Count;
        if (needed > _items.Length)
            Array.Resize(ref _items, Math.Max(needed, _items.Length * 2));
        foreach (Behaviour b in _joining)
        {
            _items[_count] = b;
            Slot(b) = _count++;
        }
        _joining.Clear();
    }

    private void Compact()
    {
        int write = 0;
        for (int read = 0; read < _count; read++)
        {
            Behaviour? b = _items[read];
            if (b is null)
                continue;
            if (write != read)
            {
                _items[write] = b;
                Slot(b) = write;
            }
            write++;
        }
        Array.Clear(_items, write, _count - write);
        _count = write;
        _holes = 0;
    }

    public void Clear()
    {
        for (int i = 0; i < _count; i++)
        {
            if (_items[i] is { } b)
                Slot(b) = -1;
        }
        foreach (Behaviour b in _joining)
            Slot(b) = -1;
        Array.Clear(_items, 0, _count);
        _joining.Clear();
        _count = 0;
        _holes = 0;
        _listed = false;
    }

    // Emits: while (index < count) { var b = items[index]; if (b != null) ((T)b).Method(); index++; }
    // The cast is Unsafe.As, so the loop reads nothing from a behaviour that its own hook does not read.
    // An OnGUI call first resets the GUI's colours, origin and layout, so each behaviour draws from a clean state.
    private static Loop Compile(MethodInfo method, HookKind kind)
    {
        Type type = method.DeclaringType!;
        var dm = new DynamicMethod($"{type.Name}.{method.Name}.Loop", typeof(void),
            [typeof(Behaviour?[]), typeof(int).MakeByRefType(), typeof(int)], typeof(HookBucket).Module, skipVisibility: true);
        MethodInfo cast = typeof(Unsafe).GetMethod(nameof(Unsafe.As), 1, [typeof(object)])!.MakeGenericMethod(type);
        ILGenerator il = dm.GetILGenerator();
        LocalBuilder item = il.DeclareLocal(typeof(Behaviour));
        Label check = il.DefineLabel();
        Label next = il.DefineLabel();
        Label end = il.DefineLabel();
        il.MarkLabel(check);
        il.Emit(OpCodes.Ldarg_1);
        il.Emit(OpCodes.Ldind_I4);
        il.Emit(OpCodes.Ldarg_2);
        il.Emit(OpCodes.Bge, end);
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Ldarg_1);
        il.Emit(OpCodes.Ldind_I4);
        il.Emit(OpCodes.Ldelem_Ref);
        il.Emit(OpCodes.Stloc, item);
        il.Emit(OpCodes.Ldloc, item);
        il.Emit(OpCodes.Brfalse, next);
        if (kind == HookKind.OnGUI)
            il.Emit(OpCodes.Call, typeof(GUIState).GetMethod(nameof(GUIState.BeginBehaviour))!);
        il.Emit(OpCodes.Ldloc, item);
        il.Emit(OpCodes.Call, cast);
        il.Emit(method.IsVirtual ? OpCodes.Callvirt : OpCodes.Call, method);
        il.MarkLabel(next);
        il.Emit(OpCodes.Ldarg_1);
        il.Emit(OpCodes.Ldarg_1);
        il.Emit(OpCodes.Ldind_I4);
        il.Emit(OpCodes.Ldc_I4_1);
        il.Emit(OpCodes.Add);
        il.Emit(OpCodes.Stind_I4);
        il.Emit(OpCodes.Br, check);
        il.MarkLabel(end);
        il.Emit(OpCodes.Ret);
        return dm.CreateDelegate<Loop>();
    }
}
