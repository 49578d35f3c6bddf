using BenchmarkDotNet.Attributes;
using Client.World;
using Engine;
using Engine.Rendering;

namespace Benchmarks.World;

/// <summary>
/// One window frame (1280 x 720) of the mahjong table (the desk, a hand of fourteen tiles, a die and a card, seen by
/// the table camera): plain, as the baseline, then with one screen effect on the camera, then with the effect and
/// the projected shadow. Each effect's cost per frame is its mean less the baseline's; frames a second are 1 s over
/// the mean (the client's goals: 60 plain, 30 with one effect and the shadow). Needs a display (run under xvfb-run).
/// </summary>
public class TableEffectsWindowBenchmark
{
    private RaylibWindowBackend? _window;

    [Params("Gray", "RadialBlur", "Waves", "Waves2", "Blur")]
    public string Effect { get; set; } = "Gray";

    [GlobalSetup(Target = nameof(PlainTableFrame))]
    public void SetupPlain() => Build(effect: false, shadow: false);

    [GlobalSetup(Target = nameof(TableFrameWithEffect))]
    public void SetupEffect() => Build(effect: true, shadow: false);

    [GlobalSetup(Target = nameof(TableFrameWithEffectAndShadow))]
    public void SetupEffectAndShadow() => Build(effect: true, shadow: true);

    [GlobalCleanup]
    public void Cleanup()
    {
        EngineLoop.Host = null;
        _window?.Dispose();
        _window = null;
        EngineRuntime.ResetForTests();
    }

    [Benchmark(Baseline = true, Description = "table frame, no effect, no shadow")]
    public void PlainTableFrame() => EngineLoop.Step();

    [Benchmark(Description = "table frame with the effect")]
    public void TableFrameWithEffect() => EngineLoop.Step();

    [Benchmark(Description = "table frame with the effect and the projected shadow")]
    public void TableFrameWithEffectAndShadow() => EngineLoop.Step();

    private void Build(bool effect, bool shadow)
    {
        EngineRuntime.ResetForTests();
        EngineLoop.Clock = new ManualClock();
        _window = new RaylibWindowBackend(1280, 720, "Table effects benchmark");
        EngineLoop.Host = _window;

        var cameraObject = new SceneObject("MainCamera") { tag = "MainCamera" };
        Camera camera = cameraObject.AddComponent<Camera>();
        camera.fieldOfView = 25f;
        camera.cullingMask = (1 << GameLayers.Role) | (1 << GameLayers.Ground);
        cameraObject.transform.position = new Vector3(0f, 9f, -10f);
        cameraObject.transform.LookAt(new Vector3(0f, 0f, -0.5f));

        Transform target = Table();
        if (effect)
            AddEffect(cameraObject);
        if (shadow)
        {
            var shadowObject = new SceneObject("Shadow");
            ShadowWidget widget = shadowObject.AddComponent<ShadowWidget>();
            widget.ShadowCullingMask = 1 << GameLayers.Role;
            widget.ProjectIgnoreLayers = ~(1 << GameLayers.Ground);
            widget.setFadeoutTexture(White());
            widget.SetTarget(target, new Vector3(-7f, 100f, 4f), 0f);
        }
        for (int i = 0; i < 5; i++)
            EngineLoop.Step();
        Console.WriteLine($"// {Effect}, effect {effect}, shadow {shadow}: {_window.DrawCallsLastFrame} draw calls per frame");
    }

    private void AddEffect(SceneObject camera)
    {
        switch (Effect)
        {
            case "Gray":
                camera.AddComponent<IE_Gray>();
                break;
            case "RadialBlur":
                camera.AddComponent<IE_RadialBlur>();
                break;
            case "Waves":
                camera.AddComponent<IE_Waves>();
                break;
            case "Waves2":
                camera.AddComponent<IE_Waves2>();
                break;
            default:
                camera.AddComponent<IE_Blur>().mask = White();
                break;
        }
    }

    // The desk on "Ground", the hand, a die and a card on "Role"; gives the middle tile (the shadow's target).
    private static Transform Table()
    {
        Piece(new Vector3(4f, 0.2f, 4f), new Vector3(0f, -0.1f, 0f), new Color(0.1f, 0.45f, 0.25f, 1f), GameLayers.Ground);
        Transform middle = null!;
        for (int i = 0; i < 14; i++)
        {
            Transform tile = Piece(new Vector3(0.17f, 0.24f, 0.12f), new Vector3((i - 6.5f) * 0.19f, 0.12f, -1.35f),
                new Color(0.96f, 0.94f, 0.86f, 1f), GameLayers.Role);
            if (i == 7)
                middle = tile;
        }
        Piece(new Vector3(0.16f, 0.16f, 0.16f), new Vector3(1.5f, 0.08f, 1.2f), Color.white, GameLayers.Role);
        Piece(new Vector3(0.6f, 0.01f, 0.9f), new Vector3(-1.5f, 0.01f, 1.2f), new Color(0.9f, 0.9f, 0.95f, 1f), GameLayers.Role);
        return middle;
    }

    private static readonly Mesh s_cube = Cube();

    private static Transform Piece(Vector3 size, Vector3 at, Color color, int layer)
    {
        var obj = new SceneObject("piece") { layer = layer };
        obj.transform.position = at;
        obj.transform.localScale = size;
        obj.AddComponent<MeshFilter>().sharedMesh = s_cube;
        obj.AddComponent<MeshRenderer>().sharedMaterial = new Material(Shader.Find("Diffuse")) { color = color };
        return obj.transform;
    }

    // A unit cube of eight corners (smooth normals are enough for a cost measurement).
    private static Mesh Cube()
    {
        var mesh = new Mesh { name = "cube" };
        var corners = new Vector3[8];
        for (int i = 0; i < 8; i++)
            corners[i] = new Vector3((i & 1) - 0.5f, ((i >> 1) & 1) - 0.5f, ((i >> 2) & 1) - 0.5f);
        mesh.vertices = corners;
        mesh.triangles =
        [
            0, 2, 3, 0, 3, 1, 4, 5, 7, 4, 7, 6, 0, 1, 5, 0, 5, 4,
            2, 6, 7, 2, 7, 3, 0, 4, 6, 0, 6, 2, 1, 3, 7, 1, 7, 5,
        ];
        mesh.RecalculateNormals();
        return mesh;
    }

    private static Texture2D White()
    {
        var white = new Texture2D(4, 4);
        for (int y = 0; y < 4; y++)
        {
            for (int x = 0; x < 4; x++)
                white.SetPixel(x, y, Color.white);
        }
        white.Apply();
        return white;
    }
}
