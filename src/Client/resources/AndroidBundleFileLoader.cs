using Engine;
using Engine.Assets;

namespace Client.Resources;

/// <summary>
/// The bundle loader of Android: a bundle without a local copy is read from the application package. The native
/// plug-in's "getFileSize" answers whether the package holds it; without the plug-in (off the phone) it holds none.
/// </summary>
public class AndroidBundleFileLoader : BaseABLoad
{
    /// <summary>The plug-in's "getFileSize": the packaged file's size, not positive when there is none.</summary>
    public static Func<string, int> NativeFileSize { get; set; } = _ => -1;

    public override AssetBundle? Load(string fileName, string path, BundleLoadedHandler? handler) =>
        Application.platform == RuntimePlatform.Android
            ? LoadAndroid(fileName, path, handler)
            : base.Load(fileName, path, handler);

    public AssetBundle? LoadAndroid(string fileName, string path, BundleLoadedHandler? handler)
    {
        Done = handler;
        var exists = File.Exists(path);
        if (!exists)
        {
            path = Client.Foundation.FileHelper.CombinePath("jar:file://" + Application.dataPath + "!assets", fileName);
        }

        if (handler == null)
        {
            return exists || NativeFileSize(fileName) > 0 ? AssetBundle.LoadFromFile(path) : null;
        }

        StartAsync(path);
        return null;
    }
}
