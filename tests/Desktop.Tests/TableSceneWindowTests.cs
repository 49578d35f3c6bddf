/*
 * Builds a card-table scene from model bundles and checks it in a real window in three ways: by
 * sampled pixels after one simulated second, by comparing instanced drawing with one draw per
 * object, and by timing the engine against plain Raylib. Each test opens a window, makes it the
 * loop's host, picks a clock, calls Build and then drives EngineLoop.Step by hand. The runtime,
 * WorldTimings and RadialBlurEffect.Spent are static, so they outlive a test: the constructor
 * resets the runtime, and the counters are zeroed just before a stretch is measured. RawRaylib
 * walks the scene that the measuring test left active and draws it in the same window.
 */
using System.Diagnostics;
using Engine;
using Engine.Rendering;
using Xunit.Abstractions;

namespace Desktop.Tests;

/// <summary>
/// The table world in a real window: the client's own models (built one bundle per model, "model/desk" and the others) loaded through
/// the glTF reader, drawn by two cameras with an image effect and a projected shadow, particles and a text mesh.
/// </summary>
[Collection("Window")]
public sealed class TableSceneWindowTests : IDisposable
{
    readonly ITestOutputHelper _output;
    /// <summary>
    /// In bytes this is about (20, 23, 36), the colour RawRaylib clears to, so both sides of the
    /// measurement start from the same picture. Change the two together.
    /// </summary>
    static readonly Color Background = new(0.08f, 0.09f, 0.14f, 1f);

    /// <summary>
    /// xUnit makes a new instance for each test, so every test starts from a reset runtime and the
    /// same random seed.
    /// </summary>
    public TableSceneWindowTests(ITestOutputHelper output)
    {
        _output = output;
        EngineRuntime.ResetForTests();
        EngineRandom.InitState(7);
    }

    /// <summary>
    /// Runs after the test method has returned, when its using variables (models first, then the
    /// window) are already disposed. The timing flag is static and would otherwise stay on for the
    /// next test.
    /// </summary>
    public void Dispose()
    {
        WorldTimings.Enabled = false;
        EngineRuntime.ResetForTests();
    }

    /// <summary>
    /// Lies beside the test binaries and is not removed by Dispose, so pictures and figures can be
    /// looked at after a run.
    /// </summary>
    static string Shots => Path.Combine(AppContext.BaseDirectory, "screenshots");

    /// <summary>A slight radial blur: a full-screen pass through one of the shipped image-effect shaders, timed.</summary>
    sealed class RadialBlurEffect : Behaviour
    {
        Material? _material;

        /// <summary>Milliseconds spent in the effect's passes.</summary>
        public static double Spent;

        void OnRenderImage(RenderTexture source, RenderTexture destination)
        {
            long start = Stopwatch.GetTimestamp();
            // Made on the first pass and kept, so the shader lookup falls into the first frame's
            // time and not into later ones.
            _material ??= new Material(Shader.Find("Hidden/ImageEffects/RadialBlur")!);
            _material.SetFloat("_CenterX", 0.5f);
            _material.SetFloat("_CenterY", 0.5f);
            _material.SetFloat("_Strength", 0.08f);
            Graphics.Blit(source, destination, _material);
            Spent += Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
    }

    // The shadow picture darkens by its brightness: white round a soft grey spot.
    static Texture2D Blob()
    {
        var t = new Texture2D(64, 64);
        for (int y = 0; y < 64; y++)
        {
            for (int x = 0; x < 64; x++)
            {
                // Distance from the picture's centre (31.5, 31.5) in units of 30 pixels. An edge
                // pixel such as (0, 31) is 31.5 / 30 = 1.05 away, past the spot's rim.
                float d = MathF.Sqrt((x - 31.5f) * (x - 31.5f) + (y - 31.5f) * (y - 31.5f)) / 30f;
                // Runs from about 0.37 at the four middle pixels up to 1 at the rim. The clamp
                // keeps everything beyond the rim exactly white, so the border leaves the desk
                // undarkened and the square picture shows no outline.
                float shade = 1f - 0.65f * Mathf.Clamp01(1f - d);
                t.SetPixel(x, y, new Color(shade, shade, shade, 1f));
            }
        }
        t.Apply();
        return t;
    }

