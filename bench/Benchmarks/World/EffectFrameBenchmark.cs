/*
 * Times a single engine step at a fixed 1/60 s of manual clock time, so the simulated time per
 * frame does not depend on how fast the machine runs. Both benchmarks call the same Frame; they
 * differ only in the flag their setup passes to Table, which decides whether effects are played.
 * Table builds the scene and warms it before measuring, and Cleanup resets the static state that
 * it changed.
 */
using BenchmarkDotNet.Attributes;
using Client.Foundation;
using Client.World;
using Engine;
using Engine.Rendering;
using OrvTimer;

namespace Benchmarks.World;

/// <summary>
/// One headless frame of a table with 50 live effects (20 following their caster, 10 beams, 10 orbits, 10 standing)
/// and 20 path effects in flight, against the same frame of the same table without effects. The effects' models come
/// from a warm pool, each with a mesh and a particle emitter, as the shipped effect models have.
/// </summary>
[MemoryDiagnoser]
public class EffectFrameBenchmark
{
    readonly ManualClock _clock = new();
    readonly Stack<SceneObject> _free = new();
    readonly List<Transform> _seats = [];

    void Table(bool withEffects)
    {
        EngineRuntime.ResetForTests();
        EngineLoop.Clock = _clock;
        TimerMgr.ResetForTests();
        TimerMgr.Initilize();
        EffectRegistry.ResetForTests();
        ConfMgr.Instance._configData[typeof(ModelConfig).FullName!] = new() { ["fx_ring"] = new ModelConfig { Id = "fx_ring", ResPath = "effect/fx_ring" } };
        // Answers inside the call itself, reusing a returned model if the stack has one and
        // building a new one otherwise, so no load is left pending.
        ModelResolver.PoolLoad = (path, callback, _, _, _, _, _) => callback(path, true, _free.Count > 0 ? _free.Pop() : Model());
        ModelResolver.PoolReturn = obj =>
        {
            if (obj != null)
                _free.Push(obj);
        };
        _seats.Clear();
        for (int i = 0; i < 8; i++)
        {
            var seat = new SceneObject("seat" + i);
            // Eight seats, 45 degrees apart on a circle of radius 3: seat 2 has an angle of pi / 2
            // and lands at about (0, 0, 3).
            float a = i * MathF.PI / 4f;
            seat.transform.position = new Vector3(3f * MathF.Cos(a), 0f, 3f * MathF.Sin(a));
            _seats.Add(seat.transform);
        }
        if (withEffects)
        {
            // Runs on through all five loops, giving the effects the distinct ids 1 to 70.
            int uid = 0;
            for (int i = 0; i < 20; i++)
                Play(++uid, 1, 2, 0f);
            for (int i = 0; i < 10; i++)
                Play(++uid, 4, 0, 0f);
            for (int i = 0; i < 10; i++)
                Play(++uid, 5, 1, 0f);
            for (int i = 0; i < 10; i++)
                Play(++uid, 1, 1, 0f);
            // The huge duration keeps these path effects in flight through the warm-up and the
            // measured frames.
            for (int i = 0; i < 20; i++)
                Play(++uid, 2, 1, 1_000_000f);
        }
        // Warm: Start of every behaviour, the emitters filled to their steady count.
        for (int i = 0; i < 240; i++)
            Frame();
    }

    void Play(int uid, int etype, int bind, float duration)
    {
        var data = new EffectData { uniqueID = uid, id = uid, etype = etype, bindtype = bind, bundle = "fx_ring", duration = duration };
        // An offset of 3 among 8 seats means caster and target always differ: uid 6 goes from seat
        // 6 to seat 9 % 8 = 1.
        Transform caster = _seats[uid % _seats.Count], target = _seats[(uid + 3) % _seats.Count];
        EffectRegistry.Instance.AddEffect(data, new EffectTargetInfo(caster), new EffectTargetInfo(target), false,
            new Vector3(0f, 0f, uid * 0.01f), null, null);
    }

    static SceneObject Model()
    {
        var model = new SceneObject("fx");
        model.AddComponent<MeshFilter>().sharedMesh = new Mesh { name = "ring" };
        model.AddComponent<MeshRenderer>();
        var sparks = new SceneObject("sparks");
        sparks.transform.SetParent(model.transform, false);
        ParticleSystem ps = sparks.AddComponent<ParticleSystem>();
        ps.main.maxParticles = 40;
        sparks.AddComponent<ParticleSystemRenderer>();
        return model;
    }

    void Frame()
    {
        _clock.Advance(1.0 / 60);
        EngineLoop.Step();
    }

    [GlobalSetup(Target = nameof(FrameWithoutEffects))]
    public void SetupWithout() => Table(false);

    [GlobalSetup(Target = nameof(FrameWithEffects))]
    public void SetupWith() => Table(true);

    [GlobalCleanup]
    public void Cleanup()
    {
        EffectRegistry.ResetForTests();
        ModelResolver.ResetForTests();
        ConfMgr.Release();
        // Cleared after the resets above, so models pushed back while they run are dropped too.
        _free.Clear();
        EngineRuntime.ResetForTests();
    }

    [Benchmark(Baseline = true, Description = "headless table frame without effects")]
    public void FrameWithoutEffects() => Frame();

    [Benchmark(Description = "headless table frame with 50 effects alive and 20 path effects in flight")]
    public void FrameWithEffects() => Frame();
}
