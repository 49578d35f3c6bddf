using BenchmarkDotNet.Attributes;
using Engine;
using Engine.UI;

namespace Benchmarks.UI;

/// <summary>
/// A full layout rebuild of the 2,000-widget screen, against what a user would write instead of layout groups:
/// placing every rect by hand with the same arithmetic (fixed sizes, no measuring).
/// </summary>
[MemoryDiagnoser]
public class UILayoutBenchmarks
{
    private UIBenchScreen.Screen _screen = null!;

    [GlobalSetup]
    public void Setup()
    {
        EngineRuntime.ResetForTests();
        Engine.Screen.ReportSize(1280, 720);
        _screen = UIBenchScreen.Build();
        _grid = _screen.Root.GetComponent<GridLayoutGroup>()!;
    }

    [GlobalCleanup]
    public void Cleanup() => EngineRuntime.ResetForTests();

    [Benchmark(Baseline = true)]
    public void HandPlaced()
    {
        int k = 0;
        for (int p = 0; p < _screen.Panels.Count; p++)
        {
            RectTransform panel = _screen.Panels[p];
            panel.SetInsetAndSizeFromParentEdge(RectTransform.Edge.Left, 8f + p % 5 * 256f, 250f);
            panel.SetInsetAndSizeFromParentEdge(RectTransform.Edge.Top, 8f + p / 5 * 179f, 175f);
            for (int r = 0; r < UIBenchScreen.RowsPerPanel; r++)
            {
                RectTransform row = _screen.Rows[p * UIBenchScreen.RowsPerPanel + r];
                row.SetInsetAndSizeFromParentEdge(RectTransform.Edge.Left, 2f, 246f);
                row.SetInsetAndSizeFromParentEdge(RectTransform.Edge.Top, 2f + r * 17.1f, 16.1f);
                float x = 0f;
                for (int i = 0; i <= UIBenchScreen.ImagesPerRow; i++)
                {
                    RectTransform cell = _screen.Cells[k++];
                    float w = i < UIBenchScreen.ImagesPerRow ? 14f : 60f;
                    cell.SetInsetAndSizeFromParentEdge(RectTransform.Edge.Left, x, w);
                    cell.SetInsetAndSizeFromParentEdge(RectTransform.Edge.Top, 0f, 16.1f);
                    x += w + 2f;
                }
            }
        }
    }

    /// <summary>Every value is computed again; the rects mostly stay as they were.</summary>
    [Benchmark]
    public void FullLayoutRebuild() => LayoutRebuilder.ForceRebuildLayoutImmediate(_screen.Root);

    /// <summary>The grid's cells change size, so every panel, row and widget is resized or moved.</summary>
    [Benchmark]
    public void FullLayoutRebuildAfterResize()
    {
        _flip = !_flip;
        _grid.cellSize = _flip ? new Vector2(240f, 170f) : new Vector2(250f, 175f);
        LayoutRebuilder.ForceRebuildLayoutImmediate(_screen.Root);
    }

    private bool _flip;
    private GridLayoutGroup _grid = null!;
}
