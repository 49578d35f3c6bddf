/*
 * Checks that shaders are found by name and that a Material stores named values, gives defaults
 * for unset ones and copies without sharing them. Properties can be reached by name, by the id
 * from Shader.PropertyToID or through shortcuts such as color, and the tests write by one route
 * and read by another.
 */
using Engine.Rendering;

namespace Engine.Tests.UI;

public class MaterialTests
{
    [Fact]
    public void TheBuiltInUiShadersAreFoundByName()
    {
        Assert.Equal("UI/Default", Shader.Find("UI/Default")!.name);
        Assert.Equal("UI/UI-Icon", Shader.Find("UI/UI-Icon")!.name);
        Assert.Null(Shader.Find("No/Such"));
        Assert.Null(Shader.Find(null));
        // Registering returns the very instance that a later Find gives, not an equal one.
        Assert.Same(Shader.Register("UI/Unlit/Detail2"), Shader.Find("UI/Unlit/Detail2"));
    }

    [Fact]
    public void NamedPropertiesKeepTheirValuesAndDefaults()
    {
        var m = new Material(Shader.Find("UI/Default")!);
        Assert.Equal(new Color(1f, 1f, 1f, 1f), m.color);
        // A colour that was never set reads as all zeros, unlike the main colour, which starts
        // white.
        Assert.Equal(default, m.GetColor("_Color1"));
        Assert.Equal(new Vector2(1f, 1f), m.mainTextureScale);
        Assert.False(m.HasProperty("_Speed"));

        m.SetFloat("_Speed", 2.5f);
        m.SetInt("_Cells", 4);
        m.SetColor("_Color2", new Color(0f, 1f, 0f, 1f));
        m.SetVector("lightDir", new Vector4(1f, 2f, 3f, 0f));
        m.SetTextureOffset(Shader.PropertyToID("_MainTex"), new Vector2(0.25f, 0.5f));
        Assert.Equal(2.5f, m.GetFloat("_Speed"));
        // Floats and ints share a name: 2.5 reads back as the int 2, and the int 4 below as 4.
        Assert.Equal(2, m.GetInt("_Speed"));
        Assert.Equal(4f, m.GetFloat("_Cells"));
        Assert.Equal(new Color(0f, 1f, 0f, 1f), m.GetColor(Shader.PropertyToID("_Color2")));
        Assert.Equal(new Vector4(1f, 2f, 3f, 0f), m.GetVector("lightDir"));
        Assert.Equal(new Vector2(0.25f, 0.5f), m.mainTextureOffset);
        Assert.True(m.HasProperty("_Speed"));
    }

    [Fact]
    public void ACopyHasItsOwnValues()
    {
        var m = new Material(Shader.Find("UI/UI-Icon")!);
        m.color = new Color(1f, 0f, 0f, 1f);
        var copy = new Material(m);
        copy.color = new Color(0f, 0f, 1f, 1f);
        // Writing to the copy must leave the source red, though both use one shader object.
        Assert.Equal(new Color(1f, 0f, 0f, 1f), m.color);
        Assert.Same(m.shader, copy.shader);
        Assert.Equal(Shader.PropertyToID("_Color"), Shader.PropertyToID("_Color"));
    }
}
