namespace Engine.Rendering;

/// <summary>
/// Triangle geometry in an object's local space: vertex positions with optional normals, two UV sets and colours per
/// vertex, triangles (three vertex indices each) in one or more sub-meshes (one per material of the renderer), the
/// local bounds, and blend shapes (named per-vertex offsets reached at a frame weight, mixed in by a skinned mesh
/// renderer's weights).
/// </summary>
/// <remarks>
/// Array getters give copies and setters copy in, as the usual engine API does, so a caller that edits the array it
/// read must set it back. Setting bad data (triangle indices outside the vertices, a per-vertex array of the wrong
/// length, a count that is not a multiple of three) is refused with a logged error and leaves the mesh as it was.
/// Positions that are not finite are kept (the mesh is the caller's data) but drawing skips the triangles that use
/// them, and bounds ignore them.
/// </remarks>
public sealed class Mesh
{
    Vector3[] _vertices = [];
    Vector3[] _normals = [];
    Vector2[] _uv = [];
    Vector2[] _uv2 = [];
    Color[] _colors = [];
    int[][] _subMeshes = [[]];
    Bounds _bounds;
    readonly List<BlendShape> _blendShapes = [];

    /// <summary>The mesh's name.</summary>
    public string name { get; set; } = "";

    /// <summary>Counts changes of the geometry; a backend compares it with what it uploaded.</summary>
    public int version { get; private set; } = 1;

    /// <summary>The backend's copy of this mesh on the GPU (set and read by the window backend only).</summary>
    internal object? GpuData;

    /// <summary>The <see cref="version"/> <see cref="GpuData"/> holds.</summary>
    internal int GpuVersion;

    /// <summary>Whether both sides of its triangles are drawn (ribbons); meshes show their front only.</summary>
    internal bool DoubleSided;

    /// <summary>Number of vertices.</summary>
    public int vertexCount => _vertices.Length;

    /// <summary>Vertex positions in local space.</summary>
    public Vector3[] vertices
    {
        get => (Vector3[])_vertices.Clone();
        set
        {
            Vector3[] next = (Vector3[])(value ?? []).Clone();
            if (next.Length < _vertices.Length && MaxIndex() >= next.Length)
            {
                EngineLog.LogError($"Mesh \"{name}\": {next.Length} vertices are too few for its triangles; set the triangles first");
                return;
            }
            _vertices = next;
            Changed();
        }
    }

    /// <summary>Vertex normals (empty or one per vertex).</summary>
    public Vector3[] normals
    {
        get => (Vector3[])_normals.Clone();
        set
        {
            if (PerVertex(value, "normals"))
            {
                _normals = (Vector3[])(value ?? []).Clone();
                Changed();
            }
        }
    }

    /// <summary>First texture coordinates (empty or one per vertex).</summary>
    public Vector2[] uv
    {
        get => (Vector2[])_uv.Clone();
        set
        {
            if (PerVertex(value, "uv"))
            {
                _uv = (Vector2[])(value ?? []).Clone();
                Changed();
            }
        }
    }

    /// <summary>Second texture coordinates (empty or one per vertex).</summary>
    public Vector2[] uv2
    {
        get => (Vector2[])_uv2.Clone();
        set
        {
            if (PerVertex(value, "uv2"))
            {
                _uv2 = (Vector2[])(value ?? []).Clone();
                Changed();
            }
        }
    }

    /// <summary>Vertex colours (empty or one per vertex).</summary>
    public Color[] colors
    {
        get => (Color[])_colors.Clone();
        set
        {
            if (PerVertex(value, "colors"))
            {
                _colors = (Color[])(value ?? []).Clone();
                Changed();
            }
        }
    }

    /// <summary>Vertex colours as 8-bit channels (empty or one per vertex).</summary>
    public Color32[] colors32
    {
        get => Array.ConvertAll(_colors, c => (Color32)c);
        set => colors = Array.ConvertAll(value ?? [], c => (Color)c);
    }

