using Engine;
using Engine.Rendering;

namespace Client.World;

/// <summary>
/// One shared shadow for the table pieces, without the engine's shadow system: a child camera looks down at the
/// target from a fixed offset, draws only the casters over clear white into a square image, and a projector on the
/// same child throws that image onto the ground layers. After the child camera draws, a tone pass tinted by
/// <see cref="Lightness"/> goes over its image: where casters cover it the picture becomes the tone.
/// </summary>
public sealed class ShadowWidget : Behaviour
{
    /// <summary>Half the shadow camera's view and the projector's, and how far the camera sees either side of its look point.</summary>
    public const float ViewSize = 6.2999997f;

    // The nearest plane the shadow camera keeps when its look point is nearer than the view size.
    private const float MinNearPlane = 0.01f;

    public static ShadowWidget? Instance;

    public Texture? falloffTexture;
    public float Lightness = 0.71f;
    private int shadowCullingMask;
    private int unanbleShadowCullingMask;
    private int projectIgnoreLayers;
    public int TextureSize = 1024;
    public float CastingDistance = 3f;
    public float TargetForward;
    public Vector3 TargetOffset = new(-7f, 100f, 4f);
    private SceneObject? childObject;
    private RenderTexture? shadowTexture;
    private Material? projectorMaterial;
    private Material? postMaterial;
    private Transform? m_targetTransform;
    private Camera? shadowCamera;
    private Projector? projector;

    public Camera? ShadowCamera => shadowCamera;

    public Projector? Projector => projector;

    public RenderTexture? ShadowTexture => shadowTexture;

    public Material ProjectorMaterial => projectorMaterial ??= new Material(Shader.Find("Shadow/Shadow_0"));

    public Material PostMaterial => postMaterial ??= new Material(Shader.Find("Shadow/ShadowMat"));

    public void SetTarget(Transform? target, Vector3 offset, float forward)
    {
        m_targetTransform = target;
        TargetOffset = offset;
        TargetForward = forward;
    }

    public void setFadeoutTexture(Texture? texture)
    {
        falloffTexture = texture;
        if (projector != null)
            ProjectorMaterial.SetTexture("_FalloffTex", texture);
    }

    public int ShadowCullingMask
    {
        get => childObject != null && shadowCamera != null ? shadowCamera.cullingMask : shadowCullingMask;
        set
        {
            shadowCullingMask = value;
            if (childObject != null && shadowCamera != null)
                shadowCamera.cullingMask = value;
        }
    }

    public int ProjectIgnoreLayers
    {
        get => projector != null ? projector.ignoreLayers : projectIgnoreLayers;
        set
        {
            projectIgnoreLayers = value;
            if (projector != null)
                projector.ignoreLayers = value;
        }
    }

    public int UnanbleShadowCullingMask { get => unanbleShadowCullingMask; set => unanbleShadowCullingMask = value; }

    public void Enable(bool on)
    {
        if (shadowCamera != null)
            shadowCamera.cullingMask = on ? shadowCullingMask : unanbleShadowCullingMask;
    }

    /// <summary>Sets the image size; an image in use is replaced at once, and camera and projector take the new one together.</summary>
    public void ResetRenderTexture(int size)
    {
        TextureSize = size;
        if (shadowTexture is null)
            return;
        ReleaseShadowTexture();
        CreateShadowTexture();
    }

    public static void Release()
    {
        if (EngineObject.IsAlive(Instance))
            Destroy(Instance.sceneObject);
        Instance = null;
    }

