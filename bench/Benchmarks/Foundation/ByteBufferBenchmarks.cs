using BenchmarkDotNet.Attributes;
using Client.Foundation;

namespace Benchmarks.Foundation;

/// <summary>Writing and reading 1,000,000 mixed values, beside BinaryWriter and BinaryReader over a MemoryStream.</summary>
[MemoryDiagnoser]
public class ByteBufferBenchmarks
{
    private const int Values = 1_000_000;

    [Benchmark(Baseline = true)]
    public long BinaryWriterReader()
    {
        using var stream = new MemoryStream();
        using (var writer = new BinaryWriter(stream, System.Text.Encoding.UTF8, true))
        {
            for (var i = 0; i < Values / 4; i++)
            {
                writer.Write(i);
                writer.Write((long)i);
                writer.Write(i * 0.5f);
                writer.Write((short)i);
            }
        }

        stream.Position = 0;
        using var reader = new BinaryReader(stream);
        long sum = 0;
        for (var i = 0; i < Values / 4; i++)
        {
            sum += reader.ReadInt32() + reader.ReadInt64() + (long)reader.ReadSingle() + reader.ReadInt16();
        }

        return sum;
    }

    [Benchmark]
    public long ByteBufferWriteRead()
    {
        var buffer = new ByteBuffer();
        for (var i = 0; i < Values / 4; i++)
        {
            buffer.WriteInt32(i);
            buffer.WriteInt64(i);
            buffer.WriteFloat(i * 0.5f);
            buffer.WriteInt16((short)i);
        }

        buffer.SetPosition(0);
        long sum = 0;
        for (var i = 0; i < Values / 4; i++)
        {
            sum += buffer.ReadInt32() + buffer.ReadInt64() + (long)buffer.ReadFloat() + buffer.ReadInt16();
        }

        return sum;
    }
}
