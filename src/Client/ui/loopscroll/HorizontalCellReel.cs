/*
 * Supplies the x-axis half of the loop scrolling: the base class decides when to add or give back
 * cells, and the overrides here feed it widths, left and right edge gaps, and the leftward content
 * shift that offsets a column added at the start.
 */
using Engine;
using Engine.UI;

namespace Ext.UI.LoopGrid;

/// <summary>The loop scroll view that runs left to right; a grid on its content has a fixed row count.</summary>
public class HorizontalCellReel : CellReel
{
    /// <inheritdoc/>
    protected override Vector2 axisVector(float v) => new(-v, 0);

    /// <inheritdoc/>
    protected override float viewExtent => viewport.sizeDelta.x;

    /// <inheritdoc/>
    protected override void initLoop()
    {
        // Positive makes the base's jump to the start zero the content's x rather than its y.
        axisSign = 1;
        setupCommon();
        // Only logs: set-up still completes, and cellsPerRow takes the grid's constraintCount
        // whatever the constraint.
        if (content is not null && content.GetComponent<GridLayoutGroup>() is { } grid && grid.constraint != GridLayoutGroup.Constraint.FixedRowCount)
            EngineLog.LogError("[HorizontalCellReel] unsupported GridLayoutGroup constraint");
    }

    /// <inheritdoc/>
    public override bool IsFullFill() => content is not null && content.sizeDelta.x > viewport.sizeDelta.x;

    /// <inheritdoc/>
    protected override float axisComponent(Vector2 vector) => vector.x;

    /// <inheritdoc/>
    protected override bool syncCells(Bounds view, Bounds box) =>
        syncEnds(view.max.x - box.max.x, box.max.x - view.max.x, box.min.x - view.min.x, view.min.x - box.min.x);

    /// <inheritdoc/>
    protected override float cellExtent(RectTransform cell) => cellSizeAlong(cell, 0);

    /// <inheritdoc/>
    public override void ScrollToBottom()
    {
        float filled = fillBackwards();
        // −1 means the application isn't playing and no cell was touched, so the position stays
        // too.
        if (filled < 0 || content is null)
            return;
        Vector2 position = content.anchoredPosition;
        // Shifts left by the overflow: 500 filled in a 300 wide view gives −200.
        position.x = filled < viewExtent ? 0 : -(filled - viewExtent);
        content.anchoredPosition = position;
    }
}
