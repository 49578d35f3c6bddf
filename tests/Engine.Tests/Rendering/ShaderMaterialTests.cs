/*
 * Checks the shader registry, materials made from it, and the fog formula. Most tests go from
 * Shader.Find to a Material and read back the queue, the pass count or the logged errors, which
 * the base class collects in Errors. The fog test instead sets the static RenderSettings and asks
 * for the amount at one distance. Two theories take their rows from the tables Shipped and Fog.
 */
using Engine.Rendering;

namespace Engine.Tests.Rendering;

[Collection("Engine")]
public sealed class ShaderMaterialTests : EngineTestBase
{
    public static TheoryData<string, int, int> Shipped => new()
    {
        // name, render queue, pass count
        { "Diffuse", 2000, 1 },
        { "Unlit/Texture", 2000, 1 },
        { "Unlit/Transparent", 3000, 1 },
        { "zt/Character/ShadowMode", 3000, 1 },
        { "Shadow/Shadow_0", 3000, 1 },
        { "Shadow/ShadowMat", 3000, 1 },
        { "zt/camera/simplefade", 3000, 1 },
        { "Hidden/ImageEffects/Gray", 3000, 1 },
        { "Hidden/ImageEffects/RadialBlur", 3000, 1 },
        { "Hidden/ImageEffects/Waves", 3000, 1 },
        { "Hidden/ImageEffects/Waves2", 3000, 1 },
        { "Hidden/ImageEffects/Simpleblur", 3000, 1 },
        { "Hidden/ImageEffects/BlurFinal", 3000, 1 },
        { "Hidden/ImageEffects/FastBloom", 3000, 3 },
        { "UI/Default", 3000, 1 },
    };

    [Theory]
    [MemberData(nameof(Shipped))]
    public void ShippedShadersAreFoundSupportedAndGiveTheirQueueToMaterials(string name, int queue, int passes)
    {
        Shader shader = Shader.Find(name)!;
        Assert.True(shader.isSupported);
        Assert.Equal(passes, shader.passCount);
        var material = new Material(shader);
        Assert.Equal(queue, material.renderQueue);
        Assert.Equal(passes, material.passCount);
        material.renderQueue = 2450;
        Assert.Equal(2450, material.renderQueue);
        // A queue set by hand travels with a copied material, so the copy reports 2450 and not the
        // shader's own queue.
        Assert.Equal(2450, new Material(material).renderQueue);
        // -1 removes the override, and the material reports its shader's queue again.
        material.renderQueue = -1;
        Assert.Equal(queue, material.renderQueue);
    }

    [Fact]
    public void AnUnknownShaderGivesADefaultMaterialAndALogLine()
    {
        Assert.Null(Shader.Find("zt/NoSuch"));
        var material = new Material(Shader.Find("zt/NoSuch"));
        Assert.Equal("Diffuse", material.shader.name);
        // Two failed lookups and one material made from null leave a single error in total, so a
        // lookup and its fallback must not both log each time.
        Assert.Single(Errors);

        // A name registered by other code (a bundle's material) is found but not supported.
        Shader registered = Shader.Register("zt/FromABundle");
        Assert.False(registered.isSupported);

        material.shader = null!;
        Assert.Equal("Diffuse", material.shader.name);
        // Assigning null falls back to Diffuse as the constructor does and adds the second error.
        Assert.Equal(2, Errors.Count());
    }

    [Fact]
    public void APassIsSelectedOnlyWhenTheShaderHasIt()
    {
        var bloom = new Material(Shader.Find("Hidden/ImageEffects/FastBloom")!);
        // FastBloom has three passes, so 2 is the last valid index. The refused 3 and -1 return
        // false and log one error each instead of throwing.
        Assert.True(bloom.SetPass(2));
        Assert.False(bloom.SetPass(3));
        Assert.False(bloom.SetPass(-1));
        Assert.Equal(2, Errors.Count());
        bloom.hideFlags = HideFlags.DontSave;
        Assert.Equal(HideFlags.DontSave, new Material(bloom).hideFlags);
    }

    /// <summary>
    /// Linear fog is (distance - start) / (end - start) held to 0..1: 20 between 10 and 30 gives
    /// 0.5, while 5 and 90 fall outside and give 0 and 1. Exponential uses 1 - exp(-density *
    /// distance). The squared mode squares the product first, so 0.1 * 5 gives exp(-0.25); at a
    /// product of 1 both modes agree, which is why a second distance is needed.
    /// </summary>
    public static TheoryData<FogMode, float, float, float, float, float> Fog => new()
    {
        // mode, density, start, end, distance, amount
        { FogMode.Linear, 0f, 10f, 30f, 5f, 0f },
        { FogMode.Linear, 0f, 10f, 30f, 20f, 0.5f },
        { FogMode.Linear, 0f, 10f, 30f, 90f, 1f },
        { FogMode.Exponential, 0.1f, 0f, 0f, 10f, 1f - MathF.Exp(-1f) },
        { FogMode.ExponentialSquared, 0.1f, 0f, 0f, 10f, 1f - MathF.Exp(-1f) },
        { FogMode.ExponentialSquared, 0.1f, 0f, 0f, 5f, 1f - MathF.Exp(-0.25f) },
    };

    [Theory]
    [MemberData(nameof(Fog))]
    public void FogThickensWithDistanceByItsMode(FogMode mode, float density, float start, float end, float distance, float amount)
    {
        RenderSettings.fog = true;
        RenderSettings.fogMode = mode;
        RenderSettings.fogDensity = density;
        RenderSettings.fogStartDistance = start;
        RenderSettings.fogEndDistance = end;
        Assert.Equal(amount, RenderSettings.FogAmount(distance), 4);
        // With fog switched off the amount is exactly 0, whatever mode and distances are still
        // set.
        RenderSettings.fog = false;
        Assert.Equal(0f, RenderSettings.FogAmount(distance));
    }
}
