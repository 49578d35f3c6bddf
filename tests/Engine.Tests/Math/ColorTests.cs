/*
 * Checks Color's conversions to and from Color32, HSV and Vector4, along with its arithmetic,
 * interpolation and text form. Byte conversions and most constants are compared exactly, while HSV
 * values and grayscale go through Approx because they carry float rounding.
 */
namespace Engine.Tests.Math;

public class ColorTests
{
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, 255)]
    [InlineData(0.5f, 128)]
    [InlineData(0.2f, 51)]
    [InlineData(0.998f, 254)]
    [InlineData(0.999f, 255)]
    [InlineData(-0.5f, 0)]
    [InlineData(1.7f, 255)]
    [InlineData(0.0019f, 0)]
    [InlineData(0.0021f, 1)]
    public void ColorToColor32RoundsAndClamps(float channel, byte expected)
    {
        // The channel is clamped to 0..1, scaled by 255 and rounded to the nearest: 0.998 gives
        // 254.49 and so 254, 0.999 gives 254.745 and so 255.
        Color32 c = new Color(channel, channel, channel, channel);
        Assert.Equal(new Color32(expected, expected, expected, expected), c);
    }

    [Fact]
    public void Color32ToColorAndBackIsLossless()
    {
        for (int i = 0; i < 256; i++)
        {
            // Red and green between them run through all byte values in opposite directions, so a
            // swapped channel would show up.
            var c32 = new Color32((byte)i, (byte)(255 - i), (byte)(i / 2), 255);
            Color c = c32;
            Assert.Equal(c32, (Color32)c);
        }
    }

    [Theory]
    [InlineData(1f, 0f, 0f, 0f, 1f, 1f)]
    [InlineData(0f, 1f, 0f, 1f / 3f, 1f, 1f)]
    [InlineData(0f, 0f, 1f, 2f / 3f, 1f, 1f)]
    [InlineData(1f, 0f, 1f, 5f / 6f, 1f, 1f)]
    [InlineData(0.5f, 0.5f, 0.5f, 0f, 0f, 0.5f)]
    [InlineData(0.2f, 0.4f, 0.1f, 0.27778f, 0.75f, 0.4f)]
    public void HsvRoundTrip(float r, float g, float b, float h, float s, float v)
    {
        // Hue is a fraction of a full turn. For (0.2, 0.4, 0.1) the maximum is 0.4 and the spread
        // 0.3, so saturation is 0.3 / 0.4 = 0.75 and hue is (2 - 0.1 / 0.3) / 6 = 0.27778. Grey
        // has no spread and gives hue 0.
        Color.RGBToHSV(new Color(r, g, b), out float gh, out float gs, out float gv);
        Approx.Equal(h, gh);
        Approx.Equal(s, gs);
        Approx.Equal(v, gv);
        Color back = Color.HSVToRGB(gh, gs, gv);
        Approx.Equal(r, back.r);
        Approx.Equal(g, back.g);
        Approx.Equal(b, back.b);
        Assert.Equal(1f, back.a);
    }

    [Fact]
    public void ColorArithmeticLerpAndVectorConversion()
    {
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), Color.Lerp(Color.black, Color.white, 0.5f));
        // The factor is clamped to 1, so 4 gives the end colour and does not go beyond it.
        Assert.Equal(Color.white, Color.Lerp(Color.black, Color.white, 4f));
        // Scaling by a number also scales alpha.
        Assert.Equal(new Color(0.5f, 0f, 0f, 0.5f), Color.red * 0.5f);
        Assert.Equal(Color.yellow * Color.red, new Color(1f, 0f, 0f, 1f));
        Vector4 v = Color.cyan;
        Assert.Equal(new Vector4(0, 1, 1, 1), v);
        Color back = v;
        Assert.Equal(Color.cyan, back);
        Approx.Equal(0.587f, Color.green.grayscale);
        Assert.Equal(Color.gray, Color.grey);
        Assert.Equal(0f, Color.clear.a);
        Assert.Equal("RGBA(1.000, 0.000, 0.000, 1.000)", Color.red.ToString());
    }
}
