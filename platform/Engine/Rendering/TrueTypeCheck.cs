using System.Buffers.Binary;

namespace Engine.Rendering;

/// <summary>
/// Checks a TrueType file before the native glyph rasteriser reads it. The native code trusts every offset and count
/// in the file, so a damaged file (from a bundle or a script) would make it read outside the bytes: here every table
/// it reads (character maps, metrics, glyph locations and outlines) is walked the way the rasteriser walks it, and a
/// file with anything outside its table, a glyph number past the glyph count, a composite glyph that holds itself or
/// a glyph box far larger than the em square is refused.
/// </summary>
internal static class TrueTypeCheck
{
    /// <summary>Deepest nesting of composite glyphs accepted (real fonts use two or three levels).</summary>
    const int MaxComponentDepth = 16;

    /// <summary>Most outline points a glyph may expand to, its composite parts counted with repeats.</summary>
    const int MaxGlyphPoints = 1 << 16;

    /// <summary>
    /// How many em squares a glyph's box may span in either direction, and a line's height: the rasteriser sizes its
    /// bitmaps from these, so a damaged box or line would make it allocate and fill gigabytes.
    /// </summary>
    const int MaxBoxToEm = 8, MaxLineToEm = 4;

    const uint Cmap = 0x636D6170, Head = 0x68656164, Hhea = 0x68686561, Hmtx = 0x686D7478, Maxp = 0x6D617870,
        Loca = 0x6C6F6361, Glyf = 0x676C7966;

    readonly record struct Table(int Offset, int Length)
    {
        public int End => Offset + Length;
    }

    /// <summary>Throws <see cref="InvalidDataException"/> with the reason when the rasteriser could read out of bounds.</summary>
    public static void Validate(byte[] data)
    {
        int numTables = U16(data, 4);
        Need(12 + 16L * numTables <= data.Length, "font table directory outside the file");
        var tables = new Dictionary<uint, Table>();
        for (int i = 0; i < numTables; i++)
        {
            int rec = 12 + 16 * i;
            uint tag = U32(data, rec);
            long offset = U32(data, rec + 8), length = U32(data, rec + 12);
            Need(offset + length <= data.Length, "font table outside the file");
            // The rasteriser takes the first table of a tag, the metrics reader the last: two must never differ.
            Need(tables.TryAdd(tag, new Table((int)offset, (int)length)), "font file has a table twice");
        }
        var head = Required(tables, Head, 54, "head");
        var hhea = Required(tables, Hhea, 36, "hhea");
        var maxp = Required(tables, Maxp, 6, "maxp");
        var cmap = Required(tables, Cmap, 4, "cmap");
        var hmtx = Required(tables, Hmtx, 0, "hmtx");
        Need(tables.ContainsKey(Glyf) && tables.ContainsKey(Loca), "font has no TrueType outlines");
        var glyf = tables[Glyf];
        var loca = tables[Loca];

        int numGlyphs = U16(data, maxp.Offset + 4);
        Need(numGlyphs > 0, "font has no glyphs");
        int unitsPerEm = U16(data, head.Offset + 18);
        Need(unitsPerEm is >= 16 and <= 16384, "font units per em out of range");
        int span = S16(data, hhea.Offset + 4) - S16(data, hhea.Offset + 6);
        Need(span > 0 && span <= MaxLineToEm * unitsPerEm, "font line height out of range");
        int longMetrics = U16(data, hhea.Offset + 34);
        Need(longMetrics > 0 && 4L * longMetrics + 2L * Math.Max(0, numGlyphs - longMetrics) <= hmtx.Length,
            "font metrics table shorter than its glyph count");

        CheckCharacterMaps(data, cmap, numGlyphs);
        int[] starts = CheckLocations(data, head, loca, glyf, numGlyphs);
        CheckGlyphs(data, glyf, starts, numGlyphs, unitsPerEm);
    }

    static Table Required(Dictionary<uint, Table> tables, uint tag, int minLength, string name)
    {
        Need(tables.TryGetValue(tag, out var table), "font file lacks a required table (" + name + ")");
        Need(table.Length >= minLength, "font table " + name + " too short");
        return table;
    }

