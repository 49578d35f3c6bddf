/*
 * Judges a sound file by its container structure and gives either a filled AudioFileInfo with an
 * empty error, or null with a phrase that AudioClip.Load appends to its log line. Read picks a
 * parser from the leading signature, and each parser walks forward with a position it advances
 * after checking that the chunk or page fits. The WAV walk ends at the sample data, whose size
 * gives the length. The Ogg walk goes through to the last byte, because the length stands on the
 * stream's final pages, and it checksums each page with OggCrc on the way.
 */
using System.Buffers.Binary;

namespace Engine;

/// <summary>The container of an audio file's bytes.</summary>
internal enum AudioFileFormat
{
    /// <summary>A RIFF WAVE file (PCM or float samples).</summary>
    Wav,

    /// <summary>An Ogg stream of Vorbis audio.</summary>
    OggVorbis,
}

/// <summary>What the header of an audio file says: its format, channels, sample rate and length in sample frames.</summary>
internal readonly record struct AudioFileInfo(AudioFileFormat Format, int Channels, int Frequency, long Samples);

/// <summary>
/// Reads the headers of WAV and Ogg Vorbis files from their bytes, without decoding the samples: enough to know the
/// clip's length and to refuse a file that is damaged or truncated before it reaches the audio device. Every read is
/// bounded by the bytes given, so any input ends in a result or an error text.
/// </summary>
internal static class AudioFileReader
{
    const int MaxChannels = 8;
    /// <summary>
    /// Well inside the int range, so casting an accepted rate from uint to int loses nothing.
    /// </summary>
    const int MaxFrequency = 384_000;

    /// <summary>Reads the header; on failure gives null and the reason in <paramref name="error"/>.</summary>
    public static AudioFileInfo? Read(ReadOnlySpan<byte> bytes, out string error)
    {
        // The length test comes first so that the slices cannot throw. Bytes 4 to 7, the RIFF
        // size, are not compared with the real length.
        if (bytes.Length >= 12 && bytes[..4].SequenceEqual("RIFF"u8) && bytes.Slice(8, 4).SequenceEqual("WAVE"u8))
            return ReadWav(bytes, out error);
        if (bytes.Length >= 4 && bytes[..4].SequenceEqual("OggS"u8))
            return ReadOgg(bytes, out error);
        error = bytes.Length == 0 ? "the file is empty" : "it is neither a WAV nor an Ogg Vorbis file";
        return null;
    }

