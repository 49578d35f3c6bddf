using BenchmarkDotNet.Attributes;
using Client.App;
using Client.World;
using Engine;
using Engine.Rendering;
using RylTeenPatti.Tests;
using Tween;

namespace Benchmarks.World;

/// <summary>
/// One headless frame of the table world's actors: N figures walking their loops (one leg of four a jump) with the
/// character controller, the mover and their state machines, plus 50 running material effects (25 hit flashes, 25
/// fades). The baseline does the same visible work the way a plain script would: each figure's position stepped
/// toward its next waypoint with no controller, ground or jump, the animator's action set directly, and the 50
/// materials tinted by hand every frame. No camera draws: the frame is the world's own work (a camera's headless
/// pass is the engine's and is measured by the rendering benchmarks).
/// </summary>
[MemoryDiagnoser]
public class ActorFrameBenchmark
{
    const int Effects = 50;
    const float Speed = 2f;
    const string Controller = """
        {"parameters": [{"name": "action", "type": "int"}],
         "clips": [{"name": "idle", "length": 1.0, "loop": true}, {"name": "walk", "length": 0.8, "loop": true}],
         "states": [{"name": "Idle", "clip": "idle"}, {"name": "Walk", "clip": "walk"}]}
        """;

    [Params(25, 100, 400)]
    public int Actors { get; set; }

    readonly ManualClock _clock = new();

    [GlobalSetup(Target = nameof(ActorsWithMoversAndStateMachines))]
    public void SetupWorld()
    {
        Scene(out RuntimeAnimatorController controller);
        for (int i = 0; i < Actors; i++)
        {
            Vector3 corner = Corner(i);
            var model = new SceneObject("model" + i);
            PatrolFigure figure = PatrolFigure.Create("figure" + i, corner + new Vector3(0f, 0.1f, 0f), model, controller);
            figure.Patrol(Loop(corner), [false, true, false, false], Speed, 1f);
        }
        for (int i = 0; i < Effects; i++)
        {
            RoleEffectWidget widget = EffectTarget(i).AddComponent<RoleEffectWidget>();
            if (i % 2 == 0)
                widget.PlayEffect(RoleEffectType.Hit, new ArgPack([1e9f, new Color32(255, 40, 40, 255), 0]));
            else
                widget.PlayEffect(RoleEffectType.FadeOut, new ArgPack([1e9f]));
        }
        Warm();
    }

    PlainWalker[] _walkers = [];
    Material[] _tinted = [];

    /// <summary>The baseline's figure: steps toward the next corner of its loop and sets the animator's action.</summary>
    sealed class PlainWalker(Transform body, Animator animator, Vector3[] loop)
    {
        int _next = 1;

        public void Step(float dt)
        {
            Vector3 goal = loop[_next];
            Vector3 at = body.position;
            Vector3 d = goal - at;
            float step = Speed * dt;
            if (d.magnitude <= step)
            {
                body.position = goal;
                _next = (_next + 1) % loop.Length;
            }
            else
            {
                body.position = at + d.normalized * step;
                body.rotation = Quaternion.LookRotation(d, Vector3.up);
            }
            animator.SetInteger("action", PatrolFigure.WalkAction);
        }
    }

    /// <summary>The baseline's one behaviour: walks every figure and tints every material.</summary>
    sealed class PlainScript : Behaviour
    {
        public PlainWalker[] Walkers = [];
        public Material[] Tinted = [];

        void Update()
        {
            float dt = Time.deltaTime;
            foreach (PlainWalker w in Walkers)
                w.Step(dt);
            float pulse = Mathf.PingPong(Time.time, 1f);
            for (int i = 0; i < Tinted.Length; i++)
            {
                if (i % 2 == 0)
                    Tinted[i].SetColor("_HitColor", new Color(1f, 0.15f, 0.15f, pulse));
                else
                    Tinted[i].SetFloat("_Alpha", pulse);
            }
        }
    }

    [GlobalSetup(Target = nameof(PlainScriptWalkingTransforms))]
    public void SetupPlain()
    {
        Scene(out RuntimeAnimatorController controller);
        _walkers = new PlainWalker[Actors];
        for (int i = 0; i < Actors; i++)
        {
            Vector3 corner = Corner(i);
            var body = new SceneObject("figure" + i);
            body.transform.position = corner;
            var animator = body.AddComponent<Animator>();
            animator.runtimeAnimatorController = controller;
            _walkers[i] = new PlainWalker(body.transform, animator, Loop(corner));
        }
        _tinted = new Material[Effects];
        for (int i = 0; i < Effects; i++)
            _tinted[i] = EffectTarget(i).GetComponent<MeshRenderer>()!.material!;
        var script = new SceneObject("script").AddComponent<PlainScript>();
        script.Walkers = _walkers;
        script.Tinted = _tinted;
        Warm();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Tweens.ResetForTests();
        EngineRuntime.ResetForTests();
    }

    [Benchmark(Baseline = true, Description = "plain script walking transforms and tinting materials")]
    public void PlainScriptWalkingTransforms() => Frame();

    [Benchmark(Description = "actors with controller, mover, state machine; 50 material effects")]
    public void ActorsWithMoversAndStateMachines() => Frame();

    void Frame()
    {
        _clock.Advance(1.0 / 60);
        EngineLoop.Step();
    }

    // Frames enough for every figure to have walked and jumped round its loop a few times.
    void Warm()
    {
        for (int i = 0; i < 600; i++)
            Frame();
    }

    void Scene(out RuntimeAnimatorController controller)
    {
        EngineRuntime.ResetForTests();
        Tweens.ResetForTests();
        EngineLoop.Host = new HeadlessBackend();
        EngineLoop.Clock = _clock;
        Engine.Physics.gravity = new Vector3(0f, -9.81f, 0f);
        foreach (int layer in new[] { GameLayers.Ground, GameLayers.GroundMask })
        {
            var ground = new SceneObject("ground" + layer) { layer = layer };
            ground.transform.position = new Vector3(0f, -0.5f, 0f);
            ground.AddComponent<BoxCollider>().size = new Vector3(400f, 1f, 400f);
        }
        controller = RuntimeAnimatorController.Load("figure", Controller)!;
    }

    // The figures stand on a grid 4 apart, each walking a 2 by 2 square, so no two ever meet.
    static Vector3 Corner(int i) => new((i % 20 - 10) * 4f, 0f, (i / 20 - 10) * 4f);

    static Vector3[] Loop(Vector3 corner) =>
        [corner + new Vector3(2f, 0f, 0f), corner + new Vector3(2f, 0f, 2f), corner + new Vector3(0f, 0f, 2f), corner];

    static SceneObject EffectTarget(int i)
    {
        SceneObject obj = Primitives.Create(PrimitiveType.Capsule);
        obj.name = "effect" + i;
        obj.transform.position = new Vector3(i - 25f, 0.5f, 50f);
        obj.GetComponent<MeshRenderer>()!.sharedMaterial = new Material(Shader.Find("Diffuse")!);
        return obj;
    }
}
