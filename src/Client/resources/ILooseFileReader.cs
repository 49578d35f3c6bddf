namespace Client.Resources;

/// <summary>Reads loose files: a local copy in storage first, else the file shipped with the app.</summary>
public interface ILooseFileReader
{
    string ReadText(string localPath, string name);

    bool BuiltInExists(string name);

    string ResolvePath(string localPath, string name);

    bool Exists(string localPath, string name);

    byte[]? ReadBytes(string localPath, string name);

    byte[]? ReadBuiltInBytes(string name);
}