    static AudioFileInfo? ReadWav(ReadOnlySpan<byte> bytes, out string error)
    {
        int pos = 12;
        int channels = 0, frequency = 0, blockAlign = 0;
        bool haveFormat = false;
        // A chunk needs 8 bytes of id and size; a shorter remainder ends the walk and leads to the
        // errors at the bottom.
        while (pos + 8 <= bytes.Length)
        {
            ReadOnlySpan<byte> id = bytes.Slice(pos, 4);
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(bytes.Slice(pos + 4, 4));
            int body = pos + 8;
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16 || body + 16 > bytes.Length)
                {
                    error = "its format chunk is truncated";
                    return null;
                }
                ushort tag = BinaryPrimitives.ReadUInt16LittleEndian(bytes.Slice(body, 2));
                channels = BinaryPrimitives.ReadUInt16LittleEndian(bytes.Slice(body + 2, 2));
                uint rate = BinaryPrimitives.ReadUInt32LittleEndian(bytes.Slice(body + 4, 4));
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(bytes.Slice(body + 12, 2));
                int bits = BinaryPrimitives.ReadUInt16LittleEndian(bytes.Slice(body + 14, 2));
                // Tag 0xFFFE is the extensible format: the real tag is the first two bytes of the
                // sub-format GUID, 24 bytes into the chunk. If the chunk is too short for it, the
                // tag stays 0xFFFE and is refused below.
                if (tag == 0xFFFE && size >= 40 && body + 26 <= bytes.Length)
                    tag = BinaryPrimitives.ReadUInt16LittleEndian(bytes.Slice(body + 24, 2));
                bool pcm = tag == 1 && bits is 8 or 16 or 24 or 32;
                bool floats = tag == 3 && bits is 32 or 64;
                if (!pcm && !floats)
                {
                    error = $"its sample format ({tag}, {bits} bits) is not PCM or float";
                    return null;
                }
                // Requiring the exact block size, such as 2 channels * 16 bits / 8 = 4, also keeps
                // blockAlign at 1 or more, so the division that gives the length cannot be by
                // zero.
                if (channels is < 1 or > MaxChannels || rate is < 1 or > MaxFrequency || blockAlign != channels * bits / 8)
                {
                    error = $"its format ({channels} channels, {rate} Hz, block {blockAlign}) is not valid";
                    return null;
                }
                frequency = (int)rate;
                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (!haveFormat)
                {
                    error = "its sample data comes before its format";
                    return null;
                }
                // The loop condition guarantees body <= bytes.Length, so the difference is not
                // negative and the cast to uint is exact.
                if (size > (uint)(bytes.Length - body))
                {
                    error = $"it is truncated: {size} bytes of samples announced, {bytes.Length - body} present";
                    return null;
                }
                error = "";
                // Whole frames only: 176,400 bytes in blocks of 4 give 44,100, and a partial last
                // block is dropped.
                return new AudioFileInfo(AudioFileFormat.Wav, channels, frequency, size / blockAlign);
            }
            // Chunks are padded to an even size: a 5-byte chunk with its body at 44 puts the next
            // one at 50. The sum is a long because size can exceed the int range.
            long next = (long)body + size + (size & 1);
            if (next > bytes.Length)
                break;
            pos = (int)next;
        }
        error = haveFormat ? "it has no sample data" : "it has no format chunk";
        return null;
    }

    static AudioFileInfo? ReadOgg(ReadOnlySpan<byte> bytes, out string error)
    {
        int pos = 0;
        int channels = 0, frequency = 0;
        uint serial = 0;
        // Stays -1 until a later page of the stream carries a position.
        long lastGranule = -1;
        bool first = true, ended = false;
        while (pos < bytes.Length)
        {
            if (bytes.Length - pos < 27 || !bytes.Slice(pos, 4).SequenceEqual("OggS"u8) || bytes[pos + 4] != 0)
            {
                error = $"it has a damaged page at byte {pos}";
                return null;
            }
            byte flags = bytes[pos + 5];
            long granule = BinaryPrimitives.ReadInt64LittleEndian(bytes.Slice(pos + 6, 8));
            uint pageSerial = BinaryPrimitives.ReadUInt32LittleEndian(bytes.Slice(pos + 14, 4));
            uint crc = BinaryPrimitives.ReadUInt32LittleEndian(bytes.Slice(pos + 22, 4));
            int segments = bytes[pos + 26];
            int header = 27 + segments;
            if (bytes.Length - pos < header)
            {
                error = "it is truncated inside a page header";
                return null;
            }
            // The body length is the sum of the segment table: entries 255 and 45 make 300 bytes.
            // At most 255 * 255 = 65,025, so it cannot overflow.
            int bodyLength = 0;
            for (int i = 0; i < segments; i++)
                bodyLength += bytes[pos + 27 + i];
            if (bytes.Length - pos - header < bodyLength)
            {
                error = "it is truncated inside a page";
                return null;
            }
            ReadOnlySpan<byte> page = bytes.Slice(pos, header + bodyLength);
            if (OggCrc(page) != crc)
            {
                error = $"the page at byte {pos} fails its checksum";
                return null;
            }
            ReadOnlySpan<byte> body = page[header..];
            if (first)
            {
                // Flag 2 marks the beginning of a stream. The body must hold the 30-byte Vorbis
                // identification header: type 1, "vorbis", a 4-byte version, then the channels at
                // 11 and the rate at 12.
                if ((flags & 2) == 0 || body.Length < 30 || body[0] != 1 || !body.Slice(1, 6).SequenceEqual("vorbis"u8))
                {
                    error = "its first stream is not Vorbis audio";
                    return null;
                }
                channels = body[11];
                uint rate = BinaryPrimitives.ReadUInt32LittleEndian(body.Slice(12, 4));
                if (channels is < 1 or > MaxChannels || rate is < 1 or > MaxFrequency)
                {
                    error = $"its Vorbis header ({channels} channels, {rate} Hz) is not valid";
                    return null;
                }
                frequency = (int)rate;
                serial = pageSerial;
                first = false;
            }
            else if (pageSerial == serial)
            {
                // For Vorbis the granule is the count of sample frames finished by the end of the
                // page. It is -1 when no packet ends there, so the earlier count is kept.
                if (granule >= 0)
                    lastGranule = granule;
                // Flag 4 marks the stream's last page. Pages with another serial are checksummed
                // but affect neither this nor the length.
                if ((flags & 4) != 0)
                    ended = true;
            }
            pos += page.Length;
        }
        if (first)
        {
            error = "it has no pages";
            return null;
        }
        // A file cut exactly between two pages passes every page check; the missing end flag is
        // what reveals it.
        if (!ended || lastGranule < 0)
        {
            error = "it is truncated: its stream has no last page";
            return null;
        }
        error = "";
        return new AudioFileInfo(AudioFileFormat.OggVorbis, channels, frequency, lastGranule);
    }

    static readonly uint[] s_oggTable = MakeOggTable();

    static uint[] MakeOggTable()
    {
        var table = new uint[256];
        for (uint i = 0; i < 256; i++)
        {
            // The byte starts in the top bits because this CRC shifts left. For i = 1, seven
            // shifts reach 0x80000000 and the eighth gives 0x04C11DB7, which is table[1].
            uint r = i << 24;
            for (int b = 0; b < 8; b++)
                r = (r & 0x80000000) != 0 ? (r << 1) ^ 0x04C11DB7 : r << 1;
            table[i] = r;
        }
        return table;
    }

    /// <summary>The page checksum of Ogg: CRC-32 (polynomial 0x04C11DB7, not reflected) with the checksum field as zeros.</summary>
    internal static uint OggCrc(ReadOnlySpan<byte> page)
    {
        uint crc = 0;
        for (int i = 0; i < page.Length; i++)
        {
            // Bytes 22 to 25 hold the stored checksum, which was computed while they were zero.
            byte b = i is >= 22 and < 26 ? (byte)0 : page[i];
            crc = (crc << 8) ^ s_oggTable[(byte)(crc >> 24) ^ b];
        }
        return crc;
    }
}
