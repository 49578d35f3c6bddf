using BenchmarkDotNet.Attributes;
using Engine;
using Engine.UI;

namespace Benchmarks.UI;

/// <summary>
/// What a user would write instead of layout groups: every panel, row and widget of the screen placed by hand with
/// the same arithmetic as the groups (grid cells, padding and spacing; fixed widget sizes, no measuring).
/// </summary>
internal static class HandLayout
{
    public static void Place(UIBenchScreen.Screen screen, Vector2 cell)
    {
        float rowWidth = cell.x - 4f;
        float rowHeight = (cell.y - 4f - (UIBenchScreen.RowsPerPanel - 1)) / UIBenchScreen.RowsPerPanel;
        int k = 0;
        for (int p = 0; p < screen.Panels.Count; p++)
        {
            RectTransform panel = screen.Panels[p];
            panel.SetInsetAndSizeFromParentEdge(RectTransform.Edge.Left, 8f + p % 5 * (cell.x + 6f), cell.x);
            panel.SetInsetAndSizeFromParentEdge(RectTransform.Edge.Top, 8f + p / 5 * (cell.y + 4f), cell.y);
            for (int r = 0; r < UIBenchScreen.RowsPerPanel; r++)
            {
                RectTransform row = screen.Rows[p * UIBenchScreen.RowsPerPanel + r];
                row.SetInsetAndSizeFromParentEdge(RectTransform.Edge.Left, 2f, rowWidth);
                row.SetInsetAndSizeFromParentEdge(RectTransform.Edge.Top, 2f + r * (rowHeight + 1f), rowHeight);
                float x = 0f;
                for (int i = 0; i <= UIBenchScreen.ImagesPerRow; i++)
                {
                    RectTransform widget = screen.Cells[k++];
                    float w = i < UIBenchScreen.ImagesPerRow ? 14f : 60f;
                    widget.SetInsetAndSizeFromParentEdge(RectTransform.Edge.Left, x, w);
                    widget.SetInsetAndSizeFromParentEdge(RectTransform.Edge.Top, 0f, rowHeight);
                    x += w + 2f;
                }
            }
        }
    }
}

/// <summary>The screen of N widgets both layout classes rebuild.</summary>
public abstract class UILayoutBenchmarksBase
{
    [Params(500, 2_000, 8_000, 32_000)]
    public int N { get; set; }

    private protected UIBenchScreen.Screen LayoutScreen { get; private set; } = null!;

    [GlobalSetup]
    public void Setup()
    {
        EngineRuntime.ResetForTests();
        Engine.Screen.ReportSize(1280, 720);
        LayoutScreen = UIBenchScreen.Build(N);
    }

    [GlobalCleanup]
    public void Cleanup() => EngineRuntime.ResetForTests();
}

/// <summary>
/// A layout rebuild of the screen of N widgets asked for when nothing changed since the last one (the rebuilder finds
/// the root clean and skips it), against placing every rect by hand at the same sizes.
/// </summary>
[MemoryDiagnoser]
public class UILayoutRebuildBenchmarks : UILayoutBenchmarksBase
{
    private static readonly Vector2 Cell = new(250f, 175f);

    [Benchmark(Baseline = true, Description = "N widgets placed by hand, sizes unchanged")]
    public void HandPlacedSameSizes() => HandLayout.Place(LayoutScreen, Cell);

    [Benchmark(Description = "N widgets: layout groups rebuilt, nothing changed")]
    public void LayoutRebuildNothingChanged() => LayoutRebuilder.ForceRebuildLayoutImmediate(LayoutScreen.Root);
}

/// <summary>
/// A full layout rebuild of the screen of N widgets after the grid's cells changed size (every panel, row and widget
/// resized or moved, alternating between two sizes), against placing every rect by hand at the alternating sizes.
/// </summary>
[MemoryDiagnoser]
public class UILayoutResizeBenchmarks : UILayoutBenchmarksBase
{
    private static readonly Vector2 Large = new(250f, 175f), Small = new(240f, 170f);
    private GridLayoutGroup? _grid;
    private bool _flip;

    [Benchmark(Baseline = true, Description = "N widgets placed by hand, sizes alternating")]
    public void HandPlacedAlternatingSizes()
    {
        _flip = !_flip;
        HandLayout.Place(LayoutScreen, _flip ? Small : Large);
    }

    [Benchmark(Description = "N widgets: layout groups rebuilt after the grid's cells resized")]
    public void LayoutRebuildAfterResize()
    {
        _flip = !_flip;
        (_grid ??= LayoutScreen.Root.GetComponent<GridLayoutGroup>()!).cellSize = _flip ? Small : Large;
        LayoutRebuilder.ForceRebuildLayoutImmediate(LayoutScreen.Root);
    }
}
