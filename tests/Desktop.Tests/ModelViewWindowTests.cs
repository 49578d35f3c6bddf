/*
 * Puts a model view on a UI panel in a real window, checks how its parts are attached, and turns
 * the model with a mouse drag. The constructor sets up the window, the loop and the UI library in
 * that order, and hands the library a small loader that answers each model request from the
 * shipped bundles before the call returns. Engine time moves only through Frames, which MoveTo
 * also uses so that each pointer move is seen. Shot and Figure turn the window into numbers, which
 * the test compares before and after the drag. Static engine and UI state is reset at both ends.
 */
using Client.Resources;
using Engine;
using Engine.Assets;
using Engine.Rendering;
using Engine.UI;
using OrvUI;
using Xunit.Abstractions;

namespace Desktop.Tests;

/// <summary>
/// A model view in a real window: the character from the shipped bundles "model/ui/..." with its wing and sword, drawn
/// by a pooled render-texture camera into the view's raw image over a UI panel, and turned by dragging the mouse
/// over it with xdotool. Screenshots before and after the turn are kept beside the test binaries.
/// </summary>
[Collection("Window")]
public sealed class ModelViewWindowTests : IDisposable
{
    const int Width = 800, Height = 600;
    /// <summary>
    /// The panel's colour, and also the reference Figure subtracts, so the two must stay the same.
    /// </summary>
    static readonly Color32 Backdrop = new(40, 44, 60, 255);
    readonly ITestOutputHelper _output;
    readonly string _title = "RylModelViewTest-" + Environment.ProcessId;
    readonly ManualClock _clock = new();
    readonly RaylibWindowBackend _window;
    readonly string _windowId;
    readonly BundleModelLoader _loader;

