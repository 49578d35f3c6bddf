namespace Engine.Rendering;

/// <summary>
/// Immediate drawing into the picture being rendered (the screen, or a camera's target while it renders): shapes
/// given vertex by vertex between <see cref="Begin"/> and <see cref="End"/>, drawn with the material whose pass was
/// last selected by <see cref="Material.SetPass"/>. <see cref="LoadOrtho"/> maps x and y from 0 to 1 across the
/// whole picture (the usual full-screen pass); otherwise coordinates are the same unit square too, as nothing else
/// sets a camera matrix here. <see cref="PushMatrix"/> and <see cref="PopMatrix"/> bracket a pass.
/// </summary>
public static class GL
{
    /// <summary>Mode of <see cref="Begin"/>: triangles, three vertices each.</summary>
    public const int TRIANGLES = 4;

    /// <summary>Mode of <see cref="Begin"/>: quads, four vertices each.</summary>
    public const int QUADS = 7;

    static readonly List<ImmediateVertex> s_vertices = [];
    static int s_mode = -1;
    static Vector2 s_uv;
    static Color s_color = Engine.Color.white;
    static int s_depth;

    /// <summary>The material whose pass <see cref="Material.SetPass"/> selected last.</summary>
    internal static Material? ActiveMaterial { get; set; }

    /// <summary>Keeps the current matrices (a pass brackets itself with this and <see cref="PopMatrix"/>).</summary>
    public static void PushMatrix() => s_depth++;

    /// <summary>Restores the matrices kept by <see cref="PushMatrix"/>.</summary>
    public static void PopMatrix()
    {
        if (s_depth == 0)
        {
            EngineLog.LogError("GL.PopMatrix without a PushMatrix");
            return;
        }
        s_depth--;
    }

    /// <summary>Maps x and y from 0 to 1 across the picture being drawn.</summary>
    public static void LoadOrtho()
    {
    }

    /// <summary>Starts a shape of <see cref="QUADS"/> or <see cref="TRIANGLES"/>.</summary>
    public static void Begin(int mode)
    {
        if (mode is not (QUADS or TRIANGLES))
        {
            EngineLog.LogError($"GL.Begin: mode {mode} is not drawn (quads and triangles are)");
            s_mode = -1;
            return;
        }
        s_mode = mode;
        s_vertices.Clear();
        s_color = Engine.Color.white;
    }

    /// <summary>The texture coordinate of the following vertices.</summary>
    public static void TexCoord2(float x, float y) => s_uv = new Vector2(x, y);

    /// <summary>The texture coordinate of the following vertices.</summary>
    public static void TexCoord(Vector3 v) => s_uv = new Vector2(v.x, v.y);

    /// <summary>The colour of the following vertices.</summary>
    public static void Color(Color c) => s_color = c;

    /// <summary>Adds a vertex.</summary>
    public static void Vertex3(float x, float y, float z) => Vertex(new Vector3(x, y, z));

    /// <summary>Adds a vertex.</summary>
    public static void Vertex(Vector3 v)
    {
        if (s_mode < 0)
            return;
        s_vertices.Add(new ImmediateVertex(v, s_uv, s_color));
    }

    /// <summary>Ends the shape and draws it with the selected pass of the active material (plain white without one).</summary>
    public static void End()
    {
        if (s_mode < 0)
        {
            EngineLog.LogError("GL.End without a Begin");
            return;
        }
        int mode = s_mode;
        s_mode = -1;
        var triangles = new List<ImmediateVertex>();
        int per = mode == QUADS ? 4 : 3;
        for (int i = 0; i + per <= s_vertices.Count; i += per)
        {
            triangles.Add(s_vertices[i]);
            triangles.Add(s_vertices[i + 1]);
            triangles.Add(s_vertices[i + 2]);
            if (mode == QUADS)
            {
                triangles.Add(s_vertices[i + 2]);
                triangles.Add(s_vertices[i + 3]);
                triangles.Add(s_vertices[i]);
            }
        }
        s_vertices.Clear();
        if (triangles.Count == 0)
            return;
        if (EngineLoop.Host is RenderBackend backend)
            backend.DrawImmediate(ActiveMaterial, ActiveMaterial?.ActivePass ?? 0, triangles.ToArray());
    }

    internal static void ResetForTests()
    {
        s_vertices.Clear();
        s_mode = -1;
        s_depth = 0;
        ActiveMaterial = null;
    }
}

/// <summary>One vertex of an immediate shape: position (0..1 across the picture), texture coordinate, colour.</summary>
public readonly record struct ImmediateVertex(Vector3 Position, Vector2 Uv, Color Color);
