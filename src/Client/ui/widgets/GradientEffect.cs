using Engine;
using Engine.UI;

/// <summary>
/// A vertical colour gradient over a UI graphic's mesh, bottom to top, with an optional outline of four shifted
/// copies drawn behind it.
/// </summary>
public class GradientEffect : BaseMeshEffect
{
    private const float MaxDistance = 600f;

    public float m_offset;
    public Color32 topColor = new(255, 255, 255, 255);
    public Color32 bottomColor = new(0, 0, 0, 255);
    public bool m_useOutline = true;
    public Color m_EffectColor = new(0f, 0f, 0f, 0.5f);
    public Vector2 m_EffectDistance = new(1f, -1f);
    public bool m_UseGraphicAlpha = true;

    private static readonly List<UIVertex> s_verts = [];

    /// <summary>The outline colour; setting it rebuilds the graphic's mesh.</summary>
    public Color effectColor
    {
        get => m_EffectColor;
        set
        {
            m_EffectColor = value;
            graphic?.SetVerticesDirty();
        }
    }

    /// <summary>The outline offset, each component kept within -600 to 600; setting it rebuilds the graphic's mesh.</summary>
    public Vector2 effectDistance
    {
        get => m_EffectDistance;
        set
        {
            value = new Vector2(Math.Clamp(value.x, -MaxDistance, MaxDistance), Math.Clamp(value.y, -MaxDistance, MaxDistance));
            if ((m_EffectDistance - value).sqrMagnitude < 9.9999994e-11f)
                return;
            m_EffectDistance = value;
            graphic?.SetVerticesDirty();
        }
    }

    /// <inheritdoc/>
    public override void ModifyMesh(VertexHelper vh)
    {
        if (!IsActive())
            return;
        List<UIVertex> verts = s_verts;
        vh.GetUIVertexStream(verts);
        if (verts.Count == 0)
            return;

        float lowest = verts[0].position.y, highest = lowest;
        for (int i = 1; i < verts.Count; i++)
        {
            float y = verts[i].position.y;
            if (y < lowest)
                lowest = y;
            else if (y > highest)
                highest = y;
        }

        // A mesh with every vertex at one height (an empty label, a zero-height rect) takes the bottom colour, not
        // the NaN of a division by a zero height.
        float height = highest - lowest;
        for (int i = 0; i < verts.Count; i++)
        {
            UIVertex v = verts[i];
            float along = height > 0f ? (v.position.y - lowest) / height : 0f;
            float t = Mathf.Clamp01(along + m_offset);
            v.color = new Color32(Channel(bottomColor.r, topColor.r, t), Channel(bottomColor.g, topColor.g, t),
                Channel(bottomColor.b, topColor.b, t), Channel(bottomColor.a, topColor.a, t));
            verts[i] = v;
        }

        if (m_useOutline)
        {
            Color32 outline = m_EffectColor;
            float dx = m_EffectDistance.x, dy = m_EffectDistance.y;
            int n = verts.Count;
            ApplyShadow(verts, outline, 0, n, dx, dy);
            ApplyShadow(verts, outline, n, 2 * n, dx, -dy);
            ApplyShadow(verts, outline, 2 * n, 3 * n, -dx, dy);
            ApplyShadow(verts, outline, 3 * n, 4 * n, -dx, -dy);
        }

        vh.Clear();
        vh.AddUIVertexTriangleStream(verts);
        verts.Clear();
    }

    private static byte Channel(byte bottom, byte top, float t) => (byte)(int)(bottom + t * (top - bottom));

    // Turns the block [start, end) into outline copies shifted by (x, y) and appends the block unshifted after the
    // list's end. The capacity grows first, so appending never reallocates within the pass.
    private void ApplyShadow(List<UIVertex> verts, Color32 color, int start, int end, float x, float y)
    {
        if (verts.Capacity < verts.Count * 2)
            verts.Capacity = verts.Count * 2;
        for (int i = start; i < end; i++)
        {
            UIVertex v = verts[i];
            verts.Add(v);
            Color32 c = color;
            if (m_UseGraphicAlpha)
                c.a = (byte)(c.a * v.color.a / 255);
            v.position = new Vector3(v.position.x + x, v.position.y + y, v.position.z);
            v.color = c;
            verts[i] = v;
        }
    }
}
