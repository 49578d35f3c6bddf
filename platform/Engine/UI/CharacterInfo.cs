namespace Engine.UI;

/// <summary>A glyph of a font at one size and style: its advance, its bitmap box from the pen (y up) and its corners in the font picture.</summary>
public struct CharacterInfo
{
    /// <summary>The code point.</summary>
    public int index;

    /// <summary>The font size the glyph was made at.</summary>
    public int size;

    /// <summary>The style the glyph was made in.</summary>
    public FontStyle style;

    /// <summary>The pen's advance in whole pixels.</summary>
    public int advance;

    /// <summary>The pen's advance in pixels, unrounded.</summary>
    public float advanceExact;

    /// <summary>Left edge of the bitmap from the pen.</summary>
    public int minX;

    /// <summary>Right edge of the bitmap from the pen.</summary>
    public int maxX;

    /// <summary>Bottom edge of the bitmap from the baseline (negative below it).</summary>
    public int minY;

    /// <summary>Top edge of the bitmap from the baseline.</summary>
    public int maxY;

    /// <summary>Picture coordinates of the bitmap's bottom-left corner.</summary>
    public Vector2 uvBottomLeft;

    /// <summary>Picture coordinates of the bitmap's bottom-right corner.</summary>
    public Vector2 uvBottomRight;

    /// <summary>Picture coordinates of the bitmap's top-left corner.</summary>
    public Vector2 uvTopLeft;

    /// <summary>Picture coordinates of the bitmap's top-right corner.</summary>
    public Vector2 uvTopRight;

    /// <summary>Width of the bitmap in pixels.</summary>
    public readonly int glyphWidth => maxX - minX;

    /// <summary>Height of the bitmap in pixels.</summary>
    public readonly int glyphHeight => maxY - minY;

    /// <summary>Distance from the pen to the bitmap's left edge.</summary>
    public readonly int bearing => minX;
}