    private void Start()
    {
        childObject = new SceneObject("ChildCamProjector");
        shadowCamera = childObject.AddComponent<Camera>();
        projector = childObject.AddComponent<Projector>();
        childObject.AddComponent<ShadowHelperWidget>();
        shadowCamera.clearFlags = CameraClearFlags.SolidColor;
        // White with alpha 0: the casters drawn over it leave alpha 1, so the tone pass darkens by their coverage
        // of the picture, not by their colour (a light piece casts as dark a shadow as a dark one).
        shadowCamera.backgroundColor = new Color(1f, 1f, 1f, 0f);
        shadowCamera.cullingMask = shadowCullingMask;
        shadowCamera.orthographic = true;
        shadowCamera.aspect = 1f;
        projector.orthographic = true;
        projector.ignoreLayers = projectIgnoreLayers;
        projector.material = ProjectorMaterial;
        if (falloffTexture is not null)
            ProjectorMaterial.SetTexture("_FalloffTex", falloffTexture);
        childObject.transform.SetParent(transform, false);
        childObject.transform.localPosition = Vector3.zero;
        childObject.transform.localRotation = Quaternion.identity;
        Instance = this;
    }

    private void LateUpdate()
    {
        if (childObject == null || shadowCamera == null || projector == null)
            return;
        if (shadowTexture is null)
            CreateShadowTexture();
        UpdateShadowPose();
    }

    private void CreateShadowTexture()
    {
        shadowTexture = RenderTexture.GetTemporary(TextureSize, TextureSize, 16, RenderTextureFormat.ARGB32);
        shadowTexture.isPowerOfTwo = true;
        if (shadowCamera != null)
            shadowCamera.targetTexture = shadowTexture;
        ProjectorMaterial.SetTexture("_ShadowTex", shadowTexture);
    }

    private void ReleaseShadowTexture()
    {
        if (shadowCamera != null)
            shadowCamera.targetTexture = null;
        ProjectorMaterial.SetTexture("_ShadowTex", null);
        RenderTexture.ReleaseTemporary(shadowTexture);
        shadowTexture = null;
    }

    private void UpdateShadowPose()
    {
        if (m_targetTransform is not { } target)
            return;
        if (!EngineObject.IsAlive(target))
        {
            m_targetTransform = null;
            return;
        }
        Vector3 p = target.position;
        Vector3 look = p + target.forward * TargetForward;
        Transform child = childObject!.transform;
        child.position = p + TargetOffset;
        child.LookAt(look);
        shadowCamera!.orthographicSize = ViewSize;
        projector!.orthographicSize = ViewSize;
        shadowCamera.useOcclusionCulling = false;
        float d = Vector3.Distance(child.position, look);
        shadowCamera.nearClipPlane = MathF.Max(MinNearPlane, d - ViewSize);
        shadowCamera.farClipPlane = d + ViewSize;
        projector.nearClipPlane = d;
        projector.farClipPlane = d + CastingDistance;
        ProjectorMaterial.SetTexture("_ShadowTex", shadowTexture);
    }

    private void OnDisable()
    {
        if (shadowTexture is not null)
            ReleaseShadowTexture();
    }

    /// <summary>The tone pass over the shadow image: one unit quad per pass of the tone material, tinted by the lightness.</summary>
    public void DrawShadowTone()
    {
        Material m = PostMaterial;
        m.color = new Color(Lightness, Lightness, Lightness, Lightness);
        GL.PushMatrix();
        GL.LoadOrtho();
        for (int pass = 0; pass < m.passCount; pass++)
        {
            m.SetPass(pass);
            GL.Begin(GL.QUADS);
            GL.TexCoord2(0f, 0f);
            GL.Vertex3(0f, 0f, -99.99f);
            GL.TexCoord2(1f, 0f);
            GL.Vertex3(1f, 0f, -99.99f);
            GL.TexCoord2(1f, 1f);
            GL.Vertex3(1f, 1f, -99.99f);
            GL.TexCoord2(0f, 1f);
            GL.Vertex3(0f, 1f, -99.99f);
            GL.End();
        }
        GL.PopMatrix();
    }

    private void OnDestroy()
    {
        if (ReferenceEquals(Instance, this))
            Instance = null;
    }
}

/// <summary>Sits on the shadow's child camera and hands its render notifications to the parent's shadow.</summary>
public sealed class ShadowHelperWidget : Behaviour
{
    private ShadowWidget? owner;

    private void Start() => owner = transform.parent?.GetComponent<ShadowWidget>();

    private void OnPreCull()
    {
    }

    private void OnPostRender()
    {
        if (owner != null)
            owner.DrawShadowTone();
    }
}
