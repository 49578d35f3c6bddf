/*
 * Checks the quads that ImageMesh writes into a VertexHelper for simple, sliced, tiled and filled
 * images. A test starts from an empty VertexHelper, calls a builder with a rect and a UV range,
 * then reads the vertex and index counts or the expanded triangle stream. Stream fetches that list
 * and Distinct reduces one coordinate of it to sorted cut lines, so such checks say where the cuts
 * fall and not in which order the quads come. A quad counts four vertices but six stream entries,
 * so an index into the stream steps by 6 and one into the helper by 4.
 */
using Engine.UI;

namespace Engine.Tests.UI;

public class ImageMeshTests
{
    static readonly Color32 White = new(255, 255, 255, 255);
    static readonly Vector4 FullUv = new(0f, 0f, 1f, 1f);

    static List<UIVertex> Stream(VertexHelper vh)
    {
        var list = new List<UIVertex>();
        vh.GetUIVertexStream(list);
        return list;
    }

    /// <summary>
    /// Rounds to three decimals before removing duplicates, so that float noise does not split one
    /// cut line into two values. The result is ascending, and expected arrays must be written that
    /// way.
    /// </summary>
    static float[] Distinct(IEnumerable<float> values) => values.Select(v => MathF.Round(v, 3)).Distinct().OrderBy(v => v).ToArray();

    [Fact]
    public void SlicedGivesNineQuadsAlongTheBorderLines()
    {
        var vh = new VertexHelper();
        var inner = new Vector4(0.25f, 0.25f, 0.75f, 0.75f);
        // The border is left 10, bottom 5, right 20, top 15. The cuts therefore fall at x = 10 and
        // 100 - 20 = 80, and at y = 5 and 50 - 15 = 35, which gives 3 x 3 quads with 36 vertices
        // and 54 indices.
        ImageMesh.Sliced(vh, new Rect(0f, 0f, 100f, 50f), FullUv, inner, new Vector4(10f, 5f, 20f, 15f), true, White);
        Assert.Equal(36, vh.currentVertCount);
        Assert.Equal(54, vh.currentIndexCount);
        var s = Stream(vh);
        Assert.Equal(new[] { 0f, 10f, 80f, 100f }, Distinct(s.Select(v => v.position.x)));
        Assert.Equal(new[] { 0f, 5f, 35f, 50f }, Distinct(s.Select(v => v.position.y)));
        Assert.Equal(new[] { 0f, 0.25f, 0.75f, 1f }, Distinct(s.Select(v => v.uv0.x)));
        // The centre quad (the fifth, row by row from the bottom) maps the inner picture.
        Assert.Equal(new Vector2(0.25f, 0.25f), s[4 * 6].uv0);
        Assert.Equal(new Vector3(10f, 5f, 0f), s[4 * 6].position);
    }

    [Fact]
    public void SlicedWithoutFillCenterLeavesTheMiddleOut()
    {
        var vh = new VertexHelper();
        ImageMesh.Sliced(vh, new Rect(0f, 0f, 100f, 50f), FullUv, FullUv, new Vector4(10f, 10f, 10f, 10f), false, White);
        Assert.Equal(8 * 4, vh.currentVertCount);
        // The inner area runs from 10 to 90 across and 10 to 40 up. The half unit of margin leaves
        // out the vertices on those lines, which belong to the surrounding quads.
        Assert.DoesNotContain(Stream(vh), v => v.position.x > 10.5f && v.position.x < 89.5f && v.position.y > 10.5f && v.position.y < 39.5f);
    }

