using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Engine;

namespace Client.Resources;

/// <summary>
/// The one entry through which the client reads its data files. A file is named by its local path (a copy in
/// storage) and its relative name (inside the shipped files and the pack); the local file wins, then the shipped
/// file, then the pack entry. A loose file that holds a length-prefixed gzip payload is inflated on reading, up to
/// <see cref="MaxInflatedBytes"/>.
/// </summary>
public static class VirtualFileSystem
{
    /// <summary>The size of the length prefix of a packed payload.</summary>
    public const int HeaderLength = 4;

    private static ILooseFileReader? s_reader;

    /// <summary>The largest size a packed payload may inflate to; a larger one is an error, not an allocation.</summary>
    public static int MaxInflatedBytes { get; set; } = 256 * 1024 * 1024;

    /// <summary>The loose-file reader, made on first use for the running platform.</summary>
    public static ILooseFileReader Reader
    {
        get => s_reader ??= Application.platform == RuntimePlatform.Android
            ? new AndroidAssetReader()
            : new StreamingAssetReader();
        set => s_reader = value;
    }

    /// <summary>The open pack, or null.</summary>
    public static PackFileHandle? Pack { get; private set; }

    /// <summary>Opens the pack at the path (null when it is missing or refused).</summary>
    public static void Load(string packPath)
    {
        Pack?.Close();
        Pack = PackFileHandle.Open(packPath);
    }

    /// <summary>Closes the pack.</summary>
    public static void Release()
    {
        Pack?.Close();
        Pack = null;
    }

    /// <summary>Closes the pack and forgets the reader, so the next use makes one for the platform again.</summary>
    public static void ResetForTests()
    {
        Release();
        s_reader = null;
        MaxInflatedBytes = 256 * 1024 * 1024;
    }

    /// <summary>The file's text; "" when it is found nowhere, null after an error (logged).</summary>
    public static string? LoadFile(string localPath, string name)
    {
        try
        {
            if (Reader.Exists(localPath, name))
            {
                return BytesToText(Reader.ReadBytes(localPath, name));
            }

            return Pack != null ? Pack.ReadText(name) : "";
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            LogReadError(name, e);
            return null;
        }
    }

    /// <summary>The file's bytes (a loose file unpacked, a pack entry as stored); null when found nowhere or after an error.</summary>
    public static byte[]? LoadBytes(string localPath, string name)
    {
        try
        {
            if (Reader.Exists(localPath, name))
            {
                return Unpack(Reader.ReadBytes(localPath, name));
            }

            return Pack?.ReadEntryBytes(name);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            LogReadError(name, e);
            return null;
        }
    }

    /// <summary>Whether the file is loose (local or shipped) or in the pack.</summary>
    public static bool FileExists(string localPath, string name)
    {
        try
        {
            return Reader.Exists(localPath, name) || (Pack != null && Pack.Contains(name));
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            LogReadError(name, e);
            return false;
        }
    }

    /// <summary>The path of the loose file (local, else shipped); null with a logged error when there is none.</summary>
    public static string? GetLoosePath(string localPath, string name)
    {
        try
        {
            if (Reader.Exists(localPath, name))
            {
                return Reader.ResolvePath(localPath, name);
            }

            EngineLog.LogError("文件不存在,请检查 absFile : " + name);
            return null;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            LogReadError(name, e);
            return null;
        }
    }

    public static bool BuiltInExists(string name) => Reader.BuiltInExists(name);

    /// <summary>The shipped file's bytes, not unpacked.</summary>
    public static byte[]? ReadBuiltInBytes(string name) => Reader.ReadBuiltInBytes(name);

    /// <summary>
    /// The inflated payload when the bytes are a packed payload (a 32-bit little-endian count equal to the rest's
    /// length, then a gzip stream); any other bytes unchanged.
    /// </summary>
    public static byte[]? Unpack(byte[]? bytes)
    {
        if (bytes == null || bytes.Length < HeaderLength)
        {
            return bytes;
        }

        var n = BinaryPrimitives.ReadInt32LittleEndian(bytes);
        if (n != bytes.Length - HeaderLength)
        {
            return bytes;
        }

        return Gunzip(bytes.AsSpan(HeaderLength).ToArray());
    }

    /// <summary>Inflates a gzip stream 1024 bytes at a time; more than <see cref="MaxInflatedBytes"/> is an error.</summary>
    public static byte[] Gunzip(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        using var input = new GZipStream(new MemoryStream(bytes, false), CompressionMode.Decompress);
        using var output = new MemoryStream();
        var buffer = new byte[1024];
        int read;
        while ((read = input.Read(buffer, 0, buffer.Length)) > 0)
        {
            if (output.Length + read > MaxInflatedBytes)
            {
                throw new InvalidDataException("the packed payload inflates past " + MaxInflatedBytes + " bytes");
            }

            output.Write(buffer, 0, read);
        }

        return output.ToArray();
    }

    /// <summary>"" for null; else the unpacked bytes as UTF-8.</summary>
    public static string BytesToText(byte[]? bytes)
    {
        if (bytes == null)
        {
            return "";
        }

        var unpacked = Unpack(bytes);
        return unpacked == null ? "" : Encoding.UTF8.GetString(unpacked);
    }

    private static void LogReadError(string name, Exception e) =>
        EngineLog.LogError("absFile : " + name + "  Exception :" + e);
}
