using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Base of everything a canvas draws: a colour, a material, a raycast-target flag and a mesh built on demand. Marking
/// the vertices dirty queues the graphic for the next canvas update, where <see cref="OnPopulateMesh"/> fills the
/// mesh and the object's <see cref="IMeshModifier"/> components change it.
/// </summary>
public abstract partial class Graphic : UIBehaviour, ICanvasElement
{
    private static Material? s_defaultGraphicMaterial;
    private static readonly VertexHelper s_vertexHelper = new();
    private static bool s_vertexHelperInUse;

    [SerializeField] private Material? m_Material;
    [SerializeField] private Color m_Color = Color.white;
    [SerializeField] private bool m_RaycastTarget = true;

    private bool _vertsDirty = true;

    /// <summary>Whether the graphic waits in the canvas update's graphic queue (kept by the queue).</summary>
    internal bool _inGraphicQueue;
    private bool _materialDirty = true;
    private Canvas? _canvas;
    private bool _canvasKnown;
    private Canvas? _registeredCanvas;
    private readonly List<UIVertex> _meshVerts = [];
    private readonly List<int> _meshIndices = [];

    /// <summary>Adds the rect transform a graphic needs.</summary>
    protected Graphic()
    {
        if (sceneObject.transform is not RectTransform)
            sceneObject.AddComponent<RectTransform>();
    }

    /// <summary>The material of graphics that have none of their own ("UI/Default").</summary>
    public static Material defaultGraphicMaterial =>
        s_defaultGraphicMaterial ??= new Material(Shader.Find("UI/Default")!) { name = "Default UI Material" };

    /// <summary>The graphic's colour, multiplied with its picture.</summary>
    public virtual Color color
    {
        get => m_Color;
        set
        {
            if (m_Color.r == value.r && m_Color.g == value.g && m_Color.b == value.b && m_Color.a == value.a)
                return;
            m_Color = value;
            SetVerticesDirty();
        }
    }

    /// <summary>Whether the graphic can be hit by the UI's raycasts.</summary>
    public virtual bool raycastTarget
    {
        get => m_RaycastTarget;
        set => m_RaycastTarget = value;
    }

    /// <summary>The material used when none is set.</summary>
    public virtual Material defaultMaterial => defaultGraphicMaterial;

    /// <summary>The material drawn with: the one set, or the default.</summary>
    public virtual Material material
    {
        get => m_Material ?? defaultMaterial;
        set
        {
            if (ReferenceEquals(m_Material, value))
                return;
            m_Material = value;
            SetMaterialDirty();
        }
    }

    /// <summary>The material as it is drawn.</summary>
    public virtual Material materialForRendering => material;

    /// <summary>The picture drawn (null draws plain white).</summary>
    public virtual Texture? mainTexture => null;

    /// <summary>The nearest enabled canvas at or above the graphic.</summary>
    public Canvas? canvas
    {
        get
        {
            if (!_canvasKnown)
            {
                _canvas = Canvas.FindCanvas(transform);
                _canvasKnown = true;
            }
            return _canvas;
        }
    }

    /// <summary>The graphic's place in its canvas's drawing order in the last drawn frame (-1 when not drawn).</summary>
    public int depth { get; internal set; } = -1;

    /// <summary>True when a rect mask left the graphic wholly outside its clip rect.</summary>
    public bool culled
    {
        get => _culled;
        internal set => CanvasChanges.Set(ref _culled, value);
    }

    /// <summary>Whether a clip rect applies.</summary>
    internal bool hasClipRect
    {
        get => _hasClipRect;
        set => CanvasChanges.Set(ref _hasClipRect, value);
    }

    /// <summary>The clip rect in the drawing canvas's space.</summary>
    internal Rect clipRect
    {
        get => _clipRect;
        set => CanvasChanges.Set(ref _clipRect, value);
    }

    private bool _culled;
    private bool _hasClipRect;
    private Rect _clipRect;

    /// <summary>The built mesh's vertices, in the graphic's local space.</summary>
    internal List<UIVertex> meshVertices => _meshVerts;

