/*
 * Checks that ImageDecoder decodes PNG and JPEG data, refuses pictures over its byte or dimension
 * caps, and that a refusal reaches Texture2D callers as null plus a log message. The caps and the
 * log sink are static, so the engine is reset around each test.
 */
using System.Buffers.Binary;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

[Collection("Engine")]
public sealed class ImageDecoderTests : IDisposable
{
    public ImageDecoderTests() => EngineRuntime.ResetForTests();

    public void Dispose() => EngineRuntime.ResetForTests();

    static byte[] Png(int width, int height) => new Texture2D(width, height).EncodeToPNG();

    [Fact]
    public void PngAndJpegDecodeWithinTheCaps()
    {
        Assert.True(ImageDecoder.TryDecode(Png(5, 3), out int w, out int h, out var rgba, out string error), error);
        // 60 is 5 * 3 pixels at 4 bytes each.
        Assert.Equal((5, 3, 60), (w, h, rgba.Length));
        var jpeg = new Texture2D(4, 4).EncodeToJPG();
        Assert.True(ImageDecoder.TryDecode(jpeg, out w, out h, out _, out error), error);
        Assert.Equal((4, 4), (w, h));
    }

    [Fact]
    public void APictureClaimingHugeDimensionsIsRefusedBeforeDecoding()
    {
        var png = Png(2, 2);
        // In a PNG the width is at byte 16 and the height at byte 20, both big-endian. Only the
        // header lies here; the pixel data is still that of a 2x2 picture.
        BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(16), 10_000);
        BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(20), 10_000);
        Assert.False(ImageDecoder.TryDecode(png, out _, out _, out var rgba, out string error));
        Assert.Contains("10000x10000", error);
        Assert.Empty(rgba);
    }

    /// <summary>
    /// Both caps are inclusive: a file of exactly maxBytes with a side of exactly maxDimension
    /// decodes, and one less in either is refused.
    /// </summary>
    [Theory]
    [InlineData(0, 4, true)]
    [InlineData(-1, 4, false)]
    [InlineData(0, 3, false)]
    public void TheByteAndSizeCapsAreSettings(int bytesOverLength, int maxDimension, bool decodes)
    {
        var png = Png(4, 4);
        ImageDecoder.maxBytes = png.Length + bytesOverLength;
        ImageDecoder.maxDimension = maxDimension;
        Assert.Equal(decodes, ImageDecoder.TryDecode(png, out _, out _, out _, out _));
    }

    [Fact]
    public void ARefusedPictureIsAnErrorResultOfTheTexture()
    {
        ImageDecoder.maxDimension = 2;
        var logged = new List<string>();
        EngineLog.Sink = (message, _) => logged.Add(message);
        Assert.Null(Texture2D.FromImageBytes(Png(3, 3)));
        // The message must name both the picture's size and the cap.
        Assert.Contains(logged, m => m.Contains("3x3") && m.Contains("2x2"));
    }
}
