using Engine.UI;

namespace Engine.Rendering;

/// <summary>
/// Draws a sprite in the world, at its object's transform (one world unit is the sprite's pixels per unit), tinted
/// by <see cref="color"/> and its material's colour, mirrored by <see cref="flipX"/> and <see cref="flipY"/> about its
/// pivot. Every enabled camera whose culling mask holds the object's layer draws it, by sorting layer, then sorting
/// order, then farthest first. A sprite-sheet material (see <see cref="SpriteSheet"/>) shows one frame of the sprite.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    /// <summary>The shader of the sprite renderer's default material.</summary>
    public const string DefaultShaderName = "Sprites/Default";

    struct Entry
    {
        public SpriteRenderer Renderer;
        public int Layer;
        public int Order;
        public float Depth;
        public int Sequence;
    }

    static readonly List<SpriteRenderer> s_enabled = [];
    static readonly Comparer<Entry> s_compare = Comparer<Entry>.Create(Compare);
    static Entry[] s_entries = new Entry[64];
    static readonly UIVertex[] s_vertices = new UIVertex[4];
    static readonly int[] s_indices = [0, 1, 2, 2, 3, 0];
    static readonly Vector3[] s_corners = new Vector3[4];
    static Material? s_defaultMaterial;

    [SerializeField] private Sprite? m_Sprite;
    [SerializeField] private Color m_Color = Color.white;
    [SerializeField] private bool m_FlipX;
    [SerializeField] private bool m_FlipY;

    /// <summary>Starts with the default sprite material.</summary>
    public SpriteRenderer() => sharedMaterial = DefaultMaterial;

    /// <summary>The material sprite renderers start with (shader "Sprites/Default").</summary>
    public static Material DefaultMaterial =>
        s_defaultMaterial ??= new Material(Shader.Find(DefaultShaderName) ?? Shader.Register(DefaultShaderName)) { name = "Sprites-Default" };

    /// <summary>The sprite drawn, or null for nothing.</summary>
    public Sprite? sprite { get => m_Sprite; set => m_Sprite = value; }

    /// <summary>The tint (white by default).</summary>
    public Color color { get => m_Color; set => m_Color = value; }

    /// <summary>Mirrors the sprite left to right about its pivot.</summary>
    public bool flipX { get => m_FlipX; set => m_FlipX = value; }

    /// <summary>Mirrors the sprite top to bottom about its pivot.</summary>
    public bool flipY { get => m_FlipY; set => m_FlipY = value; }

    private void OnEnable()
    {
        if (!s_enabled.Contains(this))
            s_enabled.Add(this);
    }

    private void OnDisable() => s_enabled.Remove(this);

    /// <summary>Draws, for a camera, the enabled sprite renderers its culling mask holds, in sorting order.</summary>
    internal static void DrawFor(Camera camera, IRenderBackend backend)
    {
        if (s_enabled.Count == 0)
            return;
        int count = 0;
        int mask = camera.cullingMask;
        for (int i = 0; i < s_enabled.Count; i++)
        {
            SpriteRenderer r = s_enabled[i];
            if (r._destroyed || r.m_Sprite is null || (mask & (1 << (r.sceneObject.layer & 31))) == 0)
                continue;
            if (count == s_entries.Length)
                Array.Resize(ref s_entries, count * 2);
            s_entries[count++] = new Entry
            {
                Renderer = r,
                Layer = SortingLayer.GetLayerValueFromName(r.sortingLayerName),
                Order = r.sortingOrder,
                Depth = camera.WorldToScreenPoint(r.transform.position).z,
                Sequence = i,
            };
        }
        Array.Sort(s_entries, 0, count, s_compare);
        try
        {
            for (int i = 0; i < count; i++)
            {
                try
                {
                    s_entries[i].Renderer.DrawThrough(camera, backend);
                }
                catch (Exception e)
                {
                    EngineLog.LogException(e);
                }
            }
        }
        finally
        {
            Array.Clear(s_entries, 0, count);
        }
    }

    static int Compare(Entry a, Entry b)
    {
        if (a.Layer != b.Layer)
            return a.Layer.CompareTo(b.Layer);
        if (a.Order != b.Order)
            return a.Order.CompareTo(b.Order);
        if (a.Depth != b.Depth)
            return b.Depth.CompareTo(a.Depth);
        return a.Sequence.CompareTo(b.Sequence);
    }

    void DrawThrough(Camera camera, IRenderBackend backend)
    {
        Sprite sprite = m_Sprite!;
        Rect rect = sprite.rect;
        Vector2 pivot = sprite.pivot;
        float ppu = sprite.pixelsPerUnit;
        float x0 = -pivot.x / ppu, x1 = (rect.width - pivot.x) / ppu;
        float y0 = -pivot.y / ppu, y1 = (rect.height - pivot.y) / ppu;
        if (m_FlipX)
            (x0, x1) = (-x0, -x1);
        if (m_FlipY)
            (y0, y1) = (-y0, -y1);
        Transform t = transform;
        s_corners[0] = t.TransformPoint(new Vector3(x0, y0, 0f));
        s_corners[1] = t.TransformPoint(new Vector3(x1, y0, 0f));
        s_corners[2] = t.TransformPoint(new Vector3(x1, y1, 0f));
        s_corners[3] = t.TransformPoint(new Vector3(x0, y1, 0f));
        Material? material = sharedMaterial;
        Vector4 uv = SpriteSheet.FrameUV(material, sprite.outerUV);
        Color32 tint = material is null ? m_Color : m_Color * material.color;
        float near = camera.nearClipPlane, far = camera.farClipPlane;
        int height = Screen.height;
        for (int i = 0; i < 4; i++)
        {
            Vector3 p = camera.WorldToScreenPoint(s_corners[i]);
            if (p.z < near || p.z > far)
                return;
            var corner = new Vector2(i is 0 or 3 ? uv.x : uv.z, i < 2 ? uv.y : uv.w);
            s_vertices[i] = new UIVertex(new Vector3(p.x, height - p.y, 0f), tint, corner);
        }
        backend.DrawMesh(sprite.texture, s_vertices, s_indices);
    }

    internal static void ResetForTests()
    {
        s_enabled.Clear();
        s_defaultMaterial = null;
    }
}
