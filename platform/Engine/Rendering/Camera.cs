using System.Collections.Concurrent;
using System.Reflection;

namespace Engine.Rendering;

/// <summary>
/// A view into the world: perspective (a field of view) or orthographic (a half height), looking along its
/// transform's +Z with +Y up, mapped onto the screen (or a viewport rectangle of it). Screen points are in pixels
/// from the bottom-left corner; their z is the distance in front of the camera. Each frame the enabled cameras without
/// a target texture draw the world's sprite renderers, lowest depth first and under the UI.
/// </summary>
public sealed class Camera : Behaviour, IDrawable
{
    /// <summary>The draw order of the camera with depth 0, below every canvas.</summary>
    internal const int WorldDrawOrder = -(1 << 28);

    private static readonly List<Camera> s_enabled = [];

    [SerializeField] private float m_FieldOfView = 60f;
    [SerializeField] private bool m_Orthographic;
    [SerializeField] private float m_OrthographicSize = 5f;
    [SerializeField] private float m_NearClipPlane = 0.3f;
    [SerializeField] private float m_FarClipPlane = 1000f;
    [SerializeField] private float m_Depth;
    [SerializeField] private Color m_BackgroundColor = new(0.19f, 0.3f, 0.47f, 0f);
    [SerializeField] private CameraClearFlags m_ClearFlags = CameraClearFlags.Skybox;
    [SerializeField] private int m_CullingMask = -1;
    [SerializeField] private Rect m_Rect = new(0f, 0f, 1f, 1f);
    private RenderTexture? m_TargetTexture;

    private static readonly ConcurrentDictionary<Type, MethodInfo?> s_imageEffects = new();

    /// <summary>The vertical field of view in degrees (perspective).</summary>
    public float fieldOfView { get => m_FieldOfView; set => m_FieldOfView = Mathf.Clamp(value, 0.00001f, 179f); }

    /// <summary>Whether the camera is orthographic.</summary>
    public bool orthographic { get => m_Orthographic; set => m_Orthographic = value; }

    /// <summary>Half the height of the view in world units (orthographic).</summary>
    public float orthographicSize { get => m_OrthographicSize; set => m_OrthographicSize = value; }

    /// <summary>The nearest distance drawn.</summary>
    public float nearClipPlane { get => m_NearClipPlane; set => m_NearClipPlane = value; }

    /// <summary>The farthest distance drawn.</summary>
    public float farClipPlane { get => m_FarClipPlane; set => m_FarClipPlane = value; }

    /// <summary>Cameras draw from the lowest depth up.</summary>
    public float depth { get => m_Depth; set => m_Depth = value; }

    /// <summary>The colour cleared to.</summary>
    public Color backgroundColor { get => m_BackgroundColor; set => m_BackgroundColor = value; }

    /// <summary>What is cleared before drawing.</summary>
    public CameraClearFlags clearFlags { get => m_ClearFlags; set => m_ClearFlags = value; }

    /// <summary>The layers drawn, as a bit mask.</summary>
    public int cullingMask { get => m_CullingMask; set => m_CullingMask = value; }

    /// <summary>The part of the screen drawn to, as fractions (0..1).</summary>
    public Rect rect { get => m_Rect; set => m_Rect = value; }

    /// <summary>The render texture the camera draws into when it renders; null for the screen.</summary>
    public RenderTexture? targetTexture { get => m_TargetTexture; set => m_TargetTexture = value; }

    /// <summary>
    /// Renders the scene once into <see cref="targetTexture"/>, cleared first to the background colour (solid colour
    /// or sky) or drawn over (depth or nothing). Behaviours on the camera's object with an
    /// <c>OnRenderImage(RenderTexture source, RenderTexture destination)</c> method then turn the picture into the
    /// target, one after another. Without a target nothing happens: the host draws the screen every frame.
    /// </summary>
    public void Render()
    {
        RenderTexture? target = m_TargetTexture;
        if (target is null)
            return;
        var effects = new List<(Behaviour behaviour, MethodInfo method)>();
        foreach (Behaviour b in GetComponents<Behaviour>())
        {
            if (b.enabled && s_imageEffects.GetOrAdd(b.GetType(), FindImageEffect) is { } method)
                effects.Add((b, method));
        }
        if (effects.Count == 0)
        {
            RenderScene(target);
            return;
        }
        RenderTexture current = RenderTexture.GetTemporary(target.width, target.height, target.depth, target.format);
        RenderScene(current);
        for (int i = 0; i < effects.Count; i++)
        {
            RenderTexture next = i == effects.Count - 1 ? target : RenderTexture.GetTemporary(target.width, target.height, target.depth, target.format);
            try
            {
                effects[i].method.Invoke(effects[i].behaviour, [current, next]);
            }
            catch (TargetInvocationException e)
            {
                EngineLog.LogException(e.InnerException ?? e);
            }
            RenderTexture.ReleaseTemporary(current);
            current = next;
        }
    }