    /// <summary>The triangles of every sub-mesh, one after another.</summary>
    public int[] triangles
    {
        get => _subMeshes.Length == 1 ? (int[])_subMeshes[0].Clone() : _subMeshes.SelectMany(s => s).ToArray();
        set
        {
            int[] next = value ?? [];
            if (!ValidTriangles(next))
                return;
            _subMeshes = [(int[])next.Clone()];
            Changed();
            RecalculateBounds();
        }
    }

    /// <summary>Number of sub-meshes (at least one); setting it adds empty ones or drops the last ones.</summary>
    public int subMeshCount
    {
        get => _subMeshes.Length;
        set
        {
            if (value < 1)
            {
                EngineLog.LogError($"Mesh \"{name}\": a mesh has at least one sub-mesh, not {value}");
                return;
            }
            int old = _subMeshes.Length;
            Array.Resize(ref _subMeshes, value);
            for (int i = old; i < value; i++)
                _subMeshes[i] = [];
            Changed();
        }
    }

    /// <summary>The triangles of one sub-mesh (a copy); empty for an index out of range, with a logged error.</summary>
    public int[] GetTriangles(int submesh)
    {
        if ((uint)submesh >= (uint)_subMeshes.Length)
        {
            EngineLog.LogError($"Mesh \"{name}\": no sub-mesh {submesh} (it has {_subMeshes.Length})");
            return [];
        }
        return (int[])_subMeshes[submesh].Clone();
    }

    /// <summary>Sets the triangles of one sub-mesh (an index past the last adds sub-meshes up to it).</summary>
    public void SetTriangles(int[] triangles, int submesh, bool calculateBounds = true)
    {
        int[] next = triangles ?? [];
        if (submesh < 0)
        {
            EngineLog.LogError($"Mesh \"{name}\": no sub-mesh {submesh}");
            return;
        }
        if (!ValidTriangles(next))
            return;
        if (submesh >= _subMeshes.Length)
            subMeshCount = submesh + 1;
        _subMeshes[submesh] = (int[])next.Clone();
        Changed();
        if (calculateBounds)
            RecalculateBounds();
    }

    /// <summary>The bounding box of the vertices in local space (set by <see cref="RecalculateBounds"/>, or given).</summary>
    public Bounds bounds { get => _bounds; set => _bounds = value; }

    /// <summary>Empties the mesh: vertices, attributes, triangles and blend shapes.</summary>
    public void Clear()
    {
        _vertices = [];
        _normals = [];
        _uv = [];
        _uv2 = [];
        _colors = [];
        _subMeshes = [[]];
        _blendShapes.Clear();
        _bounds = default;
        Changed();
    }

    /// <summary>Sets the bounds to the box around the finite vertex positions (an empty box at 0 when there are none).</summary>
    public void RecalculateBounds() => _bounds = BoundsOf(_vertices);

    /// <summary>
    /// Sets each vertex normal to the normalised sum of the face normals of the triangles that use it (weighted by
    /// their area, so thin slivers count little); a vertex no proper triangle uses gets (0, 0, 0). Triangles wound
    /// clockwise as seen from outside face outward in the engine's left-handed world.
    /// </summary>
    public void RecalculateNormals()
    {
        _normals = ComputeNormals(_vertices, _subMeshes);
        Changed();
    }

    /// <summary>Number of blend shapes.</summary>
    public int blendShapeCount => _blendShapes.Count;

