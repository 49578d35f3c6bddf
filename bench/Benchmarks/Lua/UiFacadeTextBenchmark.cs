using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Bindings;
using Client.Script;
using Engine;
using Engine.UI;
using LuaBinding;
using OrvUI;

namespace Benchmarks.Lua;

/// <summary>
/// A script filling a label through the app UI facade (find the row's text with the facade, then set it) in a loop of
/// <see cref="N"/> calls, beside the same steps written in C#, which a user would otherwise do in the host. Two texts
/// alternate so every set changes the label. "plain" sets the text property (its layout and drawing come later, at
/// the canvas update, the same for both sides); "shaped" sets a Hindi text through the text widget, which shapes it
/// on the spot. Goal: Lua at most 1.5x the C# row of its group. The plain group also has the same two calls from Lua
/// through hand-written C functions (<see cref="HandUiBinding"/>): the floor of any binding of them.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
public class UiFacadeTextBenchmark
{
    private const string First = "Table 12 - 500";
    private const string Second = "Table 14 - 250";
    private const string HindiFirst = "मेज़ बारह पाँच सौ";
    private const string HindiSecond = "मेज़ चौदह ढाई सौ";

    private LuaState _state = null!;
    private LuaFunction _fill = null!, _shape = null!, _hand = null!;
    private Transform _row = null!;
    private OrvText _widget = null!;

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
        _widget = OrvText.Create(label);
        _state.DoString($$"""
            function bind(r, w) row, widget = r, w end
            function fill()
              local find, r, a, b = OrvAppUICSToLua.getChildText, row, '{{First}}', '{{Second}}'
              for i = 1, {{N}} do find(r).text = (i % 2 == 0) and a or b end
              return true
            end
            function shape()
              local find, r, w, a, b = OrvAppUICSToLua.getChildText, row, widget, '{{HindiFirst}}', '{{HindiSecond}}'
              for i = 1, {{N}} do
                if find(r) then w:SetText((i % 2 == 0) and a or b, 'in') end
              end
              return true
            end
            """);
        HandUiBinding.Register(_state.MainState, _row);
        _state.DoString($$"""
            function hand()
              local find, r, a, b = hand_getChildText, hand_row, '{{First}}', '{{Second}}'
              for i = 1, {{N}} do find(r).text = (i % 2 == 0) and a or b end
              return true
            end
            """);
        _hand = LuaCallFixture.Function(_state, "hand");
        LuaCallFixture.Check(_hand, "hand");
        _state.GetFunction("bind")!.Call(_row, _widget);
        _fill = LuaCallFixture.Function(_state, "fill");
        _shape = LuaCallFixture.Function(_state, "shape");
        LuaCallFixture.Check(_fill, "fill");
        LuaCallFixture.Check(_shape, "shape");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _state.Dispose();
        HandBinding.Release();
    }

    [BenchmarkCategory("plain"), Benchmark(Baseline = true, Description = "getChildText(row).text = s from C#")]
    public void PlainFromCSharp()
    {
        for (int i = 1; i <= N; i++)
            OrvAppUICSToLua.getChildText(_row)!.text = i % 2 == 0 ? First : Second;
    }

    [BenchmarkCategory("plain"), Benchmark(Description = "OrvAppUICSToLua.getChildText(row).text = s from Lua")]
    public bool PlainFromLua() => LuaCallFixture.Run(_fill);

    [BenchmarkCategory("plain"), Benchmark(Description = "the same from Lua through hand-written C functions")]
    public bool PlainFromLuaHandWritten() => LuaCallFixture.Run(_hand);

    [BenchmarkCategory("shaped"), Benchmark(Baseline = true, Description = "getChildText, then SetText(hindi, 'in') from C#")]
    public void ShapedFromCSharp()
    {
        for (int i = 1; i <= N; i++)
        {
            if (OrvAppUICSToLua.getChildText(_row) != null)
                _widget.SetText(i % 2 == 0 ? HindiFirst : HindiSecond, "in");
        }
    }

    [BenchmarkCategory("shaped"), Benchmark(Description = "getChildText, then widget:SetText(hindi, 'in') from Lua")]
    public bool ShapedFromLua() => LuaCallFixture.Run(_shape);
}
