using Engine;

namespace Client.Script;

/// <summary>The application's one audio listener, on the persistent object "AudioListener".</summary>
public sealed class AppAudioListenerWidget : Behaviour
{
    public const string ObjectName = "AudioListener";

    private static AppAudioListenerWidget? s_instance;

    private AudioListener? listener;

    /// <summary>The listener's widget, created (kept across scene loads) when missing.</summary>
    public static AppAudioListenerWidget Instance
    {
        get
        {
            if (s_instance == null)
            {
                var obj = new SceneObject(ObjectName);
                DontDestroyOnLoad(obj);
                s_instance = obj.AddComponent<AppAudioListenerWidget>();
                s_instance.listener = obj.GetOrAddComponent<AudioListener>();
            }

            return s_instance;
        }
    }

    internal static bool Exists => s_instance != null;

    /// <summary>Puts the listener under the object, its local placement kept.</summary>
    public static void Attach(SceneObject? parent)
    {
        if (parent != null)
            Instance.transform.SetParent(parent.transform, false);
    }

    public static void UnAttach()
    {
        if (s_instance != null)
            s_instance.transform.SetParent(null, false);
    }

    public static void StartListener() => Switch(true);

    public static void StopListener() => Switch(false);

    // Enables or disables the listener and its object, then starts or stops the app's sounds with it.
    private static void Switch(bool on)
    {
        AppAudioListenerWidget widget = Instance;
        if (widget.listener != null)
            widget.listener.enabled = on;
        widget.sceneObject.SetActive(on);
        if (on)
            AppAudioWidget.StartAudioWidget();
        else
            AppAudioWidget.StopAudioWidget();
    }

    public static void Release()
    {
        AppAudioListenerWidget? widget = s_instance;
        s_instance = null;
        if (widget != null && IsAlive(widget.sceneObject))
            Destroy(widget.sceneObject);
    }

    private void OnDestroy()
    {
        if (s_instance == this)
            s_instance = null;
    }
}