    [Fact]
    public void SlicedBordersShrinkInProportionInASmallRect()
    {
        var vh = new VertexHelper();
        // Left and right borders want 10 + 20 = 30 but the rect is 15 wide, so both are halved to
        // 5 and 10. The two cut lines then meet at x = 5, which is why only three distinct values
        // remain.
        ImageMesh.Sliced(vh, new Rect(0f, 0f, 15f, 100f), FullUv, FullUv, new Vector4(10f, 0f, 20f, 0f), true, White);
        Assert.Equal(new[] { 0f, 5f, 15f }, Distinct(Stream(vh).Select(v => v.position.x)));
    }

    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0f, 0f, 25f, 40f, 0.25f)]
    [InlineData(FillMethod.Horizontal, 1, 75f, 0f, 100f, 40f, 0.25f)]
    [InlineData(FillMethod.Vertical, 0, 0f, 0f, 100f, 10f, 0.25f)]
    [InlineData(FillMethod.Vertical, 1, 0f, 30f, 100f, 40f, 0.25f)]
    public void LinearFillsCutTheRectAndThePicture(FillMethod method, int origin, float x0, float y0, float x1, float y1, float amount)
    {
        var vh = new VertexHelper();
        // A quarter of the 100 width is 25 and a quarter of the 40 height is 10. Origin 0 keeps
        // the left or bottom part, origin 1 the right or top part.
        ImageMesh.Filled(vh, new Rect(0f, 0f, 100f, 40f), FullUv, method, amount, origin, true, White);
        var s = Stream(vh);
        Assert.Equal(6, s.Count);
        Assert.Equal(new[] { x0, x1 }, Distinct(s.Select(v => v.position.x)));
        Assert.Equal(new[] { y0, y1 }, Distinct(s.Select(v => v.position.y)));
        // The picture is cut with the rect and not squeezed into it: a fill from x = 75 to 100
        // shows u from 0.75 to 1. Vertical fills keep the whole u range.
        Assert.Equal(new[] { x0 / 100f, x1 / 100f }, Distinct(s.Select(v => v.uv0.x)));
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.1f, 1)]
    [InlineData(0.5f, 2)]
    [InlineData(0.8f, 4)]
    [InlineData(1f, 4)]
    public void Radial360GivesOneQuadPerQuarterReached(float amount, int quads)
    {
        var vh = new VertexHelper();
        ImageMesh.Filled(vh, new Rect(0f, 0f, 100f, 100f), FullUv, FillMethod.Radial360, amount, 0, true, White);
        // A quarter that is only partly swept still costs a whole quad: 0.8 of a turn is 3.2
        // quarters and gives four quads, while an amount of 0 writes nothing.
        Assert.Equal(quads * 4, vh.currentVertCount);
        Assert.Equal(quads * 6, vh.currentIndexCount);
    }

    [Theory]
    [InlineData(true, 0f, 50f)]   // clockwise from the bottom: the left half
    [InlineData(false, 50f, 100f)] // anticlockwise: the right half
    public void HalfARadial360FillCoversOneSide(bool clockwise, float xMin, float xMax)
    {
        var vh = new VertexHelper();
        ImageMesh.Filled(vh, new Rect(0f, 0f, 100f, 100f), FullUv, FillMethod.Radial360, 0.5f, 0, clockwise, White);
        var s = Stream(vh);
        Assert.All(s, v => Assert.InRange(v.position.x, xMin - 0.01f, xMax + 0.01f));
        // The range check above would also pass for a smaller shape, so the extremes must reach
        // both the centre line and the outer edge.
        Assert.Equal(new[] { xMin, xMax }, new[] { s.Min(v => v.position.x), s.Max(v => v.position.x) }.Select(v => MathF.Round(v, 3)).ToArray());
        Assert.All(s, v => Assert.Equal(v.position.x / 100f, v.uv0.x, 4));
    }

    [Fact]
    public void AnEighthOfRadial360EndsOnTheCornerDiagonal()
    {
        var vh = new VertexHelper();
        // An eighth of a turn is 45 degrees, which in a square rect points from the centre exactly
        // at the corner.
        ImageMesh.Filled(vh, new Rect(0f, 0f, 100f, 100f), FullUv, FillMethod.Radial360, 0.125f, 0, true, White);
        var s = Stream(vh);
        // Centre, bottom middle, and the bottom-left corner: a triangle.
        Assert.Contains(s, v => v.position.x == 50f && v.position.y == 50f);
        Assert.Contains(s, v => v.position.x == 50f && v.position.y == 0f);
        // The corner lies on the swept edge, so it is compared with a tolerance, unlike the two
        // points above.
        Assert.Contains(s, v => MathF.Abs(v.position.x) < 0.01f && MathF.Abs(v.position.y) < 0.01f);
    }

    [Fact]
    public void Radial90FromTheBottomLeftCornerCoversTheRectWhenFull()
    {
        var vh = new VertexHelper();
        ImageMesh.Filled(vh, new Rect(0f, 0f, 80f, 40f), FullUv, FillMethod.Radial90, 1f, 0, true, White);
        var s = Stream(vh);
        Assert.Equal(new[] { 0f, 80f }, Distinct(s.Select(v => v.position.x)));
        Assert.Equal(new[] { 0f, 40f }, Distinct(s.Select(v => v.position.y)));
    }

    [Fact]
    public void Radial180FromTheBottomGivesTwoQuarters()
    {
        var vh = new VertexHelper();
        ImageMesh.Filled(vh, new Rect(0f, 0f, 100f, 50f), FullUv, FillMethod.Radial180, 1f, 0, true, White);
        Assert.Equal(8, vh.currentVertCount);
        // The half turn is split at the middle of the bottom edge, so x = 50 shows up as a line
        // between the two quads.
        Assert.Equal(new[] { 0f, 50f, 100f }, Distinct(Stream(vh).Select(v => v.position.x)));
    }

    [Fact]
    public void TiledRepeatsAndCutsTheLastTile()
    {
        var vh = new VertexHelper();
        // Tiles of 30 x 20 in a 100 x 40 rect make columns of 30, 30, 30 and 10 and two full rows,
        // so eight quads.
        ImageMesh.Tiled(vh, new Rect(0f, 0f, 100f, 40f), FullUv, FullUv, default, new Vector2(30f, 20f), true, White);
        Assert.Equal(4 * 2 * 4, vh.currentVertCount);
        var s = Stream(vh);
        Assert.Equal(new[] { 0f, 30f, 60f, 90f, 100f }, Distinct(s.Select(v => v.position.x)));
        var last = s.Where(v => v.position.x == 100f).ToList();
        // The last column is 10 wide out of 30, so its right edge stops a third of the way through
        // the picture instead of squeezing a whole tile in.
        Assert.All(last, v => Assert.Equal(10f / 30f, v.uv0.x, 4));
    }

    [Fact]
    public void MeshStreamListsSixEntriesPerQuadInTheOrder012230()
    {
        var vh = new VertexHelper();
        ImageMesh.Simple(vh, new Rect(0f, 0f, 10f, 10f), FullUv, White);
        ImageMesh.Simple(vh, new Rect(20f, 0f, 10f, 10f), FullUv, White);
        var s = Stream(vh);
        Assert.Equal(12, s.Count);
        var v = new UIVertex();
        for (int q = 0; q < 2; q++)
        {
            int[] order = [0, 1, 2, 2, 3, 0];
            for (int k = 0; k < 6; k++)
            {
                // Vertex indices advance by 4 for a quad and stream entries by 6, so entry 6 * q +
                // k must equal vertex 4 * q + order[k].
                vh.PopulateUIVertex(ref v, 4 * q + order[k]);
                Assert.Equal(v.position, s[6 * q + k].position);
            }
        }
    }

    [Fact]
    public void AModifierWritesVerticesBackByIndex()
    {
        var vh = new VertexHelper();
        ImageMesh.Simple(vh, new Rect(0f, 0f, 10f, 10f), FullUv, White);
        var v = new UIVertex();
        vh.PopulateUIVertex(ref v, 2);
        v.position = new Vector3(v.position.x + 5f, v.position.y, 0f);
        vh.SetUIVertex(v, 2);
        var s = Stream(vh);
        // In the order 0, 1, 2, 2, 3, 0 the entries 2 and 3 both come from vertex 2, so the single
        // write from x = 10 to 15 must appear in both triangles.
        Assert.Equal(15f, s[2].position.x);
        Assert.Equal(15f, s[3].position.x);
    }
}
