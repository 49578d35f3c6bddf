using System.Collections;
using Client.Foundation;
using Engine;
using Engine.Assets;
using OrvBundle;

namespace Client.Resources;

/// <summary>
/// Loads a bundle file from local storage, or from the streaming-assets folder when there is no local copy, through
/// the engine's bundle loader; asynchronously on the asset thread when a handler is given.
/// </summary>
public class BaseABLoad : IBundleLoader
{
    public BundleLoadedHandler? Done { get; protected set; }

    public virtual AssetBundle? Load(string fileName, string path, BundleLoadedHandler? handler)
    {
        if (!File.Exists(path))
        {
            path = FileHelper.CombinePath(Application.streamingAssetsPath, fileName);
        }

        Done = handler;
        if (handler == null)
        {
            return AssetBundle.LoadFromFile(path);
        }

        StartAsync(path);
        return null;
    }

    public void StartAsync(string path) => AssetThread.Instance.DoTaskAnsyc(doLoad(path));

    /// <summary>The engine's synchronous load, reported to <see cref="Done"/>.</summary>
    public void LoadNow(string path)
    {
        try
        {
            Done?.Invoke(AssetBundle.LoadFromFile(path), "");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Done?.Invoke(null, "reason: " + path + " error=" + e.Message);
        }
    }

    protected static bool OnWindows => Application.platform is RuntimePlatform.WindowsEditor or RuntimePlatform.WindowsPlayer;

    /// <summary>The asynchronous load: waits for the engine's request and reports its bundle, or why there is none.</summary>
    public IEnumerator doLoad(string url)
    {
        if (OnWindows)
        {
            url = url.Replace("file://", "", StringComparison.Ordinal);
            if (!File.Exists(url))
            {
                Done?.Invoke(null, "reason: " + url + " not found");
                yield break;
            }
        }

        var request = AssetBundle.LoadFromFileAsync(url);
        yield return request;
        if (request.isDone)
        {
            Done?.Invoke(request.assetBundle, "");
        }
        else if (OnWindows)
        {
            Done?.Invoke(null, "reason: " + url + " not found");
        }
        else
        {
            Done?.Invoke(null, "reason:BaseABLoad.doLoad url=" + url + " not found    Statu = "
                + (request.isDone ? "True" : "False") + " AB - " + (request.assetBundle?.ToString() ?? ""));
        }
    }
}
