/*
 * Checks the 3D part of a frame: which renderers are drawn, in what order and by which camera, and
 * what follows from it, such as projector shadows, image effects, camera callbacks and visibility
 * messages. Tests place unit cubes in front of a camera at the origin, then call Frame, which
 * steps the engine and returns the recorded commands of the kinds asked for, render textures
 * first. DrawnNames and DrawnBatches reduce those commands to names and group numbers. Small
 * Behaviour classes record the messages the engine sends. Errors and Logged come from the base
 * class and show what was reported.
 */
using Engine.Rendering;

namespace Engine.Tests.Rendering;

[Collection("Engine")]
public sealed class WorldPassTests : EngineTestBase
{
    readonly HeadlessBackend _backend;
    readonly Camera _camera;

    public WorldPassTests()
    {
        _backend = new HeadlessBackend(200, 100) { Recording = true };
        EngineLoop.Host = _backend;
        // The camera stays at the origin and looks along +z, so an object's z is its depth, and a
        // negative z is behind it. With a 90 degree field of view it sees as far up and down as
        // the depth itself.
        _camera = new SceneObject("eye") { tag = "MainCamera" }.AddComponent<Camera>();
        _camera.fieldOfView = 90f;
    }

    public override void Dispose()
    {
        base.Dispose();
        _backend.Dispose();
    }

    /// <summary>
    /// Bits 0, 1 and 2 of the index choose x, y and z, so corner 5 is (0.5, -0.5, 0.5). The
    /// triangles cover just the two faces across z, which is enough here because the tests look at
    /// draw commands and bounds, not at pixels.
    /// </summary>
    static Mesh Cube()
    {
        var mesh = new Mesh { name = "cube" };
        var v = new List<Vector3>();
        for (int i = 0; i < 8; i++)
            v.Add(new Vector3((i & 1) - 0.5f, ((i >> 1) & 1) - 0.5f, ((i >> 2) & 1) - 0.5f));
        mesh.vertices = [.. v];
        mesh.triangles = [0, 2, 3, 0, 3, 1, 4, 5, 7, 4, 7, 6];
        return mesh;
    }

    /// <summary>
    /// Every call builds a new mesh, so renderers made here do not share one and are not candidates
    /// for instancing; AddShared is for that.
    /// </summary>
    static MeshRenderer Add(string name, Vector3 position, params Material?[] materials)
    {
        var obj = new SceneObject(name);
        obj.transform.position = position;
        obj.AddComponent<MeshFilter>().sharedMesh = Cube();
        var r = obj.AddComponent<MeshRenderer>();
        r.sharedMaterials = materials;
        return r;
    }

    /// <summary>
    /// The queue becomes part of the name, so queue 2001 gives "Diffuse2001" and a test can tell
    /// materials of one shader apart. -1 leaves the shader's own queue in force.
    /// </summary>
    static Material Of(string shader, int queue = -1) => new(Shader.Find(shader)!) { name = shader + queue, renderQueue = queue };

    // The calls of a frame of the given kinds: those into render textures first (target cameras render before the
    // screen), then those into the frame.
    List<DrawCommand> Frame(params DrawCommandKind[] kinds)
    {
        // This reaches the inherited Frame that steps the engine: a double does not convert to
        // DrawCommandKind, so the call cannot bind to this method again.
        Frame(0.1);
        return _backend.TargetCommands.Concat(_backend.Commands).Where(c => kinds.Contains(c.Kind)).ToList();
    }

    List<string> DrawnNames() => Frame(DrawCommandKind.WorldMesh).Select(c => c.Renderer!.sceneObject.name).ToList();

    [Fact]
    public void OpaqueDrawsNearestFirstThenTransparentFarthestFirst()
    {
        Material opaque = Of("Diffuse"), glass = Of("Unlit/Transparent");
        Add("far glass", new Vector3(0, 0, 20), glass);
        Add("near glass", new Vector3(0, 0, 5), glass);
        Add("far wall", new Vector3(0, 0, 20), opaque);
        Add("near wall", new Vector3(0, 0, 5), opaque);
        Add("early", new Vector3(0, 0, 30), Of("Diffuse", 1000));
        // The queue is compared before the distance, so "early" with 1000 comes first although it
        // is the farthest. Within the opaque queue near comes before far; within the transparent
        // one, far before near.
        Assert.Equal(["early", "near wall", "far wall", "far glass", "near glass"], DrawnNames());
    }

