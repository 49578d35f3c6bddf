using BenchmarkDotNet.Attributes;
using Bindings;
using Client.Script;
using Engine;
using Engine.UI;
using LuaBinding;

namespace Benchmarks.Lua;

/// <summary>
/// A script filling a label through the app UI facade (find the row's text, set it) in a loop of <see cref="N"/>
/// calls, beside the same two steps written in C#, which a user would otherwise do in the host. Two texts alternate so
/// every set changes the label; the shaping runs later, at the canvas update, the same for both sides. Goal: Lua at most
/// 1.5x the C# row.
/// </summary>
[MemoryDiagnoser]
public class UiFacadeTextBenchmark
{
    private const string First = "Table 12 · ₹500";
    private const string Second = "मेज़ 12 · ₹500";

    private LuaState _state = null!;
    private LuaFunction _fill = null!;
    private Transform _row = null!;

    [Params(2_000)]
    public int N { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _state = new LuaState();
        LuaBindLists.Start(_state, null);
        var row = new SceneObject("row", typeof(RectTransform));
        var label = new SceneObject("label", typeof(RectTransform));
        label.transform.SetParent(row.transform, false);
        label.AddComponent<Text>();
        _row = row.transform;
        _state.DoString($$"""
            function bind(r) row = r end
            function fill()
              local find, a, b = OrvAppUICSToLua.getChildText, '{{First}}', '{{Second}}'
              for i = 1, {{N}} do find(row).text = (i % 2 == 0) and a or b end
              return true
            end
            """);
        _state.GetFunction("bind")!.Call(_row);
        _fill = LuaCallFixture.Function(_state, "fill");
        LuaCallFixture.Check(_fill, "fill");
    }

    [GlobalCleanup]
    public void Cleanup() => _state.Dispose();

    [Benchmark(Baseline = true, Description = "getChildText(row).text = s from C#")]
    public void FromCSharp()
    {
        for (int i = 1; i <= N; i++)
            OrvAppUICSToLua.getChildText(_row)!.text = i % 2 == 0 ? First : Second;
    }

    [Benchmark(Description = "OrvAppUICSToLua.getChildText(row).text = s from Lua")]
    public bool FromLua() => LuaCallFixture.Run(_fill);
}
