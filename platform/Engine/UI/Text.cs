using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Draws a text in its rect with a dynamic font: size, style, rich-text tags, alignment, wrapping or overflow on each
/// axis, line spacing and best fit, one quad per visible character in text order. Its preferred width is the widest
/// line unwrapped; its preferred height is the height of the lines wrapped at the rect's width.
/// </summary>
public class Text : MaskableGraphic, ILayoutElement
{
    private static readonly List<Text> s_live = [];
    private static readonly Action<Font> s_onFontTextureRebuilt = OnFontTextureRebuilt;

    [SerializeField] private Font? m_Font;
    [SerializeField] private string m_Text = "";
    [SerializeField] private int m_FontSize = 14;
    [SerializeField] private FontStyle m_FontStyle = FontStyle.Normal;
    [SerializeField] private bool m_RichText = true;
    [SerializeField] private TextAnchor m_Alignment = TextAnchor.UpperLeft;
    [SerializeField] private HorizontalWrapMode m_HorizontalOverflow = HorizontalWrapMode.Wrap;
    [SerializeField] private VerticalWrapMode m_VerticalOverflow = VerticalWrapMode.Truncate;
    [SerializeField] private float m_LineSpacing = 1f;
    [SerializeField] private bool m_BestFit;
    [SerializeField] private int m_MinSize = 10;
    [SerializeField] private int m_MaxSize = 40;
    [SerializeField] private bool m_AlignByGeometry;

    private TextGenerator? _generator;
    private TextGenerator? _layoutGenerator;
    private bool _disableFontTextureRebuiltCallback;

    /// <summary>The text shown (rich-text tags included when rich text is on).</summary>
    public virtual string text
    {
        get => m_Text;
        set
        {
            value ??= "";
            if (m_Text == value)
                return;
            m_Text = value;
            SetVerticesDirty();
            SetLayoutDirty();
        }
    }

    /// <summary>The font (the shipped default when none is set).</summary>
    public Font? font
    {
        get => m_Font;
        set
        {
            if (ReferenceEquals(m_Font, value))
                return;
            m_Font = value;
            SetAllDirty();
        }
    }

    /// <summary>The size in canvas units per em.</summary>
    public int fontSize
    {
        get => m_FontSize;
        set => SetBoth(ref m_FontSize, value);
    }

    /// <summary>Normal, bold, italic or bold and italic.</summary>
    public FontStyle fontStyle
    {
        get => m_FontStyle;
        set => SetBoth(ref m_FontStyle, value);
    }

    /// <summary>Whether the tags b, i, size and color are read.</summary>
    public bool supportRichText
    {
        get => m_RichText;
        set => SetBoth(ref m_RichText, value);
    }

    /// <summary>Where the text sits in its rect (0 upper left to 8 lower right).</summary>
    public TextAnchor alignment
    {
        get => m_Alignment;
        set => SetBoth(ref m_Alignment, value);
    }

    /// <summary>Whether lines wrap at the rect's width or run on.</summary>
    public HorizontalWrapMode horizontalOverflow
    {
        get => m_HorizontalOverflow;
        set => SetBoth(ref m_HorizontalOverflow, value);
    }

    /// <summary>Whether lines below the rect are cut or shown.</summary>
    public VerticalWrapMode verticalOverflow
    {
        get => m_VerticalOverflow;
        set => SetBoth(ref m_VerticalOverflow, value);
    }

    /// <summary>The multiplier of the line height.</summary>
    public float lineSpacing
    {
        get => m_LineSpacing;
        set => SetBoth(ref m_LineSpacing, value);
    }

    /// <summary>Whether the size shrinks or grows to the largest that fits, between the min and max sizes.</summary>
    public bool resizeTextForBestFit
    {
        get => m_BestFit;
        set => SetBoth(ref m_BestFit, value);
    }

    /// <summary>The smallest size best fit may choose.</summary>
    public int resizeTextMinSize
    {
        get => m_MinSize;
        set => SetBoth(ref m_MinSize, value);
    }

    /// <summary>The largest size best fit may choose.</summary>
    public int resizeTextMaxSize
    {
        get => m_MaxSize;
        set => SetBoth(ref m_MaxSize, value);
    }

    /// <summary>Whether lines align by their glyphs' extents rather than their advances.</summary>
    public bool alignByGeometry
    {
        get => m_AlignByGeometry;
        set => SetBoth(ref m_AlignByGeometry, value);
    }

    /// <summary>The generator that laid the drawn text out (its lines, characters and vertices).</summary>
    public TextGenerator cachedTextGenerator => _generator ??= new TextGenerator();

    /// <summary>The generator used for the layout sizes.</summary>
    public TextGenerator cachedTextGeneratorForLayout => _layoutGenerator ??= new TextGenerator();

    /// <summary>Canvas pixels per unit: glyphs are made at this scale so that they are sharp on the screen.</summary>
    public float pixelsPerUnit
    {
        get
        {
            Canvas? c = canvas;
            return c is null ? 1f : c.scaleFactor;
        }
    }

    /// <summary>The font in use: the one set, or the shipped default.</summary>
    internal Font? activeFont => m_Font ?? Font.GetDefault();

    /// <inheritdoc/>
    public override Texture? mainTexture => activeFont?.mainTexture;

    /// <summary>The settings the text is laid out with in a rect of the given size.</summary>
    public TextGenerationSettings GetGenerationSettings(Vector2 extents)
    {
        TextGenerationSettings s = TextGenerationSettings.Default(activeFont);
        s.generationExtents = extents;
        s.fontSize = m_FontSize;
        s.resizeTextMinSize = m_MinSize;
        s.resizeTextMaxSize = m_MaxSize;
        s.textAnchor = m_Alignment;
        s.scaleFactor = pixelsPerUnit;
        s.color = color;
        s.pivot = rectTransform.pivot;
        s.richText = m_RichText;
        s.lineSpacing = m_LineSpacing;
        s.fontStyle = m_FontStyle;
        s.resizeTextForBestFit = m_BestFit;
        s.horizontalOverflow = m_HorizontalOverflow;
        s.verticalOverflow = m_VerticalOverflow;
        return s;
    }

