namespace Engine.Rendering;

/// <summary>
/// Draws a mesh of its own (<see cref="sharedMesh"/>) with its blend shapes mixed in at this renderer's weights (a
/// morph on the CPU, redone only when a weight or the mesh changes). Weights use the 0-100 scale of blend-shape
/// frames. <see cref="BakeMesh"/> takes a snapshot of the vertices as drawn.
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    [SerializeField] private Mesh? m_Mesh;
    [SerializeField] private float[] m_BlendShapeWeights = [];

    private void OnEnable() => WorldPass.Add(this);

    private void OnDisable() => WorldPass.Remove(this);

    Mesh? _morphed;
    Mesh? _morphedFrom;
    int _morphedVersion;
    int _weightsVersion = 1;
    int _morphedWeightsVersion;

    /// <summary>The mesh drawn (shared with whoever else uses it).</summary>
    public Mesh? sharedMesh
    {
        get => m_Mesh;
        set
        {
            m_Mesh = value;
            _weightsVersion++;
        }
    }

    /// <summary>The weight of a blend shape (0 until set).</summary>
    public float GetBlendShapeWeight(int index) =>
        index >= 0 && index < m_BlendShapeWeights.Length ? m_BlendShapeWeights[index] : 0f;

    /// <summary>
    /// Sets the weight of a blend shape of the mesh; an index the mesh has no shape for is refused with a logged
    /// error. Setting the weight it already has changes nothing.
    /// </summary>
    public void SetBlendShapeWeight(int index, float value)
    {
        int count = m_Mesh?.blendShapeCount ?? 0;
        if (index < 0 || index >= count)
        {
            EngineLog.LogError($"SkinnedMeshRenderer on \"{sceneObject.name}\": no blend shape {index} (its mesh has {count})");
            return;
        }
        if (!float.IsFinite(value))
        {
            EngineLog.LogError($"SkinnedMeshRenderer on \"{sceneObject.name}\": blend shape weight {value} is not a number");
            return;
        }
        if (index < m_BlendShapeWeights.Length && m_BlendShapeWeights[index] == value)
            return;
        if (index >= m_BlendShapeWeights.Length)
            Array.Resize(ref m_BlendShapeWeights, count);
        m_BlendShapeWeights[index] = value;
        _weightsVersion++;
    }

    /// <summary>The bounds of the mesh in its local space (as drawn, blend shapes mixed in).</summary>
    public Bounds localBounds => DrawnMesh?.bounds ?? default;

    /// <summary>
    /// Writes the vertices as drawn now (blend shapes mixed in) into <paramref name="mesh"/>, with the sharedMesh's
    /// uvs, colours and triangles, no blend shapes and fresh bounds. Without a shared mesh the target is emptied.
    /// </summary>
    public void BakeMesh(Mesh mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        if (m_Mesh is null)
        {
            mesh.Clear();
            return;
        }
        var positions = new Vector3[m_Mesh.vertexCount];
        var morphedNormals = new Vector3[m_Mesh.vertexCount];
        m_Mesh.Morph(m_BlendShapeWeights, positions, morphedNormals);
        mesh.SetMorphed(m_Mesh, positions, morphedNormals);
    }

    /// <summary>The mesh drawn now: the shared mesh itself without weights, else the morphed copy.</summary>
    internal override Mesh? DrawnMesh
    {
        get
        {
            Mesh? shared = m_Mesh;
            if (shared is null || shared.blendShapeCount == 0 || !AnyWeight())
                return shared;
            if (_morphed is null || _morphedFrom != shared || _morphedVersion != shared.version || _morphedWeightsVersion != _weightsVersion)
            {
                _morphed ??= new Mesh();
                _morphed.name = shared.name + " (morphed)";
                BakeMesh(_morphed);
                _morphedFrom = shared;
                _morphedVersion = shared.version;
                _morphedWeightsVersion = _weightsVersion;
            }
            return _morphed;
        }
    }

    bool AnyWeight()
    {
        foreach (float w in m_BlendShapeWeights)
        {
            if (w != 0f)
                return true;
        }
        return false;
    }
}
