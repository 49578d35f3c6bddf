using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Draws a sprite in its rect: stretched (simple), nine-sliced by the sprite's border, tiled, or filled in part
/// (horizontal, vertical or radial, by a fill amount from 0 to 1). Without a sprite it draws a plain quad in its
/// colour. Its preferred size is the sprite's size (its border for sliced and tiled images).
/// </summary>
public class Image : MaskableGraphic, ILayoutElement
{
    /// <summary>How the sprite fills the rect.</summary>
    public enum Type
    {
        /// <summary>Stretched over the rect.</summary>
        Simple = 0,

        /// <summary>Corners kept, edges and centre stretched.</summary>
        Sliced = 1,

        /// <summary>Corners kept, the centre repeated.</summary>
        Tiled = 2,

        /// <summary>A part of it shown, by the fill amount.</summary>
        Filled = 3,
    }

    /// <summary>The origin of a horizontal fill.</summary>
    public enum OriginHorizontal
    {
        /// <summary>From the left.</summary>
        Left = 0,

        /// <summary>From the right.</summary>
        Right = 1,
    }

    /// <summary>The origin of a vertical fill.</summary>
    public enum OriginVertical
    {
        /// <summary>From the bottom.</summary>
        Bottom = 0,

        /// <summary>From the top.</summary>
        Top = 1,
    }

    [SerializeField] private Sprite? m_Sprite;
    [SerializeField] private Type m_Type = Type.Simple;
    [SerializeField] private bool m_PreserveAspect;
    [SerializeField] private bool m_FillCenter = true;
    [SerializeField] private FillMethod m_FillMethod = FillMethod.Radial360;
    [SerializeField] private float m_FillAmount = 1f;
    [SerializeField] private bool m_FillClockwise = true;
    [SerializeField] private int m_FillOrigin;

    private Sprite? _overrideSprite;

    /// <summary>The sprite drawn.</summary>
    public Sprite? sprite
    {
        get => m_Sprite;
        set
        {
            if (ReferenceEquals(m_Sprite, value))
                return;
            m_Sprite = value;
            SetAllDirty();
        }
    }

    /// <summary>A sprite drawn in place of <see cref="sprite"/> while set.</summary>
    public Sprite? overrideSprite
    {
        get => _overrideSprite ?? m_Sprite;
        set
        {
            if (ReferenceEquals(_overrideSprite, value))
                return;
            _overrideSprite = value;
            SetAllDirty();
        }
    }

    /// <summary>How the sprite fills the rect.</summary>
    public Type type
    {
        get => m_Type;
        set
        {
            if (m_Type == value)
                return;
            m_Type = value;
            SetVerticesDirty();
            SetLayoutDirty();
        }
    }

    /// <summary>Whether a simple or filled image keeps the sprite's shape inside its rect.</summary>
    public bool preserveAspect
    {
        get => m_PreserveAspect;
        set => SetVerts(ref m_PreserveAspect, value);
    }

    /// <summary>Whether a sliced or tiled image draws its centre.</summary>
    public bool fillCenter
    {
        get => m_FillCenter;
        set => SetVerts(ref m_FillCenter, value);
    }

    /// <summary>How a filled image fills.</summary>
    public FillMethod fillMethod
    {
        get => m_FillMethod;
        set
        {
            if (m_FillMethod == value)
                return;
            m_FillMethod = value;
            m_FillOrigin = 0;
            SetVerticesDirty();
        }
    }

    /// <summary>The part of a filled image shown, from 0 to 1.</summary>
    public float fillAmount
    {
        get => m_FillAmount;
        set => SetVerts(ref m_FillAmount, Mathf.Clamp01(value));
    }

    /// <summary>Whether a radial fill turns clockwise.</summary>
    public bool fillClockwise
    {
        get => m_FillClockwise;
        set => SetVerts(ref m_FillClockwise, value);
    }

    /// <summary>Where a fill starts (its meaning depends on the fill method).</summary>
    public int fillOrigin
    {
        get => m_FillOrigin;
        set => SetVerts(ref m_FillOrigin, value);
    }