    // Face n of the face sheet by texture offset, as the tile code does: rank n % 10 across, row by n / 10 down.
    static void ShowFace(SceneObject tile, int n)
    {
        // The tens digit chooses the row and the ones digit the column. For n = 22 that is d = 2,
        // r = 2: row -2, offset (0.1113, -0.248).
        int d = n / 10, r = n % 10;
        // Tens 0 and 3 share row 0, 1 and 2 go to -1 and -2, and from 4 on the row is -(d - 1), so
        // 4 gives -3 and 8 gives -7.
        int row = d is 0 or 3 ? 0 : d == 1 ? -1 : d == 2 ? -2 : -(d - 1);
        Material face = tile.transform.Find("mahjong")!.GetComponent<MeshRenderer>()!.material!;
        // Ones digit 1 is the first column, hence r - 1; a number ending in 0 would give a
        // negative offset, and Build passes none.
        face.SetTextureOffset("_MainTex", new Vector2((r - 1) * 0.1113f, row * 0.125f + 0.002f));
    }

    const int PieceLayer = 9;

    /// <summary>
    /// Goes down the whole subtree, because a model's renderers can sit on child objects and the
    /// projector's layer mask looks at layers, not at parents.
    /// </summary>
    static void SetLayer(Transform t, int layer)
    {
        t.sceneObject.layer = layer;
        for (int i = 0; i < t.childCount; i++)
            SetLayer(t.GetChild(i), layer);
    }

    /// <summary>
    /// Hangs a projector 3 units above the given point, pitched 90 degrees to look straight down.
    /// With clip planes at 0.1 and 5 it reaches from 2.9 above the point to 2 below it, so the desk
    /// under the point lies well inside.
    /// </summary>
    static Projector Shadow(Vector3 over, float size)
    {
        var obj = new SceneObject("Shadow");
        obj.transform.position = over + Vector3.up * 3f;
        obj.transform.eulerAngles = new Vector3(90f, 0f, 0f);
        var projector = obj.AddComponent<Projector>();
        projector.orthographic = true;
        projector.orthographicSize = size;
        projector.nearClipPlane = 0.1f;
        projector.farClipPlane = 5f;
        var material = new Material(Shader.Find("Shadow/Shadow_0")!);
        material.SetTexture("_ShadowTex", Blob());
        projector.material = material;
        return projector;
    }

    /// <summary>
    /// The measuring test's camera must agree with the eye in RawRaylib.Measure: the same position,
    /// target and 45 degree field of view, or the two would draw different views.
    /// </summary>
    static Camera MainCamera(Vector3 position, Vector3 lookAt)
    {
        var obj = new SceneObject("Main Camera") { tag = "MainCamera" };
        obj.transform.position = position;
        obj.transform.LookAt(lookAt, Vector3.up);
        var camera = obj.AddComponent<Camera>();
        camera.fieldOfView = 45f;
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = Background;
        camera.nearClipPlane = 0.1f;
        camera.farClipPlane = 50f;
        return camera;
    }

