namespace Engine.UI;

/// <summary>
/// Lays its children out in a grid of equal cells, filled row by row (or column by column) from a start corner. The
/// number of columns comes from the constraint: as many as fit, a fixed number of columns, or a fixed number of rows.
/// </summary>
public class GridLayoutGroup : LayoutGroup
{
    /// <summary>The corner the first cell is in.</summary>
    public enum Corner
    {
        /// <summary>Upper left.</summary>
        UpperLeft = 0,

        /// <summary>Upper right.</summary>
        UpperRight = 1,

        /// <summary>Lower left.</summary>
        LowerLeft = 2,

        /// <summary>Lower right.</summary>
        LowerRight = 3,
    }

    /// <summary>The direction cells are filled first.</summary>
    public enum Axis
    {
        /// <summary>Along rows.</summary>
        Horizontal = 0,

        /// <summary>Along columns.</summary>
        Vertical = 1,
    }

    /// <summary>What fixes the grid's shape.</summary>
    public enum Constraint
    {
        /// <summary>As many columns (or rows) as fit.</summary>
        Flexible = 0,

        /// <summary>A fixed number of columns.</summary>
        FixedColumnCount = 1,

        /// <summary>A fixed number of rows.</summary>
        FixedRowCount = 2,
    }

    [SerializeField] private Corner m_StartCorner = Corner.UpperLeft;
    [SerializeField] private Axis m_StartAxis = Axis.Horizontal;
    [SerializeField] private Vector2 m_CellSize = new(100f, 100f);
    [SerializeField] private Vector2 m_Spacing = Vector2.zero;
    [SerializeField] private Constraint m_Constraint = Constraint.Flexible;
    [SerializeField] private int m_ConstraintCount = 2;

    /// <summary>The corner of the first cell.</summary>
    public Corner startCorner
    {
        get => m_StartCorner;
        set => SetProperty(ref m_StartCorner, value);
    }

    /// <summary>Whether rows or columns fill first.</summary>
    public Axis startAxis
    {
        get => m_StartAxis;
        set => SetProperty(ref m_StartAxis, value);
    }

    /// <summary>The size of every cell.</summary>
    public Vector2 cellSize
    {
        get => m_CellSize;
        set => SetProperty(ref m_CellSize, value);
    }

    /// <summary>The space between cells, across and down.</summary>
    public Vector2 spacing
    {
        get => m_Spacing;
        set => SetProperty(ref m_Spacing, value);
    }

    /// <summary>What fixes the grid's shape.</summary>
    public Constraint constraint
    {
        get => m_Constraint;
        set => SetProperty(ref m_Constraint, value);
    }

    /// <summary>The number of columns or rows the constraint fixes (at least 1).</summary>
    public int constraintCount
    {
        get => m_ConstraintCount;
        set => SetProperty(ref m_ConstraintCount, Math.Max(1, value));
    }

