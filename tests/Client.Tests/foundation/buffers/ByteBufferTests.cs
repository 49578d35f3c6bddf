/*
 * Pins the byte layout and the failure behaviour of ByteBuffer and DataBuffer, whose reads and
 * writes share one position. The tests seed or write bytes, move the position with SetPosition,
 * and compare Length, Position and ToArray afterwards. A recurring contrast is what a short read
 * leaves behind: ByteBuffer drops its content in the checked reads, while DataBuffer throws and
 * keeps its bytes.
 */
using Client.Foundation;
using Engine;

namespace Client.Tests.Foundation;

public class ByteBufferTests
{
    /// <summary>
    /// A new buffer for each call, since tests change its length and position; reading starts at 0.
    /// </summary>
    private static ByteBuffer Four() => new([10, 11, 12, 13]);

    [Fact]
    public void LayoutsAreLittleEndian()
    {
        var b = new ByteBuffer();
        b.WriteInt32(1);
        b.WriteString("é");
        b.WriteInt16(-2);
        b.WriteUInt64(0x0102030405060708);
        b.WriteFloat(1f);
        b.WriteBool(true);
        // The string is preceded by its count of UTF-8 bytes, not characters: é is one character
        // but gives 2, then C3 A9. The short -2 is 0xFFFE, so FE comes first.
        Assert.Equal(new byte[]
        {
            1, 0, 0, 0, 2, 0, 0, 0, 0xC3, 0xA9, 0xFE, 0xFF, 8, 7, 6, 5, 4, 3, 2, 1, 0, 0, 0x80, 0x3F, 1,
        }, b.ToArray());
        b.SetPosition(0);
        // Tuple items are evaluated left to right, so the reads run in the order of the writes.
        Assert.Equal((1, "é", (short)-2, 0x0102030405060708UL, 1f, true),
            (b.ReadInt32(), b.ReadString(), b.ReadInt16(), b.ReadUInt64(), b.ReadFloat(), b.ReadBool()));
        Assert.Equal(0, b.Remaining);
    }

    [Fact]
    public void WritingInsideOverwritesAndExtends()
    {
        var b = Four();
        b.SetPosition(1);
        b.WriteBytes([1, 2]);
        Assert.Equal((4, 3), (b.Length, b.Position));
        Assert.Equal(new byte[] { 10, 1, 2, 13 }, b.ToArray());
        var c = Four();
        c.SetPosition(2);
        c.WriteBytes([1, 2, 3, 4]);
        // From position 2 the first two bytes overwrite 12 and 13 and the other two extend the
        // buffer to six.
        Assert.Equal(new byte[] { 10, 11, 1, 2, 3, 4 }, c.ToArray());
    }

    [Fact]
    public void WritingPastTheEndAppendsWithoutAGap()
    {
        var b = Four();
        b.SetPosition(10);
        b.WriteInt16(7);
        // Position 10 lies beyond the four bytes; the two new ones land at 4 and 5, so both values
        // are 6, not 12.
        Assert.Equal((6, 6), (b.Length, b.Position));
    }

    [Fact]
    public void WriteByteMovesThePositionToTheEnd()
    {
        var b = Four();
        b.SetPosition(0);
        b.WriteByte(99);
        // One byte written at 0 leaves the position at the end, 4, not at 1; that is why the next
        // WriteByte appends.
        Assert.Equal(4, b.Position);
        Assert.Equal(new byte[] { 99, 11, 12, 13 }, b.ToArray());
        b.WriteByte(5);
        Assert.Equal((5, 5), (b.Length, b.Position));
    }

