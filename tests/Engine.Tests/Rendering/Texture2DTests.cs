/*
 * Checks that textures keep their rows bottom first while image files store them top first.
 * TopDown describes a small picture in file order, FixturePng encodes it, and the tests compare
 * pixels after decoding, encoding and direct writes. Every place that moves between the two orders
 * has to flip the row, so the expected values index TopDown by row and the texture by y. Bytes
 * that cannot be decoded must leave an existing texture unchanged.
 */
using Engine.Rendering;
using StbImageSharp;

namespace Engine.Tests.Rendering;

// These log errors through the engine log, so they share the engine's collection.
[Collection("Engine")]
public class Texture2DTests
{
    // A 3x2 picture whose top row is red, green, blue and whose bottom row is white, black, half-transparent grey.
    static readonly (byte r, byte g, byte b, byte a)[,] TopDown =
    {
        { (255, 0, 0, 255), (0, 255, 0, 255), (0, 0, 255, 255) },
        { (255, 255, 255, 255), (0, 0, 0, 255), (128, 128, 128, 64) },
    };

    /// <summary>
    /// The array is indexed by row and then column, and row 0 is the top of the picture.
    /// </summary>
    static byte[] FixturePng() => PngFixture.Rgba(3, 2, (x, row) => TopDown[row, x]);

    [Fact]
    public void PngDecodesWithTheBottomRowAtYZero()
    {
        var texture = Texture2D.FromImageBytes(FixturePng());

        Assert.NotNull(texture);
        Assert.Equal(3, texture.width);
        Assert.Equal(2, texture.height);
        for (int x = 0; x < 3; x++)
        {
            AssertPixel(TopDown[0, x], texture.GetPixel32(x, 1));
            AssertPixel(TopDown[1, x], texture.GetPixel32(x, 0));
        }
        // The flat array runs along x and then up y, so index 5 is y 1, x 2: the blue at the top
        // right.
        Assert.Equal(new Color32(0, 0, 255, 255), texture.GetPixels32()[5]);
    }

    [Fact]
    public void PngEncodeStoresTheTopRowFirstAndRoundTrips()
    {
        var texture = Texture2D.FromImageBytes(FixturePng())!;

        byte[] png = texture.EncodeToPNG();

        // A separate decoder reads the file, because a round trip through Texture2D alone would
        // also pass if both directions forgot the flip.
        var decoded = ImageResult.FromMemory(png, ColorComponents.RedGreenBlueAlpha);
        Assert.Equal((3, 2), (decoded.Width, decoded.Height));
        for (int row = 0; row < 2; row++)
            for (int x = 0; x < 3; x++)
            {
                // Four bytes per pixel, top row first: row 1, x 2 starts at byte 20.
                int i = (row * 3 + x) * 4;
                AssertPixel(TopDown[row, x], new Color32(decoded.Data[i], decoded.Data[i + 1], decoded.Data[i + 2], decoded.Data[i + 3]));
            }
        var again = Texture2D.FromImageBytes(png)!;
        // PNG loses nothing, so the bytes must match exactly, unlike in the JPEG test.
        Assert.Equal(texture.rawData.ToArray(), again.rawData.ToArray());
    }

    [Fact]
    public void JpegRoundTripKeepsColoursCloseAndOrientation()
    {
        // Two flat halves (top red, bottom blue) survive JPEG's loss well enough to compare.
        var texture = new Texture2D(16, 16);
        for (int y = 0; y < 16; y++)
            for (int x = 0; x < 16; x++)
                texture.SetPixel(x, y, y >= 8 ? new Color(1, 0, 0, 1) : new Color(0, 0, 1, 1));

        byte[] jpeg = texture.EncodeToJPG(90);

        // These two bytes are the marker that begins a JPEG file.
        Assert.Equal([0xFF, 0xD8], jpeg[..2]);
        var decoded = Texture2D.FromImageBytes(jpeg)!;
        Assert.Equal((16, 16), (decoded.width, decoded.height));
        // Both samples lie well inside their half, away from the edge at y 8 where compression
        // mixes the two colours.
        AssertClose(new Color32(255, 0, 0, 255), decoded.GetPixel32(4, 12));
        AssertClose(new Color32(0, 0, 255, 255), decoded.GetPixel32(4, 3));
    }

    [Theory]
    [InlineData("empty")]
    [InlineData("garbage")]
    [InlineData("truncated")]
    public void UndecodableBytesAreRefusedAndLeaveTheTextureAsItWas(string kind)
    {
        byte[] png = FixturePng();
        byte[] data = kind switch
        {
            "empty" => [],
            "garbage" => "not an image at all"u8.ToArray(),
            _ => png[..(png.Length / 2)],
        };
        var texture = new Texture2D(2, 2);
        texture.SetPixel(1, 1, new Color(0, 1, 0, 1));
        texture.Apply();
        // Taken after Apply, so a change seen below could come only from the failed load.
        int version = texture.Version;

        Assert.False(texture.LoadImage(data));

        Assert.Equal((2, 2), (texture.width, texture.height));
        Assert.Equal(new Color32(0, 255, 0, 255), texture.GetPixel32(1, 1));
        Assert.Equal(version, texture.Version);
        Assert.Null(Texture2D.FromImageBytes(data));
    }

    [Fact]
    public void PixelsReadAndWriteBottomRowFirst()
    {
        var texture = new Texture2D(2, 2);
        // Values 1 and 2 fill the bottom row, 3 and 4 the top one.
        texture.SetPixels32([new(1, 0, 0, 255), new(2, 0, 0, 255), new(3, 0, 0, 255), new(4, 0, 0, 255)]);

        Assert.Equal(3, texture.GetPixel32(0, 1).r);
        Assert.Equal(2, texture.GetPixel32(1, 0).r);
        // Reads outside clamp to the edge; writes outside are ignored.
        Assert.Equal(4, texture.GetPixel32(5, 9).r);
        texture.SetPixel(-1, 0, new Color(1, 1, 1, 1));
        Assert.Equal(new byte[] { 1, 0, 0, 255, 2, 0, 0, 255, 3, 0, 0, 255, 4, 0, 0, 255 }, texture.rawData.ToArray());
        // Three colours cannot fill four pixels, so the call throws instead of writing some of
        // them.
        Assert.Throws<ArgumentException>(() => texture.SetPixels(new Color[3]));
    }

    static void AssertPixel((byte r, byte g, byte b, byte a) expected, Color32 actual) =>
        Assert.Equal(expected, (actual.r, actual.g, actual.b, actual.a));

    /// <summary>
    /// Each colour channel may differ by 12, with the range held to 0..255; alpha is not compared.
    /// </summary>
    static void AssertClose(Color32 expected, Color32 actual)
    {
        Assert.InRange(actual.r, System.Math.Max(0, expected.r - 12), System.Math.Min(255, expected.r + 12));
        Assert.InRange(actual.g, System.Math.Max(0, expected.g - 12), System.Math.Min(255, expected.g + 12));
        Assert.InRange(actual.b, System.Math.Max(0, expected.b - 12), System.Math.Min(255, expected.b + 12));
    }
}
