/*
 * Checks that the two animators swap a model's materials for dissolve ones, drive their _Amount
 * over time, and hand the model's own materials back at the right moment. The constructor builds a
 * fresh model for each test case: a body with two materials, a particle renderer and a title on
 * its own layer, so a test can tell which renderers take part. A test adds an animator, calls
 * Execute, steps the clock with Seconds and reads the body's materials through Shown. Tweens are
 * shared static state, so they are reset both before and after a case.
 */
using Client.Tests.App;
using Client.Tests.Foundation;
using Client.World;
using Engine;
using Engine.Rendering;
using Tween;

namespace Client.Tests.World.Effects;

/// <summary>The dissolve and appear animators on a model, with the dissolve materials our content ships (frames of 0.05 s).</summary>
[Collection("Engine")]
public sealed class DissolveTests : IDisposable
{
    private readonly AppScope _app = new();
    private readonly LogCapture _log = new();
    private readonly SceneObject _model = new("model");
    private readonly MeshRenderer _body;
    /// <summary>
    /// The body's own materials, kept by reference: "given back" means these same objects in this
    /// order, not lookalikes.
    /// </summary>
    private readonly Material[] _own;
    private readonly Renderer _sparks;
    private readonly Renderer _title;

    public DissolveTests()
    {
        Tweens.ResetForTests();
        // The shipped material files are copied into the app's resource root, so the animators
        // load the real content, while a test can still delete a copy without touching the
        // repository.
        foreach (string shipped in new[] { "Dissolve", "Dissolve2" })
            _app.WriteResource($"mats/{shipped}.mat", File.ReadAllText(Path.Combine(AppScope.RepoRoot(), "content", "mats", shipped + ".mat")));
        _own = [Own("skin"), Own("cloth")];
        _body = Part<MeshRenderer>("body");
        _body.sharedMaterials = _own;
        _sparks = Part<ParticleSystemRenderer>("sparks");
        _title = Part<MeshRenderer>("name");
        // The title layer is what marks this mesh renderer as one the animators must leave alone;
        // the appear test checks that its material stays.
        _title.sceneObject.layer = GameLayers.Title;
        _title.sharedMaterial = Own("title");
    }

    public void Dispose()
    {
        _log.Dispose();
        _app.Dispose();
        Tweens.ResetForTests();
    }

    /// <summary>
    /// Each material gets a texture of its own, so comparing textures in order shows that every
    /// dissolve material took over the texture from its own slot.
    /// </summary>
    private static Material Own(string name) =>
        new(Shader.Find("Diffuse")) { name = name, mainTexture = new Texture2D(2, 2) { name = name } };

    private T Part<T>(string name) where T : Renderer
    {
        var part = new SceneObject(name);
        part.transform.SetParent(_model.transform, false);
        return part.AddComponent<T>();
    }

    private Material?[] Shown => _body.sharedMaterials;

    /// <summary>
    /// Rounds to whole frames, because a quotient such as 0.35 / 0.05 can land just under 7 and a
    /// bare cast would then drop a frame.
    /// </summary>
    private void Seconds(double s) => _app.Frames((int)Math.Round(s / 0.05), 0.05);

    [Fact]
    public void AppearBurnsTheModelInThenRemovesItselfAndGivesTheOwnMaterialsBack()
    {
        // The particle renderer needs a material here, or the later check that it was left alone
        // would have nothing to compare.
        Material sparks = _sparks.sharedMaterial = Own("sparks");
        var appear = _model.AddComponent<Appear>();
        appear.Execute(0.5f);

        // The array is kept because the body no longer shows these materials once Appear ends; the
        // final _Amount is read through it.
        Material?[] shown = Shown;
        // An appear starts at _Amount 1, fully burnt away, and runs down to 0, the whole model.
        Assert.All(shown, m => Assert.Equal(("Zt/Dissolve", 1f), (m!.shader.name, m.GetFloat("_Amount"))));
        Assert.Equal(_own.Select(m => m.mainTexture), shown.Select(m => m!.mainTexture));
        Assert.Equal(2, appear.dissolveMaterials.Count);
        Assert.Same(sparks, _sparks.sharedMaterial);
        Assert.Equal("title", _title.sharedMaterial!.name);

        // Five frames reach the middle of the 0.5 s run; the seven after them bring the total to
        // 0.6 s, past its end.
        Seconds(0.25);
        float midway = shown[0]!.GetFloat("_Amount");
        Assert.InRange(midway, 0.01f, 0.99f);
        Seconds(0.35);
        Assert.True(appear.finished);
        Assert.Equal(0f, shown[0]!.GetFloat("_Amount"));
        Assert.Null(_model.GetComponent<Appear>());
        Assert.Equal(_own, Shown);
    }

