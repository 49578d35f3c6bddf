using ContentBuilder.Models;
using Engine;
using Engine.Assets;
using Engine.Models;
using Engine.Rendering;

namespace ContentBuilder.Tests;

/// <summary>The UI model view's character and parts read back through the engine's glTF reader.</summary>
[Collection("Models")]
public sealed class UIModelLoadTests : IDisposable
{
    readonly List<string> _errors = [];
    readonly List<SceneObject> _made = [];

    public UIModelLoadTests() => EngineLog.Sink = (message, type) =>
    {
        if (type is LogType.Error or LogType.Exception or LogType.Warning)
            _errors.Add(message);
    };

    public void Dispose()
    {
        foreach (SceneObject obj in _made)
            EngineObject.DestroyImmediate(obj);
        EngineLog.Sink = (_, _) => { };
    }

    SceneObject Load(string model)
    {
        byte[] glb = UIModels.Build(model)!.Single().Bytes;
        SceneObject obj = EngineObject.Instantiate(GltfModel.Load(glb, model)!);
        _made.Add(obj);
        return obj;
    }

    public static TheoryData<string> Names => new(UIModels.Names);

    [Theory]
    [MemberData(nameof(Names))]
    public void EveryModelLoadsWithoutAComplaintAndDraws(string model)
    {
        Assert.NotEmpty(Load(model).GetComponentsInChildren<MeshRenderer>());
        Assert.Empty(_errors);
    }

    [Fact]
    public void TheHeroCarriesTheMountNodesOnItsBackAndRightHand()
    {
        Transform hero = Load("hero").transform;

        Transform hest = hero.FindDeep("hest")!;
        Transform weapon = hero.FindDeep("weapon")!;
        Assert.Equal("Body", hest.parent!.name);
        Assert.Equal("ArmR", weapon.parent!.name);
        Assert.True(hest.position.z < 0f && hest.position.y > 1f);
        Assert.InRange(weapon.position.y, 0.6f, 0.75f);
        Assert.Equal(0, hest.childCount);
    }

    [Fact]
    public void TheModelListPutsTheUIModelsIntoTheirBundle()
    {
        string root = Path.Combine(Path.GetTempPath(), "ryl-uimodels-" + Guid.NewGuid().ToString("N"));
        try
        {
            string content = Path.Combine(root, "content");
            Directory.CreateDirectory(Path.Combine(content, "models"));
            File.WriteAllText(Path.Combine(content, "models", "models.json"), "{\"bundles\": {\"model/ui\": [\"hero\", \"hero_wing\", \"hero_sword\"]}}");
            var context = ContentBuild.Run(content, Path.Combine(root, "out"), [new ModelStep(), new BundleStep()]);
            Assert.Empty(context.Errors);

            var bundle = AssetBundle.LoadFromFile(Path.Combine(root, "out", "model/ui.bundle"))!;
            Assert.All(UIModels.Names, n => Assert.NotNull(bundle.LoadAsset<TextAsset>(n + ".glb")));
            bundle.Unload(true);
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }
}