    // A projector 10 above (0, 0, 10) looking down: a 6 x 6 box from 1 to 20 below it.
    static Projector Lamp()
    {
        var lamp = new SceneObject("lamp");
        lamp.transform.position = new Vector3(0, 10, 10);
        // Turning 90 degrees about x points the lamp's forward axis straight down, so its near and
        // far planes are heights below it.
        lamp.transform.rotation = Quaternion.Euler(90, 0, 0);
        var projector = lamp.AddComponent<Projector>();
        projector.orthographic = true;
        projector.orthographicSize = 3f;
        projector.nearClipPlane = 1f;
        projector.farClipPlane = 20f;
        return projector;
    }

    /// <summary>
    /// Instancing needs the same mesh object, not an equal one, so the cube made by Add is replaced
    /// by the one passed in.
    /// </summary>
    static MeshRenderer AddShared(string name, Vector3 position, Mesh mesh, Material material)
    {
        MeshRenderer r = Add(name, position, material);
        r.GetComponent<MeshFilter>()!.sharedMesh = mesh;
        return r;
    }

    // Copies of a material: a tint and a texture offset may differ within one instanced draw, any other value not.
    static Material Tinted(Material m)
    {
        var copy = new Material(m) { color = new Color(1f, 0.2f, 0.2f, 1f) };
        copy.SetTextureOffset("_MainTex", new Vector2(0.25f, 0.5f));
        return copy;
    }

    (List<string> Names, List<int> Batches) DrawnBatches()
    {
        List<DrawCommand> draws = Frame(DrawCommandKind.WorldMesh);
        return (draws.Select(c => c.Renderer!.sceneObject.name + (c.Projector is null ? "" : " shadow")).ToList(), draws.Select(c => c.Batch).ToList());
    }

    [Fact]
    public void ABackendThatDrawsInstancesGetsOneSubMeshTogetherOnlyWhenThePictureStaysTheSame()
    {
        Mesh tile = Cube(), other = Cube();
        Material lit = Of("Diffuse"), glass = Of("Unlit/Transparent");
        var faded = new Material(lit);
        faded.SetFloat("_Alpha", 0.5f);
        AddShared("a", new Vector3(0, 0, 10), tile, lit);
        AddShared("d", new Vector3(0, 0, 11), other, lit);
        AddShared("b", new Vector3(0, 0, 12), tile, Tinted(lit));
        AddShared("c", new Vector3(0, 0, 14), tile, faded);
        // The shader is the same, but the queue is one higher, which alone keeps this tile out of
        // the group.
        AddShared("e", new Vector3(0, 0, 13), tile, Of("Diffuse", lit.renderQueue + 1));
        AddShared("g1", new Vector3(0, 0, 20), tile, glass);
        AddShared("g2", new Vector3(0, 0, 18), tile, glass);
        AddShared("between", new Vector3(0, 0, 16), other, glass);
        AddShared("g3", new Vector3(0, 0, 14.5f), tile, glass);
        AddShared("g4", new Vector3(0, 0, 12.5f), tile, Tinted(glass));
        // Taken while instancing is off, as the list of draws that grouping may reorder but must
        // not add to or shorten.
        List<string> unbatched = DrawnBatches().Names;

        _backend.Instancing = true;
        (List<string> names, List<int> batches) = DrawnBatches();

        // Opaque: the nearest member's place in the order for a whole group; a different value (alpha) or queue keeps
        // a draw of its own. Transparent: only neighbours in the farthest-first order go together.
        Assert.Equal(["a", "b", "d", "c", "e", "g1", "g2", "between", "g3", "g4"], names);
        Assert.Equal(unbatched.Order(), names.Order());
        int[] b = [.. batches];
        Assert.True(b[0] > 0 && b[1] == b[0]);
        Assert.Equal([0, 0, 0], b[2..5]);
        // The two glass pairs must have different numbers, or the backend would take them for one
        // group drawn across "between".
        Assert.True(b[5] > 0 && b[6] == b[5] && b[7] == 0 && b[8] > 0 && b[9] == b[8] && b[8] != b[5]);
    }

