using Client.App;
using OrvEvent;

namespace Client.Update;

/// <summary>
/// The in-game loading view: one instance from the game main component's set-up until quit. It owns the view record
/// over the loading object and answers the four loading events of the global event dispatcher; the statics are what
/// <see cref="LoadingExtend"/> forwards to, and each does nothing without an instance.
/// </summary>
public sealed class GameLoadingView
{
    /// <summary>Name of the loading resource.</summary>
    public const string Default_Prefab = "update";

    /// <summary>First path segment of every resource lookup.</summary>
    public const string Default_Path = "games";

    /// <summary>App segment of the last lookup.</summary>
    public const string Default_App = "default";

    /// <summary>Name of the loading object.</summary>
    public const string Loading_Name = LoadingSceneNames.LoadingScene;

    private static GameLoadingView? _instance;

    internal GameLoadingUI? _UI;

    internal static GameLoadingView? Instance => _instance;

    /// <summary>Creates the view and starts listening; does nothing when it exists.</summary>
    public static void initilize()
    {
        if (_instance != null)
            return;
        _instance = new GameLoadingView();
        _instance.Init();
    }

    /// <summary>Stops listening, disposes the view (its loading object is destroyed) and forgets it.</summary>
    public static void Release()
    {
        GameLoadingView? view = _instance;
        if (view == null)
            return;
        _instance = null;
        view.Dispose();
    }

    public static bool IsActive() => _instance?._UI?.IsActive() ?? false;

    public static void ShowLoading(bool isActive) => _instance?._UI?.Active(isActive);

    public static void RefreshLoading(float p, string? tips) => _instance?._UI?.RefreshUI(p, tips);

    public static void SetLoadingTip(string? tips) => _instance?._UI?.SetTips(tips);

    public static void SetLoadingBackImg(string? name) => _instance?._UI?.SetBackImage(name);

    /// <summary>Creates and builds the view record.</summary>
    public void initView()
    {
        _UI = new GameLoadingUI();
        _UI.init();
    }

    public void Init()
    {
        initView();
        AddListeners();
    }

    public void AddListeners()
    {
        GlobalEventDispatcher events = GlobalEventDispatcher.Instance;
        events.AddListener(LoadingEventNames.OnProgress, onProgress);
        events.AddListener(LoadingEventNames.OnTips, onTips);
        events.AddListener(LoadingEventNames.OnClose, onClose);
        events.AddListener(LoadingEventNames.OnWarning, onWarning);
    }

    /// <summary>Drops every listener of the four loading events.</summary>
    public void RemoveListeners()
    {
        GlobalEventDispatcher events = GlobalEventDispatcher.Instance;
        events.Remove(LoadingEventNames.OnProgress);
        events.Remove(LoadingEventNames.OnTips);
        events.Remove(LoadingEventNames.OnClose);
        events.Remove(LoadingEventNames.OnWarning);
    }

    public void Dispose()
    {
        RemoveListeners();
        _UI?.Dispose();
        _UI = null;
    }

    /// <summary>The last float argument is the progress (an integer does not count), the last text the tip.</summary>
    public void onProgress(TriggerEventArgs args)
    {
        float p = args.GetData<float>();
        string? tips = args.GetData<string>();
        _UI?.RefreshUI(p, string.IsNullOrEmpty(tips) ? "" : tips);
    }

    public void onTips(TriggerEventArgs args) => _UI?.RefreshUI(args.GetData<string>());

    public void onClose(TriggerEventArgs args) => _UI?.Active(false);

    public void onWarning(TriggerEventArgs args) => _UI?.warning(args.GetData<string>(), args.GetData<Action>());

    internal static void ResetForTests() => _instance = null;
}
