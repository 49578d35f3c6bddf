using System.Text.Json;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Glyphs drawn ahead of time into one picture at a fixed size, with their metrics: the form of a font whose glyphs
/// are ready-made clusters rather than outlines (the shaped Indic fonts). A font made from it scales each glyph to
/// the size a text asks for.
/// </summary>
/// <remarks>
/// The metrics file is JSON: "name"; "size", the em size in pixels the glyphs were drawn at; "ascent", "descent"
/// (positive) and "lineGap" in pixels at that size; "image", the picture's file name; "glyphs", a list of objects
/// with "codePoint", the glyph's rectangle in the picture ("x", "y" from the top-left corner, "width", "height"),
/// "left" (pixels from the pen to the bitmap's left edge), "top" (pixels from the baseline up to its top edge) and
/// "advance" (pixels the pen moves on). The picture is a PNG whose red channel times alpha is the glyph coverage.
/// </remarks>
public sealed class PrebuiltGlyphAtlas
{
    const int MaxGlyphs = 65536;
    const int MaxSize = 1024;

    readonly struct Entry
    {
        public readonly int X, Y, Width, Height, Left, Top;
        public readonly float Advance;

        public Entry(int x, int y, int width, int height, int left, int top, float advance)
        {
            X = x;
            Y = y;
            Width = width;
            Height = height;
            Left = left;
            Top = top;
            Advance = advance;
        }
    }

    readonly Dictionary<int, Entry> entries;
    readonly byte[] coverage; // row 0 at the top
    readonly int pictureWidth;

    /// <summary>The atlas's name from its metrics file.</summary>
    public string Name { get; }

    /// <summary>The em size in pixels the glyphs were drawn at.</summary>
    public int Size { get; }

    /// <summary>Ascent above the baseline in pixels at <see cref="Size"/>.</summary>
    public float Ascent { get; }

    /// <summary>Descent below the baseline in pixels at <see cref="Size"/> (positive).</summary>
    public float Descent { get; }

    /// <summary>Extra gap between lines in pixels at <see cref="Size"/>.</summary>
    public float LineGap { get; }

    /// <summary>The picture's file name the metrics file names.</summary>
    public string ImageName { get; }

    /// <summary>How many code points the atlas draws.</summary>
    public int GlyphCount => entries.Count;

    PrebuiltGlyphAtlas(string name, int size, float ascent, float descent, float lineGap, string image,
        Dictionary<int, Entry> entries, byte[] coverage, int pictureWidth)
    {
        Name = name;
        Size = size;
        Ascent = ascent;
        Descent = descent;
        LineGap = lineGap;
        ImageName = image;
        this.entries = entries;
        this.coverage = coverage;
        this.pictureWidth = pictureWidth;
    }