    [Theory]
    [InlineData("_Color")]
    [InlineData("_TintColor")]
    [InlineData("_Alpha")]
    public void NoOpaqueDrawIsGroupedAcrossASeeThroughOne(string property)
    {
        // A see-through draw in an opaque queue blends with what was drawn before it: a tile behind it that joined
        // the nearer tile's group would be drawn first and show through it.
        Mesh tile = Cube();
        Material lit = Of("Diffuse"), veil = new(lit);
        // _Alpha is a single number while the other two are colours, so each needs its own setter.
        // In all three cases the veil ends up half transparent but stays in the opaque queue.
        if (property == "_Alpha")
            veil.SetFloat(property, 0.5f);
        else
            veil.SetColor(property, new Color(1f, 1f, 1f, 0.5f));
        AddShared("near", new Vector3(0, 0, 10), tile, lit);
        AddShared("veil", new Vector3(0, 0, 11), Cube(), veil);
        AddShared("far", new Vector3(0, 0, 12), tile, Tinted(lit));
        AddShared("farther", new Vector3(0, 0, 13), tile, lit);
        List<string> unbatched = DrawnBatches().Names;

        _backend.Instancing = true;
        (List<string> names, List<int> batches) = DrawnBatches();

        Assert.Equal(unbatched, names);
        // "near" has the same mesh as the tiles behind the veil and a material that may be grouped
        // with theirs, so the veil is the one thing that keeps it apart.
        Assert.Equal(["near", "veil", "far", "farther"], names);
        // The tiles past the veil still go together.
        Assert.True(batches[2] > 0 && batches[3] == batches[2]);
    }

    [Fact]
    public void AProjectorsPassDrawsEachSubMeshOnceForAllItsPlacesWhenTheBackendDrawsInstances()
    {
        Mesh tile = Cube();
        Material lit = Of("Diffuse");
        AddShared("t1", new Vector3(-1, -1, 10), tile, lit);
        AddShared("lone", new Vector3(0, -1, 10), Cube(), lit);
        AddShared("t2", new Vector3(1, -1, 10), tile, Tinted(lit));
        // The lamp's box covers x -3 to 3 and z 7 to 13, and reaches down to y -10, so all three
        // tiles lie inside it.
        Projector projector = Lamp();
        projector.material = Of("Shadow/Shadow_0");
        _backend.Instancing = true;

        (List<string> names, List<int> batches) = DrawnBatches();

        Assert.Equal(["t1", "t2", "lone", "t1 shadow", "t2 shadow", "lone shadow"], names);
        // The projector's pass groups on its own: the two tiles share a number there too, and the
        // cube with another mesh stays alone.
        Assert.True(batches[3] > 0 && batches[4] == batches[3] && batches[5] == 0);
        // The shadow draws use the projector's material whatever the renderer has, so the tint on
        // t2 does not keep it out of the group.
        Assert.All(Frame(DrawCommandKind.WorldMesh).Skip(3), c => Assert.Same(projector.material, c.Material));
    }

