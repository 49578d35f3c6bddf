using Engine;

namespace ContentBuilder.Models;

/// <summary>
/// A mesh being authored in the engine's space: vertices with normals and texture coordinates, sub-meshes (one per
/// material slot) of triangles whose fronts wind clockwise, and blend shapes as per-vertex offsets.
/// </summary>
internal sealed class MeshData
{
    /// <summary>The triangles of one material slot.</summary>
    public sealed record SubMesh(int Material)
    {
        public List<int> Triangles { get; } = [];
    }

    /// <summary>A named shape: an offset per vertex, applied in full at weight 100.</summary>
    public sealed record BlendShape(string Name, Vector3[] Deltas);

    public MeshData(string name) => Name = name;

    public string Name { get; }

    public List<Vector3> Positions { get; } = [];

    public List<Vector3> Normals { get; } = [];

    public List<Vector2> Uv { get; } = [];

    public List<SubMesh> SubMeshes { get; } = [];

    public List<BlendShape> BlendShapes { get; } = [];

    /// <summary>The sub-mesh of a material, made on first use (sub-meshes keep the order they were first asked for).</summary>
    public SubMesh Slot(int material)
    {
        SubMesh? sub = SubMeshes.Find(s => s.Material == material);
        if (sub is null)
            SubMeshes.Add(sub = new SubMesh(material));
        return sub;
    }

    /// <summary>Adds a vertex; gives its index.</summary>
    public int Vertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        Positions.Add(position);
        Normals.Add(normal);
        Uv.Add(uv);
        return Positions.Count - 1;
    }

    /// <summary>
    /// Adds a flat quad facing <paramref name="normal"/>: corners in order around it (either way round; they are
    /// turned to wind clockwise seen from the front) with their texture coordinates.
    /// </summary>
    public void Quad(int material, Vector3 normal, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector2 t0, Vector2 t1, Vector2 t2, Vector2 t3)
    {
        int a = Vertex(p0, normal, t0), b = Vertex(p1, normal, t1), c = Vertex(p2, normal, t2), d = Vertex(p3, normal, t3);
        Face(material, normal, a, b, c, d);
    }

    /// <summary>Two triangles over four existing vertices (in order around the quad), fronts towards <paramref name="normal"/>.</summary>
    public void Face(int material, Vector3 normal, int a, int b, int c, int d)
    {
        bool clockwise = Vector3.Dot(Vector3.Cross(Positions[b] - Positions[a], Positions[c] - Positions[a]), normal) >= 0f;
        List<int> t = Slot(material).Triangles;
        if (clockwise)
            t.AddRange([a, b, c, a, c, d]);
        else
            t.AddRange([a, d, c, a, c, b]);
    }

    /// <summary>One triangle over three existing vertices, its front towards <paramref name="normal"/>.</summary>
    public void Triangle(int material, Vector3 normal, int a, int b, int c)
    {
        bool clockwise = Vector3.Dot(Vector3.Cross(Positions[b] - Positions[a], Positions[c] - Positions[a]), normal) >= 0f;
        Slot(material).Triangles.AddRange(clockwise ? [a, b, c] : [a, c, b]);
    }

    /// <summary>
    /// Adds a box about <paramref name="center"/>; <paramref name="faces"/> gives, for each outward face normal, the
    /// material slot and the texture rect (x, y, width, height in 0..1) the face shows, upright as seen from outside.
    /// </summary>
    public void Box(Vector3 center, Vector3 size, Func<Vector3, (int Material, Rect Uv)> faces)
    {
        Vector3 h = size * 0.5f;
        foreach (Vector3 n in new[] { Vector3.forward, Vector3.back, Vector3.right, Vector3.left, Vector3.up, Vector3.down })
        {
            // The face's right and up as seen from outside, looking against its normal.
            Vector3 up = n.y != 0f ? (n.y > 0f ? Vector3.forward : Vector3.back) : Vector3.up;
            Vector3 right = Vector3.Cross(n, up);
            Vector3 c = center + Vector3.Scale(n, h);
            float halfWidth = MathF.Abs(Vector3.Dot(right, h)), halfHeight = MathF.Abs(Vector3.Dot(up, h));
            Vector3 r = right * halfWidth, u = up * halfHeight;
            (int material, Rect uv) = faces(n);
            Quad(material, n, c - r - u, c + r - u, c + r + u, c - r + u,
                new Vector2(uv.xMin, uv.yMin), new Vector2(uv.xMax, uv.yMin), new Vector2(uv.xMax, uv.yMax), new Vector2(uv.xMin, uv.yMax));
        }
    }
}
