namespace Engine.UI;

/// <summary>
/// The quads of an image in its rectangle: simple, nine-slice, tiled and filled (horizontal, vertical, radial).
/// Picture coordinates come as (x min, y min, x max, y max); borders as (left, bottom, right, top) in local units.
/// </summary>
internal static class ImageMesh
{
    public static void Simple(VertexHelper vh, Rect r, Vector4 uv, Color32 color)
        => vh.AddQuad(new Vector2(r.xMin, r.yMin), new Vector2(r.xMax, r.yMax), color, new Vector2(uv.x, uv.y), new Vector2(uv.z, uv.w));

    /// <summary>Borders shrunk in proportion when the rectangle is smaller than both borders of an axis.</summary>
    public static Vector4 AdjustBorders(Vector4 border, Rect r)
    {
        float sx = border.x + border.z, sy = border.y + border.w;
        if (sx > r.width && sx > 0f)
        {
            float k = r.width / sx;
            border.x *= k;
            border.z *= k;
        }
        if (sy > r.height && sy > 0f)
        {
            float k = r.height / sy;
            border.y *= k;
            border.w *= k;
        }
        return border;
    }

    /// <summary>Nine quads, row by row from the bottom; the centre is left out without fill centre.</summary>
    public static void Sliced(VertexHelper vh, Rect r, Vector4 outer, Vector4 inner, Vector4 border, bool fillCenter, Color32 color)
    {
        border = AdjustBorders(border, r);
        Span<float> xs = [r.xMin, r.xMin + border.x, r.xMax - border.z, r.xMax];
        Span<float> ys = [r.yMin, r.yMin + border.y, r.yMax - border.w, r.yMax];
        Span<float> us = [outer.x, inner.x, inner.z, outer.z];
        Span<float> vs = [outer.y, inner.y, inner.w, outer.w];
        for (int y = 0; y < 3; y++)
        {
            for (int x = 0; x < 3; x++)
            {
                if (!fillCenter && x == 1 && y == 1)
                    continue;
                vh.AddQuad(new Vector2(xs[x], ys[y]), new Vector2(xs[x + 1], ys[y + 1]), color,
                    new Vector2(us[x], vs[y]), new Vector2(us[x + 1], vs[y + 1]));
            }
        }
    }

