using Engine.UI;
using static Engine.UI.LayoutMath;

namespace Engine.Tests.UI;

public class LayoutMathTests
{
    static (float[] offsets, float[] sizes) Along(Item[] items, float size, float pad, float spacing, bool expand, float align)
    {
        var o = new float[items.Length];
        var s = new float[items.Length];
        AlongAxis(items, size, pad, pad, spacing, expand, align, o, s);
        return (o, s);
    }

    public static TheoryData<Item[], float, bool, float, float[], float[]> Rows => new()
    {
        // items, container length, force expand, alignment -> offsets, sizes (padding 5, spacing 10)
        // Room for the preferred sizes and nothing flexible: aligned at the start, middle or end.
        { [new(10, 20, 0), new(10, 30, 0)], 100f, false, 0f, [5f, 35f], [20f, 30f] },
        { [new(10, 20, 0), new(10, 30, 0)], 100f, false, 0.5f, [20f, 50f], [20f, 30f] },
        { [new(10, 20, 0), new(10, 30, 0)], 100f, false, 1f, [35f, 65f], [20f, 30f] },
        // The surplus goes to the flexible child only.
        { [new(10, 20, 0), new(10, 30, 1)], 100f, false, 0f, [5f, 35f], [20f, 60f] },
        // Force expand makes every child flexible by at least 1.
        { [new(10, 20, 0), new(10, 30, 0)], 100f, true, 0f, [5f, 50f], [35f, 45f] },
        // Short of room: between minimum and preferred in the same proportion (halfway here).
        { [new(10, 20, 0), new(10, 30, 0)], 55f, false, 0f, [5f, 30f], [15f, 20f] },
        // Below the minimum the children keep their minimum and overflow.
        { [new(10, 20, 0), new(10, 30, 0)], 10f, false, 0f, [5f, 25f], [10f, 10f] },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void ARowSharesItsLength(Item[] items, float size, bool expand, float align, float[] offsets, float[] sizes)
    {
        var (o, s) = Along(items, size, 5f, 10f, expand, align);
        Assert.Equal(offsets, o.Select(v => MathF.Round(v, 3)).ToArray());
        Assert.Equal(sizes, s.Select(v => MathF.Round(v, 3)).ToArray());
    }

    [Fact]
    public void TotalsCountPaddingSpacingAndTheLargerOfMinAndPreferred()
    {
        var (min, pref, flex) = Totals([new(10, 5, 0), new(10, 30, 2)], 8f, 4f, false);
        Assert.Equal(32f, min);
        Assert.Equal(52f, pref);
        Assert.Equal(2f, flex);
    }

    [Theory]
    [InlineData(10f, 20f, 0f, false, 0f, 5f, 20f)]   // fixed child: its preferred size at the start
    [InlineData(10f, 20f, 0f, false, 0.5f, 20f, 20f)]
    [InlineData(10f, 20f, 1f, false, 0f, 5f, 50f)]   // flexible child fills the inner length
    [InlineData(10f, 20f, 0f, true, 1f, 5f, 50f)]
    [InlineData(80f, 90f, 0f, false, 0f, 5f, 80f)]   // never below its minimum
    public void ACrossAxisChildFillsOrKeepsItsSize(float min, float pref, float flex, bool expand, float align, float offset, float size)
    {
        var (o, s) = AcrossAxis(new Item(min, pref, flex), 60f, 5f, 5f, expand, align);
        Assert.Equal(offset, o, 3);
        Assert.Equal(size, s, 3);
    }

    [Theory]
    [InlineData(7, 100f, GridConstraint.Flexible, 0, true, 3, 3)]     // 30 + 5 spacing: three columns fit in 100
    [InlineData(2, 100f, GridConstraint.Flexible, 0, true, 2, 1)]
    [InlineData(7, 100f, GridConstraint.FixedColumnCount, 2, true, 2, 4)]
    [InlineData(7, 100f, GridConstraint.FixedRowCount, 2, true, 4, 2)]
    [InlineData(7, 100f, GridConstraint.Flexible, 0, false, 3, 3)]
    public void AGridPicksItsColumnsAndRows(int count, float width, GridConstraint constraint, int constraintCount, bool horizontalFirst, int columns, int rows)
    {
        var shape = GridShape(count, new Vector2(width, 100f), new Vector2(30f, 30f), new Vector2(5f, 5f), constraint, constraintCount, horizontalFirst);
        Assert.Equal((columns, rows), shape);
    }

    [Theory]
    [InlineData(4, true, 0, 1, 1)]
    [InlineData(4, true, 1, 1, 1)]
    [InlineData(0, true, 1, 2, 0)]
    [InlineData(0, true, 2, 0, 2)]
    [InlineData(0, true, 3, 2, 2)]
    [InlineData(4, false, 0, 1, 1)]
    [InlineData(5, false, 0, 1, 2)]
    public void GridCellsFillFromTheStartCorner(int index, bool horizontalFirst, int corner, int column, int row)
        => Assert.Equal((column, row), GridCell(index, 3, 3, horizontalFirst, corner));

    [Fact]
    public void CellsLengthAddsSpacingBetweenCells()
    {
        Assert.Equal(100f, CellsLength(3, 30f, 5f));
        Assert.Equal(0f, CellsLength(0, 30f, 5f));
    }
}
