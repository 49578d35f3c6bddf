namespace Engine.UI;

/// <summary>Everything that decides how a text is laid out: font, size, style, colour, alignment, wrapping, spacing, best fit and the rectangle.</summary>
public struct TextGenerationSettings
{
    /// <summary>The font (with its fallbacks).</summary>
    public Font? font;

    /// <summary>The base colour of the vertices; rich-text colour tags replace it (their alpha times this alpha).</summary>
    public Color color;

    /// <summary>Base font size (pixels per em, before the scale factor).</summary>
    public int fontSize;

    /// <summary>Multiplier of the line height.</summary>
    public float lineSpacing;

    /// <summary>Reads the tags b, i, size and color.</summary>
    public bool richText;

    /// <summary>Pixels per unit of the canvas: glyphs are made at size times this, and placed divided by it.</summary>
    public float scaleFactor;

    /// <summary>The base style.</summary>
    public FontStyle fontStyle;

    /// <summary>Alignment in the rectangle.</summary>
    public TextAnchor textAnchor;

    /// <summary>Chooses the largest size between the min and max sizes at which the text fits.</summary>
    public bool resizeTextForBestFit;

    /// <summary>Smallest size best fit may pick.</summary>
    public int resizeTextMinSize;

    /// <summary>Largest size best fit may pick.</summary>
    public int resizeTextMaxSize;

    /// <summary>Wrap at the rectangle's width, or let lines run on.</summary>
    public HorizontalWrapMode horizontalOverflow;

    /// <summary>Drop lines below the rectangle, or let them run on.</summary>
    public VerticalWrapMode verticalOverflow;

    /// <summary>Size of the rectangle.</summary>
    public Vector2 generationExtents;

    /// <summary>The rectangle's pivot: vertices are relative to it.</summary>
    public Vector2 pivot;

    /// <summary>Settings with the usual defaults (white, size 14, spacing 1, scale 1, rich text on).</summary>
    public static TextGenerationSettings Default(Font? font) => new()
    {
        font = font,
        color = new Color(1f, 1f, 1f, 1f),
        fontSize = 14,
        lineSpacing = 1f,
        richText = true,
        scaleFactor = 1f,
        resizeTextMinSize = 10,
        resizeTextMaxSize = 40,
        pivot = new Vector2(0.5f, 0.5f),
    };
}
