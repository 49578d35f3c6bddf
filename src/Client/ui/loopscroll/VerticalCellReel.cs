using Engine;
using Engine.UI;

namespace Ext.UI.LoopGrid;

/// <summary>The loop scroll view that runs top to bottom; a grid on its content has a fixed column count.</summary>
public class VerticalCellReel : CellReel
{
    /// <summary>The object's vertical view, or null.</summary>
    public static VerticalCellReel? Create(SceneObject? go) => go?.GetComponent<VerticalCellReel>();

    /// <summary>Sets itself up when created.</summary>
    protected virtual void Awake() => initLoop();

    /// <inheritdoc/>
    protected override Vector2 axisVector(float v) => new(0, v);

    /// <inheritdoc/>
    protected override float viewExtent => viewport.sizeDelta.y;

    /// <inheritdoc/>
    protected override void initLoop()
    {
        axisSign = -1;
        setupCommon();
        if (content is not null && content.GetComponent<GridLayoutGroup>() is { } grid && grid.constraint != GridLayoutGroup.Constraint.FixedColumnCount)
            EngineLog.LogError("[VerticalCellReel] unsupported GridLayoutGroup constraint");
    }

    /// <inheritdoc/>
    public override bool IsFullFill() => content is not null && content.sizeDelta.y > viewport.sizeDelta.y;

    /// <inheritdoc/>
    protected override float axisComponent(Vector2 vector) => vector.y;

    /// <inheritdoc/>
    protected override bool syncCells(Bounds view, Bounds box) =>
        syncEnds(box.min.y + 1 - view.min.y, view.min.y - box.min.y, view.max.y - (box.max.y - 1), box.max.y - view.max.y);

    /// <inheritdoc/>
    protected override float cellExtent(RectTransform cell) => cellSizeAlong(cell, 1);

    /// <inheritdoc/>
    public override void ScrollToBottom()
    {
        float filled = fillBackwards();
        if (filled < 0 || content is null)
            return;
        Vector2 position = content.anchoredPosition;
        position.y = filled < viewExtent ? 0 : filled - viewExtent;
        content.anchoredPosition = position;
    }
}
