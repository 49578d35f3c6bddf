using Engine.UI;

namespace Engine.Rendering;

/// <summary>
/// Text in the world: one quad per glyph of a TrueType font, laid out line by line on the object's x-y plane (x to
/// the right, y up, read from the object's front, that is by a viewer looking along its +z axis), placed by
/// <see cref="anchor"/> about the object's origin and lined up by <see cref="alignment"/>. One font pixel is
/// <see cref="characterSize"/> / 10 world units. The quads show the font's glyph picture, coloured by
/// <see cref="color"/>. The object's <see cref="MeshRenderer"/> (added with a mesh filter when missing) draws them,
/// with an unlit transparent material showing the font's picture unless it is given another.
/// </summary>
public sealed class TextMesh : Behaviour
{
    /// <summary>The shader of the text's default material.</summary>
    public const string DefaultShaderName = "Unlit/Transparent";

    /// <summary>World units per font pixel at a character size of 1.</summary>
    public const float UnitsPerPixel = 0.1f;

    [SerializeField] private string m_Text = "";
    [SerializeField] private Font? m_Font;
    [SerializeField] private int m_FontSize;
    [SerializeField] private FontStyle m_FontStyle;
    [SerializeField] private float m_CharacterSize = 1f;
    [SerializeField] private float m_LineSpacing = 1f;
    [SerializeField] private TextAnchor m_Anchor = TextAnchor.UpperLeft;
    [SerializeField] private TextAlignment m_Alignment = TextAlignment.Left;
    [SerializeField] private Color m_Color = Color.white;

    Vector3[] _vertices = [];
    Vector2[] _uv = [];
    Color32[] _colors = [];
    int[] _triangles = [];
    readonly List<int> _codePoints = [];
    int _quads;
    bool _dirty = true;
    Font? _builtFont;
    int _builtAtlasVersion = -1;
    int _version;
    Mesh? _mesh;
    int _meshVersion = -1;

    /// <summary>The text shown; lines break at "\n" only. Null is taken as "".</summary>
    public string text { get => m_Text; set => Set(ref m_Text, value ?? ""); }

    /// <summary>The font; null uses the engine's default font.</summary>
    public Font? font { get => m_Font; set => Set(ref m_Font, value); }

    /// <summary>The font size in pixels; 0 uses the font's own size.</summary>
    public int fontSize { get => m_FontSize; set => Set(ref m_FontSize, Math.Max(0, value)); }

    /// <summary>The font style.</summary>
    public FontStyle fontStyle { get => m_FontStyle; set => Set(ref m_FontStyle, value); }

    /// <summary>Scales the whole text: one font pixel is this / 10 world units.</summary>
    public float characterSize { get => m_CharacterSize; set => Set(ref m_CharacterSize, float.IsFinite(value) ? value : 1f); }

    /// <summary>Distance between baselines as a multiple of the font's line height.</summary>
    public float lineSpacing { get => m_LineSpacing; set => Set(ref m_LineSpacing, float.IsFinite(value) ? value : 1f); }

    /// <summary>Which point of the text block sits at the object's origin.</summary>
    public TextAnchor anchor { get => m_Anchor; set => Set(ref m_Anchor, value); }

    /// <summary>How lines line up inside the block.</summary>
    public TextAlignment alignment { get => m_Alignment; set => Set(ref m_Alignment, value); }

    /// <summary>The colour of every glyph.</summary>
    public Color color { get => m_Color; set => Set(ref m_Color, value); }

    /// <summary>The font the text is drawn with: <see cref="font"/> or the default one (null when neither exists).</summary>
    public Font? usedFont => m_Font ?? Font.GetDefault();

    /// <summary>Changes each time the geometry is built again (a renderer copies it when this moves).</summary>
    internal int GeometryVersion
    {
        get
        {
            Build();
            return _version;
        }
    }

    /// <summary>Number of glyph quads (built on demand).</summary>
    internal int QuadCount
    {
        get
        {
            Build();
            return _quads;
        }
    }

    // Each span reads the quad count (which builds) before it takes the array a build may have replaced.

    /// <summary>The quads' corners in local space: bottom left, bottom right, top right, top left of each glyph.</summary>
    internal ReadOnlySpan<Vector3> Vertices { get { int n = QuadCount; return _vertices.AsSpan(0, n * 4); } }

    /// <summary>The corners' places in the font's glyph picture.</summary>
    internal ReadOnlySpan<Vector2> UV { get { int n = QuadCount; return _uv.AsSpan(0, n * 4); } }

    /// <summary>The corners' colours.</summary>
    internal ReadOnlySpan<Color32> Colors { get { int n = QuadCount; return _colors.AsSpan(0, n * 4); } }

    /// <summary>Two triangles per quad, 0-3-2 and 2-1-0: clockwise, so their front faces a viewer looking along +z.</summary>
    internal ReadOnlySpan<int> Triangles { get { int n = QuadCount; return _triangles.AsSpan(0, n * 6); } }

