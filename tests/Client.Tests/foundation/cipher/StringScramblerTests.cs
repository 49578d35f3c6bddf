/*
 * Checks the XXTEA enciphering of texts by StringScrambler and the word packing in
 * ScramblerByteOps beneath it. A text becomes UTF-8 bytes, then 32-bit words with the byte count
 * added as the last word; the rounds run over these words and the result is written as base64, and
 * decoding goes the same way back. Round trips alone would miss a change made alike in both
 * directions, so stored outputs, digests and the reference loop in PlainRounds pin the exact
 * result. ShiftUp and ShiftDown are a separate byte shift with its own test.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Client.Foundation;

namespace Client.Tests.Foundation;

public class StringScramblerTests
{
    /// <summary>
    /// Eight ASCII bytes, so two of the four key words; the other two count as zero. Calls that
    /// leave the key out use the built-in one.
    /// </summary>
    private static readonly byte[] TestKey = Encoding.ASCII.GetBytes("TestKeyZ");

    /// <summary>
    /// The lengths follow from the packing: "abcde" takes two words plus the count, 12 bytes, which
    /// is 16 base64 characters. The three Chinese characters are 9 UTF-8 bytes, so 3 + 1 words, 16
    /// bytes and 24 characters. A length of 0 skips that check.
    /// </summary>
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

    /// <summary>
    /// Data is rounded up to whole words before the count word is added: 4 bytes give 4 + 4 = 8,
    /// and 5 bytes give 8 + 4 = 12.
    /// </summary>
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
        // The NUL in the middle goes as well as the one at the end, so a text holding NULs does
        // not survive the round trip unchanged.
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
        // Bytes are packed with the first one lowest: "A" is 0x41 and ends up in the low byte of
        // 0x44434241. Passing false leaves the count word out, as a key needs none.
        Assert.Equal(new uint[] { 0x44434241, 0x48474645 }, words);
        var v1 = ScramblerByteOps.EncryptWords([1, 2, 3], words);
        var v2 = ScramblerByteOps.EncryptWords([1, 2, 3], [0x44434241, 0x48474645, 0, 0]);
        Assert.Equal(v2, v1);
    }

    [Fact]
    public void PackingKeepsTheCountAndItsBound()
    {
        // Three bytes leave the top byte of the word at zero; the count 3 is what tells ToBytes to
        // drop that byte again.
        Assert.Equal(new uint[] { 0x00030201, 3 }, ScramblerByteOps.ToWords([1, 2, 3], true));
        Assert.Equal(new byte[] { 1, 2, 3 }, ScramblerByteOps.ToBytes([0x00030201, 3], true));
        // One data word holds at most 4 bytes, so a count of 9 cannot be right and is refused.
        Assert.Throws<FormatException>(() => ScramblerByteOps.ToBytes([0x00030201, 9], true));
    }

    [Fact]
    public void DecodingWithTheWrongKeyOrBadTextIsAnError()
    {
        var encoded = StringScrambler.Encode("some secret text", TestKey)!;
        // A wrong key merely turns the words into unrelated values, so the exception type is left
        // open. Text and keys are fixed, which makes the outcome the same on each run.
        Assert.ThrowsAny<Exception>(() => StringScrambler.Decode(encoded, Encoding.ASCII.GetBytes("OtherKey")));
        Assert.Throws<FormatException>(() => StringScrambler.Decode("not base64!", TestKey));
        // Four bytes are a single word, too few for the rounds, and act as a bare count: 9 exceeds
        // the zero data bytes and fails, while 0 in the next check gives an empty text.
        Assert.Throws<FormatException>(() => StringScrambler.Decode(Convert.ToBase64String([9, 0, 0, 0]), TestKey));
        Assert.Equal("", StringScrambler.Decode(Convert.ToBase64String([0, 0, 0, 0]), TestKey));
    }

    [Fact]
    public void ShiftDownUndoesShiftUp()
    {
        var scrambler = new StringScrambler(7);
        var bytes = Enumerable.Range(0, 256).Select(i => (byte)i).ToArray();
        var up = scrambler.ShiftUp(bytes);
        // The shift wraps within a byte: 255 + 7 = 262, and 262 - 256 = 6.
        Assert.Equal(6, up[255]);
        Assert.Equal(bytes, scrambler.ShiftDown(up));
        Assert.Equal(bytes, new StringScrambler().ShiftDown(new StringScrambler().ShiftUp(bytes)));
    }

    [Fact]
    public void TheKeyIsTheFirstCandidateUnlessTheSecondIsEmpty()
    {
        Assert.Equal("abc"u8.ToArray(), StringScrambler.ChooseKey("abc", "x"));
        // An empty second candidate makes the key empty even though the first has text; otherwise
        // the second has no part in the key, as "x" shows above.
        Assert.Empty(StringScrambler.ChooseKey("abc", ""));
        // Only the lengths and their order are pinned here, not the contents.
        Assert.Equal([8, 7, 14, 10], StringScrambler.KeyCandidates.Select(k => k.Length));
    }

    /// <summary>
    /// Builds n lines of equal length. The six-digit number is formatted with the invariant culture
    /// because stored outputs and digests depend on each character being the same on every machine.
    /// </summary>
    private static string Lines(int n)
    {
        var builder = new StringBuilder();
        for (var i = 0; i < n; i++)
        {
            builder.Append("Teen Patti round ").Append(i.ToString("D6", System.Globalization.CultureInfo.InvariantCulture))
                .Append(": seat 3 bets 120 chips, pot 4800.\n");
        }

        return builder.ToString();
    }

    /// <summary>Texts of one word, of a short block (many rounds), of non-ASCII letters and of several lines.</summary>
    public static TheoryData<string, string, string> FixedTexts => new()
    {
        { "a", "49UaDQEBPis=", "zQr2hWQz/Ik=" },
        { "abcdefg", "g8qKQJHf6B2Qho3m", "b0Ug4xsj2o2FH27k" },
        { "Teen Patti 牌局 — round 3", "CZpO6cnCQqvuWUNny4QsGpYWB+tGk0L/bI7S8Zslmfv27ICa", "Nye6O9s2FTaN/wpB/oCfMuGutoAQsAtdGp1YpfjgfzLaCmqh" },
        {
            Lines(3),
            "fBRL0JeYfOPJUPXLv+mGrmsjzT3IlOzR5kFVIH7F2mB9m+69pw7VWUehmdVo1MJvMpMFlJYdnXUaPTgNi0FeAELmllVGhHWH5r3ANmrqb7jgJr3VjQT/caMzZJLrj468q+4LUrK/9u1Vso5t6Ctz98r3VIfRw0NxKAijoBYx9sFKvzZKfBHFA6uCiSDEODbIHPleMHQ0T5LgUJc+FQ12SEiepjOmjHGAYkAVUunKAZerq5l8",
            "yeWcTvm1iMwBCfJprn9KW3GfdnWvFQ7yInbjPFt6z0pz3E971uzL5zhpfLWKdQ1MTETtZpntcfJOYq7aYEbNOMpP0xA1HRHYEXwWxkkozjoirad1qJgpp8K8KQA7l8q5kN+kX1zirZ5ZXPJRWc1Jr06g9mPkoWTN0xnGmCMwOOU/v669EeZtkaTuOQGaMLcl+LmdFkbluTKCpojczygvsw1pQmzLEaDfmE57XEWtEGtJPwKJ"
        },
    };

    /// <summary>Stored files and peers hold texts enciphered this way: the output stays what it has always been.</summary>
    [Theory]
    [MemberData(nameof(FixedTexts))]
    public void TheEncipheredTextOfFixedTextsStaysTheSame(string text, string withTestKey, string withBuildKey)
    {
        // Texts of the same length leave their bytes in the pooled room the next text is written into.
        StringScrambler.Decode(StringScrambler.Encode(new string('\uFFFF', text.Length)));
        Assert.Equal(withTestKey, StringScrambler.Encode(text, TestKey));
        Assert.Equal(withBuildKey, StringScrambler.Encode(text));
        Assert.Equal(text, StringScrambler.Decode(withTestKey, TestKey));
        Assert.Equal(text, StringScrambler.Decode(withBuildKey));
    }

    /// <summary>Large texts (the fewest rounds), pinned by the SHA-256 of their base64.</summary>
    [Theory]
    [InlineData(1000, "0F3326E4D2F1D613D22F7787BD233840D0224A1E4994AAE40E07516392BF08A3", "60A737C65B073B28C082C97750ED04D4407EFF73C7EE61DFF966B40C17A32C3C")]
    [InlineData(20000, "5E554D3D2BFD05742143D3A48C870A787757ACDAD831BAEB8D3F0326BC5298C8", "066846B974A60A0F5B34643BA7DE206BBC5E0103BB5EE5B25F05DBEC354DD3F7")]
    public void TheEncipheredTextOfLargeTextsStaysTheSame(int lines, string testKeyDigest, string buildKeyDigest)
    {
        // At 58 characters a line, 1000 lines are 58000 bytes or 14500 words plus the count, so 52
        // / length is 0 and six rounds remain.
        var text = Lines(lines);
        var withTestKey = StringScrambler.Encode(text, TestKey)!;
        var withBuildKey = StringScrambler.Encode(text)!;
        // The digest is taken over the ASCII bytes of the base64 text, and ToHexString writes
        // capitals, so the expected digests must be in capitals too.
        Assert.Equal(testKeyDigest, Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(Encoding.ASCII.GetBytes(withTestKey))));
        Assert.Equal(buildKeyDigest, Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(Encoding.ASCII.GetBytes(withBuildKey))));
        Assert.Equal(text, StringScrambler.Decode(withTestKey, TestKey));
        Assert.Equal(text, StringScrambler.Decode(withBuildKey));
    }

    /// <summary>The rounds as they were first written, one word at a time: what the enciphering must go on giving.</summary>
    private static class PlainRounds
    {
        /// <summary>
        /// Added to the sum in each round, wrapping at 32 bits; Encrypt and Decrypt must use the
        /// same value or their sums no longer meet.
        /// </summary>
        private const uint Delta = 0x9E3779B9;

        /// <summary>The round function of one word, from its neighbours z (before) and y (after).</summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        private static uint Mix(uint z, uint y, uint sum, uint key) =>
            (((z >> 5) ^ (y << 2)) + ((y >> 3) ^ (z << 4))) ^ ((sum ^ y) + (key ^ z));

        /// <summary>The round's key words: word p takes key word (p &amp; 3) ^ e, e from the round's sum.</summary>
        private static void RoundKeys(Span<uint> round, ReadOnlySpan<uint> key, uint sum)
        {
            // Bits 2 and 3 of the sum reorder the key words for this round. In the first round the
            // sum is 0x9E3779B9, whose bits give e = 2, so the order is key words 2, 3, 0, 1.
            var e = (int)((sum >> 2) & 3);
            for (var j = 0; j < 4; j++)
            {
                round[j] = key[j ^ e];
            }
        }

        /// <summary>Enciphers the words in place, walked by reference (at least 2 words).</summary>
        private static void Encrypt(Span<uint> v, ReadOnlySpan<uint> key)
        {
            Span<uint> round = stackalloc uint[4];
            // Walking by reference skips the bounds checks, so nothing here stops a shorter input:
            // the caller must pass at least two words.
            ref var first = ref MemoryMarshal.GetReference(v);
            ref var keys = ref MemoryMarshal.GetReference(round);
            var last = v.Length - 1;
            // Short blocks get more rounds: 2 words give 6 + 26 = 32, 52 words give 7, and 53 or
            // more give 6.
            var q = 6 + (52 / v.Length);
            uint sum = 0;
            // The words form a ring, so the neighbour before the first word is the last one.
            var z = Unsafe.Add(ref first, last);
            while (q-- > 0)
            {
                sum += Delta;
                RoundKeys(round, key, sum);
                ref var word = ref first;
                for (var p = 0; p < last; p++)
                {
                    var y = Unsafe.Add(ref word, 1);
                    // Stores the new word and keeps it as z for the next step. Thus z has already
                    // been changed in this round while y has not, and Decrypt relies on exactly
                    // this order.
                    z = word += Mix(z, y, sum, Unsafe.Add(ref keys, p & 3));
                    word = ref Unsafe.Add(ref word, 1);
                }

                // The ring closes here: the word after the last is the first, already enciphered
                // in this round.
                z = word += Mix(z, first, sum, Unsafe.Add(ref keys, last & 3));
            }
        }

        /// <summary>Deciphers the words in place (at least 2 words).</summary>
        private static void Decrypt(Span<uint> v, ReadOnlySpan<uint> key)
        {
            Span<uint> round = stackalloc uint[4];
            ref var first = ref MemoryMarshal.GetReference(v);
            ref var keys = ref MemoryMarshal.GetReference(round);
            var last = v.Length - 1;
            // The sum Encrypt ended with, cut to 32 bits: for two words, 32 times Delta gives
            // 0xC6EF3720. The rounds are then undone from the last to the first.
            var sum = unchecked((uint)((6 + (52 / v.Length)) * Delta));
            var y = first;
            // Delta is odd, so the sum comes back to zero only after as many steps as there were
            // rounds, and no counter is needed.
            while (sum != 0)
            {
                RoundKeys(round, key, sum);
                ref var word = ref Unsafe.Add(ref first, last);
                for (var p = last; p > 0; p--)
                {
                    // Going backwards, the word before is still enciphered and y is already
                    // restored, the same pair of values Encrypt mixed in.
                    var z = Unsafe.Subtract(ref word, 1);
                    y = word -= Mix(z, y, sum, Unsafe.Add(ref keys, p & 3));
                    word = ref Unsafe.Subtract(ref word, 1);
                }

                // Position 0 takes the first of the round's key words, and its neighbour before is
                // the last word, which this round has already restored.
                y = first -= Mix(Unsafe.Add(ref first, last), y, sum, keys);
                sum -= Delta;
            }
        }

        public static uint[] Encipher(uint[] words, uint[] key)
        {
            // The rounds work in place, so a copy keeps the caller's words for the later
            // comparisons.
            var v = (uint[])words.Clone();
            Encrypt(v, key);
            return v;
        }

        public static uint[] Decipher(uint[] words, uint[] key)
        {
            // Copied for the same reason: the test deciphers the plain words and needs them again
            // afterwards.
            var v = (uint[])words.Clone();
            Decrypt(v, key);
            return v;
        }
    }

    /// <summary>
    /// Random words and keys at every length from 2 to 70 words (each remainder over four, many rounds and the
    /// fewest) and a few long ones: the rounds give what the plain loop gives, both ways.
    /// </summary>
    [Fact]
    public void TheRoundsGiveWhatThePlainLoopGives()
    {
        // The fixed seed repeats the same words and keys on each run, so a failure can be
        // reproduced.
        var random = new Random(20261231);
        foreach (var n in Enumerable.Range(2, 69).Concat([1001, 1002, 1003, 1004, 4097]))
        {
            var words = new uint[n];
            var key = new uint[4];
            for (var i = 0; i < n; i++)
            {
                // The upper bound is exclusive, so 1L << 32 lets every uint value occur, including
                // those with the top bit set.
                words[i] = (uint)random.NextInt64(0, 1L << 32);
            }

            for (var i = 0; i < 4; i++)
            {
                key[i] = (uint)random.NextInt64(0, 1L << 32);
            }

            var expected = PlainRounds.Encipher(words, key);
            Assert.Equal(expected, ScramblerByteOps.EncryptWords((uint[])words.Clone(), key));
            // Any words can be deciphered, so the plain ones serve as input here; this compares
            // the two decipherings directly, without going through Encrypt.
            Assert.Equal(PlainRounds.Decipher(words, key), ScramblerByteOps.DecryptWords((uint[])words.Clone(), key));
            Assert.Equal(words, ScramblerByteOps.DecryptWords(expected, key));
        }
    }
    /// <summary>
    /// Texts of every length up to 300 characters and a few long ones, ASCII and not: the base64 written inside the
    /// result is that of the enciphered bytes, and it reads back.
    /// </summary>
    [Fact]
    public void TheEncodedTextIsTheBase64OfTheEncipheredBytes()
    {
        var random = new Random(1231);
        // Mixes characters of one, two and three UTF-8 bytes, so character and byte counts differ.
        // NUL is left out because decoding would drop it.
        const string letters = "abcXYZ 09,.:\"\\\n\u00e9\u4e2d\u0928";
        foreach (var length in Enumerable.Range(1, 300).Concat([4095, 4096, 65_537, 300_001]))
        {
            var text = new string(Enumerable.Range(0, length).Select(_ => letters[random.Next(letters.Length)]).ToArray());
            // Builds the expected text in separate steps, which Encode must match character for
            // character.
            var expected = Convert.ToBase64String(ScramblerByteOps.EncryptBytes(Encoding.UTF8.GetBytes(text), TestKey));
            var encoded = StringScrambler.Encode(text, TestKey);
            Assert.Equal(expected, encoded);
            Assert.Equal(text, StringScrambler.Decode(encoded, TestKey));
        }
    }
}
