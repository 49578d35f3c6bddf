using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>A reset engine with an 800x600 screen and helpers that build UI trees.</summary>
public abstract class UITestBase : EngineTestBase
{
    protected UITestBase()
    {
        Screen.ReportSize(800, 600);
    }

    public override void Dispose()
    {
        Screen.ReportSize(1280, 720);
        base.Dispose();
    }

    /// <summary>An overlay canvas covering the 800x600 screen, laid out at once.</summary>
    protected Canvas MakeCanvas(string name = "Canvas")
    {
        var obj = new SceneObject(name);
        var canvas = obj.AddComponent<Canvas>();
        Canvas.ForceUpdateCanvases();
        return canvas;
    }

    /// <summary>A child object with a rect transform.</summary>
    protected static RectTransform Child(Transform parent, string name = "Child")
    {
        var obj = new SceneObject(name, parent);
        return obj.AddComponent<RectTransform>();
    }

    /// <summary>A child object with a component (and the rect transform it brings).</summary>
    protected static T Child<T>(Transform parent, string name = "Child") where T : Component
    {
        var obj = new SceneObject(name, parent);
        obj.AddComponent<RectTransform>();
        return obj.AddComponent<T>();
    }

    /// <summary>An image with its bottom-left corner at a point of its parent's bottom-left corner.</summary>
    protected static Image Box(Transform parent, string name, Vector2 position, Vector2 size, Sprite? sprite = null)
    {
        Image image = Child<Image>(parent, name);
        image.rectTransform.anchorMin = image.rectTransform.anchorMax = Vector2.zero;
        image.rectTransform.pivot = Vector2.zero;
        image.rectTransform.anchoredPosition = position;
        image.rectTransform.sizeDelta = size;
        image.sprite = sprite;
        return image;
    }

    protected static void AssertRect(Rect expected, Rect actual, float tolerance = 0.01f)
    {
        Assert.True(MathF.Abs(expected.x - actual.x) <= tolerance && MathF.Abs(expected.y - actual.y) <= tolerance
            && MathF.Abs(expected.width - actual.width) <= tolerance && MathF.Abs(expected.height - actual.height) <= tolerance,
            $"expected {expected} but was {actual}");
    }

    protected static void AssertVector(Vector2 expected, Vector2 actual, float tolerance = 0.01f) =>
        Assert.True(MathF.Abs(expected.x - actual.x) <= tolerance && MathF.Abs(expected.y - actual.y) <= tolerance,
            $"expected ({expected.x}, {expected.y}) but was ({actual.x}, {actual.y})");
}
