using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using LuaBinding;

namespace LuaBinding.Tests;

public enum Mode { Off = 0, On = 1, Auto = 2 }

public delegate void Tick(int id, double value);
public delegate void Done(int id);
public delegate int Compare(int a, int b);

public class Widget
{
    public string Name = "w";
    public int Count { get; set; }
    public int Id { get; } = 7;
    public Tick? onTick;
    public virtual string Hello() => "widget";
}

public class Button : Widget
{
    public override string Hello() => "button";
    public string Press() => "pressed " + Name;
}

/// <summary>Methods and a write-only property, no getter: its instances find their methods in a plain table.</summary>
public class Stamp
{
    public string Prefix { set => _prefix = value; }
    private string _prefix = "#";
    public string Mark(int n) => _prefix + n;
}

public class TimeStamp : Stamp
{
    public string Clock() => "12:00";
}

/// <summary>Adapters picked by signature.</summary>
public static class Adapters
{
    public static List<string> Calls { get; } = new();

    // Written as the generator writes them: numbers alone push and call outside a try block, a result is read
    // inside one.
    public static void Lua_Tick(LuaFunction f, int id, double value)
    {
        IntPtr L = f.BeginPCall(out int e);
        LuaStack.Push(L, id);
        LuaStack.Push(L, value);
        f.PCallDirect(2, e);
        f.EndPCallDirect(e);
    }

    public static void Lua_Done(LuaFunction f, int id)
    {
        IntPtr L = f.BeginPCall(out int e);
        LuaStack.Push(L, id);
        f.PCallDirect(1, e);
        f.EndPCallDirect(e);
    }

    public static int Lua_Compare(LuaFunction f, int a, int b)
    {
        IntPtr L = f.BeginPCall(out int e);
        LuaStack.Push(L, a);
        LuaStack.Push(L, b);
        f.PCallDirect(2, e);
        try
        {
            return LuaStack.CheckInt32(L, e + 1);
        }
        finally
        {
            f.EndPCall(e);
        }
    }
}

/// <summary>A state with the test types registered.</summary>
public sealed class TestLua : IDisposable
{
    public LuaState State { get; }
    public List<string> Errors { get; } = new();

    /// <summary>A state with the default native trampoline choice, or the one given.</summary>
    public TestLua(bool? nativeTrampoline = null)
    {
        State = nativeTrampoline is bool use ? new LuaState(use) : new LuaState();
        State.ErrorLog = Errors.Add;
        State.SetDelegateAdapters(typeof(Adapters));
        Lua_Test_Widget.reg(State.MainState);
        Lua_Test_UI_Button.reg(State.MainState);
        Lua_Probe.reg(State.MainState);
        Lua_Test_Stamp.reg(State.MainState);
        Lua_Test_TimeStamp.reg(State.MainState);
    }

    public object?[] Run(string chunk) => State.DoString(chunk);

