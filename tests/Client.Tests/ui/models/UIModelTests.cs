/*
 * Checks how a UI model loads its body, hangs parts on the body's mount points and gives
 * everything back. Requests stay outstanding until the test calls Answer, so bodies and parts can
 * be made to arrive in a chosen order or after release. The loader's Calls and Returned lists show
 * what was requested and handed back, while the events list shows which callbacks ran and when.
 * Parts outlive a change of body: they are detached, kept and attached to the next one.
 */
using Client.Resources;
using Engine;
using Engine.Rendering;
using OrvUI;

namespace Client.Tests.UI.Models;

[Collection("Engine")]
public sealed class UIModelTests : IDisposable
{
    private readonly ModelScope _scope = new();
    private readonly Transform _root = new SceneObject("Root").transform;
    /// <summary>
    /// Callback names in the order they ran; the constructor's own callback adds "loaded".
    /// </summary>
    private readonly List<string> _events = [];
    private readonly UIModel _model;

    public UIModelTests() => _model = new UIModel(_root, () => _events.Add("loaded"));

    public void Dispose() => _scope.Dispose();

    private ModelLoader Loader => _scope.Loader;

    /// <summary>
    /// Searches the current body, so it is valid only once a body has arrived, and gives new mount
    /// points after a change of body.
    /// </summary>
    private Transform Mount(string name) => _model.modelTransform.FindDeep(name)!;

    /// <summary>
    /// A repeated id asks for nothing, even while the first request is outstanding. Empty and null
    /// ids are ignored, so the body stays.
    /// </summary>
    [Fact]
    public void ABodyIsRequestedOncePerIdAndAnEmptyIdNeverUnloads()
    {
        _model.ResId = "body_a";
        _model.ResId = "body_a";
        Loader.Answer();
        _model.ResId = "";
        _model.ResId = null!;

        Assert.Equal(["LoadModel body_a 1"], Loader.Calls);
        Assert.True(_model.isLoaded);
        Assert.Same(_root, _model.modelTransform.parent);
        Assert.Equal(["loaded"], _events);
    }

    [Fact]
    public void LoadCallsBackAtOnceWithoutARequestAndKeepsItsCallbackForLaterBodies()
    {
        _model.load("", () => _events.Add("empty"));
        _model.load("body_a", () => _events.Add("script"));
        // The id matches the one already requested, so this callback runs at once, before the body
        // arrives, and does not replace the stored "script" callback.
        _model.load("body_a", () => _events.Add("same"));
        Loader.Answer();
        // Setting the id directly still runs the callback kept from load, after the constructor's,
        // hence the second "loaded", "script" pair.
        _model.ResId = "body_b";
        Loader.Answer();

        Assert.Equal(["empty", "same", "loaded", "script", "loaded", "script"], _events);
        // The old body is unloaded and returned before the new one is requested.
        Assert.Equal(["LoadModel body_a 1", "UnLoadModel body_a", "ReleaseModel body_a", "LoadModel body_b 1"], Loader.Calls);
    }

    [Fact]
    public void PartsFollowTheBodyToItsMountPointsAndKeepTheirOffsetsAcrossABodyChange()
    {
        _model.ResId = "body_a";
        Loader.Answer();
        _model.setPart(ModelPartSlot.Wing, "wing");
        _model.setPart(ModelPartSlot.Weapon, "sword");
        _model.setPart(ModelPartSlot.MagicWeapon, "orb");
        // Given while the wing is still outstanding, then again once it is attached, so both ways
        // of setting an offset are covered.
        _model.setPartPosition(ModelPartSlot.Wing, new Vector3(0f, 0.2f, -0.1f));
        Loader.Answer();
        _model.setPartPosition(ModelPartSlot.Wing, new Vector3(0f, 0.2f, -0.1f));
        SceneObject wing = _model.GetPart(ModelPartSlot.Wing)!.partObject!;
        SceneObject sword = _model.GetPart(ModelPartSlot.Weapon)!.partObject!;
        SceneObject orb = _model.GetPart(ModelPartSlot.MagicWeapon)!.partObject!;
        Assert.Same(Mount("hest"), wing.transform.parent);
        Assert.Same(Mount("weapon"), sword.transform.parent);
        Assert.Equal("magicWeapon", orb.transform.parent!.name);
        // The orb's mount point has to be a direct child of the body's root.
        Assert.Same(_model.modelTransform, orb.transform.parent.parent);
        Assert.NotNull(wing.GetComponent<NotErrorModel>());

        // Parts are hidden and detached as soon as the id changes, or they would travel back to
        // the loader under the old body.
        _model.ResId = "body_b";
        Assert.False(wing.activeSelf);
        Assert.Null(wing.transform.parent);
        Loader.Answer();

        Assert.True(wing.activeSelf);
        Assert.Same(Mount("hest"), wing.transform.parent);
        Assert.Equal(new Vector3(0f, 0.2f, -0.1f), wing.transform.localPosition);
        Assert.Same(Mount("weapon"), sword.transform.parent);
        // The orb's mount must belong to the new body, not to the one handed back.
        Assert.Equal("body_b", orb.transform.parent!.parent!.name);
        // Only the body went back; the three parts were kept for reuse.
        Assert.Equal(["ReleaseModel body_a"], Loader.Calls.Where(c => c.StartsWith("ReleaseModel", StringComparison.Ordinal)));
    }