    [Fact]
    public void TheTintedDissolveBurnsAwayAndKeepsItsMaterialsWhileEnabled()
    {
        var dissolve = _model.AddComponent<Dissolve>();
        var red = new Color(1f, 0f, 0f, 0.5f);
        // The second argument picks the material: 2 gives the tinted Dissolve2, where the tests
        // passing 1 expect two dissolve materials for the body.
        dissolve.Execute(0.4f, 2, red);
        Assert.All(Shown, m => Assert.Equal(("Zt/Dissolve2", red), (m!.shader.name, m.GetColor("_TintColor"))));

        Seconds(0.5);
        // Unlike Appear, a finished Dissolve stays on the model at _Amount 1 and keeps its
        // materials there; putting the own ones back at this point would make the burnt model
        // visible again.
        Assert.True(dissolve.finished);
        Assert.All(Shown, m => Assert.Equal(1f, m!.GetFloat("_Amount")));
        Assert.DoesNotContain(Shown, m => _own.Contains(m));
    }

    public enum Ending { DisableComponent, DeactivateModel, DestroyComponent, DestroyModelPart }

    [Theory]
    [InlineData(Ending.DisableComponent, false)]
    [InlineData(Ending.DeactivateModel, false)]
    [InlineData(Ending.DestroyComponent, false)]
    [InlineData(Ending.DisableComponent, true)]
    [InlineData(Ending.DestroyComponent, true)]
    [InlineData(Ending.DestroyModelPart, true)]
    public void AnEndedDissolveGivesTheOwnMaterialsBackEvenAfterASecondExecute(Ending ending, bool twice)
    {
        var dissolve = _model.AddComponent<Dissolve>();
        dissolve.Execute(1f, 1, Color.white);
        // Six of the twenty frames, so the ending or the second Execute strikes in mid-run.
        Seconds(0.3);
        // Holds the first run's dissolve materials, to prove that the second run makes new ones
        // instead of dissolving the dissolved.
        Material?[] first = Shown;
        if (twice)
        {
            dissolve.Execute(1f, 1, Color.white);
            // The second run starts from the own materials again, and registers each renderer once.
            Assert.Single(dissolve.previousMaterials);
            Assert.Equal(_own, dissolve.previousMaterials[_body]);
            Assert.Equal(2, dissolve.dissolveMaterials.Count);
            Assert.DoesNotContain(Shown, m => first.Contains(m));
            Assert.Equal(_own.Select(m => m.mainTexture), Shown.Select(m => m!.mainTexture));
        }
        switch (ending)
        {
            case Ending.DisableComponent:
                dissolve.enabled = false;
                break;
            case Ending.DeactivateModel:
                _model.SetActive(false);
                break;
            case Ending.DestroyComponent:
                EngineObject.Destroy(dissolve);
                break;
            case Ending.DestroyModelPart:
                // A renderer gone before the end is skipped; the others get theirs back.
                EngineObject.Destroy(_title.sceneObject);
                EngineObject.Destroy(dissolve);
                break;
        }
        // Two frames pass before the check, so an ending that takes effect with the frame, as a
        // Destroy does, has been carried out.
        Seconds(0.1);
        Assert.Equal(_own, Shown);
        Assert.Empty(dissolve.previousMaterials);
        Assert.Empty(dissolve.dissolveMaterials);
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public void AMissingDissolveMaterialIsLoggedAndChangesNothing()
    {
        // Only the copy in the app's content folder goes; the repository's file stays.
        File.Delete(Path.Combine(_app.Content, "mats", "Dissolve.mat"));
        var appear = _model.AddComponent<Appear>();
        appear.Execute(0.5f);
        Seconds(1);
        Assert.Equal(_own, Shown);
        // Appear removes itself at the end of a run. With no material no run starts, so after
        // twice the duration it is still there.
        Assert.NotNull(_model.GetComponent<Appear>());
        Assert.Contains(_log.Errors, e => e.Contains("mats/Dissolve", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("mats/Dissolve", "Zt/Dissolve")]
    [InlineData("mats/Dissolve2", "Zt/Dissolve2")]
    [InlineData("Shader/Zt/Spine-Skeleton", "Zt/Spine-Skeleton")]
    public void OurContentShipsTheDissolveMaterialsAndTheSkeletonShader(string path, string shader)
    {
        // Points the loader at the repository's content instead of the copies, so this case tests
        // what is really shipped.
        BuiltinResources.rootPath = Path.Combine(AppScope.RepoRoot(), "content");
        object? loaded = BuiltinResources.Load(path);
        // A path can load as a material or as a bare shader. For a material its shader is taken,
        // and IsType also fails the test when nothing was loaded.
        Shader found = loaded is Material m ? m.shader : Assert.IsType<Shader>(loaded);
        Assert.Equal(shader, found.name);
        Assert.True(found.isSupported);
        // A shipped material must rest at _Amount 0, which shows the model whole.
        if (loaded is Material material)
            Assert.Equal(0f, material.GetFloat("_Amount"));
    }
}