    /// <inheritdoc/>
    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        Font? f = activeFont;
        if (f is null)
            return;
        _disableFontTextureRebuiltCallback = true;
        try
        {
            Rect r = rectTransform.rect;
            TextGenerationSettings settings = GetGenerationSettings(r.size);
            TextGenerator gen = cachedTextGenerator;
            gen.Populate(m_Text, settings);
            List<UIVertex> verts = gen.verts;
            Span<UIVertex> quad = stackalloc UIVertex[4];
            for (int i = 0; i + 3 < verts.Count; i += 4)
            {
                for (int k = 0; k < 4; k++)
                    quad[k] = verts[i + k];
                vh.AddUIVertexQuad(quad);
            }
        }
        finally
        {
            _disableFontTextureRebuiltCallback = false;
        }
    }

    /// <inheritdoc/>
    public virtual void CalculateLayoutInputHorizontal()
    {
    }

    /// <inheritdoc/>
    public virtual void CalculateLayoutInputVertical()
    {
    }

    /// <inheritdoc/>
    public virtual float minWidth => 0f;

    /// <inheritdoc/>
    public virtual float preferredWidth
    {
        get
        {
            float ppu = pixelsPerUnit;
            if (_widthVersion != _layoutVersion || _widthScale != ppu)
            {
                _preferredWidth = cachedTextGeneratorForLayout.GetPreferredWidth(m_Text, GetGenerationSettings(Vector2.zero));
                _widthVersion = _layoutVersion;
                _widthScale = ppu;
            }
            return _preferredWidth;
        }
    }

    /// <inheritdoc/>
    public virtual float flexibleWidth => -1f;

    /// <inheritdoc/>
    public virtual float minHeight => 0f;

    /// <inheritdoc/>
    public virtual float preferredHeight
    {
        get
        {
            float ppu = pixelsPerUnit;
            float width = rectTransform.rect.width;
            if (_heightVersion != _layoutVersion || _heightScale != ppu || _heightWidth != width)
            {
                _preferredHeight = cachedTextGeneratorForLayout.GetPreferredHeight(m_Text, GetGenerationSettings(new Vector2(width, 0f)));
                _heightVersion = _layoutVersion;
                _heightScale = ppu;
                _heightWidth = width;
            }
            return _preferredHeight;
        }
    }

    // The layout sizes are kept until something they depend on changes (text, font, size, style, wrapping, the
    // colour of rich text aside), since a layout rebuild asks for them several times.
    private int _layoutVersion = 1;
    private int _widthVersion;
    private float _widthScale;
    private float _preferredWidth;
    private int _heightVersion;
    private float _heightScale;
    private float _heightWidth;
    private float _preferredHeight;
    private bool _rectChanging;

    /// <inheritdoc/>
    public override void SetLayoutDirty()
    {
        if (!_rectChanging)
            _layoutVersion++;
        base.SetLayoutDirty();
    }

    /// <inheritdoc/>
    protected internal override void OnRectTransformDimensionsChange()
    {
        // The rect's new size or place changes none of the kept layout sizes (the preferred height is kept for the
        // width it was measured at), so a layout group placing the text does not measure it again each time.
        _rectChanging = true;
        try
        {
            base.OnRectTransformDimensionsChange();
        }
        finally
        {
            _rectChanging = false;
        }
    }

    /// <inheritdoc/>
    public virtual float flexibleHeight => -1f;

    /// <inheritdoc/>
    public virtual int layoutPriority => 0;

    /// <summary>
    /// Rebuilds the mesh after the font's glyph picture was cleared or resized (its picture coordinates changed): at
    /// once while the canvas update is building meshes, since this text may already have been built in it, else at
    /// the next update.
    /// </summary>
    public void FontTextureChanged()
    {
        if (_disableFontTextureRebuiltCallback || !IsActive())
            return;
        if (CanvasUpdateRegistry.IsRebuildingGraphics() || CanvasUpdateRegistry.IsRebuildingLayout())
            UpdateGeometry();
        else
            SetVerticesDirty();
    }

    /// <inheritdoc/>
    internal override void OnCanvasScaleChanged()
    {
        // Glyphs are made at the canvas's scale, and their sizes in canvas units follow it.
        SetVerticesDirty();
        SetLayoutDirty();
    }

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        base.OnEnable();
        s_live.Add(this);
        // Subscribed again each time, so that a font reset that dropped the handlers does not leave texts stale.
        Font.textureRebuilt -= s_onFontTextureRebuilt;
        Font.textureRebuilt += s_onFontTextureRebuilt;
    }

    /// <inheritdoc/>
    protected override void OnDisable()
    {
        s_live.Remove(this);
        base.OnDisable();
    }

    private static void OnFontTextureRebuilt(Font f)
    {
        for (int i = s_live.Count - 1; i >= 0; i--)
        {
            if (i >= s_live.Count)
                continue;
            Text t = s_live[i];
            if (ReferenceEquals(t.activeFont, f) || (t.activeFont?.fallbackFonts.Contains(f) ?? false))
                t.FontTextureChanged();
        }
    }

    private void SetBoth<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
            return;
        field = value;
        SetVerticesDirty();
        SetLayoutDirty();
    }

    internal static void ResetFontTrackingForTests()
    {
        s_live.Clear();
        Font.textureRebuilt -= s_onFontTextureRebuilt;
    }
}