    /// <summary>The built mesh's triangle indices.</summary>
    internal List<int> meshIndices => _meshIndices;

    /// <summary>Number of times the mesh was built (for tests and measurements).</summary>
    public int meshBuildCount { get; private set; }

    /// <summary>Marks layout, vertices and material dirty.</summary>
    public virtual void SetAllDirty()
    {
        SetLayoutDirty();
        SetVerticesDirty();
        SetMaterialDirty();
    }

    /// <summary>Queues the layout around the graphic for the next canvas update.</summary>
    public virtual void SetLayoutDirty()
    {
        if (!IsActive())
            return;
        LayoutRebuilder.MarkLayoutForRebuild(rectTransform);
    }

    /// <summary>Queues the mesh to be built again at the next canvas update.</summary>
    public virtual void SetVerticesDirty()
    {
        if (!IsActive())
            return;
        CanvasChanges.Touch();
        _vertsDirty = true;
        CanvasUpdateRegistry.RegisterCanvasElementForGraphicRebuild(this);
    }

    /// <summary>Queues the material to be updated at the next canvas update.</summary>
    public virtual void SetMaterialDirty()
    {
        if (!IsActive())
            return;
        CanvasChanges.Touch();
        _materialDirty = true;
        CanvasUpdateRegistry.RegisterCanvasElementForGraphicRebuild(this);
    }

    /// <inheritdoc/>
    public virtual void Rebuild(CanvasUpdate update)
    {
        if (update != CanvasUpdate.PreRender)
            return;
        if (_vertsDirty)
        {
            UpdateGeometry();
            _vertsDirty = false;
        }
        if (_materialDirty)
        {
            UpdateMaterial();
            _materialDirty = false;
        }
    }

    /// <inheritdoc/>
    public virtual void LayoutComplete()
    {
    }

    /// <inheritdoc/>
    public virtual void GraphicUpdateComplete()
    {
    }

    bool ICanvasElement.IsDestroyed() => IsDestroyed;

    /// <summary>Builds the mesh now: fill, then the mesh modifiers of the object in order.</summary>
    protected virtual void UpdateGeometry()
    {
        // A graphic built while another is being built (a font's picture changed under it) gets a helper of its own.
        VertexHelper vh = s_vertexHelperInUse ? new VertexHelper() : s_vertexHelper;
        bool shared = ReferenceEquals(vh, s_vertexHelper);
        s_vertexHelperInUse = true;
        try
        {
            BuildInto(vh);
        }
        finally
        {
            if (shared)
                s_vertexHelperInUse = false;
        }
    }

