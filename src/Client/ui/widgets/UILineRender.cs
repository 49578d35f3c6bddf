using Engine;
using Engine.Rendering;

/// <summary>
/// A line drawn over the UI with a scrolling texture: scripts lay its points (a path, or a circle) on the object's
/// line renderer, and every <see cref="interval"/> seconds the texture offset of "_MainTex" moves by the speed along
/// x. It works on the line renderer's own material, so other lines sharing the material do not scroll with it.
/// </summary>
public class UILineRender : Behaviour
{
    private LineRenderer? m_lineRenderer;
    private Material? m_material;
    private Vector2 m_offset = Vector2.zero;
    private Vector2 m_tiling = Vector2.one;
    private float m_speed = 0.1f;
    private float m_timer;
    private float interval = 0.03f;
    private int m_texProperty;
    private bool m_ready;
    private Vector3 m_circleCenter = Vector3.zero;
    private float m_circleRadius = 1f;
    private int m_circleCount = 3;
    private float m_angleStep = 1f;
    // Starts as the all-zero quaternion, which leaves a vector as it is: the first circle point is straight below.
    private Quaternion m_rotation;

    /// <summary>
    /// The object's line-scrolling component (added when missing), bound to its line renderer and an own copy of the
    /// renderer's material; the line stays hidden until <see cref="ShowLineRender"/>. Fails when the object has no
    /// line renderer.
    /// </summary>
    public static UILineRender Create(SceneObject go)
    {
        ArgumentNullException.ThrowIfNull(go);
        LineRenderer line = go.GetComponent<LineRenderer>()
            ?? throw new InvalidOperationException("UILineRender.Create: \"" + go.name + "\" has no line renderer");
        UILineRender render = go.GetComponent<UILineRender>() ?? go.AddComponent<UILineRender>();
        render.m_lineRenderer = line;
        render.m_material = line.material;
        render.m_texProperty = Shader.PropertyToID("_MainTex");
        line.enabled = false;
        render.m_ready = true;
        return render;
    }

    /// <summary>Shows or hides the line.</summary>
    public void ShowLineRender(bool on)
    {
        if (m_lineRenderer != null)
            m_lineRenderer.enabled = on;
    }

    /// <summary>Sets the line's points in order (an empty array leaves it with none).</summary>
    public void SetPositions(Vector3[] points)
    {
        if (m_lineRenderer == null)
            return;
        points ??= [];
        m_lineRenderer.positionCount = points.Length;
        m_lineRenderer.SetPositions(points);
    }

    /// <summary>
    /// Lays <paramref name="count"/> points on a circle of <paramref name="radius"/> around the centre in the x-y
    /// plane: the first straight below it, each next one turned 360 / (count - 1) degrees about z, so the last closes
    /// the circle. The turn is kept, and after a whole circle it is back where it started.
    /// </summary>
    public void InitCricleData(Vector3 center, float radius, int count)
    {
        if (m_lineRenderer == null)
            return;
        if (count < 0)
        {
            EngineLog.LogError("UILineRender.InitCricleData: a circle cannot have " + count + " points");
            return;
        }
        m_circleCenter = center;
        m_circleRadius = radius;
        m_circleCount = count;
        m_angleStep = 360f / (count - 1);
        m_lineRenderer.positionCount = count;
        for (int i = 0; i < count; i++)
        {
            if (i > 0)
            {
                Vector3 euler = m_rotation.eulerAngles;
                m_rotation = Quaternion.Euler(euler.x, euler.y, euler.z + m_angleStep);
            }
            m_lineRenderer.SetPosition(i, m_circleCenter + m_rotation * new Vector3(0f, -1f, 0f) * m_circleRadius);
        }
    }

    /// <summary>Sets the line's width multiplier.</summary>
    public void SetWidth(float width)
    {
        if (m_lineRenderer != null)
            m_lineRenderer.widthMultiplier = width;
    }

    /// <summary>Sets the offset added to the texture's x each scroll step (0 stops it where it is).</summary>
    public void SetSpeed(float speed) => m_speed = speed;

    /// <summary>Sets the line's sorting order.</summary>
    public void SetOrderInLayer(int order)
    {
        if (m_lineRenderer != null)
            m_lineRenderer.sortingOrder = order;
    }

    /// <summary>Stores and sets the texture scale of "_MainTex".</summary>
    public void SetTiling(float x, float y)
    {
        m_tiling = new Vector2(x, y);
        m_material?.SetTextureScale(m_texProperty, m_tiling);
    }

    /// <summary>Stores and sets the texture offset of "_MainTex"; scrolling goes on from it.</summary>
    public void SetOffset(float x, float y)
    {
        m_offset = new Vector2(x, y);
        m_material?.SetTextureOffset(m_texProperty, m_offset);
    }

    /// <summary>Does nothing: the component lives as long as its object.</summary>
    public void Dispose()
    {
    }

    private void Update()
    {
        if (!m_ready)
            return;
        m_timer += Time.deltaTime;
        if (m_timer < interval)
            return;
        m_timer = 0f;
        m_offset.x += m_speed;
        m_material?.SetTextureOffset(m_texProperty, m_offset);
    }
}
