/*
 * Fills one mesh with flat square quads at random spots and shares it among the direct children
 * that have a mesh filter. Start runs Spawn once, and a later call to Spawn builds a fresh random
 * mesh and assigns it in place of the last. All quads share one random orientation, while
 * position, size and the second UV pair vary by quad.
 */
using Engine;
using Engine.Rendering;

namespace Client.World;

/// <summary>Builds one mesh of many small flat quads spread over a square and gives it to its children's mesh filters.</summary>
public sealed class RainsplashManager : Behaviour
{
    public int numberOfParticles = 700;
    public float areaSize = 40f;
    public float areaHeight = 15f;
    public float fallingSpeed = 23f;
    public float flakeWidth = 0.4f;
    public float flakeHeight = 0.4f;
    public float flakeRandom = 0.1f;

    private void Start() => Spawn();

    public void Spawn()
    {
        Mesh mesh = BuildMesh();
        foreach (Transform child in transform)
        {
            if (child.GetComponent<MeshFilter>() is { } filter)
                filter.sharedMesh = mesh;
        }
    }

    private Mesh BuildMesh()
    {
        Vector3 right = Unit(transform.right * EngineRandom.Range(0.1f, 2f) + transform.forward * EngineRandom.Range(0.1f, 2f));
        // The cross product with the world's up axis is horizontal, so each quad extends level
        // along this direction.
        Vector3 up = Unit(Vector3.Cross(right, Vector3.up));
        // A negative count becomes zero, giving empty arrays instead of an allocation that throws.
        int n = Math.Max(0, numberOfParticles);
        var vertices = new Vector3[4 * n];
        var normals = new Vector3[4 * n];
        var uv = new Vector2[4 * n];
        var uv2 = new Vector2[4 * n];
        var triangles = new int[6 * n];
        for (int k = 0; k < n; k++)
        {
            int e = 4 * k;
            // Centres the spread on the origin: an areaSize of 40 gives offsets from -20 to 20.
            float c = areaSize * (EngineRandom.value - 0.5f);
            float d = areaSize * (EngineRandom.value - 0.5f);
            // This is half the side: 0.4 plus up to 0.1 gives squares 0.8 to 1.0 wide.
            float w = flakeWidth + EngineRandom.value * flakeRandom;
            var at = new Vector3(c, 0f, d);
            vertices[e] = at - right * w;
            vertices[e + 1] = at + right * w;
            vertices[e + 2] = vertices[e + 1] + up * (2f * w);
            vertices[e + 3] = vertices[e] + up * (2f * w);
            // All four corners get the same pair, so it stays constant across the quad when
            // interpolated.
            var random = new Vector2(EngineRandom.value, EngineRandom.value);
            for (int i = 0; i < 4; i++)
            {
                normals[e + i] = new Vector3(0f, 0f, 1f);
                uv2[e + i] = random;
            }
            uv[e] = new Vector2(0f, 0f);
            uv[e + 1] = new Vector2(1f, 0f);
            uv[e + 2] = new Vector2(1f, 1f);
            uv[e + 3] = new Vector2(0f, 1f);
            // Six indices form two triangles sharing a diagonal; quad 1 writes 4, 5, 6 and 4, 6, 7
            // from index 6.
            int t = 6 * k;
            (triangles[t], triangles[t + 1], triangles[t + 2]) = (e, e + 1, e + 2);
            (triangles[t + 3], triangles[t + 4], triangles[t + 5]) = (e, e + 2, e + 3);
        }
        var mesh = new Mesh { vertices = vertices, triangles = triangles, normals = normals, uv = uv, uv2 = uv2 };
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>
    /// A near-zero vector yields zero, avoiding a division that would give NaN or infinity.
    /// </summary>
    private static Vector3 Unit(Vector3 v) => v.magnitude > 0.00001f ? v / v.magnitude : Vector3.zero;
}