    /// <inheritdoc/>
    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        int count = rectChildren.Count;
        int minColumns, preferredColumns;
        if (m_Constraint == Constraint.FixedColumnCount)
        {
            minColumns = preferredColumns = m_ConstraintCount;
        }
        else if (m_Constraint == Constraint.FixedRowCount)
        {
            minColumns = preferredColumns = (int)MathF.Ceiling(count / (float)m_ConstraintCount - 0.001f);
        }
        else
        {
            minColumns = 1;
            preferredColumns = (int)MathF.Ceiling(MathF.Sqrt(count));
        }
        SetLayoutInputForAxis(
            paddingHorizontal + (m_CellSize.x + m_Spacing.x) * minColumns - m_Spacing.x,
            paddingHorizontal + (m_CellSize.x + m_Spacing.x) * preferredColumns - m_Spacing.x,
            -1f, 0);
    }

    /// <inheritdoc/>
    public override void CalculateLayoutInputVertical()
    {
        int count = rectChildren.Count;
        int minRows;
        if (m_Constraint == Constraint.FixedColumnCount)
        {
            minRows = (int)MathF.Ceiling(count / (float)m_ConstraintCount - 0.001f);
        }
        else if (m_Constraint == Constraint.FixedRowCount)
        {
            minRows = m_ConstraintCount;
        }
        else
        {
            float width = rectTransform.rect.width;
            int cellCountX = Math.Max(1, (int)MathF.Floor((width - paddingHorizontal + m_Spacing.x + 0.001f) / (m_CellSize.x + m_Spacing.x)));
            minRows = (int)MathF.Ceiling(count / (float)cellCountX);
        }
        float minSpace = paddingVertical + (m_CellSize.y + m_Spacing.y) * minRows - m_Spacing.y;
        SetLayoutInputForAxis(minSpace, minSpace, -1f, 1);
    }

    /// <inheritdoc/>
    public override void SetLayoutHorizontal() => SetCellsAlongAxis(0);

    /// <inheritdoc/>
    public override void SetLayoutVertical() => SetCellsAlongAxis(1);

    private void SetCellsAlongAxis(int axis)
    {
        List<RectTransform> children = rectChildren;
        int count = children.Count;
        if (axis == 0)
        {
            // Widths first: every cell is anchored to the upper left with the cell's size; places follow with heights.
            for (int i = 0; i < count; i++)
                SetCellSize(children[i]);
            return;
        }
        CellPlacement placement = PlanCells();
        for (int i = 0; i < count; i++)
            PlaceCell(placement, children[i], i);
    }

    /// <summary>The children the grid places, in cell order, as its last horizontal input calculation gathered them.</summary>
    internal List<RectTransform> cells => rectChildren;

    /// <summary>Where the cells go, worked out once from the rect, the cell count and the settings.</summary>
    internal readonly record struct CellPlacement(int CellsPerMainAxis, int ActualX, int ActualY, float StartX, float StartY);

    /// <summary>Anchors a cell to the upper left with the cell's size (the horizontal placing of one child).</summary>
    internal void SetCellSize(RectTransform child)
    {
        child.anchorMin = new Vector2(0f, 1f);
        child.anchorMax = new Vector2(0f, 1f);
        child.sizeDelta = m_CellSize;
    }

    /// <summary>Works out the grid's shape and start for placing its children along both axes.</summary>
    internal CellPlacement PlanCells()
    {
        int count = rectChildren.Count;
        Vector2 size = rectTransform.rect.size;
        int cellCountX = 1, cellCountY = 1;
        if (m_Constraint == Constraint.FixedColumnCount)
        {
            cellCountX = m_ConstraintCount;
            if (count > cellCountX)
                cellCountY = count / cellCountX + (count % cellCountX > 0 ? 1 : 0);
        }
        else if (m_Constraint == Constraint.FixedRowCount)
        {
            cellCountY = m_ConstraintCount;
            if (count > cellCountY)
                cellCountX = count / cellCountY + (count % cellCountY > 0 ? 1 : 0);
        }
        else
        {
            cellCountX = m_CellSize.x + m_Spacing.x <= 0f ? int.MaxValue
                : Math.Max(1, (int)MathF.Floor((size.x - paddingHorizontal + m_Spacing.x + 0.001f) / (m_CellSize.x + m_Spacing.x)));
            cellCountY = m_CellSize.y + m_Spacing.y <= 0f ? int.MaxValue
                : Math.Max(1, (int)MathF.Floor((size.y - paddingVertical + m_Spacing.y + 0.001f) / (m_CellSize.y + m_Spacing.y)));
        }
        int cellsPerMainAxis, actualX, actualY;
        if (m_StartAxis == Axis.Horizontal)
        {
            cellsPerMainAxis = cellCountX;
            actualX = Math.Clamp(cellCountX, 1, Math.Max(1, count));
            actualY = Math.Clamp(cellCountY, 1, Math.Max(1, (int)MathF.Ceiling(count / (float)cellsPerMainAxis)));
        }
        else
        {
            cellsPerMainAxis = cellCountY;
            actualY = Math.Clamp(cellCountY, 1, Math.Max(1, count));
            actualX = Math.Clamp(cellCountX, 1, Math.Max(1, (int)MathF.Ceiling(count / (float)cellsPerMainAxis)));
        }
        float requiredX = actualX * m_CellSize.x + (actualX - 1) * m_Spacing.x;
        float requiredY = actualY * m_CellSize.y + (actualY - 1) * m_Spacing.y;
        return new CellPlacement(cellsPerMainAxis, actualX, actualY, GetStartOffset(0, requiredX), GetStartOffset(1, requiredY));
    }

    /// <summary>Places child <paramref name="index"/> in its cell along both axes (the vertical placing of one child).</summary>
    internal void PlaceCell(in CellPlacement placement, RectTransform child, int index)
    {
        int px, py;
        if (m_StartAxis == Axis.Horizontal)
        {
            px = index % placement.CellsPerMainAxis;
            py = index / placement.CellsPerMainAxis;
        }
        else
        {
            px = index / placement.CellsPerMainAxis;
            py = index % placement.CellsPerMainAxis;
        }
        if ((int)m_StartCorner % 2 == 1)
            px = placement.ActualX - 1 - px;
        if ((int)m_StartCorner / 2 == 1)
            py = placement.ActualY - 1 - py;
        SetChildAlongAxis(child, 0, placement.StartX + (m_CellSize.x + m_Spacing.x) * px, m_CellSize.x);
        SetChildAlongAxis(child, 1, placement.StartY + (m_CellSize.y + m_Spacing.y) * py, m_CellSize.y);
    }
}