    [Fact]
    public void APartIsRequestedOnceWhileOutstandingAndAnEmptyIdReturnsIt()
    {
        _model.ResId = "body_a";
        Loader.Answer();
        _model.setPart(ModelPartSlot.Wing, "wing");
        _model.setPart(ModelPartSlot.Wing, "wing");
        // The second setPart joins the request already outstanding instead of making another.
        Assert.Equal(1, Loader.Waiting("wing"));
        Loader.Answer("wing");
        ModelPart part = _model.GetPart(ModelPartSlot.Wing)!;
        SceneObject wing = part.partObject!;

        // For a part an empty id means removal, unlike the body, where it is ignored.
        _model.setPart(ModelPartSlot.Wing, "");

        Assert.Null(part.partObject);
        Assert.Equal("", part.PartId);
        Assert.Contains(wing, Loader.Returned);
        // Matching on the prefix "Load" leaves out the UnLoadModel entries.
        Assert.Equal(["LoadModel wing 0"], Loader.Calls.Where(c => c.Contains("wing", StringComparison.Ordinal) && c.StartsWith("Load", StringComparison.Ordinal)));
    }

    [Fact]
    public void AStoredPartPositionAppliesAtTheNextAttachUnlessItIsZero()
    {
        ModelPart wing = _model.GetPart(ModelPartSlot.Wing)!;
        ModelPart sword = _model.GetPart(ModelPartSlot.Weapon)!;
        // Set before either the body or the wing exists, so the offset must be kept through both
        // loads.
        wing.setLocalPosition(new Vector3(0.1f, 0.2f, 0.3f));
        sword.setLocalPosition(Vector3.zero);
        _model.ResId = "body_a";
        Loader.Answer();
        _model.setPart(ModelPartSlot.Wing, "wing");
        _model.setPart(ModelPartSlot.Weapon, "sword");
        Loader.Answer();

        Assert.Equal(new Vector3(0.1f, 0.2f, 0.3f), wing.partObject!.transform.localPosition);
        Assert.Equal(Vector3.zero, sword.partObject!.transform.localPosition);
    }

    [Fact]
    public void TheColourShaderRepaintsEveryRendererAndTheSavedMaterialsComeBackOnUnload()
    {
        // An empty shader name leaves no repaint waiting for the body.
        _model.setColorShader("", new Color32(1, 2, 3, 4), new Color32(5, 6, 7, 8));
        _model.ResId = "body_a";
        Loader.Answer();
        var renderer = _model.modelObject()!.GetComponent<MeshRenderer>()!;
        Material original = renderer.sharedMaterials[0]!;
        // Reading the materials twice gives the same instance, so the later NotSame check really
        // shows a replacement and not a fresh copy per read.
        Assert.Same(original, renderer.sharedMaterials[0]);

        _model.setColorShader("Diffuse", new Color32(255, 0, 0, 255), new Color32(0, 0, 255, 128));

        Material painted = renderer.sharedMaterials[0]!;
        Assert.NotSame(original, painted);
        // Repainting swaps the material but must carry the texture over, or the model would lose
        // its picture.
        Assert.Same(original.mainTexture, painted.mainTexture);
        Assert.Equal(new Color(1f, 0f, 0f, 1f), painted.GetColor("_Color1"));
        // Bytes become fractions of 255, so alpha 128 reads as about 0.502.
        Assert.Equal(128 / 255f, painted.GetColor("_Color2").a, 4);

        _model.ResId = "body_b";
        // The renderer belongs to the returned body_a. Its own material must be back by then, or
        // the next user of that body would get the painted one.
        Assert.Same(original, renderer.sharedMaterials[0]);
    }

    [Fact]
    public void AnswersAfterReleaseGoStraightBackAndCallNobody()
    {
        _model.ResId = "body_a";
        // Callbacks are captured while outstanding, so they can be invoked again after the
        // release.
        PoolObjectCallback body = Loader.CallbackOf("body_a")!;
        Loader.Answer();
        _model.setPart(ModelPartSlot.Wing, "wing");
        PoolObjectCallback wing = Loader.CallbackOf("wing")!;
        _events.Clear();

        _model.release();
        Loader.AnswerLate("body_late", body);
        Loader.AnswerLate("wing", wing);

        Assert.Empty(_events);
        // body_a goes back through release itself; the two late arrivals are handed back on
        // receipt, with no event raised.
        Assert.Equal(["body_a", "body_late", "wing"], Loader.Returned.Select(o => o.name));
        Assert.Contains("UnLoadModel wing", Loader.Calls);
    }

    [Fact]
    public void APartThatArrivesWithoutABodyWaitsDetachedForTheNextOne()
    {
        _model.ResId = "body_a";
        Loader.Answer();
        _model.setPart(ModelPartSlot.Weapon, "sword");
        // body_a is already gone and body_b has not arrived, so the sword is answered while there
        // is nothing to hang it on.
        _model.ResId = "body_b";
        Loader.Answer("sword");
        SceneObject sword = _model.GetPart(ModelPartSlot.Weapon)!.partObject!;
        Assert.False(sword.activeSelf);
        Assert.Null(sword.transform.parent);

        Loader.Answer("body_b");

        Assert.True(sword.activeSelf);
        Assert.Same(Mount("weapon"), sword.transform.parent);
    }

    [Fact]
    public void TransformsAndTurningActOnTheBodyOnlyOnceItIsThere()
    {
        // Without a body these calls are dropped, not stored, so the body later arrives at zero.
        _model.setLocalPosition(new Vector3(1, 2, 3));
        _model.rotate(Vector3.up, 30f);
        _model.ResId = "body_a";
        Loader.Answer();
        Transform body = _model.modelTransform;
        Assert.Equal(Vector3.zero, body.localPosition);

        _model.setRotation(new Vector3(0f, 90f, 0f));
        _model.rotate(Vector3.up, 30f);

        // The turn is subtracted: 90 set, then 30 about the up axis, gives 60.
        Assert.Equal(60f, body.localEulerAngles.y, 3);
    }
}