    /// <summary>
    /// Gives the scripts of this state a global "raw" table of what scripts cannot do themselves, to reach the
    /// runtime's refusals behind them: raw.setmetatable(userdata, from) puts the real metatable of <c>from</c> on
    /// a userdata; raw.gc(object) runs the runtime's finalizer of a host object.
    /// </summary>
    public unsafe void InstallRawHelpers()
    {
        IntPtr L = State.MainState;
        LuaNative.lua_pushglobaltable(L);
        LuaStack.Push(L, "raw");
        LuaNative.lua_createtable(L, 0, 2);
        LuaStack.Push(L, "setmetatable");
        LuaNative.lua_pushcclosure(L, &RawSetMetatable, 0);
        LuaNative.lua_rawset(L, -3);
        LuaStack.Push(L, "gc");
        LuaNative.lua_pushcclosure(L, &RawGc, 0);
        LuaNative.lua_rawset(L, -3);
        LuaNative.lua_rawset(L, -3);
        LuaNative.lua_settop(L, -2);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int RawSetMetatable(IntPtr L)
    {
        if (LuaNative.lua_getmetatable(L, 2) != 0)
            LuaNative.lua_setmetatable(L, 1);
        return 0;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int RawGc(IntPtr L)
    {
        LuaState.FromPointer(L).Objects.Release(L, 1);
        return 0;
    }

    /// <summary>The number of functions in the registry, counted from the host.</summary>
    public long CountRegistryFunctions()
    {
        IntPtr L = State.MainState;
        int top = LuaNative.lua_gettop(L);
        long n = 0;
        LuaNative.lua_pushnil(L);
        while (LuaNative.lua_next(L, LuaNative.LUA_REGISTRYINDEX) != 0)
        {
            if (LuaNative.lua_type(L, -1) == LuaNative.LUA_TFUNCTION)
                n++;
            LuaNative.lua_settop(L, -2);
        }
        LuaNative.lua_settop(L, top);
        return n;
    }

    public T Eval<T>(string expr) => (T)Run("return " + expr)[0]!;

    /// <summary>Runs a chunk in pcall and returns the error text (null when it succeeded).</summary>
    public string? ErrorOf(string chunk)
    {
        var r = Run("local ok, e = pcall(function() " + chunk + " end) if ok then return nil end return tostring(e)");
        return (string?)r[0];
    }

    public void Dispose() => State.Dispose();
}

public struct Vec3
{
    public float x, y, z;
    public Vec3(float x, float y, float z) { this.x = x; this.y = y; this.z = z; }
}

/// <summary>Reads and pushes the test vector as a value table.</summary>
public static class TestValues
{
    public static Vec3 CheckVec3(IntPtr L, int idx)
    {
        LuaStack.CheckVector3(L, idx, out var x, out var y, out var z);
        return new Vec3(x, y, z);
    }

    public static void PushVec3(IntPtr L, Vec3 v) => LuaStack.PushVector3(L, v.x, v.y, v.z);
}

/// <summary>Static members that report what they received.</summary>
public static class Probe
{
    public static object? Got;
    public static List<string> Trace { get; } = new();
    public static Tick? Stored;
    public static Done? StoredDone;

    public static int Level { get; set; }
    public static int Version => 3;

    public static int Int(int v) { Got = v; return v; }
    public static long Long(long v) { Got = v; return v; }
    public static float Float(float v) { Got = v; return v; }
    public static byte Byte(byte v) { Got = v; return v; }
    public static bool Bool(bool v) { Got = v; return v; }
    public static string Str(string s) { Got = s; return s; }
    public static object Any(object o) { Got = o; return o; }
    public static Mode Enum(Mode m) { Got = m; return m; }
    public static double Half() => 1.5;
    public static double Three() => 3.0;
    public static float Third() => 1f / 3f;
    public static void Void() { Trace.Add("void"); }
    public static int Sum(params int[] xs) => xs.Sum();
    public static int Total(int[] xs) => xs?.Sum() ?? -1;
    public static string Join(string[] xs) => string.Join("|", xs);
    public static Widget Obj(Widget w) { Got = w; return w; }
    public static Widget Make(string name) => new() { Name = name };
    public static Widget Nothing() => null!;
    public static Button MakeButton(string name) => new() { Name = name };
    public static string TypeName(Type t) => t.Name;
    public static string Two(int a, string b) => a + ":" + b;
    public static string Opt(string a, int b = 7, bool c = false) => a + b + c;
    public static Vec3 Scale(Vec3 v, float k) => new(v.x * k, v.y * k, v.z * k);
    public static Vec3 MakeVec(float x, float y, float z) => new(x, y, z);
    public static void Throw() => throw new InvalidOperationException("boom");
    public static Widget ThrowWidget() => throw new InvalidOperationException("boom");

    public static string Open(string a) => "one:" + a;
    public static string Open(string a, int b) => "two:" + a + b;

    public static string Pick(int x) => "int";
    public static string Pick(string x) => "string";
    public static string Pick(bool x) => "bool";

    public static string Set(object v) => "object";
    public static string Set(string v) => "string";

    public static void Hold(Tick t) { Stored = t; }
    public static void HoldDone(Done d) { StoredDone = d; }
    public static void Fire(Done d) => d(5);
    public static int[] Sort(int[] a, Compare c) { Array.Sort(a, (x, y) => c(x, y)); return a; }
    public static LuaFunction Fn(LuaFunction f) { Got = f; return f; }
    public static void Keep(Tick t) { }
}

[LuaType(typeof(Widget), "Test.Widget")]
public static partial class Lua_Test_Widget { }

[LuaType(typeof(Button), "Test.UI.Button", Constructible = false)]
public static partial class Lua_Test_UI_Button { }

[LuaType(typeof(Probe), "Probe")]
public static partial class Lua_Probe { }

[LuaType(typeof(Stamp), "Test.Stamp")]
public static partial class Lua_Test_Stamp { }

[LuaType(typeof(TimeStamp), "Test.TimeStamp")]
public static partial class Lua_Test_TimeStamp { }
