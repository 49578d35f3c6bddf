using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Rendering;

namespace Benchmarks.Rendering;

/// <summary>
/// The CPU side of grouping a table scene's draws for instancing: 200 tiles of one two-part mesh (a quarter of them
/// showing their own face by texture offset, every seventh tinted), a desk, 4 figures of one mesh and a shadow
/// projector over the table. The world pass handing the headless backend one draw each (what the window did before
/// it drew instances) against the same pass grouping the draws of one sub-mesh; the headless backend still takes
/// each instance on its own, so the difference is the grouping's own cost.
/// </summary>
[MemoryDiagnoser]
public class WorldBatchingBenchmark
{
    private HeadlessBackend _backend = null!;
    private Camera _camera = null!;

    [GlobalSetup]
    public void Setup()
    {
        EngineRuntime.ResetForTests();
        _backend = new HeadlessBackend(1280, 720);
        EngineLoop.Host = _backend;
        Mesh tile = Box(new Vector3(0.3f, 0.4f, 0.2f), parts: 2);
        var body = new Material(Shader.Find("Diffuse")!);
        var face = new Material(Shader.Find("Diffuse")!);
        for (int i = 0; i < 200; i++)
        {
            var obj = new SceneObject("tile" + i);
            obj.transform.position = new Vector3(-6f + (i % 40) * 0.32f, 0.2f, -3f + (i / 40) * 1.5f);
            obj.AddComponent<MeshFilter>().sharedMesh = tile;
            var r = obj.AddComponent<MeshRenderer>();
            r.sharedMaterials = [body, face];
            Material?[] own = r.materials;
            if (i % 4 == 0)
                own[1]!.SetTextureOffset("_MainTex", new Vector2(i % 10 * 0.1f, 0f));
            if (i % 7 == 0)
                own[0]!.color = new Color(1f, 0.6f, 0.5f, 1f);
        }
        var desk = new SceneObject("desk");
        desk.AddComponent<MeshFilter>().sharedMesh = Box(new Vector3(16, 0.2f, 10), parts: 1);
        desk.AddComponent<MeshRenderer>().sharedMaterial = new Material(Shader.Find("Diffuse")!);
        Mesh figure = Box(new Vector3(0.8f, 2f, 0.5f), parts: 2);
        var figureMaterial = new Material(Shader.Find("Diffuse")!);
        for (int i = 0; i < 4; i++)
        {
            var obj = new SceneObject("figure" + i);
            obj.transform.position = new Vector3(i * 3 - 4.5f, 1, 6);
            obj.AddComponent<MeshFilter>().sharedMesh = figure;
            obj.AddComponent<MeshRenderer>().sharedMaterial = figureMaterial;
        }
        var lamp = new SceneObject("lamp");
        lamp.transform.position = new Vector3(0, 5, 0);
        lamp.transform.eulerAngles = new Vector3(90, 0, 0);
        var projector = lamp.AddComponent<Projector>();
        projector.orthographic = true;
        projector.orthographicSize = 8f;
        projector.nearClipPlane = 0.1f;
        projector.farClipPlane = 10f;
        projector.material = new Material(Shader.Find("Shadow/Shadow_0")!);
        var eye = new SceneObject("Main Camera") { tag = "MainCamera" };
        eye.transform.position = new Vector3(0, 9, -9);
        eye.transform.LookAt(Vector3.zero);
        _camera = eye.AddComponent<Camera>();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _backend.Dispose();
        EngineRuntime.ResetForTests();
    }

    [Benchmark(Baseline = true)]
    public int OneDrawEach()
    {
        _backend.Instancing = false;
        WorldPass.Draw(_camera, _backend, _camera.ViewFor(_backend, null));
        return WorldPass.LastDrawCount;
    }

    [Benchmark]
    public int GroupedForInstancing()
    {
        _backend.Instancing = true;
        WorldPass.Draw(_camera, _backend, _camera.ViewFor(_backend, null));
        return WorldPass.LastDrawCount;
    }

    // A box whose six faces are split over the given number of sub-meshes.
    private static Mesh Box(Vector3 size, int parts)
    {
        var mesh = new Mesh { name = "box" };
        var v = new Vector3[8];
        for (int i = 0; i < 8; i++)
            v[i] = Vector3.Scale(new Vector3((i & 1) - 0.5f, ((i >> 1) & 1) - 0.5f, ((i >> 2) & 1) - 0.5f), size);
        mesh.vertices = v;
        int[] all = [0, 2, 3, 0, 3, 1, 4, 5, 7, 4, 7, 6, 0, 1, 5, 0, 5, 4, 2, 6, 7, 2, 7, 3, 0, 4, 6, 0, 6, 2, 1, 3, 7, 1, 7, 5];
        mesh.subMeshCount = parts;
        int per = all.Length / 3 / parts * 3;
        for (int p = 0; p < parts; p++)
            mesh.SetTriangles(all[(p * per)..(p == parts - 1 ? all.Length : (p + 1) * per)], p);
        mesh.RecalculateNormals();
        return mesh;
    }
}