    [Fact]
    public void TheCullingMaskTheFrustumAndBrokenMeshesDecideWhatIsDrawn()
    {
        Add("seen", new Vector3(0, 0, 10), Of("Diffuse"));
        MeshRenderer hidden = Add("other layer", new Vector3(0, 0, 10), Of("Diffuse"));
        hidden.sceneObject.layer = 8;
        Add("behind", new Vector3(0, 0, -10), Of("Diffuse"));
        Add("beyond far", new Vector3(0, 0, 2000), Of("Diffuse"));
        MeshRenderer nan = Add("nan", new Vector3(0, 0, 10), Of("Diffuse"));
        // The vertices are broken but the placement is fine. Such a mesh is still drawn, with an
        // error, whereas "lost" below has a broken placement and is not drawn.
        nan.GetComponent<MeshFilter>()!.sharedMesh!.vertices = Enumerable.Repeat(new Vector3(float.NaN, 0, 0), 8).ToArray();
        nan.GetComponent<MeshFilter>()!.sharedMesh!.RecalculateBounds();
        MeshRenderer empty = Add("empty", new Vector3(0, 0, 10), Of("Diffuse"));
        empty.GetComponent<MeshFilter>()!.sharedMesh = new Mesh();
        Add("disabled", new Vector3(0, 0, 10), Of("Diffuse")).enabled = false;
        MeshRenderer lost = Add("lost", new Vector3(float.NaN, 0, 10), Of("Diffuse"));
        _camera.cullingMask = ~(1 << 8);

        // Sorted by name because these objects stand at the same depth, so their draw order is not
        // the point here.
        Assert.Equal(["nan", "seen"], DrawnNames().Order());
        // isVisible tells whether a camera sees the renderer, so it is false for a masked layer
        // even though the renderer stays enabled.
        Assert.True(hidden.enabled && !hidden.isVisible);
        // Vertices and placements that are not numbers are told once each, not every frame.
        DrawnNames();
        Assert.Equal(2, Errors.Count());
        Assert.Single(Errors, e => e.Contains("8 of its 8 vertices are not numbers", StringComparison.Ordinal));
        Assert.Single(Errors, e => e.Contains("\"lost\"", StringComparison.Ordinal));
        // A placement that is valid again brings the renderer back in the next frame; an earlier
        // error does not shut it out.
        lost.transform.position = new Vector3(0, 0, 10);
        Assert.Equal(["lost", "nan", "seen"], DrawnNames().Order());

        // The mask now holds layer 8 alone, which shows that "other layer" was missing above for
        // its layer and not for its mesh.
        _camera.cullingMask = 1 << 8;
        Assert.Equal(["other layer"], DrawnNames());
        Assert.Equal(2, Errors.Count());
    }

    [Fact]
    public void SubMeshesTakeTheirMaterialsTheLastOneRepeatsAndNoneIsTheDefault()
    {
        MeshRenderer r = Add("card", new Vector3(0, 0, 10), Of("Diffuse", 2001), Of("Diffuse", 2002));
        Mesh mesh = r.GetComponent<MeshFilter>()!.sharedMesh!;
        // The cube's own triangles are submesh 0; these calls add 1 and 2. Three submeshes share
        // two materials, so the last material serves both 1 and 2. Queues 2001 and 2002 fix the
        // order of the draws.
        mesh.SetTriangles([0, 2, 3], 1);
        mesh.SetTriangles([4, 5, 7], 2);
        Assert.Equal([("Diffuse2001", 0), ("Diffuse2002", 1), ("Diffuse2002", 2)],
            Frame(DrawCommandKind.WorldMesh).Select(c => (c.Material!.name, c.Submesh)));

        r.sharedMaterials = [];
        Assert.All(Frame(DrawCommandKind.WorldMesh), c => Assert.Equal("Default-Material", c.Material!.name));
    }

    [Fact]
    public void AShaderTheEngineDoesNotShipIsDrawnWithOneWarning()
    {
        Add("odd", new Vector3(0, 0, 10), new Material(Shader.Register("zt/FromABundle")));
        Assert.Single(Frame(DrawCommandKind.WorldMesh));
        // A second frame with the same material must not repeat the warning.
        Frame(DrawCommandKind.WorldMesh);
        Assert.Single(Logged, l => l.Type == LogType.Warning && l.Message.Contains("zt/FromABundle"));
    }

    [Fact]
    public void AProjectorDrawsOverTheOpaqueRenderersInItsBoxThatItDoesNotIgnore()
    {
        Add("ground", new Vector3(0, -1, 10), Of("Diffuse"));
        Add("ignored", new Vector3(1, -1, 10), Of("Diffuse")).sceneObject.layer = 9;
        Add("outside", new Vector3(0, -1, 40), Of("Diffuse"));
        Add("glass", new Vector3(0, -1, 12), Of("Unlit/Transparent"));
        Projector projector = Lamp();
        projector.ignoreLayers = 1 << 9;
        projector.material = Of("Shadow/Shadow_0");

        List<DrawCommand> draws = Frame(DrawCommandKind.WorldMesh);
        // The shadow on "ground" comes after the opaque draws and before the glass. "glass" lies
        // inside the box but gets no shadow because it is transparent, "ignored" is excluded by
        // layer 9, and "outside" at z 40 is beyond the box.
        Assert.Equal(["ground", "ignored", "outside", "ground", "glass"],
            draws.Select(c => c.Renderer!.sceneObject.name));
        Assert.Same(projector, draws[3].Projector);
        Assert.Equal("Shadow/Shadow_0", draws[3].Material!.shader.name);

        // Projector space: the box centre below the lamp is the middle of the picture, halfway along the depth.
        Vector4 p = projector.ProjectionMatrix * new Vector4(0, 0, 10, 1);
        Assert.Equal((0.5f, 0.5f), (MathF.Round(p.x, 4), MathF.Round(p.y, 4)));
        // The depth runs from 0 at the near plane to 1 at the far one: (10 - 1) / (20 - 1) is
        // 9/19.
        Assert.Equal(9f / 19f, p.z, 4);
    }

