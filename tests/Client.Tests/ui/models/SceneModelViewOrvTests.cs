/*
 * Follows a scene model view from Create, through a body load, to the destruction of its object.
 * The loader holds requests until a test calls Answer, which leaves a gap for setting values while
 * no body exists. Values set in that gap have to be applied when the body arrives, before or along
 * with the callbacks. Create depends on a scene object named "Static", so most tests make one
 * first.
 */
using Engine;
using Engine.UI;
using OrvUI;

namespace Client.Tests.UI.Models;

[Collection("Engine")]
public sealed class SceneModelViewOrvTests : IDisposable
{
    private readonly ModelScope _scope = new();

    public void Dispose() => _scope.Dispose();

    private ModelLoader Loader => _scope.Loader;

    /// <summary>
    /// Besides returning null, Create must not leave a stray "hero" object in the scene.
    /// </summary>
    [Fact]
    public void WithoutAStaticObjectNothingIsMade()
    {
        Assert.Null(SceneModelViewOrv.Create("hero"));
        Assert.Null(SceneObject.Find("hero"));
    }

    [Fact]
    public void CreateFindsOrMakesTheNamedObjectUnderStaticOnce()
    {
        var root = new SceneObject("Static");
        // Two levels below Static, so Create has to search the whole subtree and not just the
        // direct children.
        var existing = new SceneObject("deep", new SceneObject("group", root.transform).transform);

        SceneModelViewOrv made = SceneModelViewOrv.Create("hero")!;
        SceneModelViewOrv found = SceneModelViewOrv.Create("deep")!;

        // A second Create with the same name returns the existing view instead of adding another.
        Assert.Same(made, SceneModelViewOrv.Create("hero"));
        Assert.Same(root.transform, made.transform.parent);
        Assert.Equal(new Vector3(64.87f, 30.04f, 1030.48f), made.transform.localPosition);
        Assert.Same(existing, found.sceneObject);
        Assert.Same(made.transform, made.Parent);
    }

    [Fact]
    public void PendingValuesAndMotionWaitForTheBodyThenTheCallbackGetsItsTransform()
    {
        new SceneObject("Static");
        SceneModelViewOrv view = SceneModelViewOrv.Create("hero")!;
        var got = new List<Transform>();
        view.MCall = got.Add;
        Assert.Equal("", view.ResId);

        // No body exists yet, so the position and the motion are held until one does.
        view.localPosition = new Vector3(0f, 1f, 0f);
        view.playMotion("Walk");
        view.ResId = "body_a";
        Assert.Equal("body_a", view.ResId);
        // The log line marks the held motion being played, so it must not appear while the body is
        // still outstanding.
        Assert.DoesNotContain(_scope.Logs, l => l.Contains("_mNeedPlayMotion", StringComparison.Ordinal));
        Loader.Answer();

        Transform body = view.MModel!.modelTransform;
        Assert.Same(view.transform, body.parent);
        Assert.Equal(new Vector3(0f, 1f, 0f), body.localPosition);
        Assert.Equal([body], got);
        Assert.Single(_scope.Logs, l => l.StartsWith("Log ", StringComparison.Ordinal) && l.Contains("    now  _mNeedPlayMotion   PlayMotion     Walk", StringComparison.Ordinal));

        // With the body present the motion plays directly, and the count of held-motion log lines
        // stays at one.
        view.playMotion("Walk");
        view.GetComponent<DragEventListener>()!.OnDrag(new PointerEventData(null) { delta = new Vector2(10f, 0f) });
        Assert.Single(_scope.Logs, l => l.Contains("_mNeedPlayMotion", StringComparison.Ordinal));
        // Dragging 10 to the right turns the body by -10 degrees. Euler angles may read that as
        // 350, which DeltaAngle brings back to -10.
        Assert.Equal(-10f, Mathf.DeltaAngle(0f, body.localEulerAngles.y), 3);
    }

    /// <summary>
    /// Zero is a real value here and must not be taken for "nothing set". Position is in world
    /// space, so the body ends at the origin although its parent stands elsewhere.
    /// </summary>
    [Fact]
    public void TheOriginAndAZeroScaleGivenBeforeTheBodyArrivesAreApplied()
    {
        new SceneObject("Static");
        SceneModelViewOrv view = SceneModelViewOrv.Create("hero")!;
        view.Position = Vector3.zero;
        view.localScale = Vector3.zero;
        view.setRotate(Vector3.zero);
        view.ResId = "body_a";
        Loader.Answer();

        Transform body = view.MModel!.modelTransform;
        Assert.Equal(Vector3.zero, body.position);
        Assert.Equal(Vector3.zero, body.localScale);
    }

    [Fact]
    public void AFailedLoadAppliesNothingAndDestroyingTheObjectReturnsTheBody()
    {
        new SceneObject("Static");
        SceneModelViewOrv view = SceneModelViewOrv.Create("hero")!;
        var got = new List<Transform>();
        view.MCall = got.Add;
        var done = new List<string>();
        view.SetResIDFromLua("body_a", () => done.Add("done"));
        // A failed answer runs neither the view's callback nor the one passed with the id.
        Loader.Answer(fail: true);
        Assert.Empty(got);
        Assert.Empty(done);
        Assert.False(view.MModel!.isLoaded);

        view.SetResIDFromLua("body_b", () => done.Add("done"));
        Loader.Answer();
        // One entry, not two: the callback given for the failed body_a is dropped when body_b is
        // requested.
        Assert.Equal(["done"], done);

        // Destruction takes effect within a frame, and the body must then go back through the
        // loader rather than die with its parent.
        EngineObject.Destroy(view.sceneObject);
        _scope.App.Frames(1, 0.02);
        Assert.Contains("ReleaseModel body_b", Loader.Calls);
    }
}
