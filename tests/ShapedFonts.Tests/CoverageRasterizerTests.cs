/*
 * Checks the rasterizer against boxes whose pixel coverage can be worked out by hand. Each test
 * adds closed contours to a new 6 by 6 raster, then reads single pixels from the finished byte
 * array, where 255 is full.
 */
namespace ShapedFonts.Tests;

public sealed class CoverageRasterizerTests
{
    static List<(float X, float Y)> Box(float x0, float y0, float x1, float y1, bool reversed = false)
    {
        // Reversing the corners keeps the outline but flips its winding, which is how the hole
        // below is made.
        var points = new List<(float X, float Y)> { (x0, y0), (x1, y0), (x1, y1), (x0, y1) };
        if (reversed)
            points.Reverse();
        return points;
    }

    /// <summary>
    /// The 6 is the raster width both tests use, so the two must change together; pixel (4, 2) is
    /// byte 2 * 6 + 4 = 16.
    /// </summary>
    static byte At(byte[] coverage, int x, int y) => coverage[y * 6 + x];

    [Theory]
    // A whole-pixel square: full inside, empty outside.
    [InlineData(1f, 1f, 4f, 4f, 2, 2, 255)]
    [InlineData(1f, 1f, 4f, 4f, 0, 0, 0)]
    [InlineData(1f, 1f, 4f, 4f, 4, 2, 0)]
    // Edges on half pixels cover half of the pixels they cross, a quarter at a corner.
    [InlineData(1.5f, 1f, 4f, 4f, 1, 2, 128)]
    [InlineData(1.5f, 1.5f, 4f, 4f, 1, 1, 64)]
    [InlineData(1f, 1f, 4f, 4.5f, 2, 4, 128)]
    public void CoverageIsTheAreaOfEachPixelInside(float x0, float y0, float x1, float y1, int x, int y, int expected)
    {
        var raster = new CoverageRasterizer(6, 6);
        raster.AddContour(Box(x0, y0, x1, y1));
        // Half of 255 is 127.5 and a quarter 63.75, so the expected 128 and 64 are rounded.
        Assert.Equal(expected, At(raster.Coverage(), x, y));
    }

    [Fact]
    public void AHoleWoundTheOtherWayIsEmptyAndOverlapsStayFull()
    {
        var raster = new CoverageRasterizer(6, 6);
        raster.AddContour(Box(0, 0, 6, 6));
        raster.AddContour(Box(2, 2, 4, 4, reversed: true));
        // This strip winds like the outer box and covers pixel (1, 3) a second time, which must
        // stay at 255.
        raster.AddContour(Box(0, 0, 2, 6));
        byte[] c = raster.Coverage();
        Assert.Equal(0, At(c, 3, 3));
        Assert.Equal(255, At(c, 1, 3));
        Assert.Equal(255, At(c, 5, 5));
    }
}
