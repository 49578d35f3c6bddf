using System.Collections.Concurrent;
using System.Reflection;

namespace Engine.Rendering;

/// <summary>
/// A view into the world: perspective (a field of view) or orthographic (a half height), looking along its
/// transform's +Z with +Y up and +X to the right (the engine's left-handed world), mapped onto the screen (or a
/// viewport rectangle of it). Screen points are in pixels from the bottom-left corner; their z is the distance in
/// front of the camera. Each frame the enabled cameras draw, lowest depth first: those with a target texture into
/// it, then the others into the frame under the UI. A camera draws the mesh renderers (and line renderers) on the
/// layers of its culling mask, the projectors' passes over them and the sprite renderers, after clearing as its
/// clear flags say (the frame's clear colour stands in for a sky). Behaviours on its object get
/// <c>OnPreCull()</c> before it draws, <c>OnPostRender()</c> after, and <c>OnRenderImage(source, destination)</c>
/// to turn its picture into the output (image effects).
/// </summary>
/// <remarks>
/// At the render boundary the world goes to GL's right-handed view space by mirroring z
/// (<see cref="worldToCameraMatrix"/>), so what is left in the world stays left on the screen.
/// </remarks>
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
    [SerializeField] private bool m_OcclusionCulling = true;
    private RenderTexture? m_TargetTexture;
    private float m_Aspect = -1f;
    private bool _rendering;

    /// <summary>Called for every camera before it draws (after its own behaviours' <c>OnPreCull</c>).</summary>
    public static event Action<Camera>? onPreCull;

    /// <summary>Called for every camera after it drew (after its own behaviours' <c>OnPostRender</c>).</summary>
    public static event Action<Camera>? onPostRender;

    /// <summary>Whether hidden objects are culled; stored only (every object in the view is drawn).</summary>
    public bool useOcclusionCulling { get => m_OcclusionCulling; set => m_OcclusionCulling = value; }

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
        RenderThroughEffects(target, cameraOnly: false);
    }

    /// <summary>
    /// Draws the camera into a render texture with its notifications and image effects. <paramref name="cameraOnly"/>
    /// draws only what this camera sees (the frame's automatic renders); otherwise every drawable of the scene draws
    /// into it as in the frame (an explicit <see cref="Render"/>).
    /// </summary>
    internal void RenderThroughEffects(RenderTexture target, bool cameraOnly, Color? skyColor = null)
    {
        if (_rendering)
        {
            EngineLog.LogError($"Camera \"{name}\" is already rendering; a render from inside its own render is skipped");
            return;
        }
        _rendering = true;
        try
        {
            Notify("OnPreCull", onPreCull);
            var effects = ImageEffects();
            if (effects.Count == 0)
            {
                RenderScene(target, cameraOnly, skyColor);
                return;
            }
            RenderTexture current = RenderTexture.GetTemporary(target.width, target.height, target.depth, target.format);
            RenderScene(current, cameraOnly, skyColor);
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
        finally
        {
            _rendering = false;
        }
    }

    private List<(Behaviour behaviour, MethodInfo method)> ImageEffects()
    {
        var effects = new List<(Behaviour behaviour, MethodInfo method)>();
        foreach (Behaviour b in GetComponents<Behaviour>())
        {
            if (b.enabled && s_imageEffects.GetOrAdd(b.GetType(), FindImageEffect) is { } method)
                effects.Add((b, method));
        }
        return effects;
    }

    private bool HasImageEffects()
    {
        foreach (Behaviour b in GetComponents<Behaviour>())
        {
            if (b.enabled && s_imageEffects.GetOrAdd(b.GetType(), FindImageEffect) is not null)
                return true;
        }
        return false;
    }

    // Tells the camera's own behaviours, then the static listeners, with the camera current; a listener that throws is
    // logged.
    private void Notify(string message, Action<Camera>? listeners)
    {
        Camera? previous = current;
        current = this;
        try
        {
            NotifyAll(message, listeners);
        }
        finally
        {
            current = previous;
        }
    }

    private void NotifyAll(string message, Action<Camera>? listeners)
    {
        try
        {
            SendMessage(message, null, SendMessageOptions.DontRequireReceiver);
        }
        catch (Exception e)
        {
            EngineLog.LogException(e);
        }
        if (listeners is null)
            return;
        foreach (Action<Camera> listener in listeners.GetInvocationList().Cast<Action<Camera>>())
        {
            try
            {
                listener(this);
            }
            catch (Exception e)
            {
                EngineLog.LogException(e);
            }
        }
    }

    private void RenderScene(RenderTexture into, bool cameraOnly, Color? skyColor)
    {
        Color? clear = m_ClearFlags switch
        {
            CameraClearFlags.SolidColor => m_BackgroundColor,
            CameraClearFlags.Skybox => skyColor ?? m_BackgroundColor,
            _ => null,
        };
        if (EngineLoop.Host is RenderBackend backend)
        {
            Camera? previous = s_into;
            RenderTexture? previousTarget = s_currentTarget;
            s_into = this;
            s_currentTarget = into;
            try
            {
                if (cameraOnly)
                    backend.RenderInto(into, clear, this);
                else
                    backend.RenderInto(into, clear);
            }
            finally
            {
                s_into = previous;
                s_currentTarget = previousTarget;
            }
        }
        else if (clear is { } c)
        {
            into.Fill(c);
        }
    }

    private static RenderTexture? s_currentTarget;

    // The camera whose render into a texture is drawing now.
    private static Camera? s_into;

    /// <summary>
    /// Renders every enabled camera with a target texture into it (lowest depth first), as each frame does before
    /// drawing the screen.
    /// </summary>
    internal static void RenderTargetCameras()
    {
        if (s_enabled.Count == 0)
            return;
        foreach (Camera camera in allCameras)
        {
            if (camera.m_TargetTexture is { } target && !camera._destroyed && camera.isActiveAndEnabled)
                camera.RenderThroughEffects(target, cameraOnly: true);
        }
    }

    /// <summary>The camera drawing now (from its before-cull notification to its after-render one), or null.</summary>
    public static Camera? current { get; private set; }

    /// <summary>Where the camera's world pass goes among the drawables: by depth, before every canvas.</summary>
    public int DrawOrder => WorldDrawOrder + (int)Math.Clamp(MathF.Round(m_Depth * 16f), -1_000_000f, 1_000_000f);

    /// <summary>
    /// Draws what this camera sees: in the frame when it has no target texture (through its image effects when it has
    /// some), and into the render texture it renders into while it renders there.
    /// </summary>
    public void Draw(IRenderBackend backend)
    {
        if (s_into is not null ? s_into != this : m_TargetTexture is not null)
            return;
        if (s_into == this)
        {
            // Inside a render into a texture: the notifications come from the render itself.
            DrawScene(backend, s_currentTarget);
            if (backend is RenderBackend)
                Notify("OnPostRender", onPostRender);
            return;
        }
        if (backend is RenderBackend rb && !_rendering && HasImageEffects())
        {
            DrawThroughEffects(rb);
            return;
        }
        Notify("OnPreCull", onPreCull);
        DrawScene(backend, null);
        Notify("OnPostRender", onPostRender);
    }

    // The screen camera's picture made in a temporary texture the size of the frame, passed through its effects and
    // its rect laid over the same rect of the frame.
    private void DrawThroughEffects(RenderBackend backend)
    {
        int w = Math.Max(1, backend.Width), h = Math.Max(1, backend.Height);
        RenderTexture result = RenderTexture.GetTemporary(w, h, 24);
        try
        {
            RenderThroughEffects(result, cameraOnly: true, skyColor: backend.ClearColor);
            Rect r = ViewFor(backend, result).Viewport;
            // The rect of the picture over the same rect of the frame (window pixels run down from the top).
            float u0 = r.x / w, v0 = r.y / h, u1 = r.xMax / w, v1 = r.yMax / h;
            float top = h - r.yMax, bottom = h - r.y;
            UI.UIVertex[] quad =
            [
                new(new Vector3(r.x, bottom, 0f), Color.white, new Vector2(u0, v0)),
                new(new Vector3(r.xMax, bottom, 0f), Color.white, new Vector2(u1, v0)),
                new(new Vector3(r.xMax, top, 0f), Color.white, new Vector2(u1, v1)),
                new(new Vector3(r.x, top, 0f), Color.white, new Vector2(u0, v1)),
            ];
            backend.DrawMesh(result, quad, [0, 1, 2, 2, 3, 0]);
        }
        finally
        {
            RenderTexture.ReleaseTemporary(result);
        }
    }

    // The world pass (meshes, lines, projectors), then the sprite renderers over it.
    private void DrawScene(IRenderBackend backend, RenderTexture? into)
    {
        Camera? previous = current;
        current = this;
        try
        {
            if (backend is RenderBackend rb && WorldPass.Any)
                WorldPass.Draw(this, rb, ViewFor(rb, into));
            SpriteRenderer.DrawFor(this, backend);
        }
        finally
        {
            current = previous;
        }
    }

    /// <summary>The camera's view for a backend: the frame's rect of the camera, or its rect of a render texture.</summary>
    internal WorldView ViewFor(RenderBackend backend, RenderTexture? into)
    {
        int tw = into?.width ?? backend.Width, th = into?.height ?? backend.Height;
        Rect r = m_Rect;
        float x0 = Mathf.Clamp01(r.x), y0 = Mathf.Clamp01(r.y), x1 = Mathf.Clamp01(r.xMax), y1 = Mathf.Clamp01(r.yMax);
        var viewport = new Rect(x0 * tw, y0 * th, (x1 - x0) * tw, (y1 - y0) * th);
        float aspectNow = m_Aspect > 0f ? m_Aspect : viewport.height > 0f ? viewport.width / viewport.height : 1f;
        return new WorldView
        {
            Camera = this,
            View = worldToCameraMatrix,
            Projection = ProjectionFor(aspectNow),
            Viewport = viewport,
            TargetWidth = tw,
            TargetHeight = th,
            // In a render texture the render clears the colour; in the frame a solid colour is cleared here.
            ClearColor = into is null && m_ClearFlags == CameraClearFlags.SolidColor ? m_BackgroundColor : null,
            ClearDepth = into is not null || m_ClearFlags != CameraClearFlags.Nothing,
            Eye = transform.position,
        };
    }

    /// <summary>World to the camera's GL view space: right-handed, looking down -z (the engine's z mirrored).</summary>
    public Matrix4x4 worldToCameraMatrix =>
        Matrix4x4.Scale(new Vector3(1f, 1f, -1f)) * Matrix4x4.TRS(transform.position, transform.rotation, Vector3.one).inverse;

    /// <summary>The camera's GL view space back to the world.</summary>
    public Matrix4x4 cameraToWorldMatrix => worldToCameraMatrix.inverse;

    /// <summary>View space to GL clip space, for the camera's aspect.</summary>
    public Matrix4x4 projectionMatrix => ProjectionFor(aspect);

    private Matrix4x4 ProjectionFor(float aspectValue)
    {
        float near = m_NearClipPlane, far = MathF.Max(m_FarClipPlane, m_NearClipPlane + 1e-3f);
        if (m_Orthographic)
        {
            float h = m_OrthographicSize, w = h * aspectValue;
            return Matrix4x4.Ortho(-w, w, -h, h, near, far);
        }
        return Matrix4x4.Perspective(m_FieldOfView, aspectValue, MathF.Max(near, 1e-4f), far);
    }

    /// <summary>Writes the six planes of the view (normals pointing inward), in world space, into <paramref name="planes"/>.</summary>
    internal void FrustumPlanes(in WorldView view, Span<Plane> planes)
    {
        Matrix4x4 m = view.Projection * view.View;
        Vector4 r0 = m.GetRow(0), r1 = m.GetRow(1), r2 = m.GetRow(2), r3 = m.GetRow(3);
        planes[0] = PlaneOf(r3 + r0);
        planes[1] = PlaneOf(r3 - r0);
        planes[2] = PlaneOf(r3 + r1);
        planes[3] = PlaneOf(r3 - r1);
        planes[4] = PlaneOf(r3 + r2);
        planes[5] = PlaneOf(r3 - r2);
    }

    private static Plane PlaneOf(Vector4 v)
    {
        var n = new Vector3(v.x, v.y, v.z);
        float length = n.magnitude;
        return length > 0f ? new Plane(n / length, v.w / length) : new Plane(Vector3.up, float.MaxValue);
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

    /// <summary>
    /// Width over height of the view: the value set, else the target texture's shape, else the shape of the camera's
    /// rect on the screen.
    /// </summary>
    public float aspect
    {
        get
        {
            if (m_Aspect > 0f)
                return m_Aspect;
            if (m_TargetTexture is { } t)
                return (m_Rect.width * t.width) / MathF.Max(1e-6f, m_Rect.height * t.height);
            Rect r = pixelRect;
            return r.height > 0f ? r.width / r.height : 1f;
        }
        set => m_Aspect = value > 0f && float.IsFinite(value) ? value : -1f;
    }

    /// <summary>Goes back to the aspect of the target or the screen.</summary>
    public void ResetAspect() => m_Aspect = -1f;

    /// <summary>The enabled camera tagged "MainCamera" that was created first, or null.</summary>
    public static Camera? main
    {
        get
        {
            Camera? first = null;
            foreach (Camera c in s_enabled)
            {
                if (c.CompareTag("MainCamera") && (first is null || c.GetInstanceID() < first.GetInstanceID()))
                    first = c;
            }
            return first;
        }
    }

    /// <summary>The enabled cameras, by depth (creation order among equal depths).</summary>
    public static Camera[] allCameras => s_enabled.OrderBy(c => c.m_Depth).ThenBy(c => c.GetInstanceID()).ToArray();

    /// <summary>Number of enabled cameras.</summary>
    public static int allCamerasCount => s_enabled.Count;

    /// <summary>Half the height of the view at a distance.</summary>
    private float HalfHeightAt(float distance) =>
        m_Orthographic ? m_OrthographicSize : distance * MathF.Tan(m_FieldOfView * 0.5f * Mathf.Deg2Rad);

    /// <summary>A world point on the screen: pixels from the bottom left, z the distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 position)
    {
        Vector3 v = ToEye(position);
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
        return FromEye(new Vector3(x, y, position.z));
    }

    // The camera's own space as the picture sees it: position and rotation only, since a camera's scale (or a
    // parent's) does not change what it shows.
    private Vector3 ToEye(Vector3 world) => Quaternion.Inverse(transform.rotation) * (world - transform.position);

    private Vector3 FromEye(Vector3 eye) => transform.position + transform.rotation * eye;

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

    /// <summary>A screen point (pixels) as a viewport point (0..1 across the camera's rect); z is kept.</summary>
    public Vector3 ScreenToViewportPoint(Vector3 position)
    {
        Rect r = pixelRect;
        return new Vector3((position.x - r.x) / r.width, (position.y - r.y) / r.height, position.z);
    }

    /// <summary>A viewport point (0..1 across the camera's rect) as a screen point (pixels); z is kept.</summary>
    public Vector3 ViewportToScreenPoint(Vector3 position)
    {
        Rect r = pixelRect;
        return new Vector3(r.x + position.x * r.width, r.y + position.y * r.height, position.z);
    }

    /// <summary>The world point at a viewport point and a distance (its z) in front of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 position) => ScreenToWorldPoint(ViewportToScreenPoint(position));

    /// <summary>The ray from the camera through a viewport point.</summary>
    public Ray ViewportPointToRay(Vector3 position) => ScreenPointToRay(ViewportToScreenPoint(position));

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
        s_currentTarget = null;
        s_into = null;
        onPreCull = null;
        onPostRender = null;
    }
}
