using Client.Foundation;
using OrvJson;

namespace Client.App;

/// <summary>
/// The update configuration as stored in local storage, read by the game (the launcher's settings write it). Seeded
/// from the built-in one when missing.
/// </summary>
public sealed class AppConfig
{
    private static AppConfig? _instance;

    public string? language;
    public int log;
    public string? update_url;
    public string? update_sub_url;
    public string? update_list;
    public string? clientVersion;
    public string? resVersion;
    public string version_lst = "";
    public string absIconPath = "icon/";
    public string login_url = "";
    public string server_root = "";
    public string server_url = "";
    public string signin_url = "";
    public string notice_url = "";
    public string uplog_url = "";
    public string verify_url = "";
    public string channelCommon_url = "";
    public bool isdevelop;
    public bool needUpdate = true;
    public string localServerLst = "";
    public string clientlog_url = "";
    public string developTag = "";
    public string contact_url = "";

    /// <summary>The configuration, loaded on first use.</summary>
    public static AppConfig Instance
    {
        get
        {
            initilize();
            return _instance!;
        }
    }

    /// <summary>Loads the stored configuration once (an empty record when there is none).</summary>
    public static void initilize()
    {
        if (_instance != null)
            return;
        string file = FileHelper.CombinePath(AppPath.UserCfgPath, AppSetting.AppCfg);
        string resource = AppPlatform.IsPhone ? AppSetting.InternalAppCfg : string.Format("{0}_debug", AppSetting.InternalAppCfg);
        StoredConfigFile.SeedWhenMissing(file, resource);
        _instance = StoredConfigFile.Load<AppConfig>(file, resource) ?? new AppConfig();
    }

    internal static void ResetForTests() => _instance = null;
}
