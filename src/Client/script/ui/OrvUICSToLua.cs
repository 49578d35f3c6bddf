using Client.App;
using Client.Foundation;
using Client.Resources;
using Engine;
using Engine.Rendering;
using Engine.UI;
using OrvNet;
using OrvTimer;
using OrvUI;

namespace Client.Script;

/// <summary>
/// The UI framework's resource loader, localiser and link handler, and a set of UI helpers for scripts. As loader it
/// gives text files from the script folder, atlas sprites with use counts and merged waits, icon sprites fetched from
/// web addresses into a file cache (one download per icon), and pooled UI models. One instance, made by
/// <see cref="initilize"/>, which hands itself to the UI framework.
/// </summary>
public sealed partial class OrvUICSToLua : IUILocalizer, IUILinkHandler, IUIResLoader
{
    private static OrvUICSToLua? s_instance;
    private static Camera? s_uiCamera;

    private readonly Dictionary<string, PendingAtlasLoad> _pendingAtlasLoads = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AtlasSpriteUse> _atlasSpriteUses = new(StringComparer.Ordinal);
    private readonly Dictionary<string, WebSprite> _webSprites = new(StringComparer.Ordinal);
    private readonly Dictionary<string, IconDownload> _iconDownloads = new(StringComparer.Ordinal);
    private readonly List<string> _scratch = [];
    private int _sweepTimerId = -1;
    private readonly int _sweepInterval = 1;

    private OrvUICSToLua()
    {
        OrvHttpLoader.Initialize(AppPath.RootPath, AppConfig.Instance.update_url ?? "");
        UISupport.initilize(this, this, AppSetting.AltasConfFile, this);
        _sweepTimerId = TimerMgr.SetEveryMinute(OnSweep, _sweepInterval);
    }

    /// <summary>The one instance; null before <see cref="initilize"/>.</summary>
    internal static OrvUICSToLua? Instance => s_instance;

    /// <summary>The largest icon file accepted, in bytes; a larger download is stopped and the icon fails.</summary>
    public static long IconMaxBytes { get; set; } = 2 * 1024 * 1024;

    /// <summary>The largest icon width and height accepted, in pixels.</summary>
    public static int IconMaxDimension { get; set; } = 1024;

    // ---- static operations

    public static void initilize() => s_instance ??= new OrvUICSToLua();

    /// <summary>Whether the sweep of idle cameras and unused icons is still scheduled.</summary>
    internal bool Sweeping => _sweepTimerId != -1;

    /// <summary>Stops the sweep timer; the instance stays.</summary>
    public static void Release()
    {
        if (s_instance == null || s_instance._sweepTimerId == -1)
            return;
        TimerMgr.Remove(s_instance._sweepTimerId);
        s_instance._sweepTimerId = -1;
    }

    public static void LoadUI(string name, PoolObjectCallback? onComplete, bool isBuildIn, int ptype, int putype,
        int userInterval, int initCount) =>
        PoolService.Load(name ?? "", onComplete, isBuildIn, (PoolPolicy)ptype, (PoolResKind)putype, userInterval, initCount);

    public static void ReleaseUI(SceneObject? obj) => PoolService.Destroy(obj);

    public static float GetTransAlpha(Transform? trans) => UiObjectTools.GetTransAlpha(trans);

    public static void setTransAlpha(Transform? trans, float alpha) => UiObjectTools.SetTransAlpha(trans, alpha);

    public static SceneObject? AddChild(SceneObject? parent, SceneObject? template) => UiObjectTools.AddChild(parent, template);

    public static SceneObject? SetChild(SceneObject? parent, SceneObject? child) => UiObjectTools.SetChild(parent, child);

    public static void SetMainCameraEnable(bool on) => UiObjectTools.SetMainCameraEnable(on);

    public static void SetGridHeight(GridLayoutGroup? grid, int addH) => UiObjectTools.SetGridHeight(grid, addH);

    /// <summary>The camera of the object tagged "MainUI", kept after the first lookup that finds one.</summary>
    public static Camera? getUiCamera()
    {
        if (s_uiCamera == null || s_uiCamera.IsDestroyed)
            s_uiCamera = UiObjectTools.MainUICamera();
        return s_uiCamera;
    }

    public static Vector3 getScenePrefix() => UiObjectTools.ScenePrefix(getUiCamera()?.sceneObject);

    public static Vector3 getFixPosition(Vector3 pos, Vector3 fix) => UiObjectTools.Multiply(pos, fix);

    public static Vector3 getFixPosotionAuto(Vector3 pos) => OrvAppUICSToLua.getFixPosotionAuto(pos);

    public static Vector3 V3Multiplication(Vector3 a, Vector3 b) => UiObjectTools.Multiply(a, b);

    public static void CleanChildGo(SceneObject? parent) => UiObjectTools.CleanChildGo(parent);

    /// <summary>The camera of the object tagged "MainUI", looked up on every call.</summary>
    public static Camera? getUICamera() => UiObjectTools.MainUICamera();

    // ---- localiser and link handler

    public void onLink(string link)
    {
    }

    /// <summary>The key itself: texts are localised by the scripts.</summary>
    public string Get(string key) => key;

    public void TextLocalize(string key, Transform target) => OrvOtherCSToLua.TextLocalize(key, target);

    // ---- resource loader

    /// <summary>
    /// The text of a file of the script folder (pack included), by the file system's rule: "" when it is in neither,
    /// null (logged) when reading failed.
    /// </summary>
    public string? LoadFile(string file)
    {
        if (string.IsNullOrEmpty(file))
            return "";
        if (Application.isMobilePlatform)
            file = file.ToLowerInvariant();
        string? local = ScriptPaths.Under(AppPath.ScriptPath, file);
        if (local == null)
        {
            EngineLog.LogError("LoadFile refused a name outside the script folder: " + file);
            return "";
        }
        return VirtualFileSystem.LoadFile(local, file);
    }

    public void LoadModel(string modelPath, PoolObjectCallback onComplete, int utype) =>
        PoolService.Load(modelPath ?? "", onComplete, false, PoolPolicy.UseTime, (PoolResKind)utype, 2, 0);

    public void UnLoadModel(string modelPath, PoolObjectCallback onComplete) => PoolService.UnLoad(modelPath ?? "", onComplete);

    public void ReleaseModel(SceneObject go) => PoolService.Destroy(go);

    /// <summary>Forgets the instance and the camera cache, stopping the sweep, for tests.</summary>
    internal static void ResetForTests()
    {
        Release();
        s_instance = null;
        s_uiCamera = null;
        IconMaxBytes = 2 * 1024 * 1024;
        IconMaxDimension = 1024;
    }

    private void OnSweep(int id, int remaining) => Sweep();

    /// <summary>
    /// Destroys the idle model-view cameras and the icon sprites nobody uses any more, and lets the engine free their
    /// textures.
    /// </summary>
    internal void Sweep()
    {
        RenderTextureCameraPool.destroyIdleCameras();
        if (_webSprites.Count == 0)
            return;
        _scratch.Clear();
        foreach (var (key, web) in _webSprites)
        {
            if (web.RefCount > 0)
                continue;
            web.Destroy();
            _scratch.Add(key);
        }
        foreach (string key in _scratch)
            _webSprites.Remove(key);
        if (_scratch.Count > 0)
        {
            BundleCache.UnloadUnusedAssets();
            _scratch.Clear();
        }
    }
}
