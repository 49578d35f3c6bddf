namespace Engine.UI;

/// <summary>
/// The arithmetic of layout groups: how a row or column shares its length among children from their minimum,
/// preferred and flexible sizes, how children sit across it, and where grid cells go. Offsets are measured from the
/// container's start edge (left for x, top for y).
/// </summary>
public static class LayoutMath
{
    /// <summary>One child's layout sizes along an axis.</summary>
    public readonly record struct Item(float Min, float Preferred, float Flexible);

    /// <summary>Total minimum, preferred and flexible length of a row or column, padding and spacing included.</summary>
    public static (float min, float preferred, float flexible) Totals(ReadOnlySpan<Item> items, float paddingTotal, float spacing, bool forceExpand)
    {
        float min = paddingTotal, pref = paddingTotal, flex = 0f;
        for (int i = 0; i < items.Length; i++)
        {
            var it = items[i];
            min += it.Min;
            pref += Math.Max(it.Min, it.Preferred);
            flex += forceExpand ? Math.Max(it.Flexible, 1f) : it.Flexible;
        }
        if (items.Length > 1)
        {
            min += spacing * (items.Length - 1);
            pref += spacing * (items.Length - 1);
        }
        return (min, pref, flex);
    }

    /// <summary>
    /// Shares the length along a row or column: between minimum and preferred sizes when short of room, then the
    /// surplus to flexible children, else the block is placed by <paramref name="alignment"/> (0 start, 0.5 middle,
    /// 1 end). Writes each child's offset and size.
    /// </summary>
    public static void AlongAxis(ReadOnlySpan<Item> items, float size, float paddingStart, float paddingEnd, float spacing,
        bool forceExpand, float alignment, Span<float> offsets, Span<float> sizes)
    {
        var (totalMin, totalPref, totalFlex) = Totals(items, paddingStart + paddingEnd, spacing, forceExpand);
        float pos = paddingStart;
        float flexMultiplier = 0f;
        float surplus = size - totalPref;
        if (surplus > 0f)
        {
            if (totalFlex <= 0f)
                pos = paddingStart + (size - paddingStart - paddingEnd - (totalPref - paddingStart - paddingEnd)) * alignment;
            else
                flexMultiplier = surplus / totalFlex;
        }
        float lerp = 0f;
        if (totalMin != totalPref)
            lerp = Math.Clamp((size - totalMin) / (totalPref - totalMin), 0f, 1f);
        for (int i = 0; i < items.Length; i++)
        {
            var it = items[i];
            float flexible = forceExpand ? Math.Max(it.Flexible, 1f) : it.Flexible;
            float pref = Math.Max(it.Min, it.Preferred);
            float childSize = it.Min + (pref - it.Min) * lerp + flexible * flexMultiplier;
            offsets[i] = pos;
            sizes[i] = childSize;
            pos += childSize + spacing;
        }
    }

    /// <summary>
    /// A child's size and offset across a row or column: the inner length clamped between its minimum and (for a
    /// child that cannot flex) its preferred size, placed by <paramref name="alignment"/>.
    /// </summary>
    public static (float offset, float size) AcrossAxis(Item item, float size, float paddingStart, float paddingEnd,
        bool forceExpand, float alignment)
    {
        float inner = size - paddingStart - paddingEnd;
        float flexible = forceExpand ? Math.Max(item.Flexible, 1f) : item.Flexible;
        float max = flexible > 0f ? size : Math.Max(item.Min, item.Preferred);
        float childSize = Math.Clamp(inner, item.Min, Math.Max(item.Min, max));
        return (paddingStart + (inner - childSize) * alignment, childSize);
    }

    /// <summary>What fixes a grid's shape: nothing (as many columns as fit), a column count or a row count.</summary>
    public enum GridConstraint
    {
        Flexible = 0,
        FixedColumnCount = 1,
        FixedRowCount = 2,
    }

    /// <summary>
    /// Columns and rows a grid uses for <paramref name="count"/> children in a container of the given inner size.
    /// </summary>
    public static (int columns, int rows) GridShape(int count, Vector2 innerSize, Vector2 cellSize, Vector2 spacing,
        GridConstraint constraint, int constraintCount, bool horizontalFirst)
    {
        int columns, rows;
        int n = Math.Max(count, 1);
        switch (constraint)
        {
            case GridConstraint.FixedColumnCount:
                columns = Math.Max(1, constraintCount);
                rows = (n + columns - 1) / columns;
                break;
            case GridConstraint.FixedRowCount:
                rows = Math.Max(1, constraintCount);
                columns = (n + rows - 1) / rows;
                break;
            default:
                {
                    int fitX = cellSize.x + spacing.x <= 0f ? int.MaxValue
                        : Math.Max(1, (int)MathF.Floor((innerSize.x + spacing.x + 0.001f) / (cellSize.x + spacing.x)));
                    int fitY = cellSize.y + spacing.y <= 0f ? int.MaxValue
                        : Math.Max(1, (int)MathF.Floor((innerSize.y + spacing.y + 0.001f) / (cellSize.y + spacing.y)));
                    if (horizontalFirst)
                    {
                        columns = Math.Min(fitX, n);
                        rows = (n + columns - 1) / columns;
                    }
                    else
                    {
                        rows = Math.Min(fitY, n);
                        columns = (n + rows - 1) / rows;
                    }
                    break;
                }
        }
        return (columns, rows);
    }

    /// <summary>
    /// The cell (column, row) of child <paramref name="index"/>: filled along rows first or columns first from the
    /// start corner (0 upper left, 1 upper right, 2 lower left, 3 lower right).
    /// </summary>
    public static (int column, int row) GridCell(int index, int columns, int rows, bool horizontalFirst, int startCorner)
    {
        int column, row;
        if (horizontalFirst)
        {
            column = index % columns;
            row = index / columns;
        }
        else
        {
            row = index % rows;
            column = index / rows;
        }
        if ((startCorner & 1) == 1)
            column = columns - 1 - column;
        if ((startCorner & 2) == 2)
            row = rows - 1 - row;
        return (column, row);
    }

    /// <summary>Length of a run of cells: count times the cell plus the spacing between them.</summary>
    public static float CellsLength(int count, float cell, float spacing) => count <= 0 ? 0f : count * cell + (count - 1) * spacing;
}