    /// <summary>
    /// Each component keeps the low 16 bits of its hundredfold: 400 gives 40000, which wraps to
    /// 40000 - 65536 = -25536. Fractions are cut, so -0.004 gives 0, and infinities and NaN store
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(1.005f, -2.5f, 100, -250)]
    [InlineData(400f, 0f, -25536, 0)]
    [InlineData(float.NaN, float.PositiveInfinity, 0, 0)]
    [InlineData(1e30f, float.NegativeInfinity, -1, 0)]
    [InlineData(-1e30f, -0.004f, 0, 0)]
    public void VectorsAreStoredTimes100(float x, float y, short ex, short ey)
    {
        var b = new DataBuffer();
        b.WriteVector2(new Vector2(x, y));
        b.SetPosition(0);
        Assert.Equal((ex, ey), (b.ReadInt16(), b.ReadInt16()));
    }

    [Fact]
    public void Vector3ReadsBackInHundredths()
    {
        var b = new ByteBuffer();
        b.WriteVector3(new Vector3(1.23f, -4.5f, 327.67f));
        Assert.Equal(6, b.Length);
        b.SetPosition(0);
        var v = b.ReadVector3();
        Assert.Equal((1.23f, -4.5f, 327.67f), (v.x, v.y, v.z));
    }

    [Fact]
    public void ShortStringReadEmptiesTheByteBufferButFailsTheDataBuffer()
    {
        byte[] bytes = [10, 0, 0, 0, 65, 66, 67];
        var b = new ByteBuffer(bytes);
        Assert.Equal("", b.ReadString());
        Assert.Equal(0, b.Length);
        Assert.Equal("", b.ReadString());
        var d = new DataBuffer(bytes);
        Assert.Throws<EndOfStreamException>(() => d.ReadString());
        // The count of 10 was already read, so the position stands at 4 although the text failed.
        Assert.Equal((7, 4), (d.Length, d.Position));
    }

    [Fact]
    public void ShortTypedReadEmptiesTheByteBufferAndLeavesTheDataBuffer()
    {
        var b = new ByteBuffer([1, 2, 3]);
        Assert.Throws<EndOfStreamException>(() => b.ReadInt32());
        Assert.Equal((0, 0), (b.Length, b.Position));
        var d = new DataBuffer([1, 2, 3]);
        Assert.Throws<EndOfStreamException>(() => d.ReadInt32());
        // Here the position has not moved, so the same bytes can still be read in another way.
        Assert.Equal((3, 0), (d.Length, d.Position));
        Assert.Equal(new byte[] { 1, 2, 3 }, d.ReadBytes(3));
    }

    [Fact]
    public void UncheckedReadsOfTheByteBufferLeaveItAsItWas()
    {
        var b = new ByteBuffer([1, 2, 3]);
        Assert.Throws<EndOfStreamException>(() => b.ReadBytes(4));
        Assert.Throws<EndOfStreamException>(() => b.ReadBuffer(-1));
        Assert.Equal(3, b.Length);
        b.SetPosition(3);
        Assert.Throws<EndOfStreamException>(() => b.ReadByte());
        Assert.Equal(3, b.Length);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(5)]
    public void HasBytesWithANegativeOrLargeCountFailsLikeAShortRead(int n)
    {
        var b = Four();
        Assert.False(b.HasBytes(n));
        // A failed HasBytes is not a mere query: it also empties the buffer, hence the new one
        // below.
        Assert.Equal(0, b.Length);
        Assert.True(Four().HasBytes(4));
    }

    [Fact]
    public void NegativeCountStringFailsSafely()
    {
        var b = new ByteBuffer([0xFF, 0xFF, 0xFF, 0xFF, 1]);
        Assert.Equal("", b.ReadString());
        var d = new DataBuffer([0xFF, 0xFF, 0xFF, 0xFF, 1]);
        Assert.Throws<EndOfStreamException>(() => d.ReadString());
    }

    [Fact]
    public void ReadAtANegativePositionFails()
    {
        var d = new DataBuffer([1, 2, 3, 4]);
        d.SetPosition(-2);
        Assert.Throws<EndOfStreamException>(() => d.ReadInt16());
        // The failed read left the position at -2, and writing there throws another exception type
        // before changing a byte.
        Assert.Throws<ArgumentOutOfRangeException>(() => d.WriteInt16(1));
        Assert.Equal(new byte[] { 1, 2, 3, 4 }, d.ToArray());
    }

    [Fact]
    public void InvalidUtf8DecodesToTheReplacementCharacter()
    {
        var d = new DataBuffer([2, 0, 0, 0, 0xC3, 0x28]);
        // C3 opens a two-byte sequence that 28 cannot continue, so only C3 is replaced and 28
        // stays "(".
        Assert.Equal("\uFFFD(", d.ReadString());
    }

    [Fact]
    public void CloneReadBufferAndAppend()
    {
        var b = new ByteBuffer([1, 2, 3, 4, 5, 6]);
        b.SetPosition(5);
        var clone = b.Clone();
        Assert.Equal(0, clone.Position);
        Assert.Equal(b.ToArray(), clone.ToArray());
        b.SetPosition(1);
        var part = b.ReadBuffer(3);
        Assert.Equal((4, 0), (b.Position, part.Position));
        Assert.Equal(new byte[] { 2, 3, 4 }, part.ToArray());
        part.SetPosition(0);
        part.Append(clone);
        // Append ignores position 0 and adds at the end: 3 + 6 = 9.
        Assert.Equal((9, 9), (part.Length, part.Position));
        part.Clear();
        Assert.Equal((0, 0), (part.Length, part.Position));
        Assert.Throws<ArgumentNullException>(() => new DataBuffer(null!));
        Assert.Throws<ArgumentNullException>(() => b.WriteString(null!));
    }
}
