/*
 * Checks the byte layout and the failure rules of BinaryBuffer, then a few defaults of the scene
 * data classes. The buffer has one position shared by reading and writing, so each round trip
 * writes, rewinds and reads back in the same order. A refused read or write must leave that
 * position, and the bytes, as they were.
 */
using Client.World;
using Scene;

namespace Client.Tests.World;

[Collection("Engine")]
public sealed class SceneDataTests : IDisposable
{
    /// <summary>
    /// Engine state is static, so it is cleared before and after each test.
    /// </summary>
    public SceneDataTests() => Engine.EngineRuntime.ResetForTests();

    public void Dispose() => Engine.EngineRuntime.ResetForTests();

    [Fact]
    public void AnIntThenATextRoundTripThroughTheSharedPosition()
    {
        var buffer = new BinaryBuffer();
        buffer.Write(1);
        buffer.Write("ab");
        // The int takes four bytes, lowest first. The text follows as its length, 2, and then its
        // two bytes.
        Assert.Equal(new byte[] { 1, 0, 0, 0, 2, 0x61, 0x62 }, buffer.ToArray());

        buffer.Rewind();
        buffer.Read(out int n);
        buffer.Read(out string text);
        Assert.Equal((1, "ab"), (n, text));
        Assert.False(buffer.HasMore);
    }

    [Fact]
    public void EveryKindRoundTrips()
    {
        var buffer = new BinaryBuffer();
        buffer.Write(true);
        buffer.Write((byte)7);
        buffer.Write((ushort)65000);
        buffer.Write(long.MinValue);
        buffer.Write(1.5f);
        buffer.Write(-2.25);
        // Text outside ASCII takes more bytes than characters, so a length counted in characters
        // would cut it short.
        buffer.Write("নমস্তে");
        buffer.Write(new byte[] { 9, 8 });
        buffer.Rewind();

        buffer.Read(out bool b);
        buffer.Read(out byte by);
        buffer.Read(out ushort us);
        buffer.Read(out long l);
        buffer.Read(out float f);
        buffer.Read(out double d);
        buffer.Read(out string s);
        // Asking for 10 bytes when 2 are left gives those 2 and does not throw.
        buffer.Read(out byte[] rest, 10);
        Assert.Equal((true, (byte)7, (ushort)65000, long.MinValue, 1.5f, -2.25, "নমস্তে"), (b, by, us, l, f, d, s));
        Assert.Equal(new byte[] { 9, 8 }, rest);
    }

    /// <summary>
    /// The length is stored seven bits to a byte, with the high bit set while more bytes follow.
    /// Four 0xFF and a 0x07 therefore make 28 + 3 one bits, 2147483647.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 5, 0x61, 0x62 })] // a length past the end of the data
    [InlineData(new byte[] { 0xFF, 0xFF, 0xFF, 0xFF, 0x07, 0x61 })] // a length of two thousand million
    [InlineData(new byte[] { 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF })] // a prefix that never ends
    [InlineData(new byte[] { 0x80 })] // a prefix cut short
    public void ADamagedTextLengthIsRefusedAndThePositionStays(byte[] data)
    {
        var buffer = new BinaryBuffer(data);
        Assert.Throws<InvalidDataException>(() => buffer.Read(out string _));
        // The prefix was read before the failure, yet the position must be back at its start.
        Assert.Equal(0, buffer.Position);
    }

    [Fact]
    public void AWriteThatDoesNotFitAFixedBufferIsRefusedWhole()
    {
        byte[] bytes = new byte[4];
        var buffer = new BinaryBuffer(bytes);
        // This uses 2 of the 4 bytes. "abc" needs 1 + 3 and an int needs 4, so neither fits in the
        // 2 left, and not even the length prefix may be written.
        buffer.Write((ushort)0x0101);
        Assert.Throws<InvalidOperationException>(() => buffer.Write("abc"));
        Assert.Throws<InvalidOperationException>(() => buffer.Write(5));
        Assert.Equal(new byte[] { 1, 1, 0, 0 }, bytes);
        Assert.Equal(2, buffer.Position);
        Assert.Throws<EndOfStreamException>(() => buffer.Read(out long _));
    }

    [Fact]
    public void TheSceneModelIsOneAndADestroyedObjectReadsAsMissing()
    {
        Assert.Same(SceneDataModel.Instance, SceneDataModel.Instance);
        Assert.Null(new LightMapInfo().GetFarTex());
        var data = new SceneObjData();
        var obj = new Engine.SceneObject("placed");
        data.SetObj(obj);
        Assert.Same(obj, data.GetObj());
        // The holder still has its reference, but a destroyed object must come back as null.
        Engine.EngineObject.DestroyImmediate(obj);
        Assert.Null(data.GetObj());
        Assert.Equal("", new SceneConfig().sceneName);
    }
}
