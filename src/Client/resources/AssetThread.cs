using System.Collections;
using Client.Foundation;
using Engine;

namespace OrvBundle;

/// <summary>The component on "_assetThread" (kept across scene changes) on which the loading routines run.</summary>
public sealed class AssetThread : Behaviour, IAssetThread
{
    public const string ObjectName = "_assetThread";

    private static AssetThread? s_instance;

    public static AssetThread Instance
    {
        get
        {
            initilize();
            return s_instance!;
        }
    }

    /// <summary>Finds or makes "_assetThread" and its component, unless there is a live instance.</summary>
    public static void initilize()
    {
        if (IsAlive(s_instance))
        {
            return;
        }

        var host = SceneObject.Find(ObjectName) ?? new SceneObject(ObjectName);
        s_instance = host.GetOrAddComponent<AssetThread>();
        DontDestroyOnLoad(host);
    }

    public static void Release()
    {
        var thread = s_instance;
        s_instance = null;
        if (IsAlive(thread))
        {
            thread.gameObject.SetActive(false);
            Destroy(thread.gameObject);
        }
    }

    public void LoadFileFromAnsyc(IEnumerator routine) => StartRoutine(routine);

    public void DoTaskAnsyc(IEnumerator routine) => StartRoutine(routine);

    internal static void ResetForTests() => s_instance = null;
}