    /// <summary>The local box the glyph quads cover (zero size at the origin for no text).</summary>
    public Bounds bounds
    {
        get
        {
            ReadOnlySpan<Vector3> v = Vertices;
            if (v.IsEmpty)
                return new Bounds(Vector3.zero, Vector3.zero);
            Vector3 min = v[0], max = v[0];
            foreach (Vector3 p in v)
            {
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
            var b = new Bounds();
            b.SetMinMax(min, max);
            return b;
        }
    }

    /// <summary>The mesh the renderer draws: the glyph quads as of the last frame.</summary>
    internal Mesh? mesh => _mesh;

    private void Awake()
    {
        SceneObject obj = sceneObject;
        MeshFilter filter = obj.GetComponent<MeshFilter>() ?? obj.AddComponent<MeshFilter>();
        MeshRenderer renderer = obj.GetComponent<MeshRenderer>() ?? obj.AddComponent<MeshRenderer>();
        _mesh = new Mesh { name = "TextMesh" };
        filter.sharedMesh = _mesh;
        if (renderer.sharedMaterial is null)
            renderer.sharedMaterial = new Material(Shader.Find(DefaultShaderName) ?? Shader.Register(DefaultShaderName)) { name = "Font Material" };
        SyncMesh();
    }

    private void LateUpdate() => SyncMesh();

    /// <summary>Copies the glyph quads into the drawn mesh when they changed, and the font's picture into the material.</summary>
    internal void SyncMesh()
    {
        if (_mesh is null)
            return;
        int version = GeometryVersion;
        if (GetComponent<MeshRenderer>()?.sharedMaterial is { } material && usedFont is { } f && material.mainTexture != f.mainTexture)
            material.mainTexture = f.mainTexture;
        if (version == _meshVersion)
            return;
        _meshVersion = version;
        _mesh.Clear();
        _mesh.vertices = Vertices.ToArray();
        _mesh.uv = UV.ToArray();
        _mesh.colors32 = Colors.ToArray();
        _mesh.triangles = Triangles.ToArray();
        _mesh.RecalculateNormals();
        _mesh.RecalculateBounds();
    }

    void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
            return;
        field = value;
        _dirty = true;
    }

    // The glyphs' places in the font picture move when the picture grows or is cleared; the layout is then made again.
    void Build()
    {
        Font? f = usedFont;
        if (!_dirty && f == _builtFont && (f is null || f.Atlas.Version == _builtAtlasVersion))
            return;
        _dirty = false;
        _builtFont = f;
        _quads = 0;
        _version++;
        if (f is null || m_Text.Length == 0)
            return;

        int size = m_FontSize > 0 ? m_FontSize : f.fontSize;
        _codePoints.Clear();
        string laidOut = Engine.UI.TextGenerator.Bounded(m_Text);
        for (int i = 0; i < laidOut.Length; i++)
            _codePoints.Add(TextCodePoints.At(laidOut, ref i));
        f.Request(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_codePoints), size, m_FontStyle);
        _builtAtlasVersion = f.Atlas.Version;

        float unit = m_CharacterSize * UnitsPerPixel;
        float ascent = f.GetAscent(size), descent = f.GetDescent(size);
        float lineStep = f.GetLineHeight(size) * m_LineSpacing;

        // Line widths first: the block is as wide as its widest line.
        var widths = new List<float> { 0f };
        foreach (int cp in _codePoints)
        {
            if (cp == '\n')
                widths.Add(0f);
            else if (f.GetCharacterInfo(cp, out CharacterInfo info, size, m_FontStyle))
                widths[^1] += info.advanceExact;
        }
        float blockWidth = widths.Max();
        float blockHeight = ascent + descent + (widths.Count - 1) * lineStep;
        int column = (int)m_Anchor % 3, row = (int)m_Anchor / 3;
        float left = column switch { 0 => 0f, 1 => -blockWidth / 2f, _ => -blockWidth };
        float top = row switch { 0 => 0f, 1 => blockHeight / 2f, _ => blockHeight };

        int glyphs = _codePoints.Count;
        Grow(ref _vertices, glyphs * 4);
        Grow(ref _uv, glyphs * 4);
        Grow(ref _colors, glyphs * 4);
        Grow(ref _triangles, glyphs * 6);
        Color32 tint = m_Color;
        int line = 0;
        float baseline = top - ascent;
        float pen = left + Offset(widths[0], blockWidth);
        foreach (int cp in _codePoints)
        {
            if (cp == '\n')
            {
                line++;
                baseline -= lineStep;
                pen = left + Offset(widths[line], blockWidth);
                continue;
            }
            if (!f.GetCharacterInfo(cp, out CharacterInfo info, size, m_FontStyle))
                continue;
            if (info.glyphWidth > 0 && info.glyphHeight > 0)
            {
                int v = _quads * 4;
                float x0 = pen + info.minX, x1 = pen + info.maxX;
                float y0 = baseline + info.minY, y1 = baseline + info.maxY;
                _vertices[v] = new Vector3(x0 * unit, y0 * unit, 0f);
                _vertices[v + 1] = new Vector3(x1 * unit, y0 * unit, 0f);
                _vertices[v + 2] = new Vector3(x1 * unit, y1 * unit, 0f);
                _vertices[v + 3] = new Vector3(x0 * unit, y1 * unit, 0f);
                _uv[v] = info.uvBottomLeft;
                _uv[v + 1] = info.uvBottomRight;
                _uv[v + 2] = info.uvTopRight;
                _uv[v + 3] = info.uvTopLeft;
                _colors[v] = _colors[v + 1] = _colors[v + 2] = _colors[v + 3] = tint;
                int k = _quads * 6;
                _triangles[k] = v;
                _triangles[k + 1] = v + 3;
                _triangles[k + 2] = v + 2;
                _triangles[k + 3] = v + 2;
                _triangles[k + 4] = v + 1;
                _triangles[k + 5] = v;
                _quads++;
            }
            pen += info.advanceExact;
        }
    }

    float Offset(float lineWidth, float blockWidth) => m_Alignment switch
    {
        TextAlignment.Center => (blockWidth - lineWidth) / 2f,
        TextAlignment.Right => blockWidth - lineWidth,
        _ => 0f,
    };

    static void Grow<T>(ref T[] array, int length)
    {
        if (array.Length < length)
            Array.Resize(ref array, Math.Max(length, array.Length * 2));
    }
}
