using Engine;
using Engine.Rendering;

namespace Client.World;

/// <summary>Flat fan ("sector") and rectangle meshes on the ground plane, and objects that draw them.</summary>
public static class SectorMeshBuilder
{
    /// <summary>An object "sector" drawing a fan of the angle and radius with a new material of the shader (or "Diffuse").</summary>
    public static SceneObject CreateSector(int angle, float radius, Shader? shader = null) =>
        Create(BuildSectorMesh(angle, radius), shader);

    /// <summary>An object "sector" drawing a rectangle of the width and length.</summary>
    public static SceneObject CreateRect(float width, float length, Shader? shader = null) =>
        Create(BuildRectMesh(width, length), shader);

    private static SceneObject Create(Mesh mesh, Shader? shader)
    {
        var obj = new SceneObject("sector");
        obj.AddComponent<MeshFilter>().sharedMesh = mesh;
        obj.AddComponent<MeshRenderer>().sharedMaterial = new Material(shader ?? Shader.Find("Diffuse"));
        return obj;
    }

    /// <summary>The rotation about the vertical axis by the angle in degrees (only its 3×3 part is used).</summary>
    public static Matrix4x4 RotationY(float angle)
    {
        float rad = angle * Mathf.Deg2Rad, cos = MathF.Cos(rad), sin = MathF.Sin(rad);
        var m = new Matrix4x4();
        m.SetRow(0, new Vector4(cos, 0f, sin, 0f));
        m.SetRow(1, new Vector4(0f, 1f, 0f, 0f));
        m.SetRow(2, new Vector4(-sin, 0f, cos, 0f));
        m.SetRow(3, Vector4.zero);
        return m;
    }

    /// <summary>
    /// A fan of <paramref name="angle"/> whole degrees: the centre, then the rim from -angle/2 to +angle/2 in steps
    /// of one degree, one triangle per degree. The rim's UVs run down the texture's right edge, then along its bottom.
    /// </summary>
    public static Mesh BuildSectorMesh(int angle, float radius)
    {
        int a = Math.Max(0, angle);
        int n = a + 2;
        var vertices = new Vector3[n];
        vertices[0] = Vector3.zero;
        vertices[1] = RotationY(-a / 2f).MultiplyVector(new Vector3(0f, 0f, radius));
        Matrix4x4 step = RotationY(1f);
        for (int i = 2; i < n; i++)
            vertices[i] = step.MultiplyVector(vertices[i - 1]);

        var triangles = new int[a * 3];
        for (int i = 2; i < n; i++)
        {
            int t = (i - 2) * 3;
            triangles[t] = 0;
            triangles[t + 1] = i - 1;
            triangles[t + 2] = i;
        }

        var uv = new Vector2[n];
        int h = (n - 3) / 2;
        // With two or three rim steps the halves are empty; dividing by one keeps the UVs finite instead of NaN.
        float span = Math.Max(h, 1);
        uv[0] = new Vector2(0f, 1f);
        uv[1] = new Vector2(1f, 1f);
        uv[n - 1] = new Vector2(0f, 0f);
        for (int i = 2; i <= n - 2; i++)
        {
            int l = i - 2;
            uv[i] = l < h ? new Vector2(1f, 1f - l / span) : new Vector2(1f - (l - h) / span, 0f);
        }

        var mesh = new Mesh { name = "sector", vertices = vertices, uv = uv, triangles = triangles };
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>A rectangle from (-w/2, 0, 0) to (w/2, 0, l).</summary>
    public static Mesh BuildRectMesh(float width, float length)
    {
        var mesh = new Mesh
        {
            name = "rect",
            vertices =
            [
                new Vector3(-width / 2f, 0f, 0f), new Vector3(width / 2f, 0f, 0f),
                new Vector3(width / 2f, 0f, length), new Vector3(-width / 2f, 0f, length),
            ],
            uv = [new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(1f, 1f), new Vector2(0f, 1f)],
            triangles = [0, 2, 1, 3, 2, 0],
        };
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return mesh;
    }
}
