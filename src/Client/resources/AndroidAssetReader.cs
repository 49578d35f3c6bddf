namespace Client.Resources;

/// <summary>
/// The loose-file reader of Android, where shipped files lie inside the application package: their size and bytes
/// come from the host application's class. Without that class (every system but a phone build) the size is -1 and
/// the bytes are null, as for a file that is not packaged.
/// </summary>
public class AndroidAssetReader : StreamingAssetReader
{
    /// <summary>The host class's "getFileSize": the packaged file's size, negative when there is none.</summary>
    public static Func<string, int> GetFileSize { get; set; } = _ => -1;

    /// <summary>The host class's "getNativeStreamFromAssets": the packaged file's bytes.</summary>
    public static Func<string, byte[]?> GetNativeStreamFromAssets { get; set; } = _ => null;

    /// <summary>Puts the missing host class back.</summary>
    public static void ResetForTests()
    {
        GetFileSize = _ => -1;
        GetNativeStreamFromAssets = _ => null;
    }

    public override bool BuiltInExists(string name) => GetFileSize(name) >= 0;

    public override byte[]? ReadBuiltInBytes(string name) => BySize(name, GetFileSize(name));

    public override bool Exists(string localPath, string name) => LocalExists(localPath) || GetFileSize(name) > 0;

    public override byte[]? ReadBytes(string localPath, string name) =>
        LocalExists(localPath) ? base.ReadBytes(localPath, name) : BySize(name, GetFileSize(name));

    public override string ReadText(string localPath, string name) =>
        ReadBytes(localPath, name) is { } bytes ? System.Text.Encoding.UTF8.GetString(bytes) : "";

    private static byte[]? BySize(string name, int size) => size switch
    {
        > 0 => GetNativeStreamFromAssets(name),
        0 => [],
        _ => null,
    };
}
