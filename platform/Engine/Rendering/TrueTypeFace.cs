using System.Buffers.Binary;

namespace Engine.Rendering;

/// <summary>
/// The metrics part of a TrueType or OpenType font file: units per em, ascent, descent, line gap, which code points
/// the font maps to a glyph, and each glyph's advance width. Glyph pictures come from <see cref="FontRasterizer"/>.
/// </summary>
public sealed class TrueTypeFace
{
    readonly byte[] data;
    readonly int hmtxOffset;
    readonly int numberOfHMetrics;
    readonly int numGlyphs;
    readonly int cmapFormat;
    readonly int cmapOffset;
    readonly Dictionary<int, int> glyphCache = new();

    /// <summary>The file's bytes, kept for rasterising.</summary>
    public byte[] Data => data;

    /// <summary>Font design units per em square.</summary>
    public int UnitsPerEm { get; }

    /// <summary>Ascent above the baseline in design units (positive).</summary>
    public int Ascent { get; }

    /// <summary>Descent below the baseline in design units (negative).</summary>
    public int Descent { get; }

    /// <summary>Extra gap between lines in design units.</summary>
    public int LineGap { get; }

    /// <summary>The family name from the name table, or "" when the file has none readable.</summary>
    public string FamilyName { get; }

    TrueTypeFace(byte[] data, int unitsPerEm, int ascent, int descent, int lineGap, int hmtxOffset,
        int numberOfHMetrics, int numGlyphs, int cmapFormat, int cmapOffset, string family)
    {
        this.data = data;
        UnitsPerEm = unitsPerEm;
        Ascent = ascent;
        Descent = descent;
        LineGap = lineGap;
        this.hmtxOffset = hmtxOffset;
        this.numberOfHMetrics = numberOfHMetrics;
        this.numGlyphs = numGlyphs;
        this.cmapFormat = cmapFormat;
        this.cmapOffset = cmapOffset;
        FamilyName = family;
    }

    /// <summary>
    /// Reads the font's tables; throws <see cref="InvalidDataException"/> for a truncated or foreign file, or for one
    /// whose tables would lead the native rasteriser outside its bytes.
    /// </summary>
    public static TrueTypeFace Parse(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        try
        {
            return ParseCore(data);
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or IndexOutOfRangeException or ArgumentException)
        {
            throw new InvalidDataException("not a readable TrueType font file", e);
        }
    }

    static TrueTypeFace ParseCore(byte[] data)
    {
        if (data.Length < 12)
            throw new InvalidDataException("font file too short");
        uint version = U32(data, 0);
        if (version != 0x00010000 && version != 0x74727565 && version != 0x4F54544F)
            throw new InvalidDataException("not a TrueType font file");
        TrueTypeCheck.Validate(data);
        int numTables = U16(data, 4);
        int head = -1, hhea = -1, hmtx = -1, maxp = -1, cmap = -1, name = -1;
        for (int i = 0; i < numTables; i++)
        {
            int rec = 12 + 16 * i;
            uint tag = U32(data, rec);
            int offset = checked((int)U32(data, rec + 8));
            int length = checked((int)U32(data, rec + 12));
            if (offset < 0 || length < 0 || (long)offset + length > data.Length)
                throw new InvalidDataException("font table outside the file");
            switch (tag)
            {
                case 0x68656164: head = offset; break; // head
                case 0x68686561: hhea = offset; break; // hhea
                case 0x686D7478: hmtx = offset; break; // hmtx
                case 0x6D617870: maxp = offset; break; // maxp
                case 0x636D6170: cmap = offset; break; // cmap
                case 0x6E616D65: name = offset; break; // name
            }
        }
        if (head < 0 || hhea < 0 || hmtx < 0 || maxp < 0 || cmap < 0)
            throw new InvalidDataException("font file lacks a required table");
        int unitsPerEm = U16(data, head + 18);
        if (unitsPerEm == 0)
            throw new InvalidDataException("font has no units per em");
        int ascent = S16(data, hhea + 4);
        int descent = S16(data, hhea + 6);
        int lineGap = S16(data, hhea + 8);
        int numberOfHMetrics = U16(data, hhea + 34);
        int numGlyphs = U16(data, maxp + 4);

        // Prefer a full-repertoire Unicode subtable (format 12), else the BMP one (format 4).
        int numSub = U16(data, cmap + 2);
        int best = -1, bestFormat = 0;
        for (int i = 0; i < numSub; i++)
        {
            int rec = cmap + 4 + 8 * i;
            int platform = U16(data, rec);
            int encoding = U16(data, rec + 2);
            int sub = cmap + checked((int)U32(data, rec + 4));
            int format = U16(data, sub);
            bool unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            if (!unicode)
                continue;
            if (format == 12 && bestFormat != 12) { best = sub; bestFormat = 12; }
            else if (format == 4 && bestFormat == 0) { best = sub; bestFormat = 4; }
        }
        if (best < 0)
            throw new InvalidDataException("font has no Unicode character map");
        return new TrueTypeFace(data, unitsPerEm, ascent, descent, lineGap, hmtx, numberOfHMetrics, numGlyphs,
            bestFormat, best, name >= 0 ? ReadFamily(data, name) : "");
    }