    [Fact]
    public void CamerasDrawByDepthAndTargetCamerasRenderFirstEveryFrame()
    {
        Add("tile", new Vector3(0, 0, 10), Of("Diffuse"));
        var overlay = new SceneObject("overlay").AddComponent<Camera>();
        overlay.depth = 5;
        overlay.clearFlags = CameraClearFlags.Depth;
        var model = new SceneObject("model view").AddComponent<Camera>();
        model.depth = 10;
        model.targetTexture = new RenderTexture(32, 32, 16);
        model.clearFlags = CameraClearFlags.SolidColor;
        model.backgroundColor = Color.red;
        _camera.clearFlags = CameraClearFlags.SolidColor;
        _camera.backgroundColor = Color.blue;

        List<DrawCommand> passes = Frame(DrawCommandKind.World);
        // The model camera has the highest depth and still goes first, because cameras with a
        // target render before the screen's cameras. Depth then orders the other two.
        Assert.Equal([model, _camera, overlay], passes.Select(c => c.Camera));
        // The target camera's colour is cleared by its render; the screen's solid colour by its pass.
        Assert.Same(model.targetTexture, passes[0].Target);
        Assert.Null(passes[1].Target);
        Assert.Equal(new Rect(0, 0, 32, 32), passes[0].Destination);
        Assert.Equal(Color.blue, passes[1].Color);
        // The headless render texture keeps its pixels on the CPU, so the clear can be read back
        // here.
        Assert.Equal(new Color32(255, 0, 0, 255), model.targetTexture.ColorBuffer.GetPixel32(5, 5));
        // A second frame renders all three again, the target camera included.
        Assert.Equal(3, Frame(DrawCommandKind.World).Count);
    }

    /// <summary>
    /// Its message methods are private and not called from here: the engine finds them by name on
    /// the camera's object. Camera.current is recorded to show that it is set while they run.
    /// </summary>
    sealed class Listener : Behaviour
    {
        public readonly List<string> Calls = [];

        void OnPreCull() => Calls.Add("pre " + Camera.current?.name);

        void OnPostRender()
        {
            Calls.Add("post " + Camera.current?.name);
            GL.PushMatrix();
            GL.LoadOrtho();
            // The pass is selected before GL.Begin because the quad is drawn with the material in
            // force. The matrix is pushed and popped around the drawing so that LoadOrtho does not
            // stay in effect for what comes after.
            new Material(Shader.Find("Shadow/ShadowMat")!).SetPass(0);
            GL.Begin(GL.QUADS);
            GL.TexCoord2(0, 0);
            GL.Vertex3(0, 0, -99.99f);
            GL.TexCoord2(1, 0);
            GL.Vertex3(1, 0, -99.99f);
            GL.TexCoord2(1, 1);
            GL.Vertex3(1, 1, -99.99f);
            GL.TexCoord2(0, 1);
            GL.Vertex3(0, 1, -99.99f);
            GL.End();
            GL.PopMatrix();
        }
    }