    /// <summary>
    /// The sprite's inner part repeated from the bottom-left corner of the area inside the border, the last tile in
    /// each row and column cut (with its picture coordinates cut to match); borders drawn as in nine-slice, stretched.
    /// </summary>
    public static void Tiled(VertexHelper vh, Rect r, Vector4 outer, Vector4 inner, Vector4 border, Vector2 tileSize, bool fillCenter, Color32 color)
    {
        border = AdjustBorders(border, r);
        float x0 = r.xMin + border.x, x1 = r.xMax - border.z;
        float y0 = r.yMin + border.y, y1 = r.yMax - border.w;
        float tw = tileSize.x > 0.001f ? tileSize.x : x1 - x0;
        float th = tileSize.y > 0.001f ? tileSize.y : y1 - y0;
        // Keep the count of tiles bounded for tiny tiles.
        const int MaxTiles = 10000;
        if (tw > 0f && th > 0f && (x1 - x0) / tw * ((y1 - y0) / th) > MaxTiles)
        {
            float k = MathF.Sqrt((x1 - x0) / tw * ((y1 - y0) / th) / MaxTiles);
            tw *= k;
            th *= k;
        }
        bool hasBorder = border.x + border.y + border.z + border.w > 0f;
        if (fillCenter && tw > 0f && th > 0f)
        {
            for (float y = y0; y < y1 - 0.0001f; y += th)
            {
                float yTop = MathF.Min(y + th, y1);
                float vTop = inner.y + (inner.w - inner.y) * ((yTop - y) / th);
                for (float x = x0; x < x1 - 0.0001f; x += tw)
                {
                    float xRight = MathF.Min(x + tw, x1);
                    float uRight = inner.x + (inner.z - inner.x) * ((xRight - x) / tw);
                    vh.AddQuad(new Vector2(x, y), new Vector2(xRight, yTop), color, new Vector2(inner.x, inner.y), new Vector2(uRight, vTop));
                }
            }
        }
        if (!hasBorder)
            return;
        // Edges: left and right run up the middle, bottom and top along it; corners last.
        if (tw > 0f && th > 0f)
        {
            for (float y = y0; y < y1 - 0.0001f; y += th)
            {
                float yTop = MathF.Min(y + th, y1);
                float vTop = inner.y + (inner.w - inner.y) * ((yTop - y) / th);
                if (border.x > 0f)
                    vh.AddQuad(new Vector2(r.xMin, y), new Vector2(x0, yTop), color, new Vector2(outer.x, inner.y), new Vector2(inner.x, vTop));
                if (border.z > 0f)
                    vh.AddQuad(new Vector2(x1, y), new Vector2(r.xMax, yTop), color, new Vector2(inner.z, inner.y), new Vector2(outer.z, vTop));
            }
            for (float x = x0; x < x1 - 0.0001f; x += tw)
            {
                float xRight = MathF.Min(x + tw, x1);
                float uRight = inner.x + (inner.z - inner.x) * ((xRight - x) / tw);
                if (border.y > 0f)
                    vh.AddQuad(new Vector2(x, r.yMin), new Vector2(xRight, y0), color, new Vector2(inner.x, outer.y), new Vector2(uRight, inner.y));
                if (border.w > 0f)
                    vh.AddQuad(new Vector2(x, y1), new Vector2(xRight, r.yMax), color, new Vector2(inner.x, inner.w), new Vector2(uRight, outer.w));
            }
        }
        if (border.x > 0f && border.y > 0f)
            vh.AddQuad(new Vector2(r.xMin, r.yMin), new Vector2(x0, y0), color, new Vector2(outer.x, outer.y), new Vector2(inner.x, inner.y));
        if (border.z > 0f && border.y > 0f)
            vh.AddQuad(new Vector2(x1, r.yMin), new Vector2(r.xMax, y0), color, new Vector2(inner.z, outer.y), new Vector2(outer.z, inner.y));
        if (border.x > 0f && border.w > 0f)
            vh.AddQuad(new Vector2(r.xMin, y1), new Vector2(x0, r.yMax), color, new Vector2(outer.x, inner.w), new Vector2(inner.x, outer.w));
        if (border.z > 0f && border.w > 0f)
            vh.AddQuad(new Vector2(x1, y1), new Vector2(r.xMax, r.yMax), color, new Vector2(inner.z, inner.w), new Vector2(outer.z, outer.w));
    }