    /// <summary>The glyph index for a code point, 0 when the font has no glyph for it.</summary>
    public int GlyphIndex(int codePoint)
    {
        if (glyphCache.TryGetValue(codePoint, out int cached))
            return cached;
        int g = 0;
        try
        {
            g = cmapFormat == 12 ? Format12(codePoint) : Format4(codePoint);
        }
        catch (ArgumentOutOfRangeException)
        {
            g = 0;
        }
        if (g >= numGlyphs)
            g = 0;
        glyphCache[codePoint] = g;
        return g;
    }

    /// <summary>True when the font maps the code point to a real glyph.</summary>
    public bool HasGlyph(int codePoint) => GlyphIndex(codePoint) > 0;

    /// <summary>The advance width of a glyph in design units.</summary>
    public int AdvanceWidth(int glyphIndex)
    {
        if (numberOfHMetrics == 0)
            return 0;
        int i = Math.Min(glyphIndex, numberOfHMetrics - 1);
        int at = hmtxOffset + 4 * i;
        return at + 2 <= data.Length ? U16(data, at) : 0;
    }

    int Format4(int cp)
    {
        if (cp > 0xFFFF)
            return 0;
        int segX2 = U16(data, cmapOffset + 6);
        int ends = cmapOffset + 14;
        int starts = ends + segX2 + 2;
        int deltas = starts + segX2;
        int rangeOffsets = deltas + segX2;
        int lo = 0, hi = segX2 / 2 - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >> 1;
            int end = U16(data, ends + 2 * mid);
            if (end < cp) { lo = mid + 1; continue; }
            int start = U16(data, starts + 2 * mid);
            if (start > cp) { hi = mid - 1; continue; }
            int delta = S16(data, deltas + 2 * mid);
            int ro = U16(data, rangeOffsets + 2 * mid);
            if (ro == 0)
                return (cp + delta) & 0xFFFF;
            int at = rangeOffsets + 2 * mid + ro + 2 * (cp - start);
            int glyph = U16(data, at);
            return glyph == 0 ? 0 : (glyph + delta) & 0xFFFF;
        }
        return 0;
    }

    int Format12(int cp)
    {
        int groups = checked((int)U32(data, cmapOffset + 12));
        int lo = 0, hi = groups - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >> 1;
            int rec = cmapOffset + 16 + 12 * mid;
            uint start = U32(data, rec);
            uint end = U32(data, rec + 4);
            if ((uint)cp < start) hi = mid - 1;
            else if ((uint)cp > end) lo = mid + 1;
            else return checked((int)(U32(data, rec + 8) + ((uint)cp - start)));
        }
        return 0;
    }

    static string ReadFamily(byte[] data, int name)
    {
        try
        {
            int count = U16(data, name + 2);
            int strings = name + U16(data, name + 4);
            for (int i = 0; i < count; i++)
            {
                int rec = name + 6 + 12 * i;
                int platform = U16(data, rec);
                int nameId = U16(data, rec + 6);
                int length = U16(data, rec + 8);
                int offset = U16(data, rec + 10);
                if (nameId != 1 || platform != 3)
                    continue;
                return System.Text.Encoding.BigEndianUnicode.GetString(data, strings + offset, length);
            }
        }
        catch (ArgumentException)
        {
        }
        return "";
    }

    static int U16(byte[] d, int at) => BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(at, 2));
    static int S16(byte[] d, int at) => BinaryPrimitives.ReadInt16BigEndian(d.AsSpan(at, 2));
    static uint U32(byte[] d, int at) => BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(at, 4));
}
