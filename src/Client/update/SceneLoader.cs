using System.Collections;
using System.Globalization;
using Client.App;
using Client.Resources;
using Engine;
using OrvBundle;

namespace Client.Update;

/// <summary>
/// Loads a game scene from its own downloaded bundle "scenemap/{name}/{name}": loads the bundle (reporting its progress
/// to the scripts with event 921), opens the scene asynchronously, then drops the per-level pools and the unused assets
/// and calls back. One load at a time: a second <see cref="Load"/> before the first has completed replaces the name and
/// the callback.
/// </summary>
public sealed class SceneLoader
{
    /// <summary>The text reported with the progress.</summary>
    public const string LoadingText = "玩命加载场景中........";

    private static SceneLoader? s_instance;

    /// <summary>The scene being loaded.</summary>
    public string SceneName = "";

    /// <summary>Called when the load has completed.</summary>
    public Action? OnDone;

    /// <summary>Set to 0 at each load.</summary>
    public float Progress;

    // Counts the loads. A load replaced by a newer one reports nothing more, opens nothing and never calls the newer
    // load's callback; the newer load owns the name and the callback.
    private int _load;

    /// <summary>The loader, made on first use.</summary>
    public static SceneLoader Instance => s_instance ??= new SceneLoader();

    /// <summary>The bundle that holds the scene of that name.</summary>
    public static string BundleOf(string sceneName) =>
        string.Format(CultureInfo.InvariantCulture, "scenemap/{0}/{1}", sceneName, sceneName);

    // Called, in place of nothing, before the callback when the scene's bundle could not be loaded.
    private Action? _onFailed;

    /// <summary>
    /// Loads the scene's bundle, then the scene, then clears the level pools and the unused assets and calls back.
    /// When the bundle cannot be loaded no scene is opened: <paramref name="onFailed"/> runs, then the callback.
    /// </summary>
    public void Load(string sceneName, Action? onDone, Action? onFailed = null)
    {
        SceneName = sceneName;
        OnDone = onDone;
        _onFailed = onFailed;
        Progress = 0;
        int load = ++_load;
        ResourceFacade.LoadBundle(BundleOf(sceneName), (bundle, record) => OnBundleLoaded(load, bundle, record), null,
            (_, done, total) => OnBundleProgress(load, done, total), true, false, false);
    }

    private void OnBundleProgress(int load, int done, int total)
    {
        if (load == _load)
            AppServices.Scripts.Notify(CodeConstants.Code921, total > 0 ? (float)done / total : 0f, LoadingText);
    }

    private void OnBundleLoaded(int load, string bundle, BundleRecord? record)
    {
        if (load != _load)
            return;
        if (record == null)
        {
            // Without its bundle there is no scene to open: the scene stays as it is and the caller still hears the end.
            EngineLog.LogError("The scene bundle \"" + bundle + "\" could not be loaded; the scene \"" + SceneName + "\" is not opened");
            try
            {
                _onFailed?.Invoke();
            }
            catch (Exception e)
            {
                EngineLog.LogException(e);
            }
            Done();
            return;
        }
        AssetThread.Instance.LoadFileFromAnsyc(OpenScene(load, bundle));
    }

    private IEnumerator OpenScene(int load, string bundle)
    {
        SceneLoadOperation opening = SceneManager.LoadSceneAsync(SceneName);
        while (!opening.isDone)
        {
            if (load == _load)
                AppServices.Scripts.Notify(CodeConstants.Code921, opening.progress / 3f, LoadingText);
            yield return null;
        }
        LogFacade.OnSceneLoaded();
        PoolService.ClearLevelPools();
        ResourceFacade.ReleaseBundle(bundle, true);
        ResourceFacade.UnloadUnused();
        GC.Collect();
        if (load == _load)
            Done();
        yield return null;
    }

    private void Done()
    {
        try
        {
            OnDone?.Invoke();
        }
        catch (Exception e)
        {
            EngineLog.LogException(e);
        }
    }

    internal static void ResetForTests() => s_instance = null;
}
