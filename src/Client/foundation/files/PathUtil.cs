namespace Client.Foundation;

/// <summary>The two folder operations of the download stack and the zip extractor.</summary>
public static class PathUtil
{
    /// <summary>Creates the folder; a plain file in its way is deleted first.</summary>
    public static void CreateDirectory(string path) => FileOps.CreateDirectory(path);

    /// <summary>Creates the folder a file path lies in.</summary>
    public static void CreateDirOfFile(string path) => FileOps.CreateDirOfFile(path);
}
