using Engine;
using Engine.Rendering;

namespace Client.World;

/// <summary>
/// A beam from the caster to the target: the model's mesh is replaced by two crossing strips along local z, and each
/// frame the beam grows by about its full distance per second until it reaches the target, then follows the distance.
/// A caster or target without a box collider (the desk has none) is aimed at its position; the pooled model gets its
/// own mesh and scale back at teardown.
/// </summary>
public class LineEffect : SimpleEffect
{
    public Vector3 stretch;
    public float length;
    public float widthDivisor = 4f;
    public bool reached;

    private MeshFilter? filter;
    private Mesh? savedMesh;
    private bool filterAdded;
    private Vector3 savedScale;
    private Mesh? beam;

    public override void onRoleSpawned(string name, bool ok, SceneObject? obj)
    {
        if (obj == null)
        {
            LoadFailed(name);
            return;
        }
        model = obj;
        scale = 1f;
        ParentModel();
        StartDuration();
        PlayAudio();
        savedScale = obj.transform.localScale;
        filter = obj.GetComponent<MeshFilter>();
        filterAdded = filter is null;
        filter ??= obj.AddComponent<MeshFilter>();
        savedMesh = filter.sharedMesh;
        beam ??= createMesh();
        filter.sharedMesh = beam;
        stretch = Vector3.one;
        if (isCG)
            SetLayerRecursively(model, GameLayers.Default);
        onBegin?.Invoke(id);
    }

    /// <summary>Two strips crossing along local z from 0 to 1, 2 / <see cref="widthDivisor"/> wide and high.</summary>
    public Mesh createMesh()
    {
        float w = 1f / widthDivisor;
        var mesh = new Mesh { name = "LineEffectBeam" };
        mesh.vertices =
        [
            new(-w, 0f, 1f), new(-w, 0f, 0f), new(w, 0f, 0f), new(w, 0f, 1f),
            new(0f, -w, 1f), new(0f, -w, 0f), new(0f, w, 0f), new(0f, w, 1f),
        ];
        mesh.uv = [new(0f, 0f), new(1f, 0f), new(1f, 1f), new(0f, 1f), new(0f, 0f), new(1f, 0f), new(1f, 1f), new(0f, 1f)];
        mesh.normals = [Vector3.forward, Vector3.forward, Vector3.forward, Vector3.forward,
            Vector3.forward, Vector3.forward, Vector3.forward, Vector3.forward];
        mesh.triangles = [0, 1, 2, 0, 2, 3, 4, 5, 6, 4, 6, 7];
        mesh.RecalculateBounds();
        return mesh;
    }

    protected override void Update()
    {
        if (caster is null || target is null || model == null || Tr(caster) is not { } from || Tr(target) is not { } to)
            return;
        Vector3 a = Point(caster, from);
        Vector3 b = Point(target, to);
        transform.position = a;
        float d = Vector3.Distance(a, b);
        if (d > length && !reached)
        {
            length += d * Time.deltaTime;
        }
        else
        {
            reached = true;
            length = d;
        }
        stretch.z = length;
        Transform m = model.transform;
        m.localScale = stretch;
        m.LookAt(b);
    }

    /// <summary>The entity's position, raised by half its box collider's height when it has one.</summary>
    private static Vector3 Point(ISceneEntity entity, Transform t)
    {
        Vector3 p = t.position;
        if (entity is ChessEntity { CC: { IsDestroyed: false } box })
            p.y += box.size.y * 0.5f;
        return p;
    }

    protected override void RestoreModel()
    {
        if (model == null)
            return;
        model.transform.localScale = savedScale;
        if (filter is { IsDestroyed: false })
        {
            if (filterAdded)
                DestroyImmediate(filter);
            else
                filter.sharedMesh = savedMesh;
        }
        filter = null;
        savedMesh = null;
    }
}