    /// <summary>
    /// Lays out the desk, tiles dealt round the four sides in turn, and figures. The tiles are
    /// named "tile0", "tile1" and so on, by which the instancing test finds them again.
    /// </summary>
    void Build(ModelBundles models, int tiles, int roles)
    {
        models.Make("desk", Vector3.zero, name: "desk");
        // Tiles stand in rows on the four sides, faces to the middle of the table.
        for (int i = 0; i < tiles; i++)
        {
            // Tile 5 is side 1, place 1; tiles 0 to 3 are the first place on each side.
            int side = i % 4, n = i / 4;
            // Rounded up, so a count that does not divide by four still fits: 17 tiles give rows
            // laid out for 5.
            int perSide = Math.Max(1, (tiles + 3) / 4);
            // Centres the row on 0 and fits it into 2.4 units, with a gap of at most 0.3. For 16
            // tiles, 4 a side, the places are -0.45, -0.15, 0.15 and 0.45; for 200, 50 a side,
            // they run from -1.176 to 1.176 in steps of 0.048.
            float along = (n - (perSide - 1) / 2f) * (2.4f / Math.Max(perSide, 8));
            float s = 0.5f;
            // Sides 2 and 3 negate the offset, so the places run on round the table in one
            // direction instead of mirroring the opposite row.
            Vector3 p = side switch
            {
                0 => new Vector3(along, 0.2f * s, -1.2f),
                1 => new Vector3(1.2f, 0.2f * s, along),
                2 => new Vector3(-along, 0.2f * s, 1.2f),
                _ => new Vector3(-1.2f, 0.2f * s, -along),
            };
            // The near row is the player's hand, turned to the player and showing its faces; the others face the middle.
            float yaw = side == 0 ? 180f : side * 90f;
            SceneObject tile = models.Make("mahjong", p, new Vector3(0f, yaw, 0f), "tile" + i);
            tile.transform.localScale = Vector3.one * s;
            // The number passed below has a tens digit from 1 to 8 and a ones digit from 1 to 9,
            // so it stays within what ShowFace maps. Places 0, 1 and 2 show 11, 22 and 33; place 8
            // shows 19, as the tens start over after eight places and the ones after nine.
            if (side == 0)
                ShowFace(tile, 11 + n * 10 % 80 + n % 9);
        }
        // Figures stand round the table on the floor, facing its middle, the first one on the far side.
        for (int r = 0; r < roles; r++)
        {
            // The same angle places the figure and turns it, which is why it looks at the middle.
            // Figure 0 at 180 degrees lands at z = 2.4, opposite the camera; four figures fill the
            // sides and a fifth would stand in the first one's place.
            float angle = 180f + r * 90f;
            Vector3 at = Quaternion.Euler(0f, angle, 0f) * new Vector3(0f, -0.8f, -2.4f);
            SceneObject role = models.Make("role", at, new Vector3(0f, angle, 0f), "role" + r);
            var animator = role.AddComponent<Animator>();
            animator.runtimeAnimatorController = models.Controller("role");
        }
    }

    [Fact]
    public void ADeskTilesACardAndADieDrawnByTwoCamerasWithAnImageEffectAndAShadow()
    {
        // Without a display the test fails with advice rather than passing unseen.
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "The window test needs a display: run it through ./test.sh, which starts xvfb-run when there is none");
        using var window = new RaylibWindowBackend(1280, 720, "Table scene") { ClearColor = Background };
        EngineLoop.Host = window;
        // Time moves by Advance alone, so particles and animation reach the same moment however
        // slow the machine is.
        EngineLoop.Clock = new ManualClock();
        using var models = new ModelBundles();

        Build(models, 16, 1);
        SceneObject card = models.Make("card", new Vector3(0.45f, 0.01f, -0.35f), new Vector3(0f, 20f, 0f));
        card.GetComponentInChildren<SkinnedMeshRenderer>()!.SetBlendShapeWeight(0, 45f);
        SceneObject dice1 = models.Make("dice", new Vector3(-0.4f, 0f, -0.2f), new Vector3(0f, 30f, 0f));
        SceneObject dice2 = models.Make("dice", new Vector3(-0.15f, 0f, -0.35f), new Vector3(90f, 0f, 0f));
        // The desk code lays the countdown flat on the table and turns it to the player.
        SceneObject desk = SceneObject.Find("desk")!;
        desk.transform.Find("container")!.localEulerAngles = new Vector3(90f, 0f, 0f);
        desk.transform.Find("container/cutDownText")!.GetComponent<TextMesh>()!.text = "15";

        var sparks = new SceneObject("sparks");
        sparks.transform.position = new Vector3(0f, 0.05f, 0.3f);
        sparks.transform.eulerAngles = new Vector3(-90f, 0f, 0f);
        var ps = sparks.AddComponent<ParticleSystem>();
        ParticleSystem.MainModule main = ps.main;
        main.startSpeed = 0.8f;
        main.startLifetime = 1.2f;
        main.startSize = new ParticleSystem.MinMaxCurve(0.06f, 0.14f);
        main.startColor = new ParticleSystem.MinMaxGradient(new Color(1f, 0.8f, 0.2f, 1f), new Color(1f, 0.3f, 0.1f, 0.8f));
        ps.emission.rateOverTime = 40f;
        sparks.AddComponent<ParticleSystemRenderer>();

        // The shadow falls round the dice and the card onto the desk; the pieces' own layer is not shaded.
        Projector shadow = Shadow(new Vector3(-0.1f, 0f, -0.3f), 0.7f);
        // A bit mask, not a layer number: 1 << 9 sets the bit for layer 9.
        shadow.ignoreLayers = 1 << PieceLayer;
        foreach (SceneObject piece in new[] { card, dice1, dice2 })
            SetLayer(piece.transform, PieceLayer);

