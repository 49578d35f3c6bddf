using Client.App;
using Client.Foundation;
using Client.Resources;
using Client.Script;
using Client.Tests.World;
using Client.World;
using Engine;
using Engine.Rendering;
using RylTeenPatti.Tests;
using Tween;
using Xunit.Abstractions;

namespace Desktop.Tests;

/// <summary>
/// The table world's actors and scene pieces in a real window, driven frame by frame on the manual clock: the air
/// walls of our shipped "table" file rise, a figure walks its waypoints between them and jumps, passing an area of
/// the shipped scene-area file (event 916), a projectile homes on a moving tile, the figure flashes, dissolves and
/// fades, and the scene shows thunder, rain splashes and a fog change. Each step keeps a screenshot.
/// </summary>
[Collection("Window")]
public sealed class ActorSceneWindowTests : IDisposable
{
    const int Width = 1280, Height = 720;
    const double Frame = 1.0 / 30;
    static readonly Color Background = new(0.07f, 0.08f, 0.13f, 1f);

    readonly ITestOutputHelper _output;
    readonly List<string> _errors = [];
    readonly RecordingSink _events = new();
    readonly string _resourceRoot = BuiltinResources.rootPath;
    readonly string _scriptPath = AppPath.ScriptPath;
    readonly Action<string, string, LogType> _onLog;
    ManualClock _clock = new();

    public ActorSceneWindowTests(ITestOutputHelper output)
    {
        _output = output;
        EngineRuntime.ResetForTests();
        Tweens.ResetForTests();
        AirWallBuilder.ResetForTests();
        EngineRandom.InitState(11);
        _onLog = (message, _, type) =>
        {
            if (type is LogType.Error or LogType.Exception or LogType.Assert)
                _errors.Add(message);
        };
        EngineLog.MessageReceived += _onLog;
        ScriptEventBridge.Release();
        ScriptEventBridge.Register(_events);
    }

    public void Dispose()
    {
        EngineLog.MessageReceived -= _onLog;
        ScriptEventBridge.Release();
        ModelResolver.ResetForTests();
        ConfMgr.Instance._configData.Remove(typeof(ModelConfig).FullName!);
        AirWallBuilder.ResetForTests();
        BuiltinResources.rootPath = _resourceRoot;
        AppPath.ScriptPath = _scriptPath;
        RenderSettings.fog = false;
        Tweens.ResetForTests();
        EngineRuntime.ResetForTests();
    }

    /// <summary>The projectile's owner: writes its reports.</summary>
    sealed class Shooter : IMoveAgent
    {
        public List<string> Log { get; } = [];

        public Vector3 Position => Vector3.zero;

        public SceneObject? Model => null;

        public void OnJumpEnd() => Log.Add("jumpEnd");

        public void OnJumpStart() => Log.Add("jumpStart");

        public void OnMoveStop() => Log.Add("stop");

        public void OnMoved()
        {
        }

        public void OnMoveEnd(bool arrived) => Log.Add("end " + arrived);

        public void OnMoveStart() => Log.Add("start");

        public void PlaceAt(Vector3 position)
        {
        }
    }

    /// <summary>A tile that slides to and fro along x; the projectile aims 0.3 above it.</summary>
    sealed class SlidingTile : Behaviour, IMoveTarget
    {
        public float From = -2f, To = 2f, Speed = 0.8f;
        float _t;

        public Vector3 Position => transform.position;

        public float AimOffset => 0f;

        public float AimHeight => 0.3f;

        void Update()
        {
            _t += Time.deltaTime * Speed;
            Vector3 p = transform.position;
            transform.position = new Vector3(Mathf.Lerp(From, To, Mathf.PingPong(_t / (To - From), 1f)), p.y, p.z);
        }
    }

    static string RepoRoot()
    {
        string? dir = AppContext.BaseDirectory;
        while (dir != null && !File.Exists(Path.Combine(dir, "RylTeenPatti.slnx")))
            dir = Path.GetDirectoryName(dir);
        return dir ?? throw new InvalidOperationException("The repository root was not found.");
    }

