using BenchmarkDotNet.Attributes;
using Bindings;
using Engine;
using Engine.UI;
using LuaBinding;
using OrvUI;

namespace Benchmarks.UI;

/// <summary>
/// A jump of 10,000 rows in the recycling list in one frame, back and forth (each operation is one jump), with the
/// script's update callback in C# or in Lua. The baseline is the catch-up one row per step, every step moving one
/// item and giving it its row; the list itself takes only the last step of each item, whose results are the same.
/// </summary>
[MemoryDiagnoser]
public class RecyclingListJumpBenchmarks
{
    private const int Items = 9;
    private const int Rows = 10_000;
    private const float Stride = 100f;

    [Params("host", "lua")]
    public string Callback { get; set; } = "host";

    private LuaState? _lua;
    private InfiniteScroll _list = null!;
    private StepwiseCatchUp _stepwise = null!;
    private bool _far;
    private int _sum;

    [GlobalSetup]
    public void Setup()
    {
        EngineRuntime.ResetForTests();
        Engine.Screen.ReportSize(800, 600);
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var view = new SceneObject("View", canvas.transform).AddComponent<RectTransform>();
        view.sizeDelta = new Vector2(200, 300);
        ScrollRect scroll = view.sceneObject.AddComponent<ScrollRect>();
        scroll.vertical = true;
        scroll.horizontal = false;
        var content = new SceneObject("Content", view).AddComponent<RectTransform>();
        var template = new SceneObject("Template", content).AddComponent<RectTransform>();
        template.sizeDelta = new Vector2(200, Stride);
        LimitScrollControl control = LimitScrollControl.Create(content.sceneObject);
        if (Callback == "lua")
        {
            _lua = new LuaState();
            LuaBindLists.Start(_lua, null);
            _lua.DoString("""
                rows = {}
                function onUpdate(slot, row, item) rows[slot] = row end
                function setup(list, template) list:Initilize(template, 9, 20000, nil, onUpdate) end
                """);
            _lua.GetFunction("setup")!.Invoke(control, template.sceneObject);
        }
        else
        {
            control.Initilize(template.sceneObject, Items, 2 * Rows, null, (slot, row, _) => _sum += slot ^ row);
        }
        _list = control.Scroll!;
        _stepwise = new StepwiseCatchUp(_list);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _lua?.Dispose();
        EngineRuntime.ResetForTests();
    }

    private float NextOffset() => (_far = !_far) ? -Stride * Rows : 0f;

    [Benchmark(Baseline = true, Description = "10,000-row jump, one step per row")]
    public int StepPerRow() => _stepwise.Recycle(NextOffset());

    [Benchmark(Description = "10,000-row jump, last step of each item")]
    public int LastStepOfEachItem()
    {
        _list.Recycle(NextOffset(), Stride);
        return _list.firstIndex;
    }

    /// <summary>The catch-up as a plain loop, one item moved and one update given per row passed.</summary>
    private sealed class StepwiseCatchUp(InfiniteScroll list)
    {
        private readonly List<RectTransform> _items = [.. list.Items];
        private float _front;
        private int _first;

        public int Recycle(float offset)
        {
            int n = _items.Count;
            while (offset - _front < -2 * Stride)
            {
                _front -= Stride;
                RectTransform item = _items[0];
                _items.RemoveAt(0);
                _items.Add(item);
                Place(item, Stride * n + Stride * _first);
                list.onUpdateItem?.Invoke(int.Parse(item.sceneObject.name), _first + n, item.sceneObject);
                _first++;
            }
            while (MathF.Round(offset) - MathF.Round(_front) > 0)
            {
                _front += Stride;
                RectTransform item = _items[n - 1];
                _items.RemoveAt(n - 1);
                _items.Insert(0, item);
                _first--;
                Place(item, Stride * _first);
                list.onUpdateItem?.Invoke(int.Parse(item.sceneObject.name), _first, item.sceneObject);
            }
            return _first;
        }

        private static void Place(RectTransform item, float along) =>
            item.anchoredPosition = new Vector2(item.anchoredPosition.x, -along);
    }
}
