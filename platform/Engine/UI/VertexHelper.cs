namespace Engine.UI;

/// <summary>
/// Builds the mesh of a UI graphic: vertices and triangles. Mesh modifiers read it as a triangle list (six entries
/// per quad, quad vertices 0,1,2,2,3,0) and write vertices back by index.
/// </summary>
public sealed class VertexHelper
{
    readonly List<UIVertex> vertices = new();
    readonly List<int> indices = new();

    /// <summary>Number of vertices.</summary>
    public int currentVertCount => vertices.Count;

    /// <summary>Number of triangle indices.</summary>
    public int currentIndexCount => indices.Count;

    /// <summary>The vertices, for drawing without copying.</summary>
    internal List<UIVertex> Vertices => vertices;

    /// <summary>The triangle indices, for drawing without copying.</summary>
    internal List<int> Indices => indices;

    /// <summary>Removes every vertex and triangle.</summary>
    public void Clear()
    {
        vertices.Clear();
        indices.Clear();
    }

    /// <summary>Adds a vertex.</summary>
    public void AddVert(UIVertex v) => vertices.Add(v);

    /// <summary>Adds a vertex from its parts.</summary>
    public void AddVert(Vector3 position, Color32 color, Vector2 uv0) => vertices.Add(new UIVertex(position, color, uv0));

    /// <summary>Adds a triangle of three vertex indices.</summary>
    public void AddTriangle(int idx0, int idx1, int idx2)
    {
        indices.Add(idx0);
        indices.Add(idx1);
        indices.Add(idx2);
    }

    /// <summary>Adds a quad of four vertices with the triangles 0,1,2 and 2,3,0.</summary>
    public void AddUIVertexQuad(ReadOnlySpan<UIVertex> quad)
    {
        int start = vertices.Count;
        for (int i = 0; i < 4; i++)
            vertices.Add(quad[i]);
        AddTriangle(start, start + 1, start + 2);
        AddTriangle(start + 2, start + 3, start);
    }

    /// <summary>Adds a quad from four corners with one colour (0 bottom left, 1 top left, 2 top right, 3 bottom right).</summary>
    internal void AddQuad(Vector2 min, Vector2 max, Color32 color, Vector2 uvMin, Vector2 uvMax)
    {
        int start = vertices.Count;
        vertices.Add(new UIVertex(new Vector3(min.x, min.y, 0f), color, new Vector2(uvMin.x, uvMin.y)));
        vertices.Add(new UIVertex(new Vector3(min.x, max.y, 0f), color, new Vector2(uvMin.x, uvMax.y)));
        vertices.Add(new UIVertex(new Vector3(max.x, max.y, 0f), color, new Vector2(uvMax.x, uvMax.y)));
        vertices.Add(new UIVertex(new Vector3(max.x, min.y, 0f), color, new Vector2(uvMax.x, uvMin.y)));
        AddTriangle(start, start + 1, start + 2);
        AddTriangle(start + 2, start + 3, start);
    }

    /// <summary>Adds a triangle list: the vertices as they stand, each used once.</summary>
    public void AddUIVertexTriangleStream(List<UIVertex> stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        int start = vertices.Count;
        vertices.AddRange(stream);
        for (int i = 0; i < stream.Count; i++)
            indices.Add(start + i);
    }

    /// <summary>Adds vertices and triangles as given (indices relative to the first added vertex).</summary>
    public void AddUIVertexStream(List<UIVertex> verts, List<int> triangleIndices)
    {
        ArgumentNullException.ThrowIfNull(verts);
        ArgumentNullException.ThrowIfNull(triangleIndices);
        int start = vertices.Count;
        vertices.AddRange(verts);
        foreach (int i in triangleIndices)
            indices.Add(start + i);
    }

    /// <summary>Fills the list with the mesh as a triangle list: one entry per triangle index.</summary>
    public void GetUIVertexStream(List<UIVertex> stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        stream.Clear();
        if (stream.Capacity < indices.Count)
            stream.Capacity = indices.Count;
        foreach (int i in indices)
            stream.Add(vertices[i]);
    }

    /// <summary>Reads the vertex at an index.</summary>
    public void PopulateUIVertex(ref UIVertex vertex, int i) => vertex = vertices[i];

    /// <summary>Replaces the vertex at an index.</summary>
    public void SetUIVertex(UIVertex vertex, int i) => vertices[i] = vertex;
}
