using Client.App;
using Client.Foundation;
using Engine;

namespace OrvAppLancher.Setting;

/// <summary>
/// The update configuration in two copies: the one built into the installation and the current one in local storage,
/// which is seeded from the built-in one on first run and rewritten after every patch.
/// </summary>
public sealed class UpdateSetting
{
    private static UpdateSetting? _instance;

    internal AppConfig? _CurConfig;
    internal AppConfig? _InsideConfig;

    private UpdateSetting()
    {
    }

    public static UpdateSetting Instance
    {
        get
        {
            Initilize();
            return _instance!;
        }
    }

    /// <summary>Creates the instance once and loads the built-in, then the current configuration.</summary>
    public static void Initilize()
    {
        if (_instance != null)
            return;
        _instance = new UpdateSetting();
        _instance.init();
    }

    /// <summary>Loads both configurations again when the instance exists.</summary>
    public static void Reload() => _instance?.reloadSetting();

    public void init()
    {
        initInsideSetting();
        initCurSetting();
    }

    public void reloadSetting() => init();

    /// <summary>The built-in update configuration's resource: the plain name on phones, "{0}_debug" elsewhere.</summary>
    internal static string InsideResourceName()
    {
        string name = LaunchSetting.Instance.InternalAppCfg;
        return AppPlatform.IsPhone ? name : string.Format("{0}_debug", name);
    }

    private string CurFile => FileHelper.CombinePath(LaunchSetting.Instance.UserCfgPath, LaunchSetting.Instance.AppCfg);

    private void initInsideSetting()
    {
        TextAsset? asset = BuiltinResources.LoadTextAsset(InsideResourceName());
        string text = asset?.text ?? "{}";
        BuiltinResources.Unload(asset);
        _InsideConfig = Parse(text) ?? new AppConfig();
    }

    private void initCurSetting()
    {
        string file = CurFile;
        string resource = InsideResourceName();
        StoredConfigFile.SeedWhenMissing(file, resource);
        _CurConfig = StoredConfigFile.Load<AppConfig>(file, resource);
    }

    private static AppConfig? Parse(string text) => LauncherJson.ToObject<AppConfig>(text);

    /// <summary>Makes the versions current and saves the configuration at once.</summary>
    public void ChangeUpdateSetting(string clientVer, string resVer)
    {
        _CurConfig ??= new AppConfig();
        _CurConfig.clientVersion = clientVer;
        _CurConfig.resVersion = resVer;
        SaveUpdateSetting();
    }

    /// <summary>
    /// Writes the current configuration (non-ASCII unescaped, a line end after) through a temporary file and a
    /// rename. A write that fails (a folder at the path, a read-only folder) is logged and the values stay in memory,
    /// so the start-up goes on with them.
    /// </summary>
    public void SaveUpdateSetting()
    {
        if (_CurConfig == null)
            return;
        string file = CurFile;
        try
        {
            FileHelper.WriteText(file, LauncherJson.Serialize(_CurConfig, false));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.LogError("The update configuration could not be saved to \"" + file + "\": " + e.Message);
        }
    }

    public bool Isdevelop => _CurConfig?.isdevelop ?? false;
    public int LogType => _CurConfig?.log ?? 0;
    public string Version => string.Format("{0}.{1}", _CurConfig?.clientVersion, _CurConfig?.resVersion);
    public string? CurClientVer => _CurConfig?.clientVersion;
    public string? CurResVer => _CurConfig?.resVersion;
    public string ClientLogUrl => _CurConfig?.clientlog_url ?? "";
    public string UpLogUrl => _CurConfig?.uplog_url ?? "";
    public string? CurUpdateUrl => _CurConfig?.update_url;
    public bool NeedUpdate => _CurConfig?.needUpdate ?? true;
    public string ContactUrl => _CurConfig?.contact_url ?? "";
    public string? InsideClientVer => _InsideConfig?.clientVersion;
    public string? InsideResVer => _InsideConfig?.resVersion;
    public string? InsideUpdateUrl => _InsideConfig?.update_url;

    internal static void ResetForTests() => _instance = null;
}
