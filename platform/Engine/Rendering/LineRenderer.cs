namespace Engine.Rendering;

/// <summary>
/// Draws a line through its positions as a flat ribbon turned toward each camera: as wide as
/// <see cref="startWidth"/> at the first point and <see cref="endWidth"/> at the last (both times
/// <see cref="widthMultiplier"/>), coloured from <see cref="startColor"/> to <see cref="endColor"/>, with its material's
/// texture running along it. Positions are world points (<see cref="useWorldSpace"/>, the default) or points of its
/// object.
/// </summary>
public sealed class LineRenderer : Renderer
{
    [SerializeField] private Vector3[] m_Positions = [Vector3.zero, new(0f, 0f, 1f)];
    [SerializeField] private float m_StartWidth = 1f;
    [SerializeField] private float m_EndWidth = 1f;
    [SerializeField] private float m_WidthMultiplier = 1f;
    [SerializeField] private Color m_StartColor = Color.white;
    [SerializeField] private Color m_EndColor = Color.white;
    [SerializeField] private bool m_UseWorldSpace = true;
    [SerializeField] private bool m_Loop;

    readonly Mesh _ribbon = new() { name = "line" };

    /// <summary>Number of points; setting it keeps the first points and adds points at the origin.</summary>
    public int positionCount
    {
        get => m_Positions.Length;
        set
        {
            if (value < 0)
            {
                EngineLog.LogError($"LineRenderer on \"{sceneObject.name}\": a line cannot have {value} points");
                return;
            }
            Array.Resize(ref m_Positions, value);
        }
    }

    /// <summary>Sets one point; an index outside the points is refused with a logged error.</summary>
    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index >= (uint)m_Positions.Length)
        {
            EngineLog.LogError($"LineRenderer on \"{sceneObject.name}\": no point {index} (it has {m_Positions.Length})");
            return;
        }
        m_Positions[index] = position;
    }

    /// <summary>One point (the origin for an index outside the points).</summary>
    public Vector3 GetPosition(int index) => (uint)index < (uint)m_Positions.Length ? m_Positions[index] : Vector3.zero;

    /// <summary>Sets the points from an array (the count becomes its length).</summary>
    public void SetPositions(Vector3[] positions) => m_Positions = (Vector3[])(positions ?? []).Clone();

    /// <summary>Copies the points into an array (as many as fit); returns how many were copied.</summary>
    public int GetPositions(Vector3[] positions)
    {
        ArgumentNullException.ThrowIfNull(positions);
        int n = Math.Min(positions.Length, m_Positions.Length);
        Array.Copy(m_Positions, positions, n);
        return n;
    }

    /// <summary>Width at the first point.</summary>
    public float startWidth { get => m_StartWidth; set => m_StartWidth = value; }

    /// <summary>Width at the last point.</summary>
    public float endWidth { get => m_EndWidth; set => m_EndWidth = value; }

    /// <summary>Multiplies both widths.</summary>
    public float widthMultiplier { get => m_WidthMultiplier; set => m_WidthMultiplier = value; }

    /// <summary>Colour at the first point.</summary>
    public Color startColor { get => m_StartColor; set => m_StartColor = value; }

    /// <summary>Colour at the last point.</summary>
    public Color endColor { get => m_EndColor; set => m_EndColor = value; }

    /// <summary>Whether the points are world points (else points of the object).</summary>
    public bool useWorldSpace { get => m_UseWorldSpace; set => m_UseWorldSpace = value; }

    /// <summary>Whether the last point joins the first.</summary>
    public bool loop { get => m_Loop; set => m_Loop = value; }

    private void OnEnable() => WorldPass.Add(this);

    private void OnDisable() => WorldPass.Remove(this);

    /// <summary>The ribbon as the camera sees it, in world space.</summary>
    internal override Mesh? MeshFor(Camera camera, out Matrix4x4 localToWorld)
    {
        localToWorld = Matrix4x4.identity;
        int n = m_Positions.Length;
        if (n < 2)
            return null;
        int points = m_Loop ? n + 1 : n;
        var world = new Vector3[points];
        Matrix4x4 m = transform.localToWorldMatrix;
        for (int i = 0; i < points; i++)
        {
            Vector3 p = m_Positions[i % n];
            world[i] = m_UseWorldSpace ? p : m.MultiplyPoint3x4(p);
        }
        var vertices = new Vector3[points * 2];
        var uvs = new Vector2[points * 2];
        var colors = new Color[points * 2];
        var triangles = new int[(points - 1) * 6];
        Vector3 eye = camera.transform.position;
        for (int i = 0; i < points; i++)
        {
            float t = (float)i / (points - 1);
            Vector3 along = (world[Math.Min(i + 1, points - 1)] - world[Math.Max(i - 1, 0)]).normalized;
            Vector3 side = Vector3.Cross(along, world[i] - eye).normalized;
            if (side.sqrMagnitude == 0f)
                side = Vector3.Cross(along, Vector3.up).normalized;
            float half = Mathf.Lerp(m_StartWidth, m_EndWidth, t) * m_WidthMultiplier * 0.5f;
            vertices[i * 2] = world[i] - side * half;
            vertices[i * 2 + 1] = world[i] + side * half;
            uvs[i * 2] = new Vector2(t, 0f);
            uvs[i * 2 + 1] = new Vector2(t, 1f);
            colors[i * 2] = colors[i * 2 + 1] = Color.Lerp(m_StartColor, m_EndColor, t);
        }
        for (int i = 0; i < points - 1; i++)
        {
            int a = i * 2;
            triangles[i * 6] = a;
            triangles[i * 6 + 1] = a + 1;
            triangles[i * 6 + 2] = a + 3;
            triangles[i * 6 + 3] = a + 3;
            triangles[i * 6 + 4] = a + 2;
            triangles[i * 6 + 5] = a;
        }
        _ribbon.triangles = [];
        _ribbon.vertices = vertices;
        _ribbon.uv = uvs;
        _ribbon.colors = colors;
        _ribbon.triangles = triangles;
        _ribbon.DoubleSided = true;
        return _ribbon;
    }
}