    [Fact]
    public void CamerasTellTheirBehavioursAndListenersBeforeCullAndAfterRender()
    {
        var shadow = new SceneObject("shadow cam").AddComponent<Camera>();
        shadow.targetTexture = new RenderTexture(16, 16, 16);
        Listener own = shadow.sceneObject.AddComponent<Listener>();
        Listener screen = _camera.sceneObject.AddComponent<Listener>();
        var seen = new List<string>();
        Camera.onPreCull += c => seen.Add("pre " + c.name);
        Camera.onPostRender += c => seen.Add("post " + c.name);
        // This listener fails once per camera. The failures must be logged, two in all, without
        // stopping the frame or the other camera's callbacks.
        Camera.onPostRender += _ => throw new InvalidOperationException("listener fault");

        List<DrawCommand> quads = Frame(DrawCommandKind.Immediate);

        // A behaviour hears about the camera on its own object, while the static events report
        // both cameras, the one with the target first.
        Assert.Equal(["pre shadow cam", "post shadow cam"], own.Calls);
        Assert.Equal(["pre eye", "post eye"], screen.Calls);
        Assert.Equal(["pre shadow cam", "post shadow cam", "pre eye", "post eye"], seen);
        Assert.Equal(2, Errors.Count(e => e.Contains("listener fault")));
        // Each quad drawn after a camera rendered went into that camera's picture.
        Assert.Equal([shadow, _camera], quads.Select(q => q.Camera));
        // One quad is recorded as two triangles, so its four corners become six vertices.
        Assert.Equal(6, quads[0].Immediate!.Length);
        Assert.Equal("Shadow/ShadowMat", quads[0].Material!.shader.name);
    }

    /// <summary>
    /// The engine hands over the camera's picture as source and expects the result in destination.
    /// The sizes are noted on each call, so their number also counts how often the effect ran.
    /// </summary>
    sealed class Effect : Behaviour
    {
        public readonly List<(int, int, int, int)> Sizes = [];

        void OnRenderImage(RenderTexture source, RenderTexture destination)
        {
            Sizes.Add((source.width, source.height, destination.width, destination.height));
            var material = new Material(Shader.Find("Hidden/ImageEffects/Gray")!);
            Graphics.Blit(source, destination, material);
        }
    }

    [Fact]
    public void AScreenCamerasImageEffectTurnsItsPictureEachFrameAndItIsLaidOverTheFrame()
    {
        _camera.clearFlags = CameraClearFlags.SolidColor;
        _camera.backgroundColor = Color.green;
        Effect effect = _camera.sceneObject.AddComponent<Effect>();
        List<DrawCommand> drawn = Frame(DrawCommandKind.Blit, DrawCommandKind.Mesh);
        Assert.Equal([(200, 100, 200, 100)], effect.Sizes);
        // The blit is the effect's own; the mesh after it lays the result over the whole window.
        Assert.Equal([DrawCommandKind.Blit, DrawCommandKind.Mesh], drawn.Select(c => c.Kind));
        Assert.NotNull(drawn[1].RenderTexture);
        Assert.Equal("Hidden/ImageEffects/Gray", drawn[0].Material!.shader.name);
        Assert.Equal(new Rect(0, 0, 200, 100), drawn[1].Destination);
        // Headless the copy is made on the CPU: the green picture reaches the frame.
        Assert.Equal(new Color32(0, 255, 0, 255), drawn[1].Texture!.GetPixel32(3, 3));
        Frame(DrawCommandKind.Blit);
        Assert.Equal(2, effect.Sizes.Count);
    }

    /// <summary>
    /// Two taps go left of pixel 1 and two go right. At distance 1 they read 0, 0, 255 and 255,
    /// whose mean 127.5 rounds to 128. At distance 2 the left ones fall outside and are held to
    /// pixel 0, giving the same result. At 0 they all read pixel 1 itself.
    /// </summary>
    public static TheoryData<float, byte> Taps => new()
    {
        // tap distance, the blurred value at pixel 1 of the row 0, 0, 255, 255
        { 0f, 0 },
        { 1f, 128 },
        { 2f, 128 },
    };

    [Theory]
    [MemberData(nameof(Taps))]
    public void AFourTapBlitAveragesItsTaps(float d, byte expected)
    {
        var source = new Texture2D(4, 1);
        source.SetPixel(2, 0, Color.white);
        source.SetPixel(3, 0, Color.white);
        source.Apply();
        var dest = new RenderTexture(4, 1, 0);
        // The texture is one pixel high, so the vertical part of each offset is held to the same
        // row and just the horizontal part matters.
        Graphics.BlitMultiTap(source, dest, new Material(Shader.Find("Hidden/ImageEffects/Simpleblur")!),
            new Vector2(-d, -d), new Vector2(-d, d), new Vector2(d, d), new Vector2(d, -d));
        Assert.Equal(expected, dest.ColorBuffer.GetPixel32(1, 0).r);
        DrawCommand blit = Assert.Single(_backend.Commands, c => c.Kind == DrawCommandKind.Blit);
        Assert.Equal(4, blit.Taps!.Length);
    }