    private void RenderScene(RenderTexture into)
    {
        Color? clear = m_ClearFlags is CameraClearFlags.SolidColor or CameraClearFlags.Skybox ? m_BackgroundColor : null;
        if (EngineLoop.Host is RenderBackend backend)
        {
            Camera? previous = current;
            current = this;
            try
            {
                backend.RenderInto(into, clear);
            }
            finally
            {
                current = previous;
            }
        }
        else if (clear is { } c)
        {
            into.Fill(c);
        }
    }

    /// <summary>The camera rendering into its target texture now, or null.</summary>
    public static Camera? current { get; private set; }

    /// <summary>Where the camera's world pass goes among the drawables: by depth, before every canvas.</summary>
    public int DrawOrder => WorldDrawOrder + (int)Math.Clamp(MathF.Round(m_Depth * 16f), -1_000_000f, 1_000_000f);

    /// <summary>
    /// Draws the sprite renderers this camera sees: in the frame when it has no target texture, and into its target
    /// while it renders there.
    /// </summary>
    public void Draw(IRenderBackend backend)
    {
        if (current is not null ? current != this : m_TargetTexture is not null)
            return;
        SpriteRenderer.DrawFor(this, backend);
    }

    private static MethodInfo? FindImageEffect(Type type) =>
        type.GetMethod("OnRenderImage", BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null,
            [typeof(RenderTexture), typeof(RenderTexture)], null);

    /// <summary>The part of the screen drawn to, in pixels.</summary>
    public Rect pixelRect => new(m_Rect.x * Screen.width, m_Rect.y * Screen.height, m_Rect.width * Screen.width, m_Rect.height * Screen.height);

    /// <summary>Width of the view in pixels.</summary>
    public int pixelWidth => (int)MathF.Round(pixelRect.width);

    /// <summary>Height of the view in pixels.</summary>
    public int pixelHeight => (int)MathF.Round(pixelRect.height);

    /// <summary>Width over height of the view.</summary>
    public float aspect
    {
        get
        {
            Rect r = pixelRect;
            return r.height > 0f ? r.width / r.height : 1f;
        }
    }

    /// <summary>The first enabled camera tagged "MainCamera", or null.</summary>
    public static Camera? main
    {
        get
        {
            foreach (Camera c in s_enabled)
            {
                if (c.CompareTag("MainCamera"))
                    return c;
            }
            return null;
        }
    }

    /// <summary>The enabled cameras, by depth.</summary>
    public static Camera[] allCameras => s_enabled.OrderBy(c => c.m_Depth).ToArray();

    /// <summary>Number of enabled cameras.</summary>
    public static int allCamerasCount => s_enabled.Count;

    /// <summary>Half the height of the view at a distance.</summary>
    private float HalfHeightAt(float distance) =>
        m_Orthographic ? m_OrthographicSize : distance * MathF.Tan(m_FieldOfView * 0.5f * Mathf.Deg2Rad);

    /// <summary>A world point on the screen: pixels from the bottom left, z the distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 position)
    {
        Vector3 v = transform.InverseTransformPoint(position);
        Rect r = pixelRect;
        float distance = v.z;
        float halfHeight = HalfHeightAt(m_Orthographic ? 1f : MathF.Abs(distance) < 1e-6f ? 1e-6f : distance);
        float halfWidth = halfHeight * aspect;
        return new Vector3(r.x + (v.x / halfWidth * 0.5f + 0.5f) * r.width, r.y + (v.y / halfHeight * 0.5f + 0.5f) * r.height, distance);
    }

    /// <summary>A world point in the view: 0..1 across and up, z the distance.</summary>
    public Vector3 WorldToViewportPoint(Vector3 position)
    {
        Vector3 s = WorldToScreenPoint(position);
        Rect r = pixelRect;
        return new Vector3((s.x - r.x) / r.width, (s.y - r.y) / r.height, s.z);
    }

    /// <summary>The world point at a screen point and a distance (its z) in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 position)
    {
        Rect r = pixelRect;
        float halfHeight = HalfHeightAt(position.z);
        float halfWidth = halfHeight * aspect;
        float x = ((position.x - r.x) / r.width - 0.5f) * 2f * halfWidth;
        float y = ((position.y - r.y) / r.height - 0.5f) * 2f * halfHeight;
        return transform.TransformPoint(new Vector3(x, y, position.z));
    }

    /// <summary>The ray from the camera through a screen point.</summary>
    public Ray ScreenPointToRay(Vector3 position)
    {
        if (m_Orthographic)
        {
            Vector3 origin = ScreenToWorldPoint(new Vector3(position.x, position.y, m_NearClipPlane));
            return new Ray(origin, transform.forward);
        }
        Vector3 near = ScreenToWorldPoint(new Vector3(position.x, position.y, m_NearClipPlane));
        Vector3 pos = transform.position;
        return new Ray(pos, (near - pos).normalized);
    }

    private void OnEnable()
    {
        if (!s_enabled.Contains(this))
            s_enabled.Add(this);
    }

    private void OnDisable() => s_enabled.Remove(this);

    internal static void ResetForTests()
    {
        s_enabled.Clear();
        current = null;
    }
}