    static Mesh Quad(float width, float height, bool floor)
    {
        var mesh = new Mesh { name = floor ? "floor" : "panel" };
        float w = width * 0.5f, h = height * 0.5f;
        mesh.vertices = floor
            ? [new(-w, 0, -h), new(-w, 0, h), new(w, 0, h), new(w, 0, -h)]
            : [new(-w, -h, 0), new(-w, h, 0), new(w, h, 0), new(w, -h, 0)];
        mesh.uv = [new(0, 0), new(0, 1), new(1, 1), new(1, 0)];
        mesh.triangles = [0, 1, 2, 2, 3, 0];
        mesh.RecalculateNormals();
        return mesh;
    }

    static MeshRenderer Show(SceneObject obj, Mesh mesh, Material material)
    {
        obj.AddComponent<MeshFilter>().sharedMesh = mesh;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.sharedMaterial = material;
        return renderer;
    }

    void Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            _clock.Advance(Frame);
            EngineLoop.Step();
        }
    }

    // Runs frames until the condition holds (at most the seconds given); false when it never did.
    bool Until(Func<bool> condition, double seconds)
    {
        for (int i = 0; i < seconds / Frame; i++)
        {
            if (condition())
                return true;
            Frames(1);
        }
        return condition();
    }

    Texture2D Shot(RaylibWindowBackend window, string name)
    {
        string path = Path.Combine(AppContext.BaseDirectory, "screenshots", name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        Assert.True(window.SaveScreenshot(path));
        _output.WriteLine("screenshot: " + path);
        return Texture2D.FromImageBytes(File.ReadAllBytes(path))!;
    }

    static IEnumerable<Material> MaterialsOf(SceneObject root) =>
        RoleEffectWidget.Affected(root).SelectMany(r => r.sharedMaterials).OfType<Material>();

    [Fact]
    public void AFigureWalksBetweenRaisedWallsJumpsIsHitFadesAndTheSceneHasWeather()
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "The window test needs a display: run it through ./test.sh, which starts xvfb-run when there is none");
        using var window = new RaylibWindowBackend(Width, Height, "Actor scene") { ClearColor = Background };
        EngineLoop.Host = window;
        EngineLoop.Clock = _clock;
        using var models = new ModelBundles();
        string root = RepoRoot();
        AppPath.ScriptPath = Path.Combine(root, "content", "scripts") + "/";
        BuiltinResources.rootPath = Path.Combine(root, "content");
        ConfMgr.Instance._configData[typeof(ModelConfig).FullName!] = new() { ["chip"] = new ModelConfig { Id = "chip", ResPath = "model/chip" } };
        // The pool answers at once with a model from its bundle, as a warm pool does.
        ModelResolver.PoolLoad = (path, callback, _, _, _, _, _) => callback(path, true, models.Make(path["model/".Length..], Vector3.zero));
        ModelResolver.PoolReturn = obj => EngineObject.Destroy(obj);
        Engine.Physics.gravity = new Vector3(0f, -9.81f, 0f);

        // Ground the mover stands on (both ground layers its probes ask), drawn as a floor.
        var floor = new SceneObject("floor") { layer = GameLayers.Ground };
        Show(floor, Quad(16f, 16f, floor: true), new Material(Shader.Find("Diffuse")!) { color = new Color(0.35f, 0.42f, 0.36f, 1f) });
        foreach (int layer in new[] { GameLayers.Ground, GameLayers.GroundMask })
        {
            var ground = new SceneObject("ground" + layer) { layer = layer };
            ground.transform.position = new Vector3(0f, -0.5f, 0f);
            ground.AddComponent<BoxCollider>().size = new Vector3(16f, 1f, 16f);
        }
        var cameraObj = new SceneObject("Main Camera") { tag = "MainCamera" };
        cameraObj.transform.position = new Vector3(0f, 6.5f, -8.5f);
        cameraObj.transform.LookAt(new Vector3(0f, 0.4f, 0.6f), Vector3.up);
        Camera camera = cameraObj.AddComponent<Camera>();
        camera.fieldOfView = 50f;
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = Background;
        camera.nearClipPlane = 0.1f;
        camera.farClipPlane = 60f;

        // The walls and areas from our shipped files.
        AirWallBuilder.Load("table");
        foreach (int id in new[] { 1, 2, 3 })
            AirWallBuilder.Show(id);
        SceneAreaBuilder.Load("table");

        // The figure walks a square inside the walls; the third leg is a jump; the second passes area 5.
        SceneObject model = models.Make("role", Vector3.zero, name: "roleModel");
        PatrolFigure figure = PatrolFigure.Create("figure", new Vector3(-1.5f, 0.1f, -1.5f), model, models.Controller("role"));
        Vector3[] route = [new(1.5f, 0.1f, -1.5f), new(1.5f, 0.1f, 1.5f), new(-1.5f, 0.1f, 1.5f), new(-1.5f, 0.1f, -1.5f)];
        figure.Patrol(route, [false, false, true, false], 1.5f, 1f);
        var effects = model.AddComponent<RoleEffectWidget>();
        effects.Initilize();

        // A tile slides along the near side; a die flies at it from the far left and homes on it.
        SceneObject tile = models.Make("mahjong", new Vector3(-2f, 0f, -3.2f), new Vector3(0f, 180f, 0f), "tile");
        SlidingTile target = tile.AddComponent<SlidingTile>();
        SceneObject die = models.Make("dice", new Vector3(-5f, 2f, 1f), name: "projectile");
        var bullet = die.AddComponent<BulletMoveWidget>();
        var shooter = new Shooter();
        bullet.SetAgent(shooter);
        bullet.MoveTo(target, 1.6f, true);

        // Weather: thunder on a sky panel behind the scene, rain splashes on the floor.
        var sky = new SceneObject("sky");
        sky.transform.position = new Vector3(0f, 3f, 8f);
        var skyLook = new Material(Shader.Find("Unlit/Color")!) { color = new Color(0.85f, 0.88f, 1f, 1f) };
        // The flash keeps the tint's colour and sets its alpha: a white tint flashes the panel's own colour.
        skyLook.SetColor("_TintColor", new Color(1f, 1f, 1f, 0f));
        Show(sky, Quad(26f, 9f, floor: false), skyLook);
        sky.AddComponent<Thunder>();
        var rain = new SceneObject("rain");
        rain.transform.position = new Vector3(0f, 0.03f, 0f);
        for (int i = 0; i < 2; i++)
        {
            var splashes = new SceneObject("splashes" + i);
            splashes.transform.SetParent(rain.transform, false);
            splashes.transform.localPosition = new Vector3(i == 0 ? -2.5f : 2.5f, 0f, 0f);
            Show(splashes, new Mesh(), new Material(Shader.Find("Unlit/Color")!) { color = new Color(0.75f, 0.88f, 1f, 1f) });
        }
        RainsplashManager splash = rain.AddComponent<RainsplashManager>();
        splash.numberOfParticles = 160;
        splash.areaSize = 5f;
        splash.flakeWidth = 0.05f;

        // 1: the walls have risen from the ground; the figure walks and the die is on its way.
        Frames(1);
        // The splash quads face down by their winding, for a splash shader that draws both sides; our shaders have
        // no such switch, so the shared mesh is marked two-sided here to be seen from above.
        rain.GetComponentsInChildren<MeshFilter>()[0].sharedMesh!.DoubleSided = true;
        Frames(59);
        Transform wallRoot = SceneObject.Find(AirWallBuilder.RootName)!.transform;
        Assert.Equal(3, wallRoot.childCount);
        foreach (int id in new[] { 1, 2, 3 })
        {
            AirWallItemConfig item = AirWallBuilder.Find(id)!;
            Transform wall = wallRoot.Find("AirWallItem" + id)!;
            Assert.True(Vector3.Distance(new Vector3(item.x, item.y, item.z), wall.position) < 0.01f, wall.position.ToString());
            Assert.Equal("wallModel", wall.GetChild(0).name);
        }
        // A homing flight reports only its end.
        Assert.Empty(shooter.Log);
        Assert.Equal(BulletMoveType.Track, bullet.MoveType);
        Shot(window, "actors-1-walls.png");

        // 2: the jump, seen near the top of its arc; the second leg went through area 5.
        Assert.True(Until(() => figure.transform.position.y > 0.7f, 6), "the figure did not jump: " + figure.transform.position);
        Shot(window, "actors-2-jump.png");
        Assert.Contains(_events.Of(916), e => e.Length == 2 && Equals(e[1], 5));
        Assert.True(Until(() => figure.Landings == 1, 2), "the jump did not land");
        Assert.InRange(figure.transform.position.y, -0.01f, 0.11f);

        // The die reached the tile as it moved, and said so once.
        Assert.True(Until(() => shooter.Log.Count == 1, 6), "the die is still flying");
        Assert.Equal(["end True"], shooter.Log);
        Assert.True(Vector3.Distance(die.transform.position, tile.transform.position + Vector3.up * 0.3f) < 0.5f,
            $"the die ended at {die.transform.position}, the tile is at {tile.transform.position}");

        // 3: a red flash, then the dissolve (or its refusal without the material) and a fade.
        bool canDissolve = BuiltinResources.LoadMaterial(RoleEffectFactory.DissolveMaterial) != null;
        effects.AddEffect(RoleEffectType.Hit, new ArgPack([0.6f, new Color32(255, 30, 30, 255), 0]));
        effects.AddEffect(RoleEffectType.Dissolve, new ArgPack([1.2f]));
        effects.AddEffect(RoleEffectType.FadeOut, new ArgPack([1.5f]));
        Frames(6);
        Assert.All(MaterialsOf(model), m => Assert.Equal(new Color(1f, 30f / 255f, 30f / 255f, 1f), m.GetColor("_HitColor")));
        Shot(window, "actors-3-flash.png");

        if (canDissolve)
        {
            Assert.True(Until(() => effects.CurrentEffect?.Type == RoleEffectType.Dissolve && MaterialsOf(model).First().GetFloat("_Amount") > 0.5f, 2));
            Shot(window, "actors-4-dissolve.png");
        }
        Assert.True(Until(() => effects.CurrentEffect?.Type == RoleEffectType.FadeOut && MaterialsOf(model).First().GetFloat("_Alpha") < 0.5f, 4));
        Shot(window, "actors-5-fade.png");
        if (!canDissolve)
        {
            // Our content has no dissolve material yet: the dissolve is refused with its one line and the queue goes on.
            Assert.Equal(["RoleEffectFactory: no material \"mats/Dissolve\"; the dissolve does not start"], _errors);
            _errors.Clear();
        }
        Assert.True(Until(() => effects.CurrentEffect == null, 2));
        Assert.All(MaterialsOf(model), m => Assert.Equal(1f, m.GetFloat("_Alpha")));

        // 4: the fog changes colour over a second while thunder flashes and the rain splashes.
        RenderSettings.fog = true;
        RenderSettings.fogMode = FogMode.Linear;
        RenderSettings.fogStartDistance = 6f;
        RenderSettings.fogEndDistance = 22f;
        RenderSettings.fogColor = Background;
        int fogDone = 0;
        var fogTarget = new Color(0.62f, 0.58f, 0.72f, 1f);
        new SceneObject("fog").AddComponent<ChangeFog>().Execute(fogTarget, 1f, () => fogDone++);
        Material skyMaterial = sky.GetComponent<MeshRenderer>()!.materials[0]!;
        Assert.True(Until(() => fogDone == 1, 2));
        Assert.Equal(fogTarget, RenderSettings.fogColor);
        Assert.True(Until(() => skyMaterial.GetColor("_TintColor").a == 1f, 1), "no thunder flash");
        Assert.All(rain.GetComponentsInChildren<MeshFilter>(), f => Assert.Equal(160 * 4, f.sharedMesh!.vertexCount));
        Shot(window, "actors-6-weather.png");

        Assert.True(figure.Legs >= 4, "legs walked: " + figure.Legs);
        Assert.Empty(_errors);
    }
}