        Camera main3d = MainCamera(new Vector3(0f, 3.4f, -4.4f), new Vector3(0f, -0.2f, 0f));
        main3d.sceneObject.AddComponent<RadialBlurEffect>();
        var closeObj = new SceneObject("CloseUp");
        closeObj.transform.position = new Vector3(-0.9f, 0.8f, -1.3f);
        closeObj.transform.LookAt(new Vector3(-0.25f, 0f, -0.3f), Vector3.up);
        var close = closeObj.AddComponent<Camera>();
        close.depth = 1f;
        close.clearFlags = CameraClearFlags.SolidColor;
        close.backgroundColor = new Color(0.2f, 0.2f, 0.25f, 1f);
        // Given in fractions of the window: from x = 896 to about 1254 of 1280. The pixels sampled
        // below have x = 640 and x = 20, so neither falls into this view.
        close.rect = new Rect(0.7f, 0.68f, 0.28f, 0.3f);
        close.fieldOfView = 40f;

        var clock = (ManualClock)EngineLoop.Clock;
        // Thirty steps of 1/30 make one second. At 40 particles a second with a life of 1.2
        // seconds, about 40 have come out and none has expired, well over the 10 asked for below.
        for (int i = 0; i < 30; i++)
        {
            clock.Advance(1.0 / 30);
            EngineLoop.Step();
        }
        Directory.CreateDirectory(Shots);
        string shot = Path.Combine(Shots, "table-scene.png");
        Assert.True(window.SaveScreenshot(shot));
        _output.WriteLine("screenshot: " + shot);
        Texture2D frame = Texture2D.FromImageBytes(File.ReadAllBytes(shot))!;

        Color32 bg = Background;
        // Adds up the three channel differences and ignores alpha; a total of 29 still counts as
        // near.
        static bool Near(Color32 a, Color32 b) => Math.Abs(a.r - b.r) + Math.Abs(a.g - b.g) + Math.Abs(a.b - b.b) < 30;
        // The desk fills the middle of the main view; the corner view has its own background round what it sees.
        Assert.False(Near(frame.GetPixel32(640, 300), bg), frame.GetPixel32(640, 300).ToString());
        // A corner that the desk does not reach, which shows that the camera's clear colour comes
        // through the image effect.
        Assert.True(Near(frame.GetPixel32(20, 700), bg), frame.GetPixel32(20, 700).ToString());
        Assert.True(ps.particleCount > 10);
    }

