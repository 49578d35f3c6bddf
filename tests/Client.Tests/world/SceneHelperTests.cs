/*
 * Checks the static helpers for scenes: layer numbers and collision pairs, colour parsing, child
 * search, ground sampling, and the fan and rectangle meshes. The ground tests build box colliders
 * with Slab and then ask SceneUtil for points on them. Engine state is reset around each test,
 * because colliders and the collision matrix would otherwise carry over.
 */
using Client.World;
using Engine;

namespace Client.Tests.World;

[Collection("Engine")]
public sealed class SceneHelperTests : IDisposable
{
    /// <summary>
    /// What the ground queries return when they find no surface.
    /// </summary>
    private static readonly Vector3 Missing = new(-10000f, -10000f, -10000f);

    public SceneHelperTests() => EngineRuntime.ResetForTests();

    public void Dispose() => EngineRuntime.ResetForTests();

    [Fact]
    public void EveryNamedLayerResolvesAndTheIgnorePairsAreAppliedOneWayOrTheOther()
    {
        int[] all =
        [
            GameLayers.Default, GameLayers.TransparentFX, GameLayers.Role, GameLayers.MainRole, GameLayers.UI, GameLayers.Ground,
            GameLayers.GroundMask, GameLayers.BlockCameraMask, GameLayers.BlockWallMask, GameLayers.Teleporter, GameLayers.Drop,
            GameLayers.Title, GameLayers.Npc, GameLayers.Trap, GameLayers.CGRole, GameLayers.OcclusionMask,
            GameLayers.SceneEffectMask, GameLayers.AirWallMask, GameLayers.TransparentFXNpc, GameLayers.NoMainCamera,
        ];
        // Layers are bit positions in a 32-bit mask, so 0 to 31 is the whole range, and a number
        // used twice would merge two layers.
        Assert.All(all, l => Assert.InRange(l, 0, 31));
        Assert.Equal(all.Length, all.Distinct().Count());

        GameLayers.SetupCollisionMatrix();

        Assert.True(Physics.GetIgnoreLayerCollision(GameLayers.Default, GameLayers.AirWallMask));
        Assert.True(Physics.GetIgnoreLayerCollision(GameLayers.Role, GameLayers.Role));
        Assert.True(Physics.GetIgnoreLayerCollision(GameLayers.GroundMask, GameLayers.CGRole));
        // These two pairs must go on colliding; a setup that ignored every pair would pass the
        // checks above.
        Assert.False(Physics.GetIgnoreLayerCollision(GameLayers.Role, GameLayers.Ground));
        Assert.False(Physics.GetIgnoreLayerCollision(GameLayers.AirWallMask, GameLayers.Role));
    }

    [Fact]
    public void TheLayerSetterSparesObjectsOnTitleOrTransparentFxButVisitsTheirChildren()
    {
        // A spared object does not shield what is below it: Title and TransparentFX keep their
        // layers, while the child under one and the grandchild under the other both move to
        // Ground.
        var parent = new SceneObject("parent") { layer = GameLayers.Title };
        var child = new SceneObject("child", parent.transform) { layer = GameLayers.Role };
        var fx = new SceneObject("fx", child.transform) { layer = GameLayers.TransparentFX };
        var under = new SceneObject("under", fx.transform);

        GameLayers.SetLayerRecursively(parent, GameLayers.Ground);

        Assert.Equal(
            [GameLayers.Title, GameLayers.Ground, GameLayers.TransparentFX, GameLayers.Ground],
            new[] { parent, child, fx, under }.Select(o => o.layer));
    }

    /// <summary>
    /// Empty and null text mean opaque white. Fields after the fourth are ignored, and spaces
    /// around a number are accepted.
    /// </summary>
    [Theory]
    [InlineData("", 255, 255, 255, 255)]
    [InlineData(null, 255, 255, 255, 255)]
    [InlineData("10,20,30,40,50", 10, 20, 30, 40)]
    [InlineData("0, 1 ,2,3", 0, 1, 2, 3)]
    public void ColourTextParsesFourBytes(string? text, int r, int g, int b, int a) =>
        Assert.Equal(new Color32((byte)r, (byte)g, (byte)b, (byte)a), SceneUtil.ParseColor32(text));

    /// <summary>
    /// In turn: too few fields, a field that is no number, one above the byte range and one below
    /// it. All give the same exception type, so callers need not expect an overflow error.
    /// </summary>
    [Theory]
    [InlineData("1,2,3")]
    [InlineData("1,2,x,4")]
    [InlineData("1,2,256,4")]
    [InlineData("1,2,-1,4")]
    public void ColourTextThatIsNotFourBytesIsAFormatError(string text) =>
        Assert.Throws<FormatException>(() => SceneUtil.ParseColor32(text));

    [Fact]
    public void FloatColourTextDefaultsToOpaqueBlack()
    {
        // Unlike the byte version, which gives white, empty text here gives black.
        Assert.Equal(new Color(0f, 0f, 0f, 1f), SceneUtil.ParseColor(""));
        Assert.Equal(new Color(0.5f, 0.25f, 1f, 0f), SceneUtil.ParseColor("0.5,0.25,1,0"));
        Assert.Throws<FormatException>(() => SceneUtil.ParseColor("0.5,0.25"));
    }

    [Fact]
    public void ChildSearchGoesDepthFirstInChildOrder()
    {
        // Both targets are called "x". The deeper one sits under the first child, so depth-first
        // order meets it before the direct child, which a breadth-first search would return. The
        // root itself is also a candidate.
        var root = new SceneObject("root");
        var first = new SceneObject("first", root.transform);
        var deep = new SceneObject("x", new SceneObject("mid", first.transform).transform);
        new SceneObject("x", root.transform);

        Assert.Same(deep.transform, SceneUtil.FindChildByName(root.transform, "x"));
        Assert.Same(root.transform, SceneUtil.FindChildByName(root.transform, "root"));
        Assert.Null(SceneUtil.FindChildByName(root.transform, "none"));
        Assert.Null(SceneUtil.FindChildByName(null, "x"));
    }

