/*
 * Checks tweens on values outside the UI: material colours by property name, and getter/setter
 * pairs for vectors, a colour and a quaternion. A single 0.5 s frame puts the one-second linear
 * tweens at their midpoint, where the results are read.
 */
using Engine;
using Engine.Rendering;

namespace Tween.Tests;

[Collection("Engine")]
public class ValueTweenTests : TweenFixture
{
    [Fact]
    public void MaterialColourTweensByPropertyName()
    {
        var m = new Material(Shader.Register("Test/Dye"));
        m.SetColor("_Dyeing_R", new Color(1f, 1f, 1f, 1f));
        m.color = new Color(0f, 0f, 0f, 1f);
        m.DOColor(new Color(0f, 0f, 0f, 0f), "_Dyeing_R", 1f).SetEase(Ease.Linear);
        // "_Dyeing_G" is not set beforehand; the expected midpoint (0.5, 0, 0, 0.5) means it
        // starts from all zeros.
        m.DOColor(new Color(1f, 0f, 0f, 1f), "_Dyeing_G", 1f).SetEase(Ease.Linear);
        m.DOColor(new Color(1f, 1f, 1f, 1f), 1f).SetEase(Ease.Linear);
        Frames(1, 0.5f);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 0.5f), m.GetColor("_Dyeing_R"));
        Assert.Equal(new Color(0.5f, 0f, 0f, 0.5f), m.GetColor("_Dyeing_G"));
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), m.color);
        // The target is the material, not the property, so the three tweens run side by side and
        // one Kill takes them.
        Assert.Equal(3, Tweens.Kill(m));
    }

    [Fact]
    public void GetterSetterPairsOfEachKind()
    {
        Vector2 v2 = default;
        Vector3 v3 = default;
        Vector4 v4 = default;
        Color c = default;
        Quaternion q = Quaternion.identity;
        Tweens.To(() => v2, v => v2 = v, new Vector2(2f, 4f), 1f).SetEase(Ease.Linear);
        Tweens.To(() => v3, v => v3 = v, new Vector3(2f, 4f, 6f), 1f).SetEase(Ease.Linear);
        Tweens.To(() => v4, v => v4 = v, new Vector4(2f, 4f, 6f, 8f), 1f).SetEase(Ease.Linear);
        Tweens.To(() => c, v => c = v, new Color(1f, 1f, 1f, 1f), 1f).SetEase(Ease.Linear);
        // Halfway from identity to 90 degrees about y is 45 degrees.
        Tweens.To(() => q, v => q = v, Quaternion.Euler(0f, 90f, 0f), 1f).SetEase(Ease.Linear);
        Frames(1, 0.5f);
        Assert.Equal(new Vector2(1f, 2f), v2);
        Assert.Equal(new Vector3(1f, 2f, 3f), v3);
        Assert.Equal(new Vector4(1f, 2f, 3f, 4f), v4);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 0.5f), c);
        Assert.Equal(45f, q.eulerAngles.y, 1e-3f);
    }
}
