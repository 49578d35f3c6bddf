/*
 * Builds each generated model as glTF bytes, loads it through the engine and inspects the
 * resulting scene objects. Load is the common path: Glb finds the bytes, GltfModel makes a prefab,
 * ModelExtras adds to it, and an instance is recorded in _made for Dispose to destroy. The
 * constructor points the global log sink at _errors, so a test can also require that loading
 * logged nothing bad.
 */
using ContentBuilder.Models;
using Engine;
using Engine.Models;
using Engine.Rendering;

namespace ContentBuilder.Tests;

/// <summary>The generated models read back through the engine's glTF reader, as the client loads them.</summary>
[Collection("Engine")]
public sealed class ModelLoadTests : IDisposable
{
    readonly List<string> _errors = [];
    readonly List<SceneObject> _made = [];

    public ModelLoadTests()
    {
        EngineLog.Sink = (message, type) =>
        {
            // Warnings count as failures too, so a model that loads with a mere complaint does not
            // pass.
            if (type is LogType.Error or LogType.Exception or LogType.Warning)
                _errors.Add(message);
        };
    }

    public void Dispose()
    {
        foreach (SceneObject obj in _made)
            EngineObject.DestroyImmediate(obj);
        // The sink is static and outlives the test, so it is replaced to stop later messages from
        // reaching this instance's list.
        EngineLog.Sink = (_, _) => { };
    }

    /// <summary>
    /// A null from TableModels means the name is not one of its models, and EffectModels is asked
    /// next. Single throws unless the build gives exactly one .glb.
    /// </summary>
    static byte[] Glb(string model) => (TableModels.Build(model) ?? EffectModels.Build(model))!.Single(a => a.Name.EndsWith(".glb", StringComparison.Ordinal)).Bytes;

    SceneObject Load(string model)
    {
        byte[] glb = Glb(model);
        Prefab prefab = GltfModel.Load(glb, model)!;
        Assert.NotNull(prefab);
        // The extras go onto the prefab before it is instantiated, so that the instance is made
        // from the completed tree.
        ModelExtras.Apply(prefab.root, glb);
        SceneObject obj = EngineObject.Instantiate(prefab);
        _made.Add(obj);
        return obj;
    }

    public static TheoryData<string> Names => new(TableModels.ModelNames);

    [Theory]
    [MemberData(nameof(Names))]
    public void EveryModelLoadsWithoutAComplaint(string model)
    {
        SceneObject obj = Load(model);

        Assert.NotEmpty(obj.GetComponentsInChildren<Renderer>());
        Assert.Empty(_errors);
    }

    public static TheoryData<string> EffectNames => new(EffectModels.Names);

    [Theory]
    [MemberData(nameof(EffectNames))]
    public void EveryEffectModelLoadsWithItsEmitterAndMeshes(string model)
    {
        SceneObject obj = Load(model);

        // This check must stay beside the next one, because Assert.All passes on an empty list.
        Assert.NotEmpty(obj.GetComponentsInChildren<ParticleSystem>());
        Assert.All(obj.GetComponentsInChildren<ParticleSystem>(), p => Assert.NotNull(p.GetComponent<ParticleSystemRenderer>()));
        Assert.Empty(_errors);
    }

    [Fact]
    public void TheDeskCarriesItsCountdownTextAndPlayDetailImage()
    {
        Transform desk = Load("desk").transform;

        Assert.Equal("00", desk.Find("container/cutDownText")!.GetComponent<TextMesh>()!.text);
        Assert.NotNull(desk.Find("container/playDetail")!.GetComponent<SpriteRenderer>());
        Assert.NotNull(desk.Find("MJ_Table_Desktop_Wall")!.GetComponent<MeshRenderer>());
        for (int n = 0; n < 4; n++)
            Assert.NotNull(desk.Find("direction/dir" + n));
    }

    [Fact]
    public void TheCardBendsThroughItsBlendShape()
    {
        var card = Load("card").GetComponentInChildren<SkinnedMeshRenderer>()!;
        Assert.Equal((1, "bend", 3), (card.sharedMesh!.blendShapeCount, card.sharedMesh.GetBlendShapeName(0), card.sharedMaterials.Length));

        var flat = new Mesh();
        // The first bake is taken at weight 0 and the second at 100, so the two meshes differ only
        // by the blend shape: height stays within 0.01 when flat and exceeds 0.3 when bent.
        card.BakeMesh(flat);
        card.SetBlendShapeWeight(0, 100f);
        var bent = new Mesh();
        card.BakeMesh(bent);

        Assert.InRange(flat.vertices.Max(v => v.y), 0f, 0.01f);
        Assert.True(bent.vertices.Max(v => v.y) > 0.3f);
    }

    [Fact]
    public void ModelsKeepTheirAuthoredSidesAfterTheTripThroughGltf()
    {
        // The tile's face is its front (+z) and the wild-tile mark sits on the face's right as seen from the front (-x).
        Transform tile = Load("mahjong").transform;
        Mesh face = tile.Find("mahjong")!.GetComponent<MeshFilter>()!.sharedMesh!;
        int[] first = face.GetTriangles(0);
        Assert.All(first, i => Assert.Equal(0.1f, face.vertices[i].z, 3));
        Mesh mark = tile.Find("SanJiao_Lai")!.GetComponent<MeshFilter>()!.sharedMesh!;
        Assert.All(mark.vertices, v => Assert.True(v.x < 0f));
        // Triangles still wind clockwise seen from outside: their normal by the left-hand rule points out.
        Vector3 a = face.vertices[first[0]], b = face.vertices[first[1]], c = face.vertices[first[2]];
        // With b - a = (1, 0, 0) and c - a = (0, 1, 0) the cross product is (0, 0, 1) and the dot
        // product 1. Swapping b and c would give -1, so a flipped winding fails.
        Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), Vector3.forward) > 0f);
    }
}
