using LuaBinding;
using static LuaBinding.LuaNative;

namespace Benchmarks.Lua;

/// <summary>
/// The Lua states the call benchmarks run in, each holding one loop of <c>n</c> calls per call shape and side:
/// the generated wrappers with the native trampolines (and the hand-written floor, in the same state), the same
/// wrappers raising their failures through Lua-side closures (no native trampoline), a KeraLua state with a
/// hand-registered delegate, and an NLua state calling the same target by reflection.
/// </summary>
internal sealed class LuaCallFixture : IDisposable
{
    /// <summary>Each call shape: the loop's name, the locals it reads per side, and one call.</summary>
    private static readonly (string Name, string Wrapper, string Floor, string NLua, string Call)[] Shapes =
    [
        ("add2", "local f = T.Add2", "local f = floor_add2", "local f = nlua_add2", "s = f(i, 2)"),
        ("add", "local f = T.Add", "local f = floor_add", "local f = nlua_add", "s = f(i, 2, 's')"),
        ("size", "local o = obj", "local o = fobj", "local o = target", "s = o:Size()"),
        ("psize", "local o = pobj", "local o = fobj", "local o = target", "s = o:Size()"),
        ("addi", "local o = obj", "local o = fobj", "local o = target", "s = o:AddI(i, 2, 's')"),
        ("swap", "local o, p = obj, obj2", "local o, p = fobj, fobj2", "local o, p = target, target2", "s = o:Swap(p)"),
        ("count", "local o = obj", "local o = fprop", "local o = target", "o.Count = o.Count + 1"),
    ];

    private readonly KeraLua.LuaFunction _keraAdd;
    private readonly int _floorCallback, _keraCallback;

    public LuaState State { get; }
    public LuaState Closures { get; }
    public KeraLua.Lua Kera { get; }
    public NLua.Lua NLua { get; }

    /// <summary>The generated adapter of the Lua callback that the script handed to the host.</summary>
    public LuaBenchCallback Adapter { get; }

    /// <summary>The same callback held by NLua.</summary>
    public NLua.LuaFunction NLuaCallback { get; }

    public LuaCallFixture(int n)
    {
        State = new LuaState();
        if (!State.UsesTrampoline)
            throw new InvalidOperationException("the native trampoline is not in use");
        HandBinding.Register(State.MainState);
        Prepare(State, n);
        Adapter = LuaBenchTarget.Held!;
        _floorCallback = HandBinding.RefGlobal(State.MainState, "callback");

        Closures = new LuaState(nativeTrampoline: false);
        Prepare(Closures, n);

        Kera = new KeraLua.Lua();
        _keraAdd = KeraAdd;
        Kera.Register("kera_add", _keraAdd);
        Kera.DoString(Loop("add2_kera", "local f = kera_add", "s = f(i, 2)", n) + "function callback(a, b, c) end");
        Kera.GetGlobal("callback");
        _keraCallback = Kera.Ref(KeraLua.LuaRegistry.Index);

        NLua = new NLua.Lua();
        NLua["target"] = new LuaBenchTarget();
        NLua["target2"] = new LuaBenchTarget();
        NLua.RegisterFunction("nlua_add2", typeof(LuaBenchTarget).GetMethod(nameof(LuaBenchTarget.Add2)));
        NLua.RegisterFunction("nlua_add", typeof(LuaBenchTarget).GetMethod(nameof(LuaBenchTarget.Add)));
        NLua.DoString(string.Concat(Shapes.Select(s => Loop(s.Name + "_nlua", s.NLua, s.Call, n))) + "function callback(a, b, c) end");
        NLuaCallback = NLua.GetFunction("callback");
    }

    private static void Prepare(LuaState state, int n)
    {
        state.SetDelegateAdapters(typeof(LuaBenchAdapters));
        Lua_Bench_Target.reg(state.MainState);
        Lua_Bench_PlainTarget.reg(state.MainState);
        lua_settop(state.MainState, 0);
        state.DoString("T = Bench.Target obj = T() obj2 = T() pobj = Bench.PlainTarget() function callback(a, b, c) end T.Hold(callback)\n"
            + string.Concat(Shapes.Select(s => Loop(s.Name + "_wrapper", s.Wrapper, s.Call, n)
                + (state.UsesTrampoline ? Loop(s.Name + "_floor", s.Floor, s.Call, n) : ""))));
    }

    private static string Loop(string name, string locals, string call, int n) =>
        $"function {name}() {locals} local s = 0 for i = 1, {n} do {call} end return s end\n";

    private static int KeraAdd(IntPtr p)
    {
        var l = KeraLua.Lua.FromIntPtr(p);
        l.PushNumber(LuaBenchTarget.Add2(l.ToNumber(1), l.ToNumber(2)));
        return 1;
    }

    /// <summary>The loop <paramref name="name"/> of a state.</summary>
    public static LuaFunction Function(LuaState state, string name) =>
        state.GetFunction(name) ?? throw new InvalidOperationException(name + " is missing");

    /// <summary>Runs one loop through the runtime's protected call; false when it raised.</summary>
    public static bool Run(LuaFunction loop)
    {
        loop.BeginPCall(out int e);
        bool ok = loop.PCall(0, e);
        loop.EndPCall(e);
        return ok;
    }

    /// <summary>Runs a loop once at setup, so a loop that raises (and would measure its error path) stops the run.</summary>
    public static void Check(LuaFunction? loop, string name)
    {
        if (loop is not null && !Run(loop))
            throw new InvalidOperationException(name + " raised an error");
    }

    /// <summary>Runs a KeraLua global loop; false when it raised.</summary>
    public bool RunKera(string name)
    {
        Kera.GetGlobal(name);
        return Kera.PCall(0, 0, 0) == KeraLua.LuaStatus.OK;
    }

    /// <summary>Calls the callback <paramref name="n"/> times through the raw API and a registry reference.</summary>
    public void FloorCallbacks(int n)
    {
        IntPtr L = State.MainState;
        for (int i = 0; i < n; i++)
            HandBinding.CallBack(L, _floorCallback, i, 0.5, true);
    }

    /// <summary>Calls the callback <paramref name="n"/> times through KeraLua's API and a registry reference.</summary>
    public void KeraCallbacks(int n)
    {
        KeraLua.Lua l = Kera;
        for (int i = 0; i < n; i++)
        {
            l.RawGetInteger(KeraLua.LuaRegistry.Index, _keraCallback);
            l.PushInteger(i);
            l.PushNumber(0.5);
            l.PushBoolean(true);
            l.PCall(3, 0, 0);
        }
    }

    public void Dispose()
    {
        State.Dispose();
        Closures.Dispose();
        Kera.Dispose();
        NLua.Dispose();
        HandBinding.Release();
    }
}
