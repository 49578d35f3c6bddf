using Client.Resources;
using Engine;
using Engine.Assets;
using Engine.Rendering;
using Engine.UI;
using OrvUI;
using Skeleton;

namespace Desktop.Tests;

/// <summary>Draws the shipped sample skeleton in the UI of a real window part-way through an animation.</summary>
[Collection("Window")]
public sealed class SkeletonWindowTests : IDisposable
{
    static readonly Color32 Background = new(20, 20, 40, 255);
    static readonly Color32 Skin = new(250, 205, 160, 255);
    static readonly Color32 Sleeve = new(230, 120, 30, 255);

    public SkeletonWindowTests() => EngineRuntime.ResetForTests();

    public void Dispose()
    {
        UIPluginFactory.ResetForTests();
        AssetBundle.UnloadAllAssetBundles(false);
        EngineRuntime.ResetForTests();
    }

    static bool Near(Color32 a, Color32 b, int tolerance = 24) =>
        Math.Abs(a.r - b.r) <= tolerance && Math.Abs(a.g - b.g) <= tolerance && Math.Abs(a.b - b.b) <= tolerance;

    [Fact]
    public void TheSampleFigureWavesInTheUI()
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "The window test needs a display: run it through ./test.sh, which starts xvfb-run when there is none");
        using var window = new RaylibWindowBackend(800, 600, "Skeleton window test") { ClearColor = Background };
        EngineLoop.Host = window;
        var clock = new ManualClock();
        EngineLoop.Clock = clock;
        UIPluginFactory.SetCreator(UIPluginCreator.Instance);

        string file = Path.Combine(AppContext.BaseDirectory, "StreamingAssets", AssetNameCodec.EncodePath("skeleton/figure"));
        AssetBundle bundle = AssetBundle.LoadFromFile(file) ?? throw new InvalidOperationException("the sample bundle is missing: " + file);
        SkeletonData data = SkeletonAsset.Load(bundle, "figure") ?? throw new InvalidOperationException("the sample does not load");

        // The figure stands with its feet at (400, 150), drawn two and a half times its size.
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var obj = new SceneObject("Figure", canvas.transform);
        var rt = obj.AddComponent<RectTransform>();
        rt.anchorMin = rt.anchorMax = Vector2.zero;
        rt.pivot = Vector2.zero;
        rt.anchoredPosition = new Vector2(400, 150);
        rt.sizeDelta = new Vector2(10, 10);
        var graphic = obj.AddComponent<SkeletonGraphic>();
        graphic.scale = 2.5f;
        graphic.Initialize(data);

        OrvAnimationSpine spine = OrvAnimationSpine.Create(obj);
        var heard = new List<string>();
        spine.AddStartHand(n => heard.Add("start " + n));
        spine.SetAnimation(0, "idle", true);
        spine.AddAnimation(0, "wave", false, 0f);
        // 1.65 s: the idle pass (1.2 s) and 0.45 s of the wave, the arm raised and the face smiling.
        for (int i = 0; i < 50; i++)
        {
            clock.Advance(1.0 / 30);
            EngineLoop.Step();
        }
        Assert.Equal(["start idle", "start wave"], heard);
        Assert.Equal("head_happy", graphic.Skeleton!.FindSlot("head")!.Attachment!.Name);

        string shot = Path.Combine(AppContext.BaseDirectory, "screenshots", "skeleton.png");
        Directory.CreateDirectory(Path.GetDirectoryName(shot)!);
        Assert.True(window.SaveScreenshot(shot));
        Texture2D frame = Texture2D.FromImageBytes(File.ReadAllBytes(shot))!;

        // The torso (blue, tinted towards red by the wave) above the hip; the face above it; the right arm's sleeve
        // up and to the right of the shoulder; nothing far from the figure.
        Color32 torso = frame.GetPixel32(420, 350);
        Assert.True(torso.b > torso.r + 60, "torso " + torso);
        Assert.True(Near(frame.GetPixel32(400, 445), Skin), "face " + frame.GetPixel32(400, 445));
        Assert.True(Near(frame.GetPixel32(468, 414), Sleeve), "raised sleeve " + frame.GetPixel32(468, 414));
        Assert.True(Near(frame.GetPixel32(100, 500), Background));
        Assert.True(Near(frame.GetPixel32(470, 330), Background), "the arm no longer hangs " + frame.GetPixel32(470, 330));
    }
}
