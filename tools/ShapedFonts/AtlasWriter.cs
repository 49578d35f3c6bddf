using System.Text.Json;
using StbImageWriteSharp;

namespace ShapedFonts;

/// <summary>
/// Rasterises planned glyphs and writes the atlas: a greyscale PNG of coverage and a JSON file of metrics.
/// </summary>
/// <remarks>
/// The JSON (read by the engine's <c>Font.FromGlyphAtlas</c>) is one object: "name"; "size", the em size in pixels
/// the glyphs were drawn at; "ascent", "descent" (positive, below the baseline) and "lineGap" in pixels at that size;
/// "image", the PNG's file name beside it; and "glyphs", a list of objects with "codePoint", the glyph's rectangle in
/// the picture ("x", "y" from its top-left corner, "width", "height"), "left" (pixels from the pen to the bitmap's
/// left edge, negative for marks drawn over the glyph before), "top" (pixels from the baseline up to the bitmap's
/// top edge) and "advance" (pixels the pen moves on). A glyph with an empty rectangle draws nothing.
/// </remarks>
internal static class AtlasWriter
{
    const int AtlasWidth = 1024;
    const int Padding = 1;

    public static void Write(string outFolder, string baseName, string fontName, HarfBuzzSharp.Font font, int unitsPerEm,
        int size, IEnumerable<PlannedGlyph> glyphs)
    {
        float scale = size / (float)unitsPerEm;
        var bitmaps = new List<(PlannedGlyph G, int W, int H, int Left, int Top, byte[] Coverage)>();
        foreach (var g in glyphs)
        {
            var contours = Outlines(font, g.Parts, scale);
            var erased = Outlines(font, g.Erase, scale);
            var points = contours.SelectMany(c => c).ToList();
            if (points.Count == 0)
            {
                bitmaps.Add((g, 0, 0, 0, 0, []));
                continue;
            }
            int left = (int)MathF.Floor(points.Min(p => p.X)) - 1, top = (int)MathF.Floor(points.Min(p => p.Y)) - 1;
            int w = (int)MathF.Ceiling(points.Max(p => p.X)) - left + 2, h = (int)MathF.Ceiling(points.Max(p => p.Y)) - top + 2;
            byte[] coverage = Rasterize(contours, w, h, left, top);
            if (erased.Count > 0)
            {
                byte[] erase = Rasterize(erased, w, h, left, top);
                for (int i = 0; i < coverage.Length; i++)
                    coverage[i] = (byte)Math.Max(0, coverage[i] - erase[i]);
            }
            bitmaps.Add((g, w, h, left, -top, coverage));
        }

        // Shelves, tallest first.
        var order = bitmaps.OrderByDescending(b => b.H).ThenBy(b => b.G.CodePoint).ToList();
        var rects = new Dictionary<int, (int X, int Y)>();
        int x = Padding, y = Padding, shelf = 0;
        foreach (var b in order)
        {
            if (b.W == 0)
                continue;
            if (x + b.W + Padding > AtlasWidth)
            {
                x = Padding;
                y += shelf + Padding;
                shelf = 0;
            }
            rects[b.G.CodePoint] = (x, y);
            x += b.W + Padding;
            shelf = Math.Max(shelf, b.H);
        }
        int height = y + shelf + Padding;
        var pixels = new byte[AtlasWidth * height];
        foreach (var b in bitmaps)
        {
            if (b.W == 0)
                continue;
            var (rx, ry) = rects[b.G.CodePoint];
            for (int row = 0; row < b.H; row++)
                Buffer.BlockCopy(b.Coverage, row * b.W, pixels, (ry + row) * AtlasWidth + rx, b.W);
        }

        using (var png = File.Create(Path.Combine(outFolder, baseName + ".png")))
            new ImageWriter().WritePng(pixels, AtlasWidth, height, ColorComponents.Grey, png);

        font.TryGetHorizontalFontExtents(out var extents);
        var json = new
        {
            name = fontName,
            size,
            ascent = MathF.Round(extents.Ascender * scale, 2),
            descent = MathF.Round(-extents.Descender * scale, 2),
            lineGap = MathF.Round(extents.LineGap * scale, 2),
            image = baseName + ".png",
            glyphs = bitmaps.OrderBy(b => b.G.CodePoint).Select(b => new
            {
                codePoint = b.G.CodePoint,
                x = b.W == 0 ? 0 : rects[b.G.CodePoint].X,
                y = b.W == 0 ? 0 : rects[b.G.CodePoint].Y,
                width = b.W,
                height = b.H,
                left = b.Left,
                top = b.Top,
                advance = MathF.Round(b.G.Advance * scale, 2),
            }),
        };
        File.WriteAllText(Path.Combine(outFolder, baseName + ".json"), JsonSerializer.Serialize(json) + "\n");
    }

    // The parts' contours in pixels, y down, against the pen.
    static List<List<(float X, float Y)>> Outlines(HarfBuzzSharp.Font font, IReadOnlyList<GlyphPart> parts, float scale)
    {
        var contours = new List<List<(float X, float Y)>>();
        foreach (var part in parts)
        {
            foreach (var c in GlyphOutline.Of(font, part.Glyph))
                contours.Add(c.Select(p => ((p.X + part.X) * scale, -(p.Y + part.Y) * scale)).ToList());
        }
        return contours;
    }

    static byte[] Rasterize(List<List<(float X, float Y)>> contours, int w, int h, int left, int top)
    {
        var raster = new CoverageRasterizer(w, h);
        foreach (var c in contours)
            raster.AddContour(c.Select(p => (p.X - left, p.Y - top)).ToList());
        return raster.Coverage();
    }
}