    [Fact]
    public void TilesDrawnAsInstancesGiveThePictureOfOneDrawEach()
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "The window test needs a display: run it through ./test.sh, which starts xvfb-run when there is none");
        using var window = new RaylibWindowBackend(1280, 720, "Table scene instances") { ClearColor = Background };
        EngineLoop.Host = window;
        var clock = new ManualClock();
        EngineLoop.Clock = clock;
        using var models = new ModelBundles();
        Build(models, 200, 4);
        // Some tiles tinted through copies of their material, besides the faces shown by texture offset.
        for (int i = 1; i < 200; i += 7)
        {
            Material own = SceneObject.Find("tile" + i)!.transform.Find("mahjong")!.GetComponent<MeshRenderer>()!.material!;
            // Green takes 0.70, 0.85 and 0.55 in turn for tiles 1, 8 and 15, so instanced drawing
            // must get differing colours right as well as differing texture offsets.
            own.color = new Color(1f, 0.55f + i % 3 * 0.15f, 0.5f, 1f);
        }
        Shadow(Vector3.zero, 1.5f);
        MainCamera(new Vector3(0f, 3.4f, -4.4f), new Vector3(0f, -0.2f, 0f)).sceneObject.AddComponent<RadialBlurEffect>();
        // These frames are drawn before counting starts, so first-time work stays out of the two
        // compared frames.
        for (int i = 0; i < 5; i++)
        {
            clock.Advance(1.0 / 30);
            EngineLoop.Step();
        }

        // The same moment drawn both ways (the clock stands still between them).
        Directory.CreateDirectory(Shots);
        WorldTimings.Enabled = true;
        (Texture2D Picture, int GlDraws) Draw(bool instanced, string file)
        {
            window.Instancing = instanced;
            // Zeroed before the step and read right after it, so the count covers exactly one
            // frame and nothing from the screenshot.
            WorldTimings.Reset();
            EngineLoop.Step();
            int draws = WorldTimings.DrawCalls;
            string shot = Path.Combine(Shots, file);
            Assert.True(window.SaveScreenshot(shot));
            _output.WriteLine($"{file}: {draws} GL draws");
            return (Texture2D.FromImageBytes(File.ReadAllBytes(shot))!, draws);
        }
        (Texture2D each, int eachDraws) = Draw(false, "table-one-draw-each.png");
        (Texture2D batched, int batchedDraws) = Draw(true, "table-instanced.png");

        int differ = 0;
        for (int y = 0; y < each.height; y++)
        {
            for (int x = 0; x < each.width; x++)
            {
                Color32 a = each.GetPixel32(x, y), b = batched.GetPixel32(x, y);
                // Sums the channel differences, so a shift of 4 in all three (12 in total) is
                // still taken as equal. Of the 921,600 pixels fewer than 92 may differ by more.
                if (Math.Abs(a.r - b.r) + Math.Abs(a.g - b.g) + Math.Abs(a.b - b.b) > 12)
                    differ++;
            }
        }
        _output.WriteLine($"{differ} pixels differ");
        // A pixel here and there may round the other way on a triangle's edge; nothing more.
        Assert.True(differ < each.width * each.height / 10000, differ + " pixels differ");
        // Guards the gain itself: with 500 single draws, instancing may use at most 49. Without
        // this, the picture check would also pass if the switch did nothing.
        Assert.True(batchedDraws * 10 < eachDraws, $"{batchedDraws} GL draws instanced against {eachDraws}");
    }

    [Fact]
    public void TheTableSceneFrameRateAndDrawSubmissionAgainstRaylibDrawingTheSameMeshes()
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "The window test needs a display: run it through ./test.sh, which starts xvfb-run when there is none");
        using var window = new RaylibWindowBackend(1280, 720, "Table scene measurement") { ClearColor = Background };
        EngineLoop.Host = window;
        // Real time here, unlike the other tests, since the frame rate is what is measured.
        EngineLoop.Clock = new SystemClock();
        using var models = new ModelBundles();
        Build(models, 200, 4);
        Shadow(Vector3.zero, 1.5f);
        Camera camera = MainCamera(new Vector3(0f, 3.4f, -4.4f), new Vector3(0f, -0.2f, 0f));
        camera.sceneObject.AddComponent<RadialBlurEffect>();

        var submit = new Stopwatch();
        double submitted = 0;
        // Started before a camera culls and read after it has rendered. One stopwatch is enough
        // because this scene has a single camera, so the pairs cannot overlap.
        Camera.onPreCull += c => submit.Restart();
        Camera.onPostRender += c => submitted += submit.Elapsed.TotalMilliseconds;
        // Warm-up: whatever these frames add to the totals is thrown away by the resets at the
        // start of each round.
        for (int i = 0; i < 20; i++)
            EngineLoop.Step();

        // Three rounds, the engine and the raw baseline in turn, keeping each one's best: the machine is shared, so
        // the quietest stretch of each is the fairest comparison.
        const int frames = 60;
        // Starting from the largest value lets the first round replace every figure. The minima
        // are kept separately, so the frame time and the submission time may come from different
        // rounds.
        double frameMs = double.MaxValue, submitMs = double.MaxValue, effectMs = double.MaxValue;
        double rawFrameMs = double.MaxValue, rawSubmitMs = double.MaxValue;
        string breakdown = "";
        WorldTimings.Enabled = true;
        for (int round = 0; round < 3; round++)
        {
            submitted = 0;
            RadialBlurEffect.Spent = 0;
            WorldTimings.Reset();
            var all = Stopwatch.StartNew();
            for (int i = 0; i < frames; i++)
                EngineLoop.Step();
            frameMs = Math.Min(frameMs, all.Elapsed.TotalMilliseconds / frames);
            // The parts of the quietest round's submission.
            if (submitted / frames < submitMs)
                breakdown = WorldTimings.Describe(frames);
            // Must follow the comparison above: lowered first, it would never be beaten and the
            // breakdown would stay empty.
            submitMs = Math.Min(submitMs, submitted / frames);
            effectMs = Math.Min(effectMs, RadialBlurEffect.Spent / frames);
            (double rawFrame, double rawSubmit) = RawRaylib.Measure(frames);
            rawFrameMs = Math.Min(rawFrameMs, rawFrame);
            rawSubmitMs = Math.Min(rawSubmitMs, rawSubmit);
        }

        // In both ratios the engine is on top, so 1.50 means that it takes half as long again as
        // raw Raylib.
        string figures = $"table scene 200 tiles + desk + 4 figures + image effect + shadow, 1280x720: " +
            $"{1000 / frameMs:F1} fps ({frameMs:F2} ms a frame), draw submission {submitMs:F2} ms, image effect {effectMs:F2} ms; " +
            $"Raylib drawing the same meshes raw: {rawFrameMs:F2} ms a frame, submission {rawSubmitMs:F2} ms; " +
            $"ratio {frameMs / rawFrameMs:F2} (frame), {submitMs / rawSubmitMs:F2} (submission); " +
            $"submission parts a frame: {breakdown}";
        _output.WriteLine(figures);
        Directory.CreateDirectory(Shots);
        File.WriteAllText(Path.Combine(Shots, "table-scene-figures.txt"), figures + Environment.NewLine);
        // Checks just that both sides were measured. Speed has no limit here; the figures go to
        // the test output and the text file.
        Assert.True(frameMs > 0 && rawFrameMs > 0);
    }
}

