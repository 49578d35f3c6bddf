using Engine;
using Engine.UI;
using Ext.UI.LoopGrid;

namespace Client.Tests.UI.LoopScroll;

/// <summary>
/// A loop grid on an 800x600 pointer screen: a 400-unit viewport (300 across) at (100, 100) with three cells of 50
/// along the axis per row (vertical: 3 columns of 100x50; horizontal: 3 rows of 50x100), a content sized by its
/// layout, a cell template holding an image and a pool root outside the canvas. Every cell-created and render call
/// is recorded.
/// </summary>
internal sealed class LoopGrid : IDisposable
{
    public const float View = 400, Cross = 300, Cell = 50;

    public readonly PointerScreen Screen = new();
    public readonly CellReel Reel;
    public readonly RectTransform Content;
    public readonly SceneObject Template;
    public readonly SceneObject Pool;
    public readonly bool Vertical;
    public readonly List<int> Created = [];
    public readonly List<(int Cell, int Index)> Rendered = [];
    public readonly Dictionary<int, int> IndexOf = [];

    private readonly Vector3[] _corners = new Vector3[4];

    public LoopGrid(bool vertical = true, int columns = 3, bool withTemplate = true)
    {
        Vertical = vertical;
        var view = new SceneObject("List", Screen.Root.transform);
        RectTransform rt = view.AddComponent<RectTransform>();
        rt.anchorMin = rt.anchorMax = rt.pivot = Vector2.zero;
        rt.anchoredPosition = new Vector2(100, 100);
        rt.sizeDelta = vertical ? new Vector2(Cross, View) : new Vector2(View, Cross);
        view.AddComponent<Image>();
        view.AddComponent<RectMask2D>();
        Reel = vertical ? view.AddComponent<VerticalCellReel>() : view.AddComponent<HorizontalCellReel>();

        var content = new SceneObject("Content", view.transform);
        Content = content.AddComponent<RectTransform>();
        Content.anchorMin = Content.anchorMax = Content.pivot = new Vector2(0, 1);
        Content.sizeDelta = vertical ? new Vector2(Cross, 0) : new Vector2(0, Cross);
        var grid = content.AddComponent<GridLayoutGroup>();
        grid.cellSize = vertical ? new Vector2(Cross / columns, Cell) : new Vector2(Cell, Cross / columns);
        grid.constraint = vertical ? GridLayoutGroup.Constraint.FixedColumnCount : GridLayoutGroup.Constraint.FixedRowCount;
        grid.constraintCount = columns;
        grid.startAxis = vertical ? GridLayoutGroup.Axis.Horizontal : GridLayoutGroup.Axis.Vertical;
        var fitter = content.AddComponent<ContentSizeFitter>();
        if (vertical)
            fitter.verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        else
            fitter.horizontalFit = ContentSizeFitter.FitMode.PreferredSize;

        var templates = new SceneObject("Templates");
        templates.SetActive(false);
        Template = new SceneObject("Item", templates.transform);
        Template.AddComponent<RectTransform>().sizeDelta = grid.cellSize;
        Template.AddComponent<Image>();
        Pool = new SceneObject("CellPool");

        Reel.content = Content;
        Reel.prefab = withTemplate ? Template : null;
        Reel.m_cachePool = Pool.transform;
        Reel.onInstanceFunc = (cell, id) => Created.Add(id);
        Reel.onRenderFunc = (id, index) =>
        {
            Rendered.Add((id, index));
            IndexOf[id] = index;
        };
        Reel.InitLoopRect();
        Canvas.ForceUpdateCanvases();
    }

    public void Frames(int count, double seconds = 1.0 / 60)
    {
        for (int i = 0; i < count; i++)
            Screen.Frame(seconds);
    }

    /// <summary>Runs frames until the content and its cells have stopped changing (at most ten seconds).</summary>
    public void Settle()
    {
        int still = 0;
        for (int i = 0; i < 600 && still < 3; i++)
        {
            var before = (Content.anchoredPosition, Reel.itemTypeStart, Reel.itemTypeEnd);
            Screen.Frame(1.0 / 60);
            bool moved = (Content.anchoredPosition - before.anchoredPosition).sqrMagnitude > 1e-6f
                || before.itemTypeStart != Reel.itemTypeStart || before.itemTypeEnd != Reel.itemTypeEnd;
            still = Reel.velocity == Vector2.zero && !moved ? still + 1 : 0;
        }
    }

    /// <summary>The span of a live cell along the axis, measured from the viewport's leading edge (top or left).</summary>
    public (float From, float To, float Across) Span(Transform cell)
    {
        ((RectTransform)cell).GetWorldCorners(_corners);
        Vector3 min = _corners[0], max = _corners[2];
        return Vertical
            ? (100 + View - max.y, 100 + View - min.y, min.x)
            : (min.x - 100, max.x - 100, -max.y);
    }

    /// <summary>The items the content's children show, in child order.</summary>
    public List<int> LiveIndexes()
    {
        var list = new List<int>();
        for (int i = 0; i < Content.childCount; i++)
            list.Add(IndexOf.GetValueOrDefault(Content.GetChild(i).sceneObject.GetInstanceID(), int.MinValue));
        return list;
    }

    /// <summary>The item of the first cell on the viewport's leading edge, or −1.</summary>
    public int Leading() => Visible().Where(c => c.From <= 0.5f).OrderBy(c => c.Across).Select(c => c.Index).DefaultIfEmpty(-1).First();

    /// <summary>The items whose cells reach into the viewport, with their spans.</summary>
    public IEnumerable<(int Index, float From, float To, float Across)> Visible()
    {
        for (int i = 0; i < Content.childCount; i++)
        {
            Transform child = Content.GetChild(i);
            var (from, to, across) = Span(child);
            if (to > 0.5f && from < View - 0.5f)
                yield return (IndexOf.GetValueOrDefault(child.sceneObject.GetInstanceID(), int.MinValue), from, to, across);
        }
    }

    public void Dispose() => Screen.Dispose();
}
