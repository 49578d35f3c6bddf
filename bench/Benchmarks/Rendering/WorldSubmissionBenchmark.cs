using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Rendering;

namespace Benchmarks.Rendering;

/// <summary>
/// The CPU side of drawing a table scene: 200 tiles, a desk and 4 characters with a bent blend shape (a CPU morph,
/// made once), seen by a table camera. The world pass (culling mask, frustum test, queue sort) against what a user
/// would write instead: every renderer's sub-meshes sent in hierarchy order with no sort or test. Both send to a
/// headless backend that draws nothing, so the figures are the engine's submission alone.
/// </summary>
public class WorldSubmissionBenchmark
{
    private HeadlessBackend _backend = null!;
    private Camera _camera = null!;
    private Renderer[] _renderers = [];

    [GlobalSetup]
    public void Setup()
    {
        EngineRuntime.ResetForTests();
        _backend = new HeadlessBackend(1280, 720);
        EngineLoop.Host = _backend;
        var tile = Box(new Vector3(0.3f, 0.4f, 0.2f));
        var tileMaterial = new Material(Shader.Find("Diffuse")!);
        var renderers = new List<Renderer>();
        for (int i = 0; i < 200; i++)
        {
            var obj = new SceneObject("tile" + i);
            obj.transform.position = new Vector3(-6f + (i % 40) * 0.32f, 0.2f, -3f + (i / 40) * 1.5f);
            obj.AddComponent<MeshFilter>().sharedMesh = tile;
            var r = obj.AddComponent<MeshRenderer>();
            r.sharedMaterial = tileMaterial;
            renderers.Add(r);
        }
        var desk = new SceneObject("desk");
        desk.AddComponent<MeshFilter>().sharedMesh = Box(new Vector3(16, 0.2f, 10));
        var deskRenderer = desk.AddComponent<MeshRenderer>();
        deskRenderer.sharedMaterial = new Material(Shader.Find("Diffuse")!);
        renderers.Add(deskRenderer);
        for (int i = 0; i < 4; i++)
        {
            var body = new SceneObject("character" + i);
            body.transform.position = new Vector3(i * 3 - 4.5f, 1, 6);
            Mesh mesh = Box(new Vector3(0.8f, 2f, 0.5f));
            mesh.AddBlendShapeFrame("lean", 100f, mesh.vertices.Select(v => new Vector3(v.y * 0.2f, 0, 0)).ToArray(), null, null);
            var skinned = body.AddComponent<SkinnedMeshRenderer>();
            skinned.sharedMesh = mesh;
            skinned.SetBlendShapeWeight(0, 40f);
            skinned.sharedMaterial = new Material(Shader.Find("Unlit/Transparent")!);
            renderers.Add(skinned);
        }
        var eye = new SceneObject("Main Camera") { tag = "MainCamera" };
        eye.transform.position = new Vector3(0, 9, -9);
        eye.transform.LookAt(Vector3.zero);
        _camera = eye.AddComponent<Camera>();
        _renderers = [.. renderers];
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _backend.Dispose();
        EngineRuntime.ResetForTests();
    }

    [Benchmark(Baseline = true)]
    public int EveryRendererInOrder()
    {
        WorldView view = _camera.ViewFor(_backend, null);
        _backend.BeginWorld(view);
        int sent = 0;
        foreach (Renderer r in _renderers)
        {
            Mesh mesh = r.DrawnMesh!;
            for (int s = 0; s < mesh.subMeshCount; s++)
            {
                _backend.DrawWorldMesh(new WorldDraw { Mesh = mesh, Submesh = s, Model = r.transform.localToWorldMatrix, Material = r.sharedMaterial!, Renderer = r });
                sent++;
            }
        }
        _backend.EndWorld();
        return sent;
    }

    [Benchmark]
    public int WorldPass()
    {
        Engine.Rendering.WorldPass.Draw(_camera, _backend, _camera.ViewFor(_backend, null));
        return Engine.Rendering.WorldPass.LastDrawCount;
    }

    private static Mesh Box(Vector3 size)
    {
        var mesh = new Mesh { name = "box" };
        var v = new Vector3[8];
        for (int i = 0; i < 8; i++)
            v[i] = Vector3.Scale(new Vector3((i & 1) - 0.5f, ((i >> 1) & 1) - 0.5f, ((i >> 2) & 1) - 0.5f), size);
        mesh.vertices = v;
        mesh.triangles = [0, 2, 3, 0, 3, 1, 4, 5, 7, 4, 7, 6, 0, 1, 5, 0, 5, 4, 2, 6, 7, 2, 7, 3, 0, 4, 6, 0, 6, 2, 1, 3, 7, 1, 7, 5];
        mesh.RecalculateNormals();
        return mesh;
    }
}