    /// <summary>Whether the sprite has a slicing border.</summary>
    public bool hasBorder => overrideSprite is { } s && s.border.sqrMagnitude > 0f;

    /// <summary>Sprite pixels per canvas unit: the sprite's pixels per unit over the canvas's reference.</summary>
    public float pixelsPerUnit
    {
        get
        {
            float spritePpu = overrideSprite?.pixelsPerUnit ?? 100f;
            float reference = canvas?.referencePixelsPerUnit ?? 100f;
            return reference > 0f ? spritePpu / reference : 1f;
        }
    }

    /// <inheritdoc/>
    public override Texture? mainTexture => overrideSprite?.texture;

    /// <summary>Sizes the rect to the sprite's size in canvas units (the anchors meet at the lower-left one).</summary>
    public override void SetNativeSize()
    {
        Sprite? s = overrideSprite;
        if (s is null)
            return;
        float ppu = pixelsPerUnit;
        RectTransform rt = rectTransform;
        rt.anchorMax = rt.anchorMin;
        rt.sizeDelta = new Vector2(s.rect.width / ppu, s.rect.height / ppu);
        SetAllDirty();
    }

    /// <inheritdoc/>
    protected override void OnPopulateMesh(VertexHelper vh)
    {
        Sprite? s = overrideSprite;
        if (s is null)
        {
            base.OnPopulateMesh(vh);
            return;
        }
        Color32 c = color;
        Vector4 outer = s.outerUV;
        switch (m_Type)
        {
            case Type.Simple:
                ImageMesh.Simple(vh, GetDrawingRect(m_PreserveAspect), outer, c);
                break;
            case Type.Sliced:
                if (!hasBorder)
                    ImageMesh.Simple(vh, GetDrawingRect(false), outer, c);
                else
                    ImageMesh.Sliced(vh, GetPixelAdjustedRect(), outer, s.innerUV, s.border / pixelsPerUnit, m_FillCenter, c);
                break;
            case Type.Tiled:
                {
                    float ppu = pixelsPerUnit;
                    Vector4 border = s.border;
                    var tile = new Vector2((s.rect.width - border.x - border.z) / ppu, (s.rect.height - border.y - border.w) / ppu);
                    ImageMesh.Tiled(vh, GetPixelAdjustedRect(), outer, s.innerUV, border / ppu, tile, m_FillCenter, c);
                    break;
                }
            default:
                ImageMesh.Filled(vh, GetDrawingRect(m_PreserveAspect), outer, m_FillMethod, m_FillAmount, m_FillOrigin, m_FillClockwise, c);
                break;
        }
    }

    private Rect GetDrawingRect(bool keepAspect)
    {
        Rect r = GetPixelAdjustedRect();
        Sprite? s = overrideSprite;
        if (!keepAspect || s is null || s.rect.height <= 0f || r.height <= 0f)
            return r;
        float aspect = s.rect.width / s.rect.height;
        Vector2 pivot = rectTransform.pivot;
        if (r.width / r.height > aspect)
        {
            float old = r.width;
            float w = r.height * aspect;
            return new Rect(r.x + (old - w) * pivot.x, r.y, w, r.height);
        }
        float oldH = r.height;
        float h = r.width / aspect;
        return new Rect(r.x, r.y + (oldH - h) * pivot.y, r.width, h);
    }

    private void SetVerts<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
            return;
        field = value;
        SetVerticesDirty();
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
            Sprite? s = overrideSprite;
            if (s is null)
                return 0f;
            if (m_Type is Type.Sliced or Type.Tiled)
                return (s.border.x + s.border.z) / pixelsPerUnit;
            return s.rect.width / pixelsPerUnit;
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
            Sprite? s = overrideSprite;
            if (s is null)
                return 0f;
            if (m_Type is Type.Sliced or Type.Tiled)
                return (s.border.y + s.border.w) / pixelsPerUnit;
            return s.rect.height / pixelsPerUnit;
        }
    }

    /// <inheritdoc/>
    public virtual float flexibleHeight => -1f;

    /// <inheritdoc/>
    public virtual int layoutPriority => 0;
}
