/*
 * Covers AudioClip.Load: the length and format it reads from good WAV and Ogg data, and the null
 * plus logged error it gives for bad data. The inputs come from AudioFixtures, and the bad ones
 * are made by cutting or patching copies of those good files at known header offsets. A last test
 * damages files at random and accepts either no clip or one with sensible values.
 */
using System.Buffers.Binary;

namespace Engine.Tests.Audio;

[Collection("Engine")]
public sealed class AudioClipTests : EngineTestBase
{
    [Theory]
    [InlineData(1.5, 8000, 1)]
    [InlineData(0.25, 44100, 2)]
    public void AWavClipTakesItsLengthAndFormatFromTheFile(double seconds, int rate, int channels)
    {
        AudioClip clip = AudioClip.Load("beep", AudioFixtures.Wav(seconds, rate, channels))!;

        Assert.Equal("beep", clip.name);
        Assert.Equal((float)seconds, clip.length, 4);
        // Samples are counted per channel: 0.25 s at 44100 Hz gives 11025, not 22050, for the
        // stereo case.
        Assert.Equal((int)System.Math.Round(seconds * rate), clip.samples);
        Assert.Equal(rate, clip.frequency);
        Assert.Equal(channels, clip.channels);
    }

    [Fact]
    public void AnOggClipTakesItsLengthFromTheLastPage()
    {
        AudioClip clip = AudioClip.Load("tone", AudioFixtures.Ogg())!;

        Assert.Equal(0.75f, clip.length, 3);
        Assert.Equal(8000, clip.frequency);
        Assert.Equal(1, clip.channels);
        Assert.Empty(Errors);
    }

    [Fact]
    public void RaylibDecodesBothFixtures()
    {
        Assert.True(RaylibAudioDevice.CanDecode(AudioClip.Load("tone", AudioFixtures.Ogg())!));
        Assert.True(RaylibAudioDevice.CanDecode(AudioFixtures.Clip(0.5)));
    }

    /// <summary>
    /// Each patched case works on its own clone, so the good arrays stay intact for the cases cut
    /// from them.
    /// </summary>
    public static TheoryData<string, byte[]?> BadFiles()
    {
        byte[] wav = AudioFixtures.Wav(0.5);
        byte[] ogg = AudioFixtures.Ogg();
        byte[] noChannels = (byte[])wav.Clone();
        // Byte 22 of the WAV header holds the channel count.
        BinaryPrimitives.WriteInt16LittleEndian(noChannels.AsSpan(22), 0);
        byte[] compressed = (byte[])wav.Clone();
        // Byte 20 holds the format tag, where 1 means plain PCM; any other value claims a
        // different encoding.
        BinaryPrimitives.WriteInt16LittleEndian(compressed.AsSpan(20), 2);
        byte[] flipped = (byte[])ogg.Clone();
        flipped[ogg.Length / 2] ^= 0x40;
        // An Ogg page header is 27 bytes plus a segment table whose length is in byte 26. The
        // first packet follows, with one type byte before the codec name, hence 28 plus the table
        // length: 29 for a single segment.
        byte[] notVorbis = (byte[])ogg.Clone();
        "Opus"u8.CopyTo(notVorbis.AsSpan(28 + notVorbis[26]));
        return new()
        {
            { "no bytes", null },
            { "empty", [] },
            { "text", "hello, not a sound"u8.ToArray() },
            { "wav cut in its samples", wav[..(wav.Length - 100)] },
            { "wav cut in its header", wav[..30] },
            { "wav without channels", noChannels },
            { "wav of compressed samples", compressed },
            { "ogg cut in a page", ogg[..(ogg.Length - 10)] },
            { "ogg with a damaged byte", flipped },
            { "ogg of another codec", notVorbis },
        };
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void AFileThatWillNotDecodeGivesNoClipAndAnErrorNamingIt(string name, byte[]? bytes)
    {
        // The case name doubles as the clip name, which the error must quote.
        Assert.Null(AudioClip.Load(name, bytes));

        Assert.Contains(Errors, e => e.Contains($"'{name}'"));
    }

    [Fact]
    public void AnOggCutAtAPageBoundaryIsTruncated()
    {
        byte[] ogg = AudioFixtures.Ogg();
        // A page is its 27-byte header, the segment table and the segments whose sizes the table
        // lists. One segment of 30 bytes would give 27 + 1 + 30 = 58. Cutting exactly there leaves
        // a whole page, so only the missing rest of the stream shows the damage.
        int firstPage = 27 + ogg[26] + Enumerable.Range(0, ogg[26]).Sum(i => ogg[27 + i]);

        Assert.Null(AudioClip.Load("cut", ogg[..firstPage]));
        Assert.Contains(Errors, e => e.Contains("truncated"));
    }

    [Fact]
    public void DamagedFilesNeverThrow()
    {
        var random = new Random(12);
        foreach (byte[] source in new[] { AudioFixtures.Wav(0.2), AudioFixtures.Ogg() })
        {
            for (int i = 0; i < 400; i++)
            {
                // The upper bound is exclusive, so the cut can leave anything from no bytes to the
                // full file. Slicing an array copies it, so source stays good for the next round.
                byte[] bytes = source[..random.Next(source.Length + 1)];
                // Overwrites up to three bytes; the length check avoids indexing into an empty
                // array.
                for (int k = random.Next(4); k > 0 && bytes.Length > 0; k--)
                    bytes[random.Next(bytes.Length)] = (byte)random.Next(256);
                AudioClip? clip = AudioClip.Load("fuzz", bytes);
                // Some damage still leaves a loadable file. A length of 0 is allowed, but a rate
                // or channel count of 0 is not.
                if (clip is not null)
                    Assert.True(clip.length >= 0 && clip.frequency > 0 && clip.channels > 0);
            }
        }
    }
}
