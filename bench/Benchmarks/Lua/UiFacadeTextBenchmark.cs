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
/// through hand-written C functions (<see cref="HandUiBinding"/>): the floor of any binding of them. The "find" and
/// "set" groups take the two steps apart, each beside its own hand-written floor: the lookup alone, and the text set
/// alone on a label read once before the loop.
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
    private LuaFunction _find = null!, _handFind = null!, _set = null!, _handSet = null!;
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
            function hand_find()
              local find, r = hand_getChildText, hand_row
              for i = 1, {{N}} do local t = find(r) end
              return true
            end
            function find()
              local find, r = OrvAppUICSToLua.getChildText, row
              for i = 1, {{N}} do local t = find(r) end
              return true
            end
            function hand_set()
              local t, a, b = hand_getChildText(hand_row), '{{First}}', '{{Second}}'
              for i = 1, {{N}} do t.text = (i % 2 == 0) and a or b end
              return true
            end
            function set()
              local t, a, b = OrvAppUICSToLua.getChildText(row), '{{First}}', '{{Second}}'
              for i = 1, {{N}} do t.text = (i % 2 == 0) and a or b end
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
        (_handFind, _find, _handSet, _set) = (LuaCallFixture.Function(_state, "hand_find"), LuaCallFixture.Function(_state, "find"),
            LuaCallFixture.Function(_state, "hand_set"), LuaCallFixture.Function(_state, "set"));
        foreach (var (loop, name) in new[] { (_handFind, "hand_find"), (_find, "find"), (_handSet, "hand_set"), (_set, "set") })
            LuaCallFixture.Check(loop, name);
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

    [BenchmarkCategory("find"), Benchmark(Baseline = true, Description = "getChildText(row) from Lua through a hand-written C function")]
    public bool FindHandWritten() => LuaCallFixture.Run(_handFind);

    [BenchmarkCategory("find"), Benchmark(Description = "OrvAppUICSToLua.getChildText(row) from Lua")]
    public bool FindFromLua() => LuaCallFixture.Run(_find);

    [BenchmarkCategory("set"), Benchmark(Baseline = true, Description = "label.text = s from Lua through a hand-written __newindex")]
    public bool SetHandWritten() => LuaCallFixture.Run(_handSet);

    [BenchmarkCategory("set"), Benchmark(Description = "label.text = s from Lua through the generated setter")]
    public bool SetFromLua() => LuaCallFixture.Run(_set);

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
