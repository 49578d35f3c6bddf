using BenchmarkDotNet.Attributes;
using Engine;

namespace Benchmarks.Physics;

/// <summary>
/// 1,000 nearest-hit raycasts against a world of 5,000 colliders (boxes, spheres and capsules, some turned, over a
/// 200 by 200 table area on a ground plane), through the world's bounding-volume tree, against the loop a user would
/// write instead: every collider's own raycast, keeping the nearest hit. Half the rays are downward ground probes,
/// half slanted camera rays.
/// </summary>
public class RaycastBenchmark
{
    private const int ColliderCount = 5_000;
    private const int RayCount = 1_000;
    private const float MaxDistance = 400f;

    private Collider[] _colliders = [];
    private Ray[] _rays = [];

    [GlobalSetup]
    public void Setup()
    {
        EngineRuntime.ResetForTests();
        var random = new Random(5);
        float Next(float range) => ((float)random.NextDouble() * 2f - 1f) * range;
        var colliders = new List<Collider>();
        var ground = new SceneObject("ground");
        ground.transform.position = new Vector3(0, -0.5f, 0);
        var plane = ground.AddComponent<PlaneCollider>();
        plane.size = new Vector2(220, 220);
        colliders.Add(plane);
        for (int i = 1; i < ColliderCount; i++)
        {
            var obj = new SceneObject("piece" + i);
            obj.transform.position = new Vector3(Next(100), 2f + Next(2), Next(100));
            obj.transform.rotation = Quaternion.Euler(0, Next(180), 0);
            switch (i % 3)
            {
                case 0:
                    obj.AddComponent<BoxCollider>().size = new Vector3(0.6f, 0.9f, 0.4f);
                    colliders.Add(obj.GetComponent<BoxCollider>()!);
                    break;
                case 1:
                    obj.AddComponent<SphereCollider>().radius = 0.3f;
                    colliders.Add(obj.GetComponent<SphereCollider>()!);
                    break;
                default:
                    obj.AddComponent<CapsuleCollider>().radius = 0.25f;
                    colliders.Add(obj.GetComponent<CapsuleCollider>()!);
                    break;
            }
        }
        _colliders = colliders.ToArray();
        _rays = new Ray[RayCount];
        for (int i = 0; i < RayCount; i++)
        {
            _rays[i] = i % 2 == 0
                ? new Ray(new Vector3(Next(100), 300, Next(100)), Vector3.down)
                : new Ray(new Vector3(Next(20), 40, -120), new Vector3(Next(100), 0, Next(100)) - new Vector3(0, 40, -120));
        }
        // The first query builds the tree; the measured ones run on it.
        Engine.Physics.Raycast(_rays[0], MaxDistance);
    }

    [GlobalCleanup]
    public void Cleanup() => EngineRuntime.ResetForTests();

    [Benchmark(Baseline = true, Description = "1,000 rays x 5,000 Collider.Raycast, nearest kept")]
    public int BruteForce()
    {
        int hits = 0;
        foreach (Ray ray in _rays)
        {
            float best = float.PositiveInfinity;
            foreach (Collider collider in _colliders)
            {
                if (collider.Raycast(ray, out RaycastHit hit, MaxDistance) && hit.distance < best)
                    best = hit.distance;
            }
            if (best < float.PositiveInfinity)
                hits++;
        }
        return hits;
    }

    [Benchmark(Description = "1,000 Physics.Raycast through the tree")]
    public int Tree()
    {
        int hits = 0;
        foreach (Ray ray in _rays)
        {
            if (Engine.Physics.Raycast(ray, out RaycastHit _, MaxDistance))
                hits++;
        }
        return hits;
    }
}