    [Fact]
    public void ALineIsARibbonTurnedTowardTheCamera()
    {
        var line = new SceneObject("beam").AddComponent<LineRenderer>();
        line.positionCount = 3;
        line.SetPosition(0, new Vector3(-2, 0, 10));
        line.SetPosition(1, new Vector3(0, 0, 10));
        line.SetPosition(2, new Vector3(2, 0, 10));
        // Index 3 is outside the three points. The call is refused with the one error counted
        // below, and the line keeps its points.
        line.SetPosition(3, Vector3.zero);
        line.startWidth = 1f;
        line.endWidth = 0.5f;
        line.widthMultiplier = 2f;
        line.startColor = Color.red;
        line.endColor = Color.blue;
        line.sharedMaterial = Of("Unlit/Transparent");

        DrawCommand draw = Assert.Single(Frame(DrawCommandKind.WorldMesh));
        Vector3[] v = draw.Mesh!.vertices;
        // Each point gives two vertices, one on either edge, so point n owns vertices 2n and 2n +
        // 1.
        Assert.Equal(6, v.Length);
        // Facing a camera straight ahead, the ribbon spreads up and down: 2 wide at the start, 1 at the end.
        Assert.Equal(2f, MathF.Abs(v[0].y - v[1].y), 4);
        Assert.Equal(1f, MathF.Abs(v[4].y - v[5].y), 4);
        // Vertex 2 belongs to the middle point, halfway between the red start and the blue end.
        Assert.Equal(new Color(0.5f, 0, 0.5f, 1), draw.Mesh.colors[2]);
        // The result is the number of points copied, not the length of the larger array.
        Assert.Equal(3, line.GetPositions(new Vector3[5]));
        Assert.Single(Errors);

        // A point that is not a number is told once while it lasts, though the ribbon is made anew every frame.
        line.SetPosition(1, new Vector3(float.NaN, 0, 10));
        Frame(DrawCommandKind.WorldMesh);
        Frame(DrawCommandKind.WorldMesh);
        Assert.Single(Errors, e => e.Contains("LineRenderer on \"beam\": 2 of its 6 vertices are not numbers", StringComparison.Ordinal));
        line.SetPosition(1, new Vector3(0, 0, 10));
        // A good frame in between ends the first fault, so the same kind of fault afterwards is
        // reported as a new one and brings the count to 2.
        Assert.Single(Frame(DrawCommandKind.WorldMesh));
        line.SetPosition(1, new Vector3(0, float.NaN, 10));
        Frame(DrawCommandKind.WorldMesh);
        Assert.Equal(2, Errors.Count(e => e.Contains("are not numbers", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Keeps the messages in the order they arrive, so a repeated or missing one shows up in the
    /// list.
    /// </summary>
    sealed class Watcher : Behaviour
    {
        public readonly List<string> Told = [];

        void OnBecameVisible() => Told.Add("visible");

        void OnBecameInvisible() => Told.Add("invisible");
    }

    [Fact]
    public void ARendererIsToldWhenCamerasStartAndStopSeeingIt()
    {
        MeshRenderer r = Add("sheet", new Vector3(0, 0, 10), Of("Diffuse"));
        Watcher watcher = r.sceneObject.AddComponent<Watcher>();
        Frame(DrawCommandKind.WorldMesh);
        Frame(DrawCommandKind.WorldMesh);
        // Two frames in view bring one message, because it is sent on a change and not for each
        // frame.
        Assert.Equal(["visible"], watcher.Told);
        Assert.True(r.isVisible);

        r.transform.position = new Vector3(0, 0, -10);
        Frame(DrawCommandKind.WorldMesh);
        Assert.Equal(["visible", "invisible"], watcher.Told);
        // Turning half round makes the camera look along -z, where the renderer now stands. The
        // message follows from the camera's move just as it did from the renderer's.
        _camera.transform.rotation = Quaternion.Euler(0, 180, 0);
        Frame(DrawCommandKind.WorldMesh);
        Assert.Equal(["visible", "invisible", "visible"], watcher.Told);
    }
}