    /// <summary>The picture's file name a metrics file names; throws <see cref="InvalidDataException"/> when it names none.</summary>
    public static string ImageNameOf(string json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 8 });
            string? image = doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("image", out var i)
                && i.ValueKind == JsonValueKind.String ? i.GetString() : null;
            if (string.IsNullOrEmpty(image) || Path.GetFileName(image) != image || image == "..")
                throw new InvalidDataException("the metrics name no picture file beside them");
            return image;
        }
        catch (JsonException e)
        {
            throw new InvalidDataException("the glyph metrics are not JSON: " + e.Message, e);
        }
    }

    /// <summary>
    /// Reads an atlas from its metrics text and picture bytes; throws <see cref="InvalidDataException"/> when either is
    /// malformed or a glyph's rectangle leaves the picture.
    /// </summary>
    public static PrebuiltGlyphAtlas Parse(string json, ReadOnlySpan<byte> picture)
    {
        ArgumentNullException.ThrowIfNull(json);
        if (!ImageDecoder.TryDecode(picture, out int w, out int h, out byte[] rgba, out string error))
            throw new InvalidDataException("the glyph picture does not decode: " + error);
        var cov = new byte[w * h];
        for (int i = 0; i < cov.Length; i++)
            cov[i] = (byte)(rgba[i * 4] * rgba[i * 4 + 3] / 255);
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 8 });
            var root = doc.RootElement;
            int size = root.GetProperty("size").GetInt32();
            if (size <= 0 || size > MaxSize)
                throw new InvalidDataException("the glyph size " + size + " is out of range");
            var glyphs = root.GetProperty("glyphs");
            if (glyphs.GetArrayLength() > MaxGlyphs)
                throw new InvalidDataException("too many glyphs");
            var entries = new Dictionary<int, Entry>();
            foreach (var g in glyphs.EnumerateArray())
            {
                int cp = g.GetProperty("codePoint").GetInt32();
                var e = new Entry(g.GetProperty("x").GetInt32(), g.GetProperty("y").GetInt32(),
                    g.GetProperty("width").GetInt32(), g.GetProperty("height").GetInt32(),
                    g.GetProperty("left").GetInt32(), g.GetProperty("top").GetInt32(), g.GetProperty("advance").GetSingle());
                if (cp < 0 || cp > 0x10FFFF || e.Width < 0 || e.Height < 0 || e.X < 0 || e.Y < 0
                    || e.X + e.Width > w || e.Y + e.Height > h || !float.IsFinite(e.Advance) || Math.Abs(e.Left) > 4 * MaxSize
                    || Math.Abs(e.Top) > 4 * MaxSize)
                    throw new InvalidDataException("glyph U+" + cp.ToString("X4") + " lies outside the picture or has bad metrics");
                entries[cp] = e;
            }
            return new PrebuiltGlyphAtlas(root.TryGetProperty("name", out var n) ? n.GetString() ?? "" : "", size,
                Metric(root, "ascent"), Metric(root, "descent"), Metric(root, "lineGap"),
                root.TryGetProperty("image", out var img) ? img.GetString() ?? "" : "", entries, cov, w);
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            throw new InvalidDataException("the glyph metrics are malformed: " + e.Message, e);
        }
    }

    static float Metric(JsonElement root, string name)
    {
        float v = root.GetProperty(name).GetSingle();
        return float.IsFinite(v) && Math.Abs(v) <= 4 * MaxSize ? v : throw new InvalidDataException("bad " + name);
    }

    /// <summary>True when the atlas draws the code point.</summary>
    public bool HasGlyph(int codePoint) => entries.ContainsKey(codePoint);

    /// <summary>The pen's advance of a code point at an em size, in pixels (0 when the atlas lacks it).</summary>
    public float AdvanceAt(int codePoint, int size)
        => entries.TryGetValue(codePoint, out var e) ? e.Advance * size / Size : 0f;

    /// <summary>
    /// The glyph of a code point scaled to an em size: coverage resampled with a box filter over bilinear samples,
    /// and its box against the pen, rounded outwards so no ink is cut. Blank when the atlas lacks it or it has no ink.
    /// </summary>
    public GlyphBitmap Render(int codePoint, int size)
    {
        if (!entries.TryGetValue(codePoint, out var e) || e.Width == 0 || e.Height == 0 || size <= 0)
            return new GlyphBitmap { CodePoint = codePoint, Coverage = [] };
        float f = size / (float)Size;
        int left = (int)MathF.Floor(e.Left * f), right = (int)MathF.Ceiling((e.Left + e.Width) * f);
        int top = (int)MathF.Ceiling(e.Top * f), bottom = (int)MathF.Floor((e.Top - e.Height) * f);
        int w = Math.Max(1, right - left), h = Math.Max(1, top - bottom);
        if (w > FontAtlas.MaxSize || h > FontAtlas.MaxSize)
            return new GlyphBitmap { CodePoint = codePoint, Coverage = [] }; // could never be placed in a glyph picture
        var result = new byte[w * h];
        int samples = Math.Clamp((int)MathF.Ceiling(1f / f), 1, 8);
        for (int ty = 0; ty < h; ty++)
        {
            for (int tx = 0; tx < w; tx++)
            {
                float sum = 0;
                for (int sy = 0; sy < samples; sy++)
                {
                    // Target pixel (tx, ty) in picture pixels of the glyph's rectangle, y down from its top.
                    float gy = (top - ty - (sy + 0.5f) / samples) / f;
                    float py = e.Top - gy - 0.5f;
                    for (int sx = 0; sx < samples; sx++)
                    {
                        float gx = (left + tx + (sx + 0.5f) / samples) / f;
                        sum += Sample(e, gx - e.Left - 0.5f, py);
                    }
                }
                result[ty * w + tx] = (byte)MathF.Round(sum / (samples * samples));
            }
        }
        if (Array.TrueForAll(result, b => b == 0))
            return new GlyphBitmap { CodePoint = codePoint, Coverage = [] };
        return new GlyphBitmap { CodePoint = codePoint, Width = w, Height = h, Left = left, Top = top, Coverage = result };
    }

    // Bilinear coverage at a point of the glyph's rectangle (pixel centres at whole numbers); 0 outside it.
    float Sample(in Entry e, float x, float y)
    {
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        float c00 = At(e, x0, y0), c10 = At(e, x0 + 1, y0), c01 = At(e, x0, y0 + 1), c11 = At(e, x0 + 1, y0 + 1);
        return (c00 * (1 - fx) + c10 * fx) * (1 - fy) + (c01 * (1 - fx) + c11 * fx) * fy;
    }

    byte At(in Entry e, int x, int y)
        => x < 0 || y < 0 || x >= e.Width || y >= e.Height ? (byte)0 : coverage[(e.Y + y) * pictureWidth + e.X + x];
}
