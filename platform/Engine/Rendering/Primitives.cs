namespace Engine.Rendering;

/// <summary>
/// Built-in shapes as ready scene objects: a mesh filter, a mesh renderer with the lit default material and the
/// matching collider, as placeholders and debug shapes use them.
/// </summary>
public static class Primitives
{
    static Mesh? s_capsule;

    /// <summary>A new object named after the shape, 2 units tall and 1 wide, centred on its origin.</summary>
    public static SceneObject Create(PrimitiveType type)
    {
        if (type != PrimitiveType.Capsule)
            throw new ArgumentOutOfRangeException(nameof(type), type, "not a built-in shape");
        var obj = new SceneObject("Capsule");
        obj.AddComponent<MeshFilter>().sharedMesh = CapsuleMesh();
        var renderer = obj.AddComponent<MeshRenderer>();
        if (Shader.Find(Models.GltfModel.LitShaderName) is { } shader)
            renderer.sharedMaterial = new Material(shader) { name = "Default-Material" };
        var collider = obj.AddComponent<CapsuleCollider>();
        collider.radius = 0.5f;
        collider.height = 2f;
        return obj;
    }

    /// <summary>The shared capsule mesh: a cylinder of radius 0.5 between two half spheres, 2 units end to end.</summary>
    public static Mesh CapsuleMesh()
    {
        if (s_capsule != null)
            return s_capsule;
        const int around = 16, capRings = 6;
        const float radius = 0.5f, half = 0.5f;
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var uv = new List<Vector2>();
        // Rings from the bottom pole to the top pole: the lower cap, then the upper cap shifted up by the cylinder.
        int rings = 2 * (capRings + 1);
        for (int r = 0; r < rings; r++)
        {
            bool upper = r > capRings;
            int k = upper ? r - 1 : r;
            float polar = MathF.PI * k / (2 * capRings) - MathF.PI / 2f;
            float y = MathF.Sin(polar), ring = MathF.Cos(polar);
            for (int a = 0; a <= around; a++)
            {
                float angle = 2f * MathF.PI * a / around;
                var n = new Vector3(ring * MathF.Cos(angle), y, ring * MathF.Sin(angle));
                vertices.Add(n * radius + new Vector3(0f, upper ? half : -half, 0f));
                normals.Add(n);
                uv.Add(new Vector2((float)a / around, (float)r / (rings - 1)));
            }
        }
        var triangles = new List<int>();
        for (int r = 0; r < rings - 1; r++)
        {
            for (int a = 0; a < around; a++)
            {
                int i = r * (around + 1) + a, j = i + around + 1;
                triangles.AddRange([i, j, i + 1, i + 1, j, j + 1]);
            }
        }
        s_capsule = new Mesh
        {
            name = "Capsule",
            vertices = [.. vertices],
            normals = [.. normals],
            uv = [.. uv],
            triangles = [.. triangles],
        };
        s_capsule.RecalculateBounds();
        return s_capsule;
    }
}