    /// <summary>
    /// Adds a frame to a blend shape (a new shape when the name is new): the vertex offsets (and normal offsets, may
    /// be null) reached at the frame's weight. Frames of a shape are added in rising weight. Refused with a logged
    /// error when the offsets are not one per vertex or the weight does not rise.
    /// </summary>
    public void AddBlendShapeFrame(string shapeName, float frameWeight, Vector3[] deltaVertices, Vector3[]? deltaNormals, Vector3[]? deltaTangents)
    {
        ArgumentNullException.ThrowIfNull(shapeName);
        if (deltaVertices is null || deltaVertices.Length != _vertices.Length
            || (deltaNormals is not null && deltaNormals.Length != 0 && deltaNormals.Length != _vertices.Length))
        {
            EngineLog.LogError($"Mesh \"{name}\": blend shape \"{shapeName}\" needs one offset per vertex ({_vertices.Length})");
            return;
        }
        if (!float.IsFinite(frameWeight))
        {
            EngineLog.LogError($"Mesh \"{name}\": blend shape \"{shapeName}\" frame weight {frameWeight} is not a number");
            return;
        }
        BlendShape? shape = _blendShapes.Find(s => s.Name == shapeName);
        if (shape is null)
        {
            shape = new BlendShape(shapeName);
            _blendShapes.Add(shape);
        }
        else if (shape.Frames.Count > 0 && frameWeight <= shape.Frames[^1].Weight)
        {
            EngineLog.LogError($"Mesh \"{name}\": blend shape \"{shapeName}\" frames must rise in weight ({frameWeight} after {shape.Frames[^1].Weight})");
            return;
        }
        Vector3[]? normalDeltas = deltaNormals is { Length: > 0 } ? (Vector3[])deltaNormals.Clone() : null;
        shape.Frames.Add(new BlendShapeFrame(frameWeight, (Vector3[])deltaVertices.Clone(), normalDeltas));
        Changed();
    }

    /// <summary>The name of a blend shape.</summary>
    public string GetBlendShapeName(int shapeIndex) => Shape(shapeIndex).Name;

    /// <summary>The index of the blend shape of that name, or -1.</summary>
    public int GetBlendShapeIndex(string blendShapeName) => _blendShapes.FindIndex(s => s.Name == blendShapeName);

    /// <summary>Number of frames of a blend shape.</summary>
    public int GetBlendShapeFrameCount(int shapeIndex) => Shape(shapeIndex).Frames.Count;

    /// <summary>The weight at which a frame of a blend shape is reached in full.</summary>
    public float GetBlendShapeFrameWeight(int shapeIndex, int frameIndex) => Shape(shapeIndex).Frames[frameIndex].Weight;

    /// <summary>Copies a frame's offsets into the given arrays (each may be null; sized one per vertex).</summary>
    public void GetBlendShapeFrameVertices(int shapeIndex, int frameIndex, Vector3[]? deltaVertices, Vector3[]? deltaNormals, Vector3[]? deltaTangents)
    {
        BlendShapeFrame frame = Shape(shapeIndex).Frames[frameIndex];
        frame.Vertices.AsSpan().CopyTo(deltaVertices);
        if (deltaNormals is not null)
        {
            if (frame.Normals is null)
                Array.Clear(deltaNormals);
            else
                frame.Normals.AsSpan().CopyTo(deltaNormals);
        }
        if (deltaTangents is not null)
            Array.Clear(deltaTangents);
    }

    /// <summary>Removes every blend shape.</summary>
    public void ClearBlendShapes()
    {
        _blendShapes.Clear();
        Changed();
    }

    /// <summary>A copy of the mesh with its own arrays (the same data, the given name).</summary>
    public Mesh Copy(string copyName)
    {
        var copy = new Mesh
        {
            name = copyName,
            _vertices = (Vector3[])_vertices.Clone(),
            _normals = (Vector3[])_normals.Clone(),
            _uv = (Vector2[])_uv.Clone(),
            _uv2 = (Vector2[])_uv2.Clone(),
            _colors = (Color[])_colors.Clone(),
            _subMeshes = Array.ConvertAll(_subMeshes, s => (int[])s.Clone()),
            _bounds = _bounds,
        };
        foreach (BlendShape shape in _blendShapes)
            copy._blendShapes.Add(shape.Copy());
        return copy;
    }

