using LuaBinding;

namespace Benchmarks;

/// <summary>What the scripts call: static functions, instance methods, a property and a callback holder.</summary>
public class LuaBenchTarget
{
    public int Count { get; set; }
    public static double Add(double a, double b, string s) => a + b;
    public static double Add2(double a, double b) => a + b;
    public double AddI(double a, double b, string s) => a + b;
    public LuaBenchTarget? Peer;
    public LuaBenchTarget? Swap(LuaBenchTarget? other) => other;
    public int Size() => 3;
    public string? Name { get; set; }
    public static void Nothing() { }
    public static LuaBenchTarget? Kept;
    public static LuaBenchTarget? Keep() => Kept;
    public static LuaBenchCallback? Held;
    public static void Hold(LuaBenchCallback cb) => Held = cb;
}

/// <summary>A type with methods and no property or field: its instances find their methods in a plain table.</summary>
public class LuaBenchPlainTarget
{
    public int Size() => 3;
}

/// <summary>A host callback with three arguments.</summary>
public delegate void LuaBenchCallback(int a, double b, bool c);

/// <summary>The adapter of the benchmark's callback type, as the generator writes it for these argument kinds.</summary>
public static class LuaBenchAdapters
{
    public static void Lua_Benchmarks_LuaBenchCallback(LuaFunction ld, int a, double b, bool c)
    {
        IntPtr L = ld.BeginPCall(out int e);
        LuaStack.Push(L, a);
        LuaStack.Push(L, b);
        LuaStack.Push(L, c);
        ld.PCallDirect(3, e);
        ld.EndPCallDirect(e);
    }
}

[LuaType(typeof(LuaBenchTarget), "Bench.Target")]
public static partial class Lua_Bench_Target { }

[LuaType(typeof(LuaBenchPlainTarget), "Bench.PlainTarget")]
public static partial class Lua_Bench_PlainTarget { }
