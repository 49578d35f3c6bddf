/*
 * Times one write pass and one read pass over the same records, through the platform's stream
 * classes and through ByteBuffer. Each method creates its buffer inside the measured call, so that
 * cost counts too, and returns the sum of what it read so the reads cannot be discarded as dead
 * code.
 */
using BenchmarkDotNet.Attributes;
using Client.Foundation;

namespace Benchmarks.Foundation;

/// <summary>
/// Writing and reading back N records of four little-endian values (int, long, float, short), beside BinaryWriter and
/// BinaryReader over a MemoryStream writing the same bytes.
/// </summary>
[MemoryDiagnoser]
public class ByteBufferBenchmarks
{
    [Params(500, 2_000, 8_000)]
    public int N { get; set; }

    [Benchmark(Baseline = true, Description = "N records: BinaryWriter, then BinaryReader")]
    public long BinaryWriterReader()
    {
        using var stream = new MemoryStream();
        // The last argument leaves the stream open when the writer is disposed, since the reader
        // needs it next.
        using (var writer = new BinaryWriter(stream, System.Text.Encoding.UTF8, true))
        {
            for (var i = 0; i < N; i++)
            {
                writer.Write(i);
                writer.Write((long)i);
                writer.Write(i * 0.5f);
                // The cast loses nothing, as the largest N, 8,000, fits a short.
                writer.Write((short)i);
            }
        }

        stream.Position = 0;
        using var reader = new BinaryReader(stream);
        long sum = 0;
        for (var i = 0; i < N; i++)
        {
            // The cast drops the float's fraction: record 3 adds 3 + 3 + 1 + 3 = 10.
            sum += reader.ReadInt32() + reader.ReadInt64() + (long)reader.ReadSingle() + reader.ReadInt16();
        }

        return sum;
    }

    [Benchmark(Description = "N records: ByteBuffer write, then read")]
    public long ByteBufferWriteRead()
    {
        var buffer = new ByteBuffer();
        for (var i = 0; i < N; i++)
        {
            buffer.WriteInt32(i);
            buffer.WriteInt64(i);
            buffer.WriteFloat(i * 0.5f);
            buffer.WriteInt16((short)i);
        }

        // Reading must start again at the first record, in the order written.
        buffer.SetPosition(0);
        long sum = 0;
        for (var i = 0; i < N; i++)
        {
            sum += buffer.ReadInt32() + buffer.ReadInt64() + (long)buffer.ReadFloat() + buffer.ReadInt16();
        }

        return sum;
    }
}