    /// <inheritdoc />
    public override string ToString() => name + " (Mesh)";

    // ---- read without copies, for renderers and backends ----

    internal ReadOnlySpan<Vector3> VertexSpan => _vertices;
    internal ReadOnlySpan<Vector3> NormalSpan => _normals;
    internal ReadOnlySpan<Vector2> UvSpan => _uv;
    internal ReadOnlySpan<Vector2> Uv2Span => _uv2;
    internal ReadOnlySpan<Color> ColorSpan => _colors;
    internal ReadOnlySpan<int> SubMeshSpan(int submesh) => _subMeshes[submesh];

    /// <summary>
    /// Writes the positions and normals with the blend shapes mixed in at the given weights (one per shape, in the
    /// 0-100 scale; missing ones count as 0) into the output arrays (one per vertex).
    /// </summary>
    /// <remarks>
    /// A weight between two frames mixes their offsets linearly; below the first frame the first frame's offsets are
    /// scaled from zero; above the last frame the last two frames are extrapolated (the last one scaled for a single
    /// frame).
    /// </remarks>
    internal void Morph(ReadOnlySpan<float> weights, Vector3[] positions, Vector3[] normalsOut)
    {
        _vertices.AsSpan().CopyTo(positions);
        Vector3[] baseNormals = _normals.Length == _vertices.Length ? _normals : ComputeNormals(_vertices, _subMeshes);
        baseNormals.AsSpan().CopyTo(normalsOut);
        bool normalsMoved = false;
        for (int s = 0; s < _blendShapes.Count && s < weights.Length; s++)
        {
            float w = weights[s];
            List<BlendShapeFrame> frames = _blendShapes[s].Frames;
            if (w == 0f || frames.Count == 0 || !float.IsFinite(w))
                continue;
            int hi = 0;
            while (hi < frames.Count - 1 && frames[hi].Weight < w)
                hi++;
            BlendShapeFrame b = frames[hi];
            if (hi == 0 || (w > b.Weight && frames.Count == 1))
            {
                float k = b.Weight == 0f ? 1f : w / b.Weight;
                Add(positions, b.Vertices, k);
                if (b.Normals is not null)
                {
                    Add(normalsOut, b.Normals, k);
                    normalsMoved = true;
                }
                continue;
            }
            BlendShapeFrame a = frames[hi - 1];
            float t = (w - a.Weight) / (b.Weight - a.Weight);
            Add(positions, a.Vertices, 1f - t);
            Add(positions, b.Vertices, t);
            if (a.Normals is not null || b.Normals is not null)
            {
                if (a.Normals is not null)
                    Add(normalsOut, a.Normals, 1f - t);
                if (b.Normals is not null)
                    Add(normalsOut, b.Normals, t);
                normalsMoved = true;
            }
        }
        if (normalsMoved)
        {
            for (int i = 0; i < normalsOut.Length; i++)
                normalsOut[i] = normalsOut[i].normalized;
        }
    }

    /// <summary>Takes morphed positions and normals as this mesh's own (used by a bake).</summary>
    internal void SetMorphed(Mesh source, Vector3[] positions, Vector3[] morphedNormals)
    {
        _vertices = positions;
        _normals = morphedNormals;
        _uv = (Vector2[])source._uv.Clone();
        _uv2 = (Vector2[])source._uv2.Clone();
        _colors = (Color[])source._colors.Clone();
        _subMeshes = Array.ConvertAll(source._subMeshes, s => (int[])s.Clone());
        _blendShapes.Clear();
        Changed();
        RecalculateBounds();
    }

    static void Add(Vector3[] into, Vector3[] delta, float k)
    {
        for (int i = 0; i < into.Length && i < delta.Length; i++)
            into[i] += delta[i] * k;
    }

