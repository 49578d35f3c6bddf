/*
 * Checks a model view that shows a loaded body through a borrowed render-texture camera on a
 * RawImage. ModelScope supplies a loader that holds requests until Answer is called, so tests can
 * look at the view before and after a body arrives. Values set early wait for the body, and parts
 * are requested after it. The later tests cover giving back body and camera, by moveModel, release
 * or destruction, and the parsing of material colours.
 */
using Engine;
using Engine.UI;
using OrvUI;

namespace Client.Tests.UI.Models;

[Collection("Engine")]
public sealed class OrvModelViewTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so the loader and plug-in creator are in
    /// place when the view is created.
    /// </summary>
    private readonly ModelScope _scope = new();
    private readonly SceneObject _obj;
    private readonly OrvModelView _view;

    public OrvModelViewTests()
    {
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        _obj = new SceneObject("ModelView", canvas.transform);
        var rect = _obj.AddComponent<RectTransform>();
        rect.sizeDelta = new Vector2(200, 300);
        // Opaque white is the colour the view has to restore after hiding the image through its
        // alpha.
        _obj.AddComponent<RawImage>().color = new Color(1f, 1f, 1f, 1f);
        _view = OrvModelView.Create(_obj);
    }

    public void Dispose() => _scope.Dispose();

    private ModelLoader Loader => _scope.Loader;

    /// <summary>
    /// Usable only while the view holds a model; after release Model is null and this throws.
    /// </summary>
    private Transform Body => _view.Model!.modelTransform;

    /// <summary>
    /// Calls the listener directly, without a raycast or a pointer position; the horizontal delta
    /// is the whole input.
    /// </summary>
    private static void Drag(SceneObject area, float dx) =>
        area.GetComponent<DragEventListener>()!.OnDrag(new PointerEventData(null) { delta = new Vector2(dx, 0f) });

    [Fact]
    public void TheViewStaysTransparentUntilTheBodyArrivesThenShowsTheCameraTextureWithPendingValuesApplied()
    {
        RawImage image = _obj.GetComponent<RawImage>()!;
        Assert.Equal(0f, image.color.a);
        Assert.False(image.raycastTarget);
        Assert.Equal("UI/Unlit/Detail2", image.material.shader.name);
        SceneObject drag = _obj.transform.Find("drag")!.sceneObject;
        Assert.Equal(new Vector2(200, 300), ((RectTransform)drag.transform).rect.size);
        Assert.NotNull(drag.GetComponent<CustomRaycast>());

        // Everything up to ResId is set with no body present and must be kept until one is
        // delivered.
        _view.Position = new Vector3(2100f, 2099f, 2112f);
        _view.localScale = Vector3.zero;
        _view.setRotate(new Vector3(0f, 45f, 0f));
        _view.playMotion("Walk");
        _view.setWing("wing");
        _view.ResId = "body_a";
        // The wing is not even requested yet, since the node it hangs on belongs to the body.
        Assert.Equal(0, Loader.Waiting("wing"));
        Loader.Answer("body_a");

        Assert.Equal(new Color(1f, 1f, 1f, 1f), image.color);
        Assert.Same(_view.RenderCamera!.RTexture, image.texture);
        Assert.Same(_view.RenderCamera.Root, Body.parent);
        Assert.Equal(new Vector3(2100f, 2099f, 2112f), Body.position);
        // a zero scale given before the body is a value like any other
        Assert.Equal(Vector3.zero, Body.localScale);
        Assert.Equal(45f, Body.localEulerAngles.y, 3);
        Assert.Equal(1, Loader.Waiting("wing"));
        Loader.Answer("wing");
        // The wing goes under "hest", the mount node that ModelLoader.Body places below "Spine".
        Assert.Equal("hest", _view.Model!.GetPart(ModelPartSlot.Wing)!.partObject!.transform.parent!.name);
    }

    /// <summary>
    /// One unit of drag turns the body one degree the other way, so 10 gives -10; with dragging
    /// disabled it stays at 0.
    /// </summary>
    [Theory]
    [InlineData(true, 10f, -10f)]
    [InlineData(true, -25f, 25f)]
    [InlineData(false, 10f, 0f)]
    public void DraggingOverTheDragAreaTurnsTheBodyAgainstThePointer(bool enabled, float dx, float turned)
    {
        _view.ResId = "body_a";
        Loader.Answer();
        _view.setDragEnable(enabled);

        Drag(_obj.transform.Find("drag")!.sceneObject, dx);

        // Euler angles may read back as 350 for a turn of -10, and DeltaAngle brings both to -10.
        Assert.Equal(turned, Mathf.DeltaAngle(0f, Body.localEulerAngles.y), 3);
    }

    [Fact]
    public void MoveModelGivesBackBodyAndCameraAndTheNextRequestBorrowsAgain()
    {
        _view.ResId = "body_a";
        Loader.Answer();
        RenderTextureCamera first = _view.RenderCamera!;

        _view.moveModel();

        Assert.Null(_view.RenderCamera);
        // A GUID of -1 marks a camera that has been given back to the pool.
        Assert.Equal(-1, first.GUID);
        Assert.Contains("ReleaseModel body_a", Loader.Calls);
        Assert.Null(_obj.GetComponent<RawImage>()!.texture);
        Assert.Null(_view.getCameraRoot);

        _view.ResId = "body_b";
        // Compared before the loader answers: the camera is borrowed with the request, not when
        // the body arrives.
        Assert.Same(first, _view.RenderCamera);
        Loader.Answer();
        Assert.Same(first.Root, Body.parent);
        Assert.Same(first.RTexture, _obj.GetComponent<RawImage>()!.texture);
    }

    [Fact]
    public void ReleaseGivesEverythingBackOnceAndStopsCallbacks()
    {
        _view.ResId = "body_a";
        Loader.Answer();
        RenderTextureCamera camera = _view.RenderCamera!;
        SceneObject drag = _obj.transform.Find("drag")!.sceneObject;
        // Asks for a second body while the first is shown. Its callback is saved now because
        // releasing the view may drop the request from the loader's list.
        _view.ResId = "body_b";
        var late = Loader.CallbackOf("body_b")!;

        _view.release();
        _view.release();
        // The frame lets component removals that wait for the end of a frame take place before the
        // null checks below.
        _scope.App.Frames(1, 0.02);
        // A body that arrives after the release must not be shown, but it still has to go back to
        // the loader. That is the second ReleaseModel entry expected below.
        late("body_b", true, ModelLoader.Body("body_b"));
        _view.ResId = "body_c";
        _view.setWing("wing");

        Assert.Equal(-1, camera.GUID);
        Assert.Null(_view.Model);
        Assert.Null(drag.GetComponent<DragEventListener>());
        Assert.Null(drag.GetComponent<CustomRaycast>());
        Assert.Equal(["ReleaseModel body_a", "ReleaseModel body_b"], Loader.Calls.Where(c => c.StartsWith("ReleaseModel", StringComparison.Ordinal)));
        Assert.DoesNotContain(Loader.Calls, c => c.Contains("body_c", StringComparison.Ordinal) || c.Contains("wing", StringComparison.Ordinal));
        Assert.Single(RenderTextureCameraPool.Cameras);
    }

    [Fact]
    public void DestroyingTheObjectGivesBackTheBorrowedCameraAndTheBody()
    {
        _view.ResId = "body_a";
        Loader.Answer();
        RenderTextureCamera camera = _view.RenderCamera!;

        // Destruction without a call to release must give back the same things; the frame after it
        // lets the destruction run.
        EngineObject.Destroy(_obj);
        _scope.App.Frames(1, 0.02);

        Assert.Equal(-1, camera.GUID);
        Assert.Contains("ReleaseModel body_a", Loader.Calls);
        // Borrowing again yields the same camera, which shows that it really is free for reuse.
        Assert.Same(camera, RenderTextureCameraPool.getCamera());
    }

    [Fact]
    public void QualityIsKeptForTheNextCameraAndAShownTextureFollowsAQualityChange()
    {
        _view.ResId = "body_a";
        Loader.Answer();
        RawImage image = _obj.GetComponent<RawImage>()!;

        _view.setRTQuality(true);
        Assert.Equal(1024, image.texture!.width);
        // The image has to point at the camera's current texture, or it would go on showing the
        // one from before the change.
        Assert.Same(_view.RenderCamera!.RTexture, image.texture);

        _view.moveModel();
        // Setting a part is enough to borrow a camera again, and that camera takes over the
        // quality chosen earlier.
        _view.setWeaponPart("sword");
        Assert.True(_view.RenderCamera!.HighQuality);
        // A size of 0 selects perspective, a positive one orthographic projection.
        _view.setOrthographic(0f);
        Assert.False(_view.RenderCamera.TargetCamera!.orthographic);
        _view.setOrthographic(2.5f);
        Assert.True(_view.RenderCamera.TargetCamera.orthographic);
    }

    [Fact]
    public void DragSizeKeepsANegativeDimension()
    {
        // A negative value leaves that side as it is: first the width stays at the view's 200,
        // then the height stays at the 80 set here.
        _view.setDragSize(-1f, 80f);
        Assert.Equal(new Vector2(200f, 80f), ((RectTransform)_obj.transform.Find("drag")!).rect.size);
        _view.setDragSize(120f, -5f);
        Assert.Equal(new Vector2(120f, 80f), ((RectTransform)_obj.transform.Find("drag")!).rect.size);
    }

    /// <summary>
    /// A colour needs four comma-separated numbers that each fit in a byte. The refused rows have
    /// three numbers, a 300 and an empty text; one bad colour is enough to refuse the call although
    /// the other is valid.
    /// </summary>
    [Theory]
    [InlineData("255,0,0,255", "0,0,255,128", true)]
    [InlineData("255,0,0", "0,0,255,128", false)]
    [InlineData("255,0,0,300", "0,0,255,128", false)]
    [InlineData("", "0,0,255,128", false)]
    public void ChangeMaterialPacksFourByteColoursAndRefusesOtherText(string color1, string color2, bool painted)
    {
        _view.ResId = "body_a";
        Loader.Answer();
        var renderer = Body.sceneObject.GetComponent<Engine.Rendering.MeshRenderer>()!;
        var original = renderer.sharedMaterials[0];

        _view.changeMaterial("Diffuse", color1, color2);

        // Painting puts a different material object on the renderer, so comparing references tells
        // whether it happened.
        Assert.Equal(painted, !ReferenceEquals(original, renderer.sharedMaterials[0]));
        if (painted)
        {
            // Comparing as Color32 works in whole bytes, which avoids rounding differences in the
            // float channels.
            Assert.Equal((Color32)new Color(1f, 0f, 0f, 1f), (Color32)renderer.sharedMaterials[0]!.GetColor("_Color1"));
            Assert.Equal(new Color32(0, 0, 255, 128), (Color32)renderer.sharedMaterials[0]!.GetColor("_Color2"));
        }
        else
        {
            // A refusal keeps the old material and leaves a log entry naming the method, rather
            // than throwing.
            Assert.Contains(_scope.Logs, l => l.Contains("changeMaterial", StringComparison.Ordinal));
        }
    }
}
