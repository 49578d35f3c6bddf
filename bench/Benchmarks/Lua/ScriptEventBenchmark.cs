using BenchmarkDotNet.Attributes;
using Client.Script;
using LuaBinding;

namespace Benchmarks.Lua;

/// <summary>
/// One host event with nine values (the id, numbers and texts) delivered to the scripts' one Lua handler through
/// <see cref="ScriptEventBridge"/>, beside the same call written with KeraLua's API on a registry reference: push the
/// nine values, protected call. The values are boxed once, as the host's senders hold them; the row is per event.
/// </summary>
[MemoryDiagnoser]
public class ScriptEventBenchmark
{
    private const string Handler = "count = 0 function handler(id, a, b, c, d, e, f, g, h) count = count + 1 end";

    private static readonly object Id = 917, Big = 9_007_199_254_740_993L, Half = 0.5, Two = 2, Tip = "tip", Name = "name";

    private LuaState _state = null!;
    private KeraLua.Lua _kera = null!;
    private int _keraHandler, _stateHandler;

    [GlobalSetup]
    public void Setup()
    {
        _state = new LuaState();
        _state.DoString(Handler);
        LuaCallMgr.RegisterHandle(_state.GetFunction("handler"));
        ScriptEventBridge.Register(new ScriptEventSink());

        _stateHandler = HandBinding.RefGlobal(_state.MainState, "handler");

        _kera = new KeraLua.Lua();
        _kera.DoString(Handler);
        _kera.GetGlobal("handler");
        _keraHandler = _kera.Ref(KeraLua.LuaRegistry.Index);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        ScriptEventBridge.Release();
        LuaCallMgr.Release();
        _state.Dispose();
        _kera.Dispose();
    }

    [Benchmark(Baseline = true, Description = "9-value event: KeraLua push and pcall")]
    public void KeraLuaCall()
    {
        KeraLua.Lua l = _kera;
        l.RawGetInteger(KeraLua.LuaRegistry.Index, _keraHandler);
        l.PushInteger(917);
        l.PushInteger(9_007_199_254_740_993L);
        l.PushNumber(0.5);
        l.PushInteger(2);
        l.PushString("tip");
        l.PushString("name");
        l.PushInteger(2);
        l.PushNumber(0.5);
        l.PushString("tip");
        l.PCall(9, 0, 0);
    }

    [Benchmark(Description = "9-value event: raw pushes and lua_pcall on the confined state")]
    public unsafe void RawCallOnConfinedState()
    {
        IntPtr L = _state.MainState;
        LuaNative.lua_rawgeti(L, LuaNative.LUA_REGISTRYINDEX, _stateHandler);
        LuaNative.lua_pushinteger(L, 917);
        LuaNative.lua_pushinteger(L, 9_007_199_254_740_993L);
        LuaNative.lua_pushnumber(L, 0.5);
        LuaNative.lua_pushinteger(L, 2);
        LuaStack.Push(L, "tip");
        LuaStack.Push(L, "name");
        LuaNative.lua_pushinteger(L, 2);
        LuaNative.lua_pushnumber(L, 0.5);
        LuaStack.Push(L, "tip");
        if (LuaNative.lua_pcall(L, 9, 0, 0) != LuaNative.LUA_OK)
            LuaNative.lua_settop(L, -2);
    }

    [Benchmark(Description = "9-value event: ScriptEventBridge.Notify to the Lua handler")]
    public void BridgeNotify() => ScriptEventBridge.Notify(Id, Big, Half, Two, Tip, Name, Two, Half, Tip);
}