    static void CheckCharacterMaps(byte[] data, Table cmap, int numGlyphs)
    {
        int count = U16(data, cmap.Offset + 2);
        Need(4 + 8L * count <= cmap.Length, "font character map records outside their table");
        for (int i = 0; i < count; i++)
        {
            int rec = cmap.Offset + 4 + 8 * i;
            int platform = U16(data, rec), encoding = U16(data, rec + 2);
            // Only the Unicode maps are read by the rasteriser.
            if (platform != 0 && !(platform == 3 && encoding is 1 or 10))
                continue;
            long sub = cmap.Offset + (long)U32(data, rec + 4);
            Need(sub + 4 <= cmap.End, "font character map outside its table");
            int at = (int)sub;
            switch (U16(data, at))
            {
                case 0:
                    Need(at + 262L <= cmap.End, "font character map outside its table");
                    for (int c = 0; c < 256; c++)
                        Glyph(data[at + 6 + c], numGlyphs);
                    break;
                case 4:
                    CheckSegmentMap(data, at, cmap.End, numGlyphs);
                    break;
                case 6:
                    Need(at + 10L <= cmap.End, "font character map outside its table");
                    int entries = U16(data, at + 8);
                    Need(at + 10L + 2L * entries <= cmap.End, "font character map outside its table");
                    for (int e = 0; e < entries; e++)
                        Glyph(U16(data, at + 10 + 2 * e), numGlyphs);
                    break;
                case 12:
                case 13:
                    CheckGroupMap(data, at, cmap.End, numGlyphs, U16(data, at) == 13);
                    break;
                default:
                    throw new InvalidDataException("font has a Unicode character map of an unknown format");
            }
        }
    }

    static void CheckSegmentMap(byte[] data, int at, int end, int numGlyphs)
    {
        Need(at + 14L <= end, "font character map outside its table");
        int segX2 = U16(data, at + 6);
        int segments = segX2 / 2;
        Need(segments > 0 && segX2 % 2 == 0, "font character map has no segments");
        // The rasteriser's search steps by these header fields, so they must be exactly what the segment count gives.
        int power = 1, log = 0;
        while (power * 2 <= segments)
        {
            power *= 2;
            log++;
        }
        Need(U16(data, at + 8) == 2 * power && U16(data, at + 10) == log && U16(data, at + 12) == segX2 - 2 * power,
            "font character map search fields do not match its segments");
        int ends = at + 14, startsAt = ends + segX2 + 2, deltas = startsAt + segX2, ranges = deltas + segX2;
        Need(ranges + (long)segX2 <= end, "font character map outside its table");
        int previous = -1;
        for (int s = 0; s < segments; s++)
        {
            int last = U16(data, ends + 2 * s), first = U16(data, startsAt + 2 * s);
            Need(last > previous && first <= last, "font character map segments out of order");
            previous = last;
            int delta = S16(data, deltas + 2 * s), rangeOffset = U16(data, ranges + 2 * s);
            if (rangeOffset == 0)
            {
                for (int cp = first; cp <= last; cp++)
                {
                    int g = (cp + delta) & 0xFFFF;
                    if (cp != 0xFFFF)
                        Glyph(g, numGlyphs);
                }
                continue;
            }
            long lastAt = ranges + 2L * s + rangeOffset + 2L * (last - first);
            Need(lastAt + 2 <= end, "font character map glyph list outside its table");
            for (int cp = first; cp <= last; cp++)
            {
                int raw = U16(data, ranges + 2 * s + rangeOffset + 2 * (cp - first));
                if (raw != 0)
                    Glyph((raw + delta) & 0xFFFF, numGlyphs);
            }
        }
        Need(previous == 0xFFFF, "font character map lacks its closing segment");
    }

    static void CheckGroupMap(byte[] data, int at, int end, int numGlyphs, bool oneGlyphPerGroup)
    {
        Need(at + 16L <= end, "font character map outside its table");
        long groups = U32(data, at + 12);
        Need(at + 16L + 12L * groups <= end, "font character map outside its table");
        long previous = -1;
        for (int i = 0; i < groups; i++)
        {
            int rec = at + 16 + 12 * i;
            long first = U32(data, rec), last = U32(data, rec + 4), glyph = U32(data, rec + 8);
            Need(first > previous && first <= last && last <= 0x10FFFF, "font character map groups out of order");
            previous = last;
            long top = oneGlyphPerGroup ? glyph : glyph + (last - first);
            Need(top < numGlyphs, "font character map names a glyph past the glyph count");
        }
    }

    /// <summary>The start of every glyph's outline in the glyph table, and one past the last: in order and inside it.</summary>
    static int[] CheckLocations(byte[] data, Table head, Table loca, Table glyf, int numGlyphs)
    {
        int format = S16(data, head.Offset + 50);
        Need(format is 0 or 1, "font glyph location format unknown");
        int size = format == 0 ? 2 : 4;
        Need((long)(numGlyphs + 1) * size <= loca.Length, "font glyph locations shorter than its glyph count");
        var starts = new int[numGlyphs + 1];
        long previous = 0;
        for (int g = 0; g <= numGlyphs; g++)
        {
            long at = format == 0 ? 2L * U16(data, loca.Offset + 2 * g) : U32(data, loca.Offset + 4 * g);
            Need(at >= previous && at <= glyf.Length, "font glyph location outside the glyph table");
            starts[g] = (int)at;
            previous = at;
        }
        return starts;
    }

