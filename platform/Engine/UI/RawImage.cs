using Engine.Rendering;

namespace Engine.UI;

/// <summary>Draws a whole texture (a picture or a render texture) in its rect, through a uv rect of it.</summary>
public class RawImage : MaskableGraphic
{
    [SerializeField] private Texture? m_Texture;
    [SerializeField] private Rect m_UVRect = new(0f, 0f, 1f, 1f);

    /// <summary>The texture drawn.</summary>
    public Texture? texture
    {
        get => m_Texture;
        set
        {
            if (ReferenceEquals(m_Texture, value))
                return;
            m_Texture = value;
            SetVerticesDirty();
            SetMaterialDirty();
        }
    }

    /// <summary>The part of the texture drawn, in texture coordinates (0..1, origin bottom left).</summary>
    public Rect uvRect
    {
        get => m_UVRect;
        set
        {
            if (m_UVRect == value)
                return;
            m_UVRect = value;
            SetVerticesDirty();
        }
    }

    /// <inheritdoc/>
    public override Texture? mainTexture => m_Texture;

    /// <summary>Sizes the rect to the texture's pixel size times the uv rect (anchors meet at the lower-left one).</summary>
    public override void SetNativeSize()
    {
        Texture? t = m_Texture;
        if (t is null)
            return;
        RectTransform rt = rectTransform;
        rt.anchorMax = rt.anchorMin;
        rt.sizeDelta = new Vector2(MathF.Round(t.width * m_UVRect.width), MathF.Round(t.height * m_UVRect.height));
    }

    /// <inheritdoc/>
    protected override void OnPopulateMesh(VertexHelper vh)
    {
        Rect r = GetPixelAdjustedRect();
        Rect uv = m_UVRect;
        vh.AddQuad(new Vector2(r.xMin, r.yMin), new Vector2(r.xMax, r.yMax), color, new Vector2(uv.xMin, uv.yMin), new Vector2(uv.xMax, uv.yMax));
    }
}