/// <summary>
/// The baseline a user would write by hand: the scene's meshes uploaded to Raylib once and drawn with its default
/// material at their world matrices, one draw per sub-mesh with its texture; no sorting, shaders of ours, image
/// effect or shadow.
/// </summary>
static class RawRaylib
{
    /// <summary>
    /// Needs an open Raylib window and the scene still active. Each call uploads its own copies and
    /// unloads the meshes and textures at the end, outside the timed part, so rounds do not pile up
    /// GPU memory.
    /// </summary>
    public static unsafe (double FrameMs, double SubmitMs) Measure(int frames)
    {
        var draws = new List<(Raylib_cs.Mesh Mesh, Raylib_cs.Material Material, System.Numerics.Matrix4x4 Model)>();
        // Keyed by the engine's texture, so one shared by many tiles is uploaded once.
        var textures = new Dictionary<Texture2D, Raylib_cs.Texture2D>();
        Raylib_cs.Texture2D Gpu(Texture2D texture)
        {
            if (!textures.TryGetValue(texture, out Raylib_cs.Texture2D gpu))
            {
                // Pins the managed bytes while Raylib copies them to the GPU. The image borrows
                // that memory, so it is not unloaded; the format requires four bytes a pixel.
                fixed (byte* pixels = texture.rawData)
                {
                    var image = new Raylib_cs.Image { Data = pixels, Width = texture.width, Height = texture.height, Mipmaps = 1, Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8 };
                    gpu = Raylib_cs.Raylib.LoadTextureFromImage(image);
                }
                textures[texture] = gpu;
            }
            return gpu;
        }
        foreach (SceneObject root in SceneManager.GetActiveScene().GetRootObjects())
        {
            foreach (Renderer renderer in root.GetComponentsInChildren<Renderer>())
            {
                // A skinned mesh is taken in its stored shape, without bones or blend shapes. A
                // renderer with neither a skin nor a mesh filter gives null and is skipped.
                Mesh? mesh = renderer is SkinnedMeshRenderer skinned ? skinned.sharedMesh : renderer.GetComponent<MeshFilter>()?.sharedMesh;
                if (mesh is null || mesh.vertexCount == 0)
                    continue;
                Matrix4x4 m = renderer.transform.localToWorldMatrix;
                // Copied row by row, which leaves the translation in the fourth column (M14, M24,
                // M34). Raylib's matrix is laid out that way, while System.Numerics' own helpers
                // put it in the fourth row.
                var model = new System.Numerics.Matrix4x4(m.m00, m.m01, m.m02, m.m03, m.m10, m.m11, m.m12, m.m13, m.m20, m.m21, m.m22, m.m23, m.m30, m.m31, m.m32, m.m33);
                Material?[] materials = renderer.sharedMaterials;
                // One draw per sub-mesh with its material's texture, as the engine draws them.
                for (int sub = 0; sub < mesh.subMeshCount; sub++)
                {
                    Raylib_cs.Material material = Raylib_cs.Raylib.LoadMaterialDefault();
                    // With fewer materials than sub-meshes the last one repeats: three sub-meshes
                    // and two materials use 0, 1, 1. Without a usable texture the default material
                    // keeps its own.
                    if (materials.Length > 0 && materials[Math.Min(sub, materials.Length - 1)]?.mainTexture is Texture2D texture)
                        Raylib_cs.Raylib.SetMaterialTexture(ref material, Raylib_cs.MaterialMapIndex.Albedo, Gpu(texture));
                    draws.Add((Upload(mesh, mesh.GetTriangles(sub)), material, model));
                }
            }
        }
        var eye = new Raylib_cs.Camera3D(new System.Numerics.Vector3(0f, 3.4f, -4.4f), new System.Numerics.Vector3(0f, -0.2f, 0f),
            new System.Numerics.Vector3(0f, 1f, 0f), 45f, Raylib_cs.CameraProjection.Perspective);
        double submitted = 0;
        var submit = new Stopwatch();
        // Warms up as the engine's side does, then the total is cleared so that these frames do
        // not count.
        for (int warm = 0; warm < 20; warm++)
            Frame();
        submitted = 0;
        var all = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++)
            Frame();
        double frameMs = all.Elapsed.TotalMilliseconds / frames;
        foreach (var d in draws)
            Raylib_cs.Raylib.UnloadMesh(d.Mesh);
        foreach (Raylib_cs.Texture2D t in textures.Values)
            Raylib_cs.Raylib.UnloadTexture(t);
        return (frameMs, submitted / frames);