    static void CheckGlyphs(byte[] data, Table glyf, int[] starts, int numGlyphs, int em)
    {
        // The points each glyph expands to: -1 while it is being expanded (so a composite that holds itself shows),
        // 0 before it was looked at, else the count plus one; and how many levels of parts lie below it.
        var points = new int[numGlyphs];
        var height = new int[numGlyphs];
        for (int g = 0; g < numGlyphs; g++)
            Expand(data, glyf, starts, g, em, points, height, 0);
    }

    static int Expand(byte[] data, Table glyf, int[] starts, int g, int em, int[] points, int[] height, int level)
    {
        if (points[g] > 0)
            return points[g] - 1;
        Need(points[g] == 0, "font has a composite glyph that holds itself");
        // A part this far below the glyph first looked at nests too deep whatever else it holds.
        Need(level <= MaxComponentDepth, "font nests composite glyphs too deep");
        int at = glyf.Offset + starts[g], end = glyf.Offset + starts[g + 1];
        if (end == at)
        {
            points[g] = 1;
            return 0;
        }
        Need(end - at >= 10, "font glyph shorter than its header");
        int contours = S16(data, at);
        int xMin = S16(data, at + 2), yMin = S16(data, at + 4), xMax = S16(data, at + 6), yMax = S16(data, at + 8);
        Need(xMin <= xMax && yMin <= yMax, "font glyph box is inverted");
        Need(xMax - xMin <= MaxBoxToEm * em && yMax - yMin <= MaxBoxToEm * em, "font glyph box far larger than its em square");
        if (contours >= 0)
        {
            int count = SimpleGlyphPoints(data, at, end, contours);
            points[g] = count + 1;
            return count;
        }
        points[g] = -1;
        long total = 0;
        int p = at + 10;
        while (true)
        {
            Need(p + 4 <= end, "font composite glyph outside its bytes");
            int flags = U16(data, p), part = U16(data, p + 2);
            Need(part < points.Length, "font composite glyph names a glyph past the glyph count");
            // Parts placed by matching points rather than offsets are not drawn by the rasteriser.
            Need((flags & 0x0002) != 0, "font composite glyph places a part by matching points");
            p += 4 + ((flags & 0x0001) != 0 ? 4 : 2);
            if ((flags & 0x0008) != 0)
                p += 2;
            else if ((flags & 0x0040) != 0)
                p += 4;
            else if ((flags & 0x0080) != 0)
                p += 8;
            Need(p <= end, "font composite glyph outside its bytes");
            total += Expand(data, glyf, starts, part, em, points, height, level + 1);
            Need(total <= MaxGlyphPoints, "font composite glyph expands to too many points");
            height[g] = Math.Max(height[g], height[part] + 1);
            Need(height[g] <= MaxComponentDepth, "font nests composite glyphs too deep");
            if ((flags & 0x0020) == 0)
                break;
        }
        points[g] = (int)total + 1;
        return (int)total;
    }

    /// <summary>The point count of a simple glyph, once its contour ends, flags and coordinates are inside its bytes.</summary>
    static int SimpleGlyphPoints(byte[] data, int at, int end, int contours)
    {
        int p = at + 10;
        Need(p + 2L * contours + 2 <= end, "font glyph outside its bytes");
        int last = -1;
        for (int c = 0; c < contours; c++)
        {
            int e = U16(data, p + 2 * c);
            Need(e > last, "font glyph contours out of order");
            last = e;
        }
        int count = last + 1;
        p += 2 * contours;
        int instructions = U16(data, p);
        p += 2 + instructions;
        Need(p <= end, "font glyph outside its bytes");
        int xBytes = 0, yBytes = 0;
        for (int n = 0; n < count;)
        {
            Need(p < end, "font glyph outside its bytes");
            int flag = data[p++];
            int repeat = 1;
            if ((flag & 0x08) != 0)
            {
                Need(p < end, "font glyph outside its bytes");
                repeat += data[p++];
            }
            // A repeat past the last point is read by the rasteriser only up to the point count.
            repeat = Math.Min(repeat, count - n);
            xBytes += repeat * ((flag & 0x02) != 0 ? 1 : (flag & 0x10) != 0 ? 0 : 2);
            yBytes += repeat * ((flag & 0x04) != 0 ? 1 : (flag & 0x20) != 0 ? 0 : 2);
            n += repeat;
        }
        Need((long)p + xBytes + yBytes <= end, "font glyph outside its bytes");
        return count;
    }

    static void Glyph(int glyph, int numGlyphs) =>
        Need(glyph < numGlyphs, "font character map names a glyph past the glyph count");

    static void Need(bool condition, string reason)
    {
        if (!condition)
            throw new InvalidDataException(reason);
    }

    static int U16(byte[] d, int at) => BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(at, 2));
    static int S16(byte[] d, int at) => BinaryPrimitives.ReadInt16BigEndian(d.AsSpan(at, 2));
    static uint U32(byte[] d, int at) => BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(at, 4));
}
