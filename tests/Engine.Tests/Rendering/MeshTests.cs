/*
 * Checks the engine's Mesh together with the three components that draw it: SkinnedMeshRenderer,
 * MeshFilter and MeshRenderer. Quad builds the four-vertex mesh that many tests start from, and
 * WithShapes adds two blend shapes to it for the morph tests. A refused edit does not throw: the
 * tests read the mesh back to see that it kept its old state, then count the lines in Errors from
 * the base class. Triangle order decides which way a face looks, so the index lists must keep
 * their winding when they are edited.
 */
using Engine.Rendering;

namespace Engine.Tests.Rendering;

[Collection("Engine")]
public sealed class MeshTests : EngineTestBase
{
    // A unit quad in the x-y plane, wound clockwise as seen from -z (a camera looking along +z).
    static Mesh Quad(string name = "quad")
    {
        var mesh = new Mesh { name = name };
        // Vertices go in before triangles because indices are checked against the vertex count, as
        // the refused index 4 in BadTriangles shows.
        mesh.vertices = [new(0, 0, 0), new(0, 1, 0), new(1, 1, 0), new(1, 0, 0)];
        mesh.triangles = [0, 1, 2, 2, 3, 0];
        return mesh;
    }

    /// <summary>
    /// Compares by distance, so rounding from square roots and rotations passes as long as the two
    /// points lie within 0.0001 of each other.
    /// </summary>
    static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True((expected - actual).magnitude < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void NormalsOfAClockwiseQuadFaceTheCameraThatSeesItClockwise()
    {
        Mesh mesh = Quad();
        mesh.RecalculateNormals();
        foreach (Vector3 n in mesh.normals)
            AssertNear(new Vector3(0, 0, -1), n);
    }

    [Fact]
    public void SharedVerticesAverageTheirFacesAndUnusedVerticesGetZero()
    {
        var mesh = new Mesh();
        // Two faces of a box meeting along the edge 0-1 (one facing -z, one facing +x), and a stray vertex 5.
        mesh.vertices = [new(1, 0, 0), new(1, 1, 0), new(0, 1, 0), new(1, 1, 1), new(1, 0, 1), new(9, 9, 9)];
        // Triangle 0,2,1 faces -z, while 0,1,3 and 0,3,4 face +x. Vertex 1 is used by one triangle
        // of each face, both of area 0.5, so its normal is (1, 0, -1) normalized, or 0.7071 on
        // each axis. Vertex 0 touches two +x triangles and would lean towards +x under a plain
        // sum, so it is not asserted.
        mesh.triangles = [0, 2, 1, 0, 1, 3, 0, 3, 4];
        mesh.RecalculateNormals();
        Vector3[] n = mesh.normals;
        AssertNear(new Vector3(0, 0, -1), n[2]);
        AssertNear(new Vector3(1, 0, 0), n[4]);
        AssertNear(new Vector3(0.7071f, 0, -0.7071f), n[1]);
        Assert.Equal(Vector3.zero, n[5]);
    }

    [Fact]
    public void BoundsCoverTheFiniteVerticesOnly()
    {
        var mesh = new Mesh();
        // Vertices 1 and 2 each have one component that is not finite and must be dropped whole.
        // Were only the bad component skipped, vertex 2 would still pull min.y to -4 and max.x to
        // 3. Vertices 0 and 3 alone give (-1, 0, 0) to (2, 2, 5), and no RecalculateBounds call is
        // needed after the assignments.
        mesh.vertices = [new(-1, 2, 0), new(float.NaN, 0, 0), new(3, -4, float.PositiveInfinity), new(2, 0, 5)];
        mesh.triangles = [0, 1, 2, 0, 2, 3];
        Assert.Equal(new Vector3(-1, 0, 0), mesh.bounds.min);
        Assert.Equal(new Vector3(2, 2, 5), mesh.bounds.max);

        // Still four vertices, because the triangles in place use index 3 and a shorter array
        // would be refused. With no finite vertex left, the bounds collapse to zero size at the
        // origin instead of carrying NaN into later arithmetic.
        mesh.vertices = [new(float.NaN, 0, 0), new(1, float.NaN, 0), new(0, 0, float.NaN), new(0, 0, float.NaN)];
        mesh.RecalculateBounds();
        Assert.Equal(new Bounds(Vector3.zero, Vector3.zero), mesh.bounds);
    }

    /// <summary>
    /// Every row breaks one rule against the four-vertex quad, whose valid indices are 0 to 3;
    /// index 4 is therefore the first one out of range.
    /// </summary>
    public static TheoryData<string, int[]> BadTriangles => new()
    {
        { "index past the vertices", [0, 1, 4] },
        { "negative index", [0, -1, 2] },
        { "count not a multiple of three", [0, 1, 2, 3] },
    };

    [Theory]
    [MemberData(nameof(BadTriangles))]
    public void BadTrianglesAreRefusedAndTheMeshKeepsItsOwn(string what, int[] triangles)
    {
        Mesh mesh = Quad();
        mesh.triangles = triangles;
        Assert.Equal([0, 1, 2, 2, 3, 0], mesh.triangles);
        Assert.Single(Errors);
        // The case name serves only to label the theory row in test output; the discard keeps the
        // parameter used.
        _ = what;
    }

    [Fact]
    public void PerVertexArraysOfTheWrongLengthAreRefused()
    {
        Mesh mesh = Quad();
        // Lengths 2, 5 and 3 all differ from the vertex count of 4. Each assignment logs one error
        // and leaves its array empty, not null and not cut or padded to fit.
        mesh.uv = [new(0, 0), new(1, 1)];
        mesh.normals = new Vector3[5];
        mesh.colors = new Color[3];
        Assert.Empty(mesh.uv);
        Assert.Empty(mesh.normals);
        Assert.Empty(mesh.colors);
        Assert.Equal(3, Errors.Count());

        // Fewer vertices than the triangles use are refused too; the triangles have to go first.
        mesh.vertices = [new(0, 0, 0)];
        Assert.Equal(4, mesh.vertexCount);
        mesh.triangles = [];
        mesh.vertices = [new(0, 0, 0)];
        Assert.Equal(1, mesh.vertexCount);
    }

    [Fact]
    public void ArraysAreCopiesAndSubMeshesKeepTheirOwnTriangles()
    {
        Mesh mesh = Quad();
        Vector3[] read = mesh.vertices;
        // Changes only the array handed out by the getter; a second read must still give the
        // mesh's own value.
        read[0] = new Vector3(5, 5, 5);
        Assert.Equal(Vector3.zero, mesh.vertices[0]);

        // Writing to submesh 1 grows the mesh from one submesh to two. The triangles property then
        // joins the lists in submesh order: six indices from the quad, then these three.
        mesh.SetTriangles([2, 3, 0], 1);
        Assert.Equal(2, mesh.subMeshCount);
        Assert.Equal([2, 3, 0], mesh.GetTriangles(1));
        Assert.Equal([0, 1, 2, 2, 3, 0, 2, 3, 0], mesh.triangles);
        // Submesh 2 does not exist, so the read gives an empty array and accounts for the single
        // logged error.
        Assert.Empty(mesh.GetTriangles(2));
        Assert.Single(Errors);
    }

    // One shape "bend" lifting vertex 2 by 2 in z at weight 100, and a two-frame shape "two" moving vertex 1 in x by
    // 1 at weight 50 and by 3 at weight 100.
    static Mesh WithShapes()
    {
        Mesh mesh = Quad("card");
        // Shape arrays hold one offset per vertex, not positions, so the entries left at zero keep
        // their vertices where they are.
        var lift = new Vector3[4];
        lift[2] = new Vector3(0, 0, 2);
        mesh.AddBlendShapeFrame("bend", 100f, lift, null, null);
        var half = new Vector3[4];
        half[1] = new Vector3(1, 0, 0);
        var full = new Vector3[4];
        full[1] = new Vector3(3, 0, 0);
        // Frames of one shape must be added in rising weight; a frame of 50 after one of 100 is
        // refused, as the test of bad shapes shows.
        mesh.AddBlendShapeFrame("two", 50f, half, null, null);
        mesh.AddBlendShapeFrame("two", 100f, full, null, null);
        return mesh;
    }

    /// <summary>
    /// Between frames the offset is interpolated, counting an implied zero offset at weight 0. For
    /// "two" at 75 that is 1 + (75 - 50) / (100 - 50) * (3 - 1) = 2, and at 25 it is half of the
    /// first frame, 0.5. Weights outside 0 to 100 are not clamped: "bend" gives 3 at 150 and -1 at
    /// -50.
    /// </summary>
    public static TheoryData<float, float, float, float> Morphs => new()
    {
        // bend weight, two weight, expected vertex 2 z, expected vertex 1 x
        { 0f, 0f, 0f, 0f },
        { 50f, 0f, 1f, 0f },
        { 100f, 0f, 2f, 0f },
        { 150f, 0f, 3f, 0f },
        { -50f, 0f, -1f, 0f },
        { 0f, 25f, 0f, 0.5f },
        { 0f, 50f, 0f, 1f },
        { 0f, 75f, 0f, 2f },
        { 0f, 100f, 0f, 3f },
        { 100f, 100f, 2f, 3f },
    };

    [Theory]
    [MemberData(nameof(Morphs))]
    public void BlendShapeWeightsMorphTheBakedVertices(float bend, float two, float z2, float x1)
    {
        var r = new SceneObject("card").AddComponent<SkinnedMeshRenderer>();
        r.sharedMesh = WithShapes();
        r.SetBlendShapeWeight(0, bend);
        r.SetBlendShapeWeight(1, two);
        var baked = new Mesh();
        r.BakeMesh(baked);
        Vector3[] v = baked.vertices;
        // Vertex 2 starts at z = 0 and vertex 1 at x = 0, so these coordinates equal the blend
        // offsets themselves.
        Assert.Equal(z2, v[2].z, 4);
        Assert.Equal(x1, v[1].x, 4);
        Assert.Equal(0, baked.blendShapeCount);
        Assert.Equal([0, 1, 2, 2, 3, 0], baked.triangles);
        // Vertices 2 and 3 stay at x = 1, so the right edge moves only once vertex 1 passes them,
        // as with x1 = 3.
        Assert.Equal(MathF.Max(1f, x1), baked.bounds.max.x, 4);
        // The shared mesh is never changed by a morph.
        Assert.Equal(new Vector3(1, 1, 0), r.sharedMesh!.vertices[2]);
        Assert.Empty(Errors);
    }

    [Fact]
    public void TheDrawnMeshIsMorphedOnlyWhenAWeightChanges()
    {
        var r = new SceneObject("card").AddComponent<SkinnedMeshRenderer>();
        Mesh shared = WithShapes();
        r.sharedMesh = shared;
        // While the weights are zero, the shared mesh itself is drawn and no morphed copy stands
        // in for it.
        Assert.Same(shared, r.DrawnMesh);

        r.SetBlendShapeWeight(0, 40f);
        Mesh morphed = r.DrawnMesh!;
        // The version number tells whether the morphed mesh was rebuilt: setting the same 40 again
        // must leave it alone, and 60 must change it. Weight 40 lifts vertex 2 by 0.4 * 2 = 0.8,
        // and weight 60 by 1.2, which also reaches localBounds.
        int version = morphed.version;
        Assert.Equal(0.8f, morphed.vertices[2].z, 4);
        r.SetBlendShapeWeight(0, 40f);
        Assert.Equal(version, r.DrawnMesh!.version);
        r.SetBlendShapeWeight(0, 60f);
        Assert.NotEqual(version, r.DrawnMesh!.version);
        Assert.Equal(60f, r.GetBlendShapeWeight(0));
        Assert.Equal(1.2f, r.localBounds.max.z, 4);
    }

    [Fact]
    public void BadBlendShapesAndWeightsAreRefusedWithALogLine()
    {
        Mesh mesh = Quad();
        // Three offsets for four vertices: the frame is refused and no empty shape named "short"
        // is left behind.
        mesh.AddBlendShapeFrame("short", 100f, new Vector3[3], null, null);
        Assert.Equal(0, mesh.blendShapeCount);
        mesh.AddBlendShapeFrame("s", 100f, new Vector3[4], null, null);
        mesh.AddBlendShapeFrame("s", 50f, new Vector3[4], null, null);
        Assert.Equal(1, mesh.GetBlendShapeFrameCount(0));
        Assert.Equal(0, mesh.GetBlendShapeIndex("s"));
        Assert.Equal(-1, mesh.GetBlendShapeIndex("none"));

        var r = new SceneObject("x").AddComponent<SkinnedMeshRenderer>();
        r.sharedMesh = mesh;
        // The mesh has one shape, so index 1 is out of range, and NaN is refused for index 0. With
        // the two refused frames above this makes four errors; looking up the unknown name "none"
        // gives -1 and logs nothing.
        r.SetBlendShapeWeight(1, 10f);
        r.SetBlendShapeWeight(0, float.NaN);
        Assert.Equal(0f, r.GetBlendShapeWeight(0));
        Assert.Equal(4, Errors.Count());
    }

    [Fact]
    public void AMeshFilterCopiesTheSharedMeshOnFirstEditAndClonesShareIt()
    {
        var obj = new SceneObject("tile");
        var filter = obj.AddComponent<MeshFilter>();
        Mesh shared = Quad("tile");
        filter.sharedMesh = shared;
        var renderer = obj.AddComponent<MeshRenderer>();
        Assert.Same(shared, renderer.DrawnMesh);

        // The clone is made before filter.mesh is first read, so both objects still point at the
        // one shared mesh.
        SceneObject clone = SceneObject.Instantiate(obj);
        Assert.Same(shared, clone.GetComponent<MeshFilter>()!.sharedMesh);

        // Reading mesh, unlike sharedMesh, makes a private copy with " Instance" added to its
        // name. Later reads return that same copy, and the renderer on this object switches to it.
        Mesh own = filter.mesh!;
        Assert.NotSame(shared, own);
        Assert.Equal("tile Instance", own.name);
        Assert.Same(own, filter.mesh);
        own.vertices = [new(0, 0, 0), new(0, 2, 0), new(2, 2, 0), new(2, 0, 0)];
        Assert.Equal(new Vector3(1, 1, 0), shared.vertices[2]);
        Assert.Same(own, renderer.DrawnMesh);
    }

    [Fact]
    public void RendererBoundsFollowTheTransform()
    {
        var obj = new SceneObject("tile");
        obj.AddComponent<MeshFilter>().sharedMesh = Quad();
        var renderer = obj.AddComponent<MeshRenderer>();
        obj.transform.position = new Vector3(10, 0, 0);
        obj.transform.localScale = new Vector3(2, 2, 2);
        obj.transform.rotation = Quaternion.Euler(0, 90, 0);
        // Scale comes first, then rotation, then position. A turn of 90 degrees about y sends +x
        // to -z, so corner (1, 1, 0) becomes (2, 2, 0), then (0, 2, -2), then (10, 2, -2).
        Bounds b = renderer.bounds;
        AssertNear(new Vector3(10, 0, -2), b.min);
        AssertNear(new Vector3(10, 2, 0), b.max);
    }
}