    private void BuildInto(VertexHelper vh)
    {
        vh.Clear();
        Rect r = rectTransform.rect;
        if (r.width >= 0f && r.height >= 0f)
        {
            try
            {
                OnPopulateMesh(vh);
            }
            catch (Exception e)
            {
                EngineLog.LogException(e);
                vh.Clear();
            }
        }
        List<Component> components = sceneObject._components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is IMeshModifier modifier && LayoutUtility.IsLive(components[i]))
            {
                try
                {
                    modifier.ModifyMesh(vh);
                }
                catch (Exception e)
                {
                    EngineLog.LogException(e);
                }
            }
        }
        _meshVerts.Clear();
        _meshVerts.AddRange(vh.Vertices);
        ApplyCrossFade(_meshVerts);
        _meshIndices.Clear();
        _meshIndices.AddRange(vh.Indices);
        vh.Clear();
        meshBuildCount++;
        CanvasChanges.Touch();
    }

    /// <summary>Called after the root canvas's scale factor changed.</summary>
    internal virtual void OnCanvasScaleChanged()
    {
    }

    /// <summary>Brings the material in use up to date (nothing to do for the built-in shaders).</summary>
    protected virtual void UpdateMaterial()
    {
    }

    /// <summary>Fills the mesh: by default one quad over the rect in the graphic's colour.</summary>
    protected virtual void OnPopulateMesh(VertexHelper vh)
    {
        Rect r = GetPixelAdjustedRect();
        Color32 c = color;
        vh.Clear();
        vh.AddQuad(new Vector2(r.xMin, r.yMin), new Vector2(r.xMax, r.yMax), c, Vector2.zero, Vector2.one);
    }

    /// <summary>The rect the mesh fills (the rect transform's rect).</summary>
    public Rect GetPixelAdjustedRect() => rectTransform.rect;

    /// <summary>Sizes the rect to the graphic's natural size (pictures have one; a plain graphic does nothing).</summary>
    public virtual void SetNativeSize()
    {
    }

    /// <summary>
    /// Whether a screen point hits the graphic: inside its rect, and let through by the canvas groups and raycast
    /// filters above it.
    /// </summary>
    public virtual bool Raycast(Vector2 sp, Camera? eventCamera)
    {
        if (!isActiveAndEnabled)
            return false;
        for (Transform? t = transform; t is not null; t = t.parent)
        {
            List<Component> components = t.sceneObject._components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is ICanvasRaycastFilter filter && LayoutUtility.IsLive(components[i])
                    && !filter.IsRaycastLocationValid(sp, eventCamera))
                    return false;
                if (components[i] is CanvasGroup { isActiveAndEnabled: true } group)
                {
                    if (!group.blocksRaycasts)
                        return false;
                    if (group.ignoreParentGroups)
                        goto done;
                }
                if (components[i] is Canvas { isActiveAndEnabled: true, overrideSorting: true })
                    goto done;
            }
        }
    done:
        return true;
    }

    /// <summary>Joins its canvas and builds everything as the graphic becomes enabled.</summary>
    protected virtual void OnEnable()
    {
        _canvasKnown = false;
        RegisterWithCanvas();
        SetAllDirty();
    }

    /// <summary>Leaves its canvas and the rebuild queues as the graphic goes.</summary>
    protected virtual void OnDisable()
    {
        UnregisterFromCanvas();
        CanvasUpdateRegistry.UnRegisterCanvasElementForRebuild(this);
        CanvasChanges.Touch();
        _meshVerts.Clear();
        _meshIndices.Clear();
        depth = -1;
        _vertsDirty = true;
        _materialDirty = true;
        LayoutRebuilder.MarkLayoutForRebuild(rectTransform);
    }

    /// <summary>Rebuilds as the object is destroyed.</summary>
    protected virtual void OnDestroy()
    {
        UnregisterFromCanvas();
        CanvasUpdateRegistry.UnRegisterCanvasElementForRebuild(this);
    }

    /// <inheritdoc/>
    protected internal override void OnRectTransformDimensionsChange()
    {
        if (!sceneObject.activeInHierarchy)
            return;
        if (CanvasUpdateRegistry.IsRebuildingLayout())
        {
            SetVerticesDirty();
        }
        else
        {
            SetVerticesDirty();
            SetLayoutDirty();
        }
    }

    /// <inheritdoc/>
    protected internal override void OnTransformParentChangedUI()
    {
        if (!IsActive())
            return;
        _canvasKnown = false;
        RegisterWithCanvas();
        SetAllDirty();
    }

    /// <inheritdoc/>
    protected internal override void OnCanvasHierarchyChanged()
    {
        _canvasKnown = false;
        if (IsActive())
            RegisterWithCanvas();
    }

    private void RegisterWithCanvas()
    {
        Canvas? c = canvas;
        if (ReferenceEquals(c, _registeredCanvas))
            return;
        UnregisterFromCanvas();
        if (c is not null)
        {
            GraphicRegistry.RegisterGraphicForCanvas(c, this);
            _registeredCanvas = c;
        }
    }

    private void UnregisterFromCanvas()
    {
        if (_registeredCanvas is null)
            return;
        GraphicRegistry.UnregisterGraphicForCanvas(_registeredCanvas, this);
        _registeredCanvas = null;
    }

    internal static void ResetDefaultMaterialForTests() => s_defaultGraphicMaterial = null;
}