        // Submission is timed from BeginMode3D to EndMode3D. EndDrawing, which swaps the buffers,
        // counts towards the frame time alone.
        void Frame()
        {
            Raylib_cs.Raylib.BeginDrawing();
            Raylib_cs.Raylib.ClearBackground(new Raylib_cs.Color(20, 23, 36, 255));
            submit.Restart();
            Raylib_cs.Raylib.BeginMode3D(eye);
            foreach (var d in draws)
                Raylib_cs.Raylib.DrawMesh(d.Mesh, d.Material, d.Model);
            Raylib_cs.Raylib.EndMode3D();
            submitted += submit.Elapsed.TotalMilliseconds;
            Raylib_cs.Raylib.EndDrawing();
        }
    }

    /// <summary>
    /// Copies all of the mesh's vertices but the indices of one sub-mesh, given in t. The caller
    /// owns the result and must unload it.
    /// </summary>
    static unsafe Raylib_cs.Mesh Upload(Mesh mesh, int[] t)
    {
        Vector3[] v = mesh.vertices;
        Vector3[] n = mesh.normals;
        Vector2[] uv = mesh.uv;
        var raw = new Raylib_cs.Mesh(v.Length, t.Length / 3);
        raw.AllocVertices();
        raw.AllocNormals();
        raw.AllocTexCoords();
        raw.AllocIndices();
        // Views onto the native buffers, so the Alloc calls have to come first; the counts given
        // to the constructor set their sizes.
        Span<float> vs = raw.VerticesAs<float>(), ns = raw.NormalsAs<float>(), ts = raw.TexCoordsAs<float>();
        Span<ushort> idx = raw.IndicesAs<ushort>();
        for (int i = 0; i < v.Length; i++)
        {
            vs[i * 3] = v[i].x;
            vs[i * 3 + 1] = v[i].y;
            vs[i * 3 + 2] = v[i].z;
            // Meshes may lack normals or texture coordinates; up and zero stand in, so the buffers
            // are filled to the end.
            Vector3 normal = i < n.Length ? n[i] : Vector3.up;
            ns[i * 3] = normal.x;
            ns[i * 3 + 1] = normal.y;
            ns[i * 3 + 2] = normal.z;
            Vector2 c = i < uv.Length ? uv[i] : Vector2.zero;
            ts[i * 2] = c.x;
            // Turns V over, 0.25 becoming 0.75, because V = 0 samples the first uploaded row.
            ts[i * 2 + 1] = 1f - c.y;
        }
        for (int i = 0; i < t.Length; i++)
            idx[i] = (ushort)t[i];
        Raylib_cs.Raylib.UploadMesh(ref raw, false);
        return raw;
    }
}
