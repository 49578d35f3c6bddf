/*
 * Builds each UI model with the content builder and reads it back through the engine, once
 * directly from its glTF bytes and once from a bundle written to a temporary folder. The
 * constructor routes errors, exceptions and warnings into a list that the loading tests expect to
 * stay empty, so a model that loads with only a warning still fails. Instantiated objects are
 * recorded as they are made, and Dispose destroys them and silences the log sink.
 */
using ContentBuilder.Models;
using Engine;
using Engine.Assets;
using Engine.Models;
using Engine.Rendering;

namespace ContentBuilder.Tests;

/// <summary>The UI model view's character and parts read back through the engine's glTF reader.</summary>
[Collection("Engine")]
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
        // Single throws unless the build yields exactly one file for the model.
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
        // The mount must sit behind the body (negative z) and more than one unit up.
        Assert.True(hest.position.z < 0f && hest.position.y > 1f);
        Assert.InRange(weapon.position.y, 0.6f, 0.75f);
        Assert.Equal(0, hest.childCount);
    }

    [Fact]
    public void EachUIModelIsItsOwnBundleWhoseMainAssetIsTheModelsTemplate()
    {
        // The pool service instantiates a bundle's first asset, so each model is a bundle of its own.
        string root = Path.Combine(Path.GetTempPath(), "ryl-uimodels-" + Guid.NewGuid().ToString("N"));
        try
        {
            string content = Path.Combine(root, "content");
            Directory.CreateDirectory(Path.Combine(content, "models"));
            // The name "hero" becomes "model/ui/hero": ["hero"], a bundle holding one model.
            string list = string.Join(", ", UIModels.Names.Select(n => $"\"model/ui/{n}\": [\"{n}\"]"));
            File.WriteAllText(Path.Combine(content, "models", "models.json"), "{\"bundles\": {" + list + "}}");
            var context = ContentBuild.Run(content, Path.Combine(root, "out"), [new ModelStep(), new BundleStep()]);
            // Checked before any bundle is opened, so a failed build shows its own errors.
            Assert.Empty(context.Errors);

            foreach (string name in UIModels.Names)
            {
                var bundle = AssetBundle.LoadFromFile(Path.Combine(root, "out", "model/ui/" + name + ".bundle"))!;
                // IsType demands exactly Prefab at index 0, the place the pool reads.
                var template = Assert.IsType<Prefab>(bundle.LoadAllAssets()?[0]);
                SceneObject made = EngineObject.Instantiate(template);
                _made.Add(made);
                Assert.NotEmpty(made.GetComponentsInChildren<MeshRenderer>());
                bundle.Unload(true);
            }
            Assert.Empty(_errors);
        }
        finally
        {
            // Runs after a failed assertion too, so no build output stays behind.
            Directory.Delete(root, true);
        }
    }
}
