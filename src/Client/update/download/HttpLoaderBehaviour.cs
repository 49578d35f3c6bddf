using Engine;

namespace OrvCommon.HTTP;

/// <summary>The loader component of a download stack: pumps its manager's worker every frame and stops it when destroyed.</summary>
public abstract class HttpLoaderBehaviour : Behaviour
{
    public const string ObjectName = "_HttpLoader";

    internal abstract DownloadManager Manager { get; }

    private void Update() => Manager.Pump();

    private void OnDestroy() => Manager.Stop();

    /// <summary>Creates "_HttpLoader" with the component, kept across scene changes.</summary>
    internal static T CreateOn<T>() where T : HttpLoaderBehaviour
    {
        var obj = new SceneObject(ObjectName);
        DontDestroyOnLoad(obj);
        return obj.AddComponent<T>();
    }

    internal static void DestroyLoader(HttpLoaderBehaviour? loader)
    {
        if (loader != null && IsAlive(loader))
        {
            loader.gameObject.SetActive(false);
            Destroy(loader.gameObject);
        }
    }
}