    /// <summary>
    /// The box is 1 high and placed by its centre, so its upper face lies at top: for top = 1 the
    /// centre is 0.5. It reaches 5 to each side in x and z.
    /// </summary>
    private static void Slab(string name, int layer, float top)
    {
        var obj = new SceneObject(name) { layer = layer };
        obj.transform.position = new Vector3(0f, top - 0.5f, 0f);
        obj.AddComponent<BoxCollider>().size = new Vector3(10f, 1f, 10f);
    }

    [Fact]
    public void GroundHeightNeedsBothAMaskAndAGroundSurfaceAndAlwaysSamplesFrom300Down()
    {
        Slab("ground", GameLayers.Ground, 1f);
        // Ground alone is not enough; without a GroundMask surface the point counts as missing.
        Assert.Equal(Missing, SceneUtil.GetGroundPoint(new Vector3(1f, 0f, 1f)));

        Slab("mask", GameLayers.GroundMask, 2f);
        // The height passed in is ignored: 500 lies above the sampling start and -50 below both
        // slabs, yet both find a surface. GetGroundPoint gives the ground at 1 although the mask
        // lies above it at 2.
        Assert.Equal(new Vector3(1f, 1f, 1f), SceneUtil.GetGroundPoint(new Vector3(1f, 500f, 1f)));
        Assert.Equal(new Vector3(1f, 2f, 1f), SceneUtil.GetGroundMaskPoint(new Vector3(1f, -50f, 1f)));
        // x = 20 is beyond the slabs, which end at 5.
        Assert.Equal(Missing, SceneUtil.GetGroundPoint(new Vector3(20f, 0f, 0f)));
    }

    [Fact]
    public void SamplingAlongADirectionHalvesTheDistanceUntilItHitsOrFallsBelowAHundredth()
    {
        Slab("mask", GameLayers.GroundMask, 0f);
        var start = new Vector3(0f, 0f, 0f);

        // The first try, x = 8, is past the slab's edge at 5; halved to 4 it hits.
        Assert.Equal(new Vector3(4f, 0f, 0f), SceneUtil.GetSamplePoint2(start, Vector3.right, 8f));
        // From x = 30 each halved try (38, 34, 32 and so on) misses, so the start comes back
        // unchanged. In the next check 0.005 is below the limit from the outset.
        Assert.Equal(new Vector3(30f, 7f, 0f), SceneUtil.GetSamplePoint2(new Vector3(30f, 7f, 0f), Vector3.right, 8f));
        Assert.Equal(new Vector3(30f, 7f, 0f), SceneUtil.GetSamplePoint2(new Vector3(30f, 7f, 0f), Vector3.right, 0.005f));
    }

    [Fact]
    public void TheFanMeshRunsItsRimOneDegreeAStepFromMinusHalfToPlusHalf()
    {
        var mesh = SectorMeshBuilder.BuildSectorMesh(90, 2f);
        // One centre vertex and 91 rim points, since 90 steps of one degree have 91 ends. Each
        // step makes one triangle with the centre.
        Assert.Equal(92, mesh.vertexCount);
        Assert.Equal(90, mesh.triangles.Length / 3);
        Assert.Equal([0, 1, 2], mesh.triangles[..3]);
        // Angles are measured from the z axis towards x, hence Atan2(x, z). The rim runs from
        // vertex 1 to vertex 91.
        Assert.Equal(-45f, MathF.Atan2(mesh.vertices[1].x, mesh.vertices[1].z) * Mathf.Rad2Deg, 2);
        Assert.Equal(45f, MathF.Atan2(mesh.vertices[91].x, mesh.vertices[91].z) * Mathf.Rad2Deg, 2);
        Assert.Equal(2f, mesh.vertices[60].magnitude, 3);
        Assert.All(mesh.uv, uv => Assert.True(float.IsFinite(uv.x) && float.IsFinite(uv.y)));

        // Zero degrees leaves the centre and a single rim point, with no triangle. The fan then
        // has no width, so uvs scaled by the width must not become NaN or infinite.
        var empty = SectorMeshBuilder.BuildSectorMesh(0, 2f);
        Assert.Equal(2, empty.vertexCount);
        Assert.Empty(empty.triangles);
        Assert.Equal([new Vector2(0f, 1f), new Vector2(0f, 0f)], empty.uv);

        Assert.All(SectorMeshBuilder.BuildSectorMesh(2, 1f).uv, uv => Assert.True(float.IsFinite(uv.x)));
    }

    [Fact]
    public void TheRectangleMeshStartsAtTheOriginAndRunsAlongZ()
    {
        var mesh = SectorMeshBuilder.BuildRectMesh(2f, 3f);
        // The width is centred on x (2 gives -1 to 1), while the length runs forward from z = 0.
        // The two triangles share the diagonal from corner 0 to corner 2 and are wound the same
        // way, so they face the same side.
        Assert.Equal([new Vector3(-1f, 0f, 0f), new Vector3(1f, 0f, 0f), new Vector3(1f, 0f, 3f), new Vector3(-1f, 0f, 3f)], mesh.vertices);
        Assert.Equal([0, 2, 1, 3, 2, 0], mesh.triangles);
        SceneObject obj = SectorMeshBuilder.CreateRect(2f, 3f);
        Assert.Equal("sector", obj.name);
        Assert.Equal("Diffuse", obj.GetComponent<Engine.Rendering.MeshRenderer>()!.sharedMaterial!.shader.name);
    }
}