    /// <summary>
    /// The filled part of the image. Horizontal: origin 0 left, 1 right. Vertical: 0 bottom, 1 top. Radial 90:
    /// the corner 0 bottom left, 1 top left, 2 top right, 3 bottom right. Radial 180: the edge 0 bottom, 1 left, 2 top,
    /// 3 right. Radial 360: the sweep starts towards 0 bottom, 1 right, 2 top, 3 left. Radial fills give one quad per
    /// quarter reached (a triangle repeats its last corner).
    /// </summary>
    public static void Filled(VertexHelper vh, Rect r, Vector4 uv, FillMethod method, float amount, int origin, bool clockwise, Color32 color)
    {
        amount = Math.Clamp(amount, 0f, 1f);
        if (amount <= 0f)
            return;
        switch (method)
        {
            case FillMethod.Horizontal:
                {
                    float w = r.width * amount, du = (uv.z - uv.x) * amount;
                    if (origin == 1)
                        vh.AddQuad(new Vector2(r.xMax - w, r.yMin), new Vector2(r.xMax, r.yMax), color, new Vector2(uv.z - du, uv.y), new Vector2(uv.z, uv.w));
                    else
                        vh.AddQuad(new Vector2(r.xMin, r.yMin), new Vector2(r.xMin + w, r.yMax), color, new Vector2(uv.x, uv.y), new Vector2(uv.x + du, uv.w));
                    return;
                }
            case FillMethod.Vertical:
                {
                    float h = r.height * amount, dv = (uv.w - uv.y) * amount;
                    if (origin == 1)
                        vh.AddQuad(new Vector2(r.xMin, r.yMax - h), new Vector2(r.xMax, r.yMax), color, new Vector2(uv.x, uv.w - dv), new Vector2(uv.z, uv.w));
                    else
                        vh.AddQuad(new Vector2(r.xMin, r.yMin), new Vector2(r.xMax, r.yMin + h), color, new Vector2(uv.x, uv.y), new Vector2(uv.z, uv.y + dv));
                    return;
                }
        }

        Vector2 center;
        Vector2 start;
        int quarters;
        switch (method)
        {
            case FillMethod.Radial90:
                {
                    origin &= 3;
                    center = origin switch { 0 => new Vector2(0f, 0f), 1 => new Vector2(0f, 1f), 2 => new Vector2(1f, 1f), _ => new Vector2(1f, 0f) };
                    var inX = new Vector2(center.x < 0.5f ? 1f : -1f, 0f);
                    var inY = new Vector2(0f, center.y < 0.5f ? 1f : -1f);
                    start = Approximately(Rotate(inY, clockwise), inX) ? inY : inX;
                    quarters = 1;
                    break;
                }
            case FillMethod.Radial180:
                {
                    origin &= 3;
                    center = origin switch { 0 => new Vector2(0.5f, 0f), 1 => new Vector2(0f, 0.5f), 2 => new Vector2(0.5f, 1f), _ => new Vector2(1f, 0.5f) };
                    var inward = origin switch { 0 => new Vector2(0f, 1f), 1 => new Vector2(1f, 0f), 2 => new Vector2(0f, -1f), _ => new Vector2(-1f, 0f) };
                    start = Rotate(inward, !clockwise);
                    quarters = 2;
                    break;
                }
            default:
                {
                    origin &= 3;
                    center = new Vector2(0.5f, 0.5f);
                    start = origin switch { 0 => new Vector2(0f, -1f), 1 => new Vector2(1f, 0f), 2 => new Vector2(0f, 1f), _ => new Vector2(-1f, 0f) };
                    quarters = 4;
                    break;
                }
        }

        float total = amount * quarters;
        var d0 = start;
        Span<Vector2> poly = stackalloc Vector2[4];
        Span<UIVertex> quad = stackalloc UIVertex[4];
        for (int q = 0; q < quarters; q++)
        {
            float f = Math.Clamp(total - q, 0f, 1f);
            var d1 = Rotate(d0, clockwise);
            if (f > 0f)
            {
                float e0 = Extent(center, d0), e1 = Extent(center, d1);
                var a = new Vector2(d0.x * e0, d0.y * e0);
                var b = new Vector2(d1.x * e1, d1.y * e1);
                // Corners in the quarter's own square: origin, end of the start axis, then where the sweep stops.
                poly[0] = new Vector2(0f, 0f);
                poly[1] = new Vector2(1f, 0f);
                if (f >= 1f)
                {
                    poly[2] = new Vector2(1f, 1f);
                    poly[3] = new Vector2(0f, 1f);
                }
                else
                {
                    float theta = f * MathF.PI / 2f;
                    float t = MathF.Tan(theta);
                    if (t <= 1f)
                    {
                        poly[2] = new Vector2(1f, t);
                        poly[3] = poly[2];
                    }
                    else
                    {
                        poly[2] = new Vector2(1f, 1f);
                        poly[3] = new Vector2(1f / t, 1f);
                    }
                }
                for (int i = 0; i < 4; i++)
                {
                    float nx = center.x + a.x * poly[i].x + b.x * poly[i].y;
                    float ny = center.y + a.y * poly[i].x + b.y * poly[i].y;
                    quad[i] = new UIVertex(new Vector3(r.xMin + r.width * nx, r.yMin + r.height * ny, 0f), color,
                        new Vector2(uv.x + (uv.z - uv.x) * nx, uv.y + (uv.w - uv.y) * ny));
                }
                vh.AddUIVertexQuad(quad);
            }
            d0 = d1;
        }
    }

    /// <summary>Turns an axis direction a quarter turn, clockwise (y up) or anticlockwise.</summary>
    static Vector2 Rotate(Vector2 d, bool clockwise) => clockwise ? new Vector2(d.y, -d.x) : new Vector2(-d.y, d.x);

    static bool Approximately(Vector2 a, Vector2 b) => MathF.Abs(a.x - b.x) < 1e-4f && MathF.Abs(a.y - b.y) < 1e-4f;

    /// <summary>Distance from the centre to the unit square's edge along an axis direction.</summary>
    static float Extent(Vector2 c, Vector2 d)
    {
        if (d.x > 0.5f) return 1f - c.x;
        if (d.x < -0.5f) return c.x;
        if (d.y > 0.5f) return 1f - c.y;
        return c.y;
    }
}
