using System.Buffers.Binary;

namespace Engine.Tests.Audio;

/// <summary>Small audio files for the tests: a PCM WAV made here, and a tone recorded as Ogg Vorbis under Fixtures.</summary>
internal static class AudioFixtures
{
    /// <summary>A 16-bit PCM WAV of silence: <paramref name="seconds"/> long at the rate and channel count.</summary>
    public static byte[] Wav(double seconds, int rate = 8000, int channels = 1)
    {
        int frames = (int)System.Math.Round(seconds * rate);
        int data = frames * channels * 2;
        var bytes = new byte[44 + data];
        "RIFF"u8.CopyTo(bytes);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), 36 + data);
        "WAVEfmt "u8.CopyTo(bytes.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(22), (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(24), rate);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(28), rate * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(32), (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(34), 16);
        "data"u8.CopyTo(bytes.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(40), data);
        return bytes;
    }

    /// <summary>A 0.75 s, 8 kHz mono 440 Hz tone as Ogg Vorbis.</summary>
    public static byte[] Ogg() => File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Audio", "Fixtures", "tone.ogg"));

    public static AudioClip Clip(double seconds, string name = "clip") => AudioClip.Load(name, Wav(seconds))!;
}
