using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.Rendering;

/// <summary>One rasterised glyph: an 8-bit coverage bitmap and where it sits against the pen on the baseline.</summary>
public readonly struct GlyphBitmap
{
    /// <summary>The code point drawn.</summary>
    public int CodePoint { get; init; }

    /// <summary>Bitmap width in pixels.</summary>
    public int Width { get; init; }

    /// <summary>Bitmap height in pixels.</summary>
    public int Height { get; init; }

    /// <summary>Pixels from the pen position to the bitmap's left edge.</summary>
    public int Left { get; init; }

    /// <summary>Pixels from the baseline up to the bitmap's top edge.</summary>
    public int Top { get; init; }

    /// <summary>Coverage, row by row from the top, <see cref="Width"/> bytes a row; empty for a blank glyph.</summary>
    public byte[] Coverage { get; init; }
}

/// <summary>
/// Rasterises glyphs of a TrueType font on the CPU through the native library's font loader (no window or graphics
/// device is needed), so text can be laid out and measured headless.
/// </summary>
public static class FontRasterizer
{
    /// <summary>The largest em size glyphs are rasterised at; a larger one is rasterised at this size.</summary>
    public const int MaxEmSize = 512;

    /// <summary>
    /// The pixel height (ascent minus descent) to ask for so that the em square is about <paramref name="emSize"/>
    /// pixels (at most <see cref="MaxEmSize"/>), and the exact scale from design units to pixels that the rasteriser
    /// then uses.
    /// </summary>
    public static int PixelHeightFor(TrueTypeFace face, int emSize, out float scale)
    {
        int span = Math.Max(1, face.Ascent - face.Descent);
        emSize = Math.Clamp(emSize, 1, MaxEmSize);
        int pixelHeight = Math.Max(1, (int)MathF.Round(emSize * (float)span / face.UnitsPerEm));
        scale = pixelHeight / (float)span;
        return pixelHeight;
    }

    /// <summary>
    /// Rasterises the given code points at the given em size. Code points the font lacks come back blank
    /// (width and height 0); callers check <see cref="TrueTypeFace.HasGlyph"/> first.
    /// </summary>
    public static unsafe GlyphBitmap[] Rasterize(TrueTypeFace face, int emSize, ReadOnlySpan<int> codePoints)
    {
        ArgumentNullException.ThrowIfNull(face);
        if (codePoints.IsEmpty)
            return [];
        int pixelHeight = PixelHeightFor(face, emSize, out float scale);
        int baseline = (int)(face.Ascent * scale);
        var result = new GlyphBitmap[codePoints.Length];
        byte[] data = face.Data;
        int[] cps = codePoints.ToArray();
        GlyphInfo* glyphs;
        fixed (byte* d = data)
        fixed (int* c = cps)
        {
            glyphs = Raylib.LoadFontData(d, data.Length, pixelHeight, c, cps.Length, FontType.Default);
        }
        if (glyphs == null)
        {
            for (int i = 0; i < cps.Length; i++)
                result[i] = new GlyphBitmap { CodePoint = cps[i], Coverage = [] };
            return result;
        }
        try
        {
            for (int i = 0; i < cps.Length; i++)
            {
                GlyphInfo g = glyphs[i];
                Image img = g.Image;
                byte[] coverage = [];
                int w = 0, h = 0;
                if (img.Data != null && img.Width > 0 && img.Height > 0 && img.Format == PixelFormat.UncompressedGrayscale)
                {
                    w = img.Width;
                    h = img.Height;
                    coverage = new byte[w * h];
                    Marshal.Copy((nint)img.Data, coverage, 0, coverage.Length);
                    if (IsBlank(coverage))
                    {
                        coverage = [];
                        w = h = 0;
                    }
                }
                result[i] = new GlyphBitmap
                {
                    CodePoint = cps[i],
                    Width = w,
                    Height = h,
                    Left = w > 0 ? g.OffsetX : 0,
                    Top = w > 0 ? baseline - g.OffsetY : 0,
                    Coverage = coverage,
                };
            }
        }
        finally
        {
            Raylib.UnloadFontData(glyphs, cps.Length);
        }
        return result;
    }

    static bool IsBlank(byte[] coverage)
    {
        foreach (byte b in coverage)
        {
            if (b != 0)
                return false;
        }
        return true;
    }
}
