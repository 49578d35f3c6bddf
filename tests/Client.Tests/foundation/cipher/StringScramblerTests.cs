using System.Text;
using Client.Foundation;

namespace Client.Tests.Foundation;

public class StringScramblerTests
{
    private static readonly byte[] TestKey = Encoding.ASCII.GetBytes("TestKeyZ");

    [Theory]
    [InlineData("a", 12)]
    [InlineData("abcd", 12)]
    [InlineData("abcde", 16)]
    [InlineData("abcdefgh", 16)]
    [InlineData("中文字", 24)]
    [InlineData("Teen Patti 牌局 — round 3", 0)]
    public void EncodeThenDecodeGivesTheTextBack(string text, int base64Length)
    {
        var encoded = StringScrambler.Encode(text, TestKey)!;
        if (base64Length > 0)
        {
            Assert.Equal(base64Length, encoded.Length);
        }

        Assert.Equal(text, StringScrambler.Decode(encoded, TestKey));
        Assert.Equal(text, StringScrambler.Decode(StringScrambler.Encode(text)));
        Assert.NotEqual(encoded, StringScrambler.Encode(text));
    }

    [Theory]
    [InlineData(1, 8)]
    [InlineData(4, 8)]
    [InlineData(5, 12)]
    [InlineData(8, 12)]
    public void BlockSizeIsOneWordMoreThanTheData(int bytes, int block) =>
        Assert.Equal(block, ScramblerByteOps.EncryptBytes(new byte[bytes], TestKey).Length);

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void NullOrEmptyGivesNull(string? text)
    {
        Assert.Null(StringScrambler.Encode(text));
        Assert.Null(StringScrambler.Decode(text));
    }

    [Fact]
    public void DecodedTextDropsNulCharacters()
    {
        var encoded = StringScrambler.Encode("a\0b\0", TestKey);
        Assert.Equal("ab", StringScrambler.Decode(encoded, TestKey));
    }

    [Fact]
    public void MatchesTheStandardXxteaVector()
    {
        // Reference vector of Corrected Block TEA: an all-zero key and two zero words.
        var v = ScramblerByteOps.EncryptWords([0, 0], [0, 0, 0, 0]);
        Assert.Equal(new uint[] { 0x053704AB, 0x575D8C80 }, v);
        Assert.Equal(new uint[] { 0, 0 }, ScramblerByteOps.DecryptWords(v, [0, 0, 0, 0]));
    }

    [Fact]
    public void ShortKeysArePaddedWithZeroWords()
    {
        var words = ScramblerByteOps.ToWords(Encoding.ASCII.GetBytes("ABCDEFGH"), false);
        Assert.Equal(new uint[] { 0x44434241, 0x48474645 }, words);
        var v1 = ScramblerByteOps.EncryptWords([1, 2, 3], words);
        var v2 = ScramblerByteOps.EncryptWords([1, 2, 3], [0x44434241, 0x48474645, 0, 0]);
        Assert.Equal(v2, v1);
    }

    [Fact]
    public void PackingKeepsTheCountAndItsBound()
    {
        Assert.Equal(new uint[] { 0x00030201, 3 }, ScramblerByteOps.ToWords([1, 2, 3], true));
        Assert.Equal(new byte[] { 1, 2, 3 }, ScramblerByteOps.ToBytes([0x00030201, 3], true));
        Assert.Throws<FormatException>(() => ScramblerByteOps.ToBytes([0x00030201, 9], true));
    }

    [Fact]
    public void DecodingWithTheWrongKeyOrBadTextIsAnError()
    {
        var encoded = StringScrambler.Encode("some secret text", TestKey)!;
        Assert.ThrowsAny<Exception>(() => StringScrambler.Decode(encoded, Encoding.ASCII.GetBytes("OtherKey")));
        Assert.Throws<FormatException>(() => StringScrambler.Decode("not base64!", TestKey));
        Assert.Throws<FormatException>(() => StringScrambler.Decode(Convert.ToBase64String([9, 0, 0, 0]), TestKey));
        Assert.Equal("", StringScrambler.Decode(Convert.ToBase64String([0, 0, 0, 0]), TestKey));
    }

    [Fact]
    public void ShiftDownUndoesShiftUp()
    {
        var scrambler = new StringScrambler(7);
        var bytes = Enumerable.Range(0, 256).Select(i => (byte)i).ToArray();
        var up = scrambler.ShiftUp(bytes);
        Assert.Equal(6, up[255]);
        Assert.Equal(bytes, scrambler.ShiftDown(up));
        Assert.Equal(bytes, new StringScrambler().ShiftDown(new StringScrambler().ShiftUp(bytes)));
    }

    [Fact]
    public void TheKeyIsTheFirstCandidateUnlessTheSecondIsEmpty()
    {
        Assert.Equal("abc"u8.ToArray(), StringScrambler.ChooseKey("abc", "x"));
        Assert.Empty(StringScrambler.ChooseKey("abc", ""));
        Assert.Equal([8, 7, 14, 10], StringScrambler.KeyCandidates.Select(k => k.Length));
    }
}