    internal static Bounds BoundsOf(ReadOnlySpan<Vector3> points)
    {
        bool any = false;
        Vector3 min = default, max = default;
        foreach (Vector3 p in points)
        {
            if (!IsFinite(p))
                continue;
            if (!any)
            {
                min = max = p;
                any = true;
                continue;
            }
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        var b = new Bounds();
        b.SetMinMax(min, max);
        return b;
    }

    internal static bool IsFinite(Vector3 p) => float.IsFinite(p.x) && float.IsFinite(p.y) && float.IsFinite(p.z);

    // The count of vertices that are not numbers, and the version it was counted for.
    int _nonFinite;
    int _nonFiniteVersion;

    /// <summary>How many vertices are not numbers (their triangles are not drawn); counted once for each change.</summary>
    internal int NonFiniteVertexCount
    {
        get
        {
            if (_nonFiniteVersion != version)
            {
                int bad = 0;
                foreach (Vector3 p in _vertices)
                {
                    if (!IsFinite(p))
                        bad++;
                }
                _nonFinite = bad;
                _nonFiniteVersion = version;
            }
            return _nonFinite;
        }
    }

    static Vector3[] ComputeNormals(Vector3[] positions, int[][] subMeshes)
    {
        var sums = new Vector3[positions.Length];
        foreach (int[] tris in subMeshes)
        {
            for (int i = 0; i + 2 < tris.Length; i += 3)
            {
                int a = tris[i], b = tris[i + 1], c = tris[i + 2];
                if ((uint)a >= (uint)positions.Length || (uint)b >= (uint)positions.Length || (uint)c >= (uint)positions.Length)
                    continue;
                Vector3 pa = positions[a], pb = positions[b], pc = positions[c];
                // Left-handed: a clockwise triangle seen from the outside has (b - a) x (c - a) pointing outward.
                Vector3 n = Vector3.Cross(pb - pa, pc - pa);
                if (!IsFinite(n))
                    continue;
                sums[a] += n;
                sums[b] += n;
                sums[c] += n;
            }
        }
        for (int i = 0; i < sums.Length; i++)
            sums[i] = sums[i].sqrMagnitude > 0f ? sums[i].normalized : Vector3.zero;
        return sums;
    }

    bool ValidTriangles(int[] tris)
    {
        if (tris.Length % 3 != 0)
        {
            EngineLog.LogError($"Mesh \"{name}\": {tris.Length} triangle indices are not a multiple of 3");
            return false;
        }
        foreach (int i in tris)
        {
            if ((uint)i >= (uint)_vertices.Length)
            {
                EngineLog.LogError($"Mesh \"{name}\": triangle index {i} is outside its {_vertices.Length} vertices");
                return false;
            }
        }
        return true;
    }

    bool PerVertex(Array? value, string what)
    {
        int length = value?.Length ?? 0;
        if (length == 0 || length == _vertices.Length)
            return true;
        EngineLog.LogError($"Mesh \"{name}\": {length} {what} for {_vertices.Length} vertices; they must be one per vertex");
        return false;
    }

    int MaxIndex()
    {
        int max = -1;
        foreach (int[] s in _subMeshes)
        {
            foreach (int i in s)
                max = Math.Max(max, i);
        }
        return max;
    }

    BlendShape Shape(int index)
    {
        if ((uint)index >= (uint)_blendShapes.Count)
            throw new ArgumentOutOfRangeException(nameof(index), $"Mesh \"{name}\" has {_blendShapes.Count} blend shapes, not index {index}");
        return _blendShapes[index];
    }

    void Changed() => version++;

    sealed record BlendShapeFrame(float Weight, Vector3[] Vertices, Vector3[]? Normals);

    sealed class BlendShape(string name)
    {
        public string Name { get; } = name;
        public List<BlendShapeFrame> Frames { get; } = [];

        public BlendShape Copy()
        {
            var copy = new BlendShape(Name);
            copy.Frames.AddRange(Frames);
            return copy;
        }
    }
}
