/*
 * Computes exact pixel areas instead of sampling: each edge adds its height within a row, signed
 * by direction, to the accumulator cells it crosses, and Coverage turns those differences into
 * areas with one running sum. Add all contours before calling Coverage. The sum is not reset
 * between rows, so it relies on closed contours, whose downward and upward edges cancel within
 * each row.
 */
namespace ShapedFonts;

/// <summary>
/// Turns closed polygons (pixel units, y down) into an 8-bit coverage bitmap by accumulating each edge's signed
/// area per pixel and summing along the rows; overlapping shapes (a base and a mark touching it) clamp to full.
/// </summary>
internal sealed class CoverageRasterizer
{
    readonly int width, height;
    readonly float[] acc;

    public CoverageRasterizer(int width, int height)
    {
        this.width = width;
        this.height = height;
        // The spare cell takes the ia + 1 write of an edge in the last column of the last row; on
        // other rows that write lands in the next row's first cell.
        acc = new float[width * height + 1];
    }

    public void AddContour(IReadOnlyList<(float X, float Y)> points)
    {
        for (int i = 0; i < points.Count; i++)
        {
            var a = points[i];
            var b = points[(i + 1) % points.Count];
            Line(a.X, a.Y, b.X, b.Y);
        }
    }

    void Line(float x0, float y0, float x1, float y1)
    {
        // A horizontal edge adds no height and would divide by zero in the slope.
        if (y0 == y1)
            return;
        float dir = 1;
        if (y0 > y1)
        {
            dir = -1;
            (x0, x1) = (x1, x0);
            (y0, y1) = (y1, y0);
        }
        float dxdy = (x1 - x0) / (y1 - y0);
        float x = x0;
        // Moves the start along the slope to the top row: y0 = -2 with dxdy = 0.5 shifts x by 1.
        if (y0 < 0)
            x -= y0 * dxdy;
        int yEnd = Math.Min(height, (int)MathF.Ceiling(y1));
        for (int y = Math.Max(0, (int)MathF.Floor(y0)); y < yEnd; y++)
        {
            int row = y * width;
            float dy = MathF.Min(y + 1, y1) - MathF.Max(y, y0);
            float xNext = x + dxdy * dy;
            float d = dy * dir;
            float xa = MathF.Min(x, xNext), xb = MathF.Max(x, xNext);
            xa = Math.Clamp(xa, 0, width - 1);
            xb = Math.Clamp(xb, 0, width - 1);
            float xaFloor = MathF.Floor(xa);
            int ia = (int)xaFloor;
            float xbCeil = MathF.Ceiling(xb);
            int ib = (int)xbCeil;
            if (ib <= ia + 1)
            {
                // A vertical edge at x = 2.25 through a full row gives mid = 0.25: cell 2 gets
                // 0.75 and cell 3 gets 0.25, so the sum is 1 from there on.
                float mid = 0.5f * (x + xNext) - xaFloor;
                mid = Math.Clamp(mid, 0, 1);
                acc[row + ia] += d - d * mid;
                acc[row + ia + 1] += d * mid;
            }
            else
            {
                // The edge crosses several columns, so d is split by the area it uncovers in each:
                // from x = 0.5 to 2.5 with d = 1, the four cells get 0.0625, 0.4375, 0.4375 and
                // 0.0625.
                float s = 1 / (xb - xa);
                float fa = xa - xaFloor;
                float a0 = 0.5f * s * (1 - fa) * (1 - fa);
                float fb = xb - xbCeil + 1;
                float am = 0.5f * s * fb * fb;
                acc[row + ia] += d * a0;
                if (ib == ia + 2)
                {
                    acc[row + ia + 1] += d * (1 - a0 - am);
                }
                else
                {
                    float a1 = s * (1.5f - fa);
                    acc[row + ia + 1] += d * (a1 - a0);
                    for (int xi = ia + 2; xi < ib - 1; xi++)
                        acc[row + xi] += d * s;
                    float a2 = a1 + (ib - ia - 3) * s;
                    acc[row + ib - 1] += d * (1 - a2 - am);
                }
                acc[row + ib] += d * am;
            }
            x = xNext;
        }
    }

    /// <summary>The coverage, row by row from the top.</summary>
    public byte[] Coverage()
    {
        var result = new byte[width * height];
        float sum = 0;
        for (int i = 0; i < result.Length; i++)
        {
            sum += acc[i];
            // Abs makes either winding direction fill.
            result[i] = (byte)MathF.Round(MathF.Min(1f, MathF.Abs(sum)) * 255f);
        }
        return result;
    }
}
