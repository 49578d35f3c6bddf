namespace Engine.Rendering;

/// <summary>
/// What makes an object visible: its materials (shared ones, or copies of its own made on first access), its place
/// among other renderers (sorting layer, then sorting order) and an enabled flag.
/// </summary>
public abstract class Renderer : Behaviour
{
    [SerializeField] private Material?[] m_Materials = [];
    [SerializeField] private int m_SortingOrder;
    [SerializeField] private string m_SortingLayerName = "Default";
    bool[] _instanced = [];

    /// <summary>The first shared material, or null.</summary>
    public Material? sharedMaterial
    {
        get => m_Materials.Length > 0 ? m_Materials[0] : null;
        set
        {
            if (m_Materials.Length == 0)
                m_Materials = new Material?[1];
            else
                m_Materials = (Material?[])m_Materials.Clone();
            m_Materials[0] = value;
            Instanced(0, false);
        }
    }

    /// <summary>The shared materials (a copy; setting replaces them all).</summary>
    public Material?[] sharedMaterials
    {
        get => (Material?[])m_Materials.Clone();
        set
        {
            m_Materials = (Material?[])(value ?? []).Clone();
            _instanced = new bool[m_Materials.Length];
        }
    }

    /// <summary>
    /// The renderer's own copy of its first material, made from the shared one on first access, so changes stay with
    /// this renderer. Setting it makes the given material the renderer's first.
    /// </summary>
    public Material? material
    {
        get => m_Materials.Length == 0 ? null : Instance(0);
        set => sharedMaterial = value;
    }

    /// <summary>The renderer's own copies of all its materials (made on first access).</summary>
    public Material?[] materials
    {
        get
        {
            var result = new Material?[m_Materials.Length];
            for (int i = 0; i < result.Length; i++)
                result[i] = Instance(i);
            return result;
        }
        set => sharedMaterials = value;
    }

    /// <summary>How many material slots the renderer has.</summary>
    public int sharedMaterialCount => m_Materials.Length;

    /// <summary>The shared material of a slot, without copying the slots; null past the last slot.</summary>
    public Material? GetSharedMaterial(int index) => (uint)index < (uint)m_Materials.Length ? m_Materials[index] : null;

    /// <summary>
    /// Gives the renderer these shared materials, as setting <see cref="sharedMaterials"/> does, but reusing its own
    /// slot array when the count is the same (nothing is allocated then).
    /// </summary>
    public void SetSharedMaterials(ReadOnlySpan<Material?> shared) => Fill(shared, false);

    /// <summary>
    /// Makes these materials the renderer's own copies, as if <see cref="materials"/> had made them: later reads of
    /// <see cref="material"/> and <see cref="materials"/> give them back instead of copying again. For callers that
    /// keep their copies and hand them out again; the slot array is reused when the count is the same.
    /// </summary>
    public void SetOwnMaterials(ReadOnlySpan<Material?> own) => Fill(own, true);

    void Fill(ReadOnlySpan<Material?> slots, bool own)
    {
        if (m_Materials.Length != slots.Length)
            m_Materials = new Material?[slots.Length];
        if (_instanced.Length != slots.Length)
            _instanced = new bool[slots.Length];
        slots.CopyTo(m_Materials);
        _instanced.AsSpan().Fill(own);
    }

    /// <summary>The order among renderers of the same sorting layer: higher draws later (in front).</summary>
    public int sortingOrder { get => m_SortingOrder; set => m_SortingOrder = Math.Clamp(value, short.MinValue, short.MaxValue); }

    /// <summary>The sorting layer's name.</summary>
    public string sortingLayerName
    {
        get => m_SortingLayerName;
        set => m_SortingLayerName = string.IsNullOrEmpty(value) ? "Default" : value;
    }

    /// <summary>The sorting layer's id.</summary>
    public int sortingLayerID
    {
        get => UI.SortingLayer.NameToID(m_SortingLayerName);
        set => m_SortingLayerName = UI.SortingLayer.IDToName(value);
    }

    /// <summary>The mesh this renderer draws now, or null (renderers that draw no mesh).</summary>
    internal virtual Mesh? DrawnMesh => null;

    /// <summary>
    /// The mesh drawn for a camera and where it goes (local to world); by default <see cref="DrawnMesh"/> at the
    /// object's transform. Renderers that face the camera (lines, particles) build theirs here.
    /// </summary>
    internal virtual Mesh? MeshFor(Camera camera, out Matrix4x4 localToWorld)
    {
        localToWorld = transform.localToWorldMatrix;
        return DrawnMesh;
    }

    /// <summary>The shared materials without a copy, for drawing.</summary>
    internal Material?[] MaterialSlots => m_Materials;

    /// <summary>
    /// Whether a camera drew this renderer in the last frame. When it changes, the object's behaviours get
    /// <c>OnBecameVisible()</c> or <c>OnBecameInvisible()</c> after that frame.
    /// </summary>
    public bool isVisible { get; internal set; }

    /// <summary>The visibility the last messages told.</summary>
    internal bool ToldVisible;

    /// <summary>Whether a draw logged that the renderer's placement is not a number (again once it is one again).</summary>
    internal bool ToldNotANumber;

    /// <summary>Whether a draw logged that the renderer's mesh has vertices that are not numbers (again once it has none).</summary>
    internal bool ToldBadVertices;

    /// <summary>The world-space box around what the renderer draws (its mesh's bounds moved by the transform).</summary>
    public virtual Bounds bounds
    {
        get
        {
            Mesh? mesh = DrawnMesh;
            if (mesh is null)
                return new Bounds(transform.position, Vector3.zero);
            return TransformBounds(mesh.bounds, transform.localToWorldMatrix);
        }
    }

    /// <summary>The box around a local box's eight corners after a transform.</summary>
    internal static Bounds TransformBounds(Bounds local, Matrix4x4 m)
    {
        Vector3 c = m.MultiplyPoint3x4(local.center);
        Vector3 e = local.extents;
        Vector3 ax = m.MultiplyVector(new Vector3(e.x, 0f, 0f)), ay = m.MultiplyVector(new Vector3(0f, e.y, 0f)), az = m.MultiplyVector(new Vector3(0f, 0f, e.z));
        var extents = new Vector3(
            MathF.Abs(ax.x) + MathF.Abs(ay.x) + MathF.Abs(az.x),
            MathF.Abs(ax.y) + MathF.Abs(ay.y) + MathF.Abs(az.y),
            MathF.Abs(ax.z) + MathF.Abs(ay.z) + MathF.Abs(az.z));
        return new Bounds(c, extents * 2f);
    }

    Material? Instance(int index)
    {
        Material? shared = m_Materials[index];
        if (shared is null || (index < _instanced.Length && _instanced[index]))
            return shared;
        var copy = new Material(shared) { name = shared.name + " (Instance)" };
        m_Materials = (Material?[])m_Materials.Clone();
        m_Materials[index] = copy;
        Instanced(index, true);
        return copy;
    }

    // Which materials are this renderer's own copies. A clone does not carry it, so it makes copies of its own.
    void Instanced(int index, bool value)
    {
        if (_instanced.Length < m_Materials.Length)
            Array.Resize(ref _instanced, m_Materials.Length);
        _instanced[index] = value;
    }
}