    public ModelViewWindowTests(ITestOutputHelper output)
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "The window test needs a display: run it through ./test.sh, which starts xvfb-run when there is none");
        _output = output;
        EngineRuntime.ResetForTests();
        UiRuntime.ResetForTests();
        _window = new RaylibWindowBackend(Width, Height, _title) { ClearColor = new Color32(20, 20, 28, 255) };
        EngineLoop.Host = _window;
        EngineLoop.Clock = _clock;
        Frames(3);
        // The search waits until a window with this title exists, and the first id found is kept
        // for later pointer moves.
        _windowId = XDo.Run("search", "--sync", "--name", _title).Trim().Split('\n')[0];
        _loader = new BundleModelLoader();
        UISupport.initilize(null, null, null, _loader);
        UIPluginFactory.SetCreator(UIPluginCreator.Instance);
    }

    /// <summary>
    /// The loop lets go of the window before it is disposed, and the bundles are unloaded before
    /// the UI and engine state they were used with is reset.
    /// </summary>
    public void Dispose()
    {
        EngineLoop.Host = null;
        _window.Dispose();
        _loader.Dispose();
        UiRuntime.ResetForTests();
        EngineRuntime.ResetForTests();
    }

    /// <summary>
    /// The host's model loading as far as the view needs it: the shipped bundle "model/ui/&lt;id&gt;", whose main asset is
    /// the model's template, read once; a fresh copy per request, answered at once; returned copies are destroyed.
    /// (The client's own loader goes through the pool service, which its own tests cover.)
    /// </summary>
    sealed class BundleModelLoader : IUIResLoader, IDisposable
    {
        readonly Dictionary<string, AssetBundle> _bundles = [];

        /// <summary>
        /// A bundle is opened once per path and kept; each request gets its own copy of the
        /// template. A missing bundle file throws, which fails the test with the path, while a
        /// bundle whose first asset is not a Prefab is reported through the callback as a failed
        /// load.
        /// </summary>
        public void LoadModel(string modelPath, PoolObjectCallback onComplete, int utype)
        {
            if (!_bundles.TryGetValue(modelPath, out AssetBundle? bundle))
            {
                string file = Path.Combine(AppContext.BaseDirectory, "StreamingAssets", AssetNameCodec.EncodePath("model/ui/" + modelPath));
                bundle = AssetBundle.LoadFromFile(file) ?? throw new InvalidOperationException("the bundle of " + modelPath + " was not built: " + file);
                _bundles[modelPath] = bundle;
            }
            if (bundle.LoadAllAssets() is not [Prefab template, ..])
            {
                onComplete(modelPath, false, null);
                return;
            }
            SceneObject obj = EngineObject.Instantiate(template);
            obj.name = modelPath;
            onComplete(modelPath, true, obj);
        }

        /// <summary>
        /// Nothing is ever pending here, because LoadModel has called back by the time it returns.
        /// </summary>
        public void UnLoadModel(string modelPath, PoolObjectCallback onComplete)
        {
        }

        /// <summary>
        /// Destroys the copy only; the bundle stays open for further requests until Dispose.
        /// </summary>
        public void ReleaseModel(SceneObject go) => EngineObject.Destroy(go);

        public string? LoadFile(string file) => null;

        /// <summary>
        /// Sprite requests are answered at once with null, so a caller is not left waiting for a
        /// picture this test does not need.
        /// </summary>
        public void LoadSprite(string spriteName, string altasSrouce, SpriteCallback onComplete) => onComplete(spriteName, null);

        public void LoadSpriteByWWW(string url, SpriteCallback onComplete) => onComplete(url, null);

        public void AddSpriteUse(string name)
        {
        }

        public void ReleaseSprite(Sprite? sp)
        {
        }

        public void ReleaseSprite(string spriteName)
        {
        }

        public void RemoveCacheSprite(string spriteName, string altasSrouce)
        {
        }

        public void Dispose()
        {
            foreach (AssetBundle bundle in _bundles.Values)
                bundle.Unload(true);
        }
    }

    /// <summary>
    /// The clock moves before the step, so each step covers 1/60 s of engine time whatever the real
    /// time spent in xdotool.
    /// </summary>
    void Frames(int count)
    {
        for (int i = 0; i < count; i++)
        {
            _clock.Advance(1.0 / 60);
            EngineLoop.Step();
        }
    }

    /// <summary>
    /// Three frames follow each move so the engine takes in the new position before the next event;
    /// without them several moves could merge into one.
    /// </summary>
    void MoveTo(float x, float y)
    {
        XDo.MoveTo(_windowId, Height, x, y);
        Frames(3);
    }

    /// <summary>
    /// Positions count from the parent's lower left corner and add up through nesting: the view at
    /// 25 inside the panel at (150, 50) starts at (175, 75), the corner from which Figure samples.
    /// </summary>
    static RectTransform Rect(Transform parent, string name, float x, float y, float w, float h)
    {
        var rt = new SceneObject(name, parent).AddComponent<RectTransform>();
        rt.anchorMin = rt.anchorMax = rt.pivot = Vector2.zero;
        rt.anchoredPosition = new Vector2(x, y);
        rt.sizeDelta = new Vector2(w, h);
        return rt;
    }

    /// <summary>
    /// Saves the frame and reads it back from the file, so the checks look at the same picture that
    /// is kept.
    /// </summary>
    Texture2D Shot(string name)
    {
        string shot = Path.Combine(AppContext.BaseDirectory, "screenshots", name);
        Directory.CreateDirectory(Path.GetDirectoryName(shot)!);
        Assert.True(_window.SaveScreenshot(shot));
        _output.WriteLine("screenshot: " + shot);
        return Texture2D.FromImageBytes(File.ReadAllBytes(shot))!;
    }

    // Pixels of the view's square (175..625 across, 75..525 up) that are not the backdrop, and their mean brightness.
    static (int Count, float Brightness, Color32[] Pixels) Figure(Texture2D frame)
    {
        // Every third pixel each way gives 150 by 150, or 22,500 samples. One counts as figure
        // when its channel differences from the backdrop add up to more than 24.
        var pixels = new List<Color32>();
        for (int y = 75; y < 525; y += 3)
        {
            for (int x = 175; x < 625; x += 3)
            {
                Color32 c = frame.GetPixel32(x, y);
                if (Math.Abs(c.r - Backdrop.r) + Math.Abs(c.g - Backdrop.g) + Math.Abs(c.b - Backdrop.b) > 24)
                    pixels.Add(c);
            }
        }
        // Average throws on an empty list, so an empty view gives brightness 0 and fails the range
        // checks instead.
        float brightness = pixels.Count == 0 ? 0f : pixels.Average(c => (c.r + c.g + c.b) / 3f);
        return (pixels.Count, brightness, pixels.ToArray());
    }

    [Fact]
    public void TheCharacterWithItsWingAndSwordShowsInTheUIAndTurnsWhenDragged()
    {
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<GraphicRaycaster>();
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        RectTransform panel = Rect(canvas.transform, "panel", 150, 50, 500, 500);
        panel.sceneObject.AddComponent<Image>().color = Backdrop;
        RectTransform viewRect = Rect(panel, "model", 25, 25, 450, 450);
        viewRect.sceneObject.AddComponent<RawImage>().color = Color.white;

        OrvModelView view = OrvModelView.Create(viewRect.sceneObject);
        view.setRTQuality(true);
        view.setOrthographic(1.05f);
        view.playMotion("Idle");
        // The offset, the rotation, the motion and both parts are set before ResId names the
        // character, so they are already in place when the loader answers.
        view.localPosition = new Vector3(0f, -0.85f, 0f);
        view.setRotate(new Vector3(0f, 200f, 0f));
        view.setWing("hero_wing");
        view.setWeaponPart("hero_sword");
        view.ResId = "hero";
        Frames(4);

        UIModel model = view.Model!;
        Assert.True(model.isLoaded);
        // The parts must hang from the named nodes inside the character, not merely exist, or they
        // would not follow its animation.
        Assert.Equal("hest", model.GetPart(ModelPartSlot.Wing)!.partObject!.transform.parent!.name);
        Assert.Equal("weapon", model.GetPart(ModelPartSlot.Weapon)!.partObject!.transform.parent!.name);
        // The raw image must hold the very texture the camera draws into; an equal-looking copy
        // would not be updated.
        Assert.Same(view.RenderCamera!.RTexture, viewRect.GetComponent<RawImage>()!.texture);
        var before = Figure(Shot("model-view.png"));
        _output.WriteLine($"figure pixels {before.Count}, brightness {before.Brightness:F0}");
        // Between about 7 and 67 percent of the samples must be figure. An empty view falls below
        // that, and a missing panel goes above it, since the window's clear colour differs from
        // the backdrop by 76.
        Assert.InRange(before.Count, 1500, 15000);
        // The backdrop's own mean is 48, so the lower bound asks for a figure that is visibly lit.
        Assert.InRange(before.Brightness, 60f, 250f);

        // A drag to the right from the view's middle turns the character by minus the pixels moved.
        float start = model.modelTransform.localEulerAngles.y;
        // This is the window's centre, so the y is the same counted from the top or the bottom.
        MoveTo(400, 300);
        XDo.Run("mousedown", "1");
        Frames(3);
        for (int i = 1; i <= 6; i++)
            MoveTo(400 + i * 15, 300);
        XDo.Run("mouseup", "1");
        Frames(4);
        // Euler angles wrap at 360, so DeltaAngle gives the signed shortest turn: from 200 to 110
        // is -90.
        float turned = Mathf.DeltaAngle(start, model.modelTransform.localEulerAngles.y);
        _output.WriteLine($"turned {turned:F1} degrees");
        // Six moves of 15 pixels make 90, so a full response is -90. The range accepts up to 30
        // degrees less, for movement not turned into rotation.
        Assert.InRange(turned, -91f, -60f);

        var after = Figure(Shot("model-view-turned.png"));
        Assert.InRange(after.Count, 1500, 15000);
        // Seen from another side the outline covers a different number of samples; an equal count
        // would suggest the picture did not change.
        Assert.NotEqual(before.Count, after.Count);

        view.release();
        Frames(2);
        // Single also demands that the pool holds exactly one camera, so the view used one and
        // left it in the pool, with GUID -1 after the release.
        Assert.Equal(-1, RenderTextureCameraPool.Cameras.Single().GUID);
    }
}
