using Client.Foundation;
using Engine;

namespace Client.App;

/// <summary>Path rules shared by the launcher's and the game's settings.</summary>
internal static class AppPaths
{
    /// <summary>
    /// The base folder of local storage: the persistent data folder and "/" on Android and iPhone; elsewhere the
    /// application's data folder cut after its last "/" (kept whole when it has none).
    /// </summary>
    public static string BaseFolder()
    {
        if (AppPlatform.IsPhone)
            return Application.persistentDataPath + "/";
        string data = Application.dataPath.Replace('\\', '/');
        int cut = data.LastIndexOf('/');
        return cut < 0 ? data : data[..(cut + 1)];
    }

    /// <summary>The name of a built-in resource: folder joined with the file, "/" separators, no extension.</summary>
    public static string ResourceName(string folder, string file)
    {
        string joined = FileHelper.CombinePath(folder.Replace('\\', '/'), file.Replace('\\', '/'));
        return FileHelper.PathWithoutExtension(joined) ?? joined;
    }
}
