using System.Buffers.Binary;
using System.IO.Compression;
using Client.Foundation;

namespace Client.Tests.Foundation;

public class ZipNameCheckTests
{
    /// <summary>
    /// An archive of few entries has a plain end record; one of more than 65,535 has a zip64 end record, which the
    /// check must follow to the directory. Either way a sound archive passes and a local name changed in its last entry
    /// is found.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(70_000)]
    public void TheLastEntrysLocalNameIsComparedThroughEitherEndRecord(int entries)
    {
        using var temp = new TempFolder();
        var archive = temp["a.zip"];
        using (var zip = ZipFile.Open(archive, ZipArchiveMode.Create))
        {
            for (var i = 0; i < entries; i++)
            {
                zip.CreateEntry("entry-" + i, CompressionLevel.NoCompression);
            }
        }

        var bytes = File.ReadAllBytes(archive);
        Assert.Equal(entries > 0xFFFF, bytes.AsSpan().LastIndexOf("PK\u0006\u0006"u8) >= 0);
        ZipNameCheck.Check(archive);

        var last = System.Text.Encoding.ASCII.GetBytes("entry-" + (entries - 1));
        var local = bytes.AsSpan().IndexOf(last);
        Assert.Equal(0x04034b50u, BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(local - 30)));
        bytes[local] = (byte)'E';
        File.WriteAllBytes(archive, bytes);
        var error = Assert.Throws<InvalidDataException>(() => ZipNameCheck.Check(archive));
        Assert.Contains("another name in its local header", error.Message);
    }
}
