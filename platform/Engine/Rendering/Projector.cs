namespace Engine.Rendering;

/// <summary>
/// Throws its material's picture onto what lies in its view box, like a slide projector looking along its transform's
/// +Z: orthographic (a half height of <see cref="orthographicSize"/>) or perspective (<see cref="fieldOfView"/>),
/// from <see cref="nearClipPlane"/> to <see cref="farClipPlane"/>. Every camera that draws a renderer inside the box
/// (whose layer is not in <see cref="ignoreLayers"/> and is in the camera's culling mask) draws it once more with the
/// projector's material, after the opaque renderers. The projected-shadow shader ("Shadow/Shadow_0") darkens by
/// "_ShadowTex" and fades out by "_FalloffTex" along the depth.
/// </summary>
public sealed class Projector : Behaviour
{
    private static readonly List<Projector> s_enabled = [];

    [SerializeField] private float m_NearClipPlane = 0.1f;
    [SerializeField] private float m_FarClipPlane = 100f;
    [SerializeField] private float m_FieldOfView = 60f;
    [SerializeField] private float m_AspectRatio = 1f;
    [SerializeField] private bool m_Orthographic;
    [SerializeField] private float m_OrthographicSize = 10f;
    [SerializeField] private int m_IgnoreLayers;
    [SerializeField] private Material? m_Material;

    /// <summary>The nearest distance projected onto.</summary>
    public float nearClipPlane { get => m_NearClipPlane; set => m_NearClipPlane = value; }

    /// <summary>The farthest distance projected onto.</summary>
    public float farClipPlane { get => m_FarClipPlane; set => m_FarClipPlane = value; }

    /// <summary>The vertical field of view in degrees (perspective).</summary>
    public float fieldOfView { get => m_FieldOfView; set => m_FieldOfView = Mathf.Clamp(value, 0.00001f, 179f); }

    /// <summary>Width over height of the projection.</summary>
    public float aspectRatio { get => m_AspectRatio; set => m_AspectRatio = value; }

    /// <summary>Whether the projection is orthographic.</summary>
    public bool orthographic { get => m_Orthographic; set => m_Orthographic = value; }

    /// <summary>Half the height of the projection in world units (orthographic).</summary>
    public float orthographicSize { get => m_OrthographicSize; set => m_OrthographicSize = value; }

    /// <summary>Layers (bits) the projection does not fall on.</summary>
    public int ignoreLayers { get => m_IgnoreLayers; set => m_IgnoreLayers = value; }

    /// <summary>The material projected.</summary>
    public Material? material { get => m_Material; set => m_Material = value; }

    /// <summary>
    /// World point to projector space: x and y from 0 to 1 across the picture, z from 0 at the near plane to 1 at the
    /// far plane (the texture coordinates the projected-shadow shader samples with).
    /// </summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            float near = m_NearClipPlane, far = MathF.Max(m_FarClipPlane, m_NearClipPlane + 1e-4f);
            float halfHeight = m_Orthographic ? m_OrthographicSize : MathF.Tan(m_FieldOfView * 0.5f * Mathf.Deg2Rad);
            float aspect = m_AspectRatio > 0f ? m_AspectRatio : 1f;
            float halfWidth = halfHeight * aspect;
            Matrix4x4 toLocal = transform.worldToLocalMatrix;
            // Local x, y over the half extents (divided by z in perspective), then moved from -1..1 to 0..1.
            Matrix4x4 m = Matrix4x4.identity;
            m.m00 = 0.5f / (halfWidth == 0f ? 1e-6f : halfWidth);
            m.m11 = 0.5f / (halfHeight == 0f ? 1e-6f : halfHeight);
            m.m22 = 1f / (far - near);
            m.m23 = -near / (far - near);
            if (m_Orthographic)
            {
                m.m03 = 0.5f;
                m.m13 = 0.5f;
            }
            else
            {
                // Perspective: x' = (x / hw + z) / 2z, the divide by w = z giving 0..1; depth stays linear in z.
                m.m02 = 0.5f;
                m.m12 = 0.5f;
                m.m32 = 1f;
                m.m33 = 0f;
                m.m22 = 1f / (far - near);
                m.m23 = -near / (far - near);
            }
            return m * toLocal;
        }
    }

    /// <summary>The enabled projectors, in the order they were enabled.</summary>
    internal static List<Projector> Enabled => s_enabled;

    private void OnEnable()
    {
        if (!s_enabled.Contains(this))
            s_enabled.Add(this);
    }

    private void OnDisable() => s_enabled.Remove(this);

    internal static void ResetForTests() => s_enabled.Clear();
}
