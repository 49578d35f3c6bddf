/*
 * Builds skeleton graphics through CreateSpineAsset and checks what the graphic, its material and
 * the error log hold afterwards. Each test goes through Build, which fills in the component while
 * its object is inactive and then activates it; the assertions follow without a frame in between.
 * One material and one log capture serve a whole test. The static sharedShader and the shader file
 * in the app scope's content decide which shader the material ends up with, so both are set up
 * before any object is built.
 */
using System.Text;
using Client.Tests.App;
using Client.Tests.Foundation;
using Client.World;
using Engine;
using Engine.Rendering;
using Skeleton;

namespace Client.Tests.World.Effects;

/// <summary>The run-time skeleton asset built for a skeleton graphic from an atlas text, a skeleton text and a material.</summary>
[Collection("Engine")]
public sealed class SpineAssetTests : IDisposable
{
    /// <summary>
    /// The region name box is what the skeleton's attachment refers to, and its 16 by 16 area fills
    /// the textures made in these tests.
    /// </summary>
    private const string Atlas = """
        {"texture": "arm.png", "sprites": [{"name": "box", "x": 0, "y": 0, "width": 16, "height": 16}]}
        """;

    private const string Skeleton = """
        {"bones": [{"name": "root"}, {"name": "arm", "parent": "root", "x": 10}],
         "slots": [{"name": "body", "bone": "arm", "attachment": "box"}],
         "attachments": {"body": {"box": {"region": "box"}}},
         "animations": {"idle": {"bones": {"arm": {"rotate": [{"time": 0, "angle": 0}, {"time": 1, "angle": 90}]}}}}}
        """;

    private readonly AppScope _app = new();
    private readonly LogCapture _log = new();
    private readonly Material _mat = new(Shader.Find("UI/Default")) { mainTexture = new Texture2D(16, 16) };

    public SpineAssetTests()
    {
        // The static outlives a test instance, so without this a shader set by one test would
        // still be there in the next.
        CreateSpineAsset.sharedShader = null;
        // The repository's real shader is copied into the scope's content, so a test can delete
        // its copy without touching the source.
        _app.WriteResource("Shader/Zt/Spine-Skeleton.shader",
            File.ReadAllText(Path.Combine(AppScope.RepoRoot(), "content", "Shader", "Zt", "Spine-Skeleton.shader")));
    }

    public void Dispose()
    {
        CreateSpineAsset.sharedShader = null;
        _log.Dispose();
        _app.Dispose();
    }

    private static TextAsset Text(string name, string text) => new(name, Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// Loaded without CreateSpineAsset and named "earlier", not "arm", so a graphic that kept it
    /// can be told from one that was rebuilt.
    /// </summary>
    private static SkeletonData Earlier() =>
        SkeletonData.Load("earlier", Skeleton, SpriteAtlas.Load("earlier", Atlas, new Texture2D(16, 16)))!;

    // A skeleton graphic already drawing another skeleton, and the component set up before it is created.
    private SkeletonGraphic Build(SkeletonData? earlier, Action<CreateSpineAsset> setUp)
    {
        var obj = new SceneObject("spine");
        var graphic = obj.AddComponent<SkeletonGraphic>();
        if (earlier != null)
            graphic.Initialize(earlier);
        // The object must be inactive before the component is added: its fields are still empty
        // then, and setUp has to fill them before activation starts the build.
        obj.SetActive(false);
        var create = obj.AddComponent<CreateSpineAsset>();
        setUp(create);
        obj.SetActive(true);
        return graphic;
    }

    private void Complete(CreateSpineAsset c)
    {
        c.atls = Text("arm", Atlas);
        c.json = Text("arm", Skeleton);
        c.mat = _mat;
        c.timeScale = 1.5f;
    }

    [Fact]
    public void TheGraphicGetsANewSkeletonOfTheSmallScaleAndDefaultMixAtItsTimeScale()
    {
        SkeletonGraphic graphic = Build(Earlier(), Complete);

        SkeletonData data = graphic.skeletonData!;
        Assert.Equal(("arm", 0.01f, 0.2f), (data.Name, data.Scale, data.DefaultMix));
        // The asset must hand back the very instance the graphic draws, not a second parse of the
        // same text.
        Assert.Same(data, graphic.skeletonDataAsset!.GetSkeletonData());
        Assert.Same(_mat.mainTexture, graphic.mainTexture);
        Assert.Equal((1.5f, 0.2f), (graphic.AnimationState!.TimeScale, graphic.AnimationState.DefaultMix));
        Assert.Equal("Zt/Spine-Skeleton", _mat.shader.name);
        Assert.Same(CreateSpineAsset.sharedShader, _mat.shader);
        // A hundred skeleton units to a world unit, drawn at the canvas's hundred pixels a unit: one to one.
        graphic.UpdatePose(0f);
        Assert.Equal(1f, graphic.Skeleton!.Scale, 5);
        // The arm is placed at x 10 on a root at the origin, so 10 × 1 = 10. Its idle rotation
        // turns it about its own origin and leaves this value alone.
        Assert.Equal(10f, graphic.Skeleton.FindBone("arm")!.WorldX, 3);
        Assert.Empty(_log.Errors);
    }

    [Theory]
    [InlineData("atlas", "no atlas text")]
    [InlineData("json", "no skeleton text")]
    [InlineData("mat", "no material")]
    [InlineData("bad json", "cannot read the skeleton")]
    [InlineData("bad atlas", "SpriteAtlas")]
    [InlineData("no texture", "no material with a texture")]
    public void AMissingOrBrokenPartIsLoggedAndLeavesTheGraphicAsItWas(string broken, string logged)
    {
        // With no earlier skeleton, the Assert.Same below compares with null, so the failed build
        // must not leave a partial skeleton behind either.
        foreach (bool drawing in new[] { true, false })
        {
            SkeletonData? earlier = drawing ? Earlier() : null;
            SkeletonGraphic graphic = Build(earlier, c =>
            {
                // Everything is filled in first and one part then spoilt, so only that part can
                // cause the failure.
                Complete(c);
                switch (broken)
                {
                    case "atlas": c.atls = null; break;
                    case "json": c.json = null; break;
                    case "mat": c.mat = null; break;
                    case "bad json": c.json = Text("arm", "{\"bones\": ["); break;
                    // This is well-formed JSON, but an array where the atlas is an object, so it
                    // gets past the parser and fails on its shape.
                    case "bad atlas": c.atls = Text("arm", "[]"); break;
                    case "no texture": c.mat = new Material(Shader.Find("UI/Default")); break;
                }
            });
            Assert.Same(earlier, graphic.skeletonData);
            // Null even when an earlier skeleton is drawn, because Build passes that one to
            // Initialize as plain data, without an asset.
            Assert.Null(graphic.skeletonDataAsset);
            Assert.Contains(_log.Errors, e => e.Contains(logged, StringComparison.Ordinal));
            Assert.Contains(_log.Errors, e => e.Contains("left as it was", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void WithoutTheSkeletonShaderTheMaterialKeepsItsOwnAndTheSkeletonIsStillBuilt()
    {
        // The constructor wrote this file; it has to go before Build, since activation is when the
        // shader is looked up.
        File.Delete(Path.Combine(_app.Content, "Shader", "Zt", "Spine-Skeleton.shader"));
        SkeletonGraphic graphic = Build(null, Complete);
        Assert.NotNull(graphic.skeletonData);
        Assert.Equal("UI/Default", _mat.shader.name);
        Assert.Contains(_log.Errors, e => e.Contains("Shader/Zt/Spine-Skeleton", StringComparison.Ordinal));
    }
}
