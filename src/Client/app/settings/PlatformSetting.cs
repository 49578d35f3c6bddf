/*
 * Loads the platform record from the user configuration folder, seeding the stored file from a
 * built-in resource chosen by app tag, and serves its values through static properties. AppSetting
 * must be initialised first, because the folder, file names and tag all come from it. The
 * properties give the defaults before loading, and "" for a value that is null afterwards.
 */
using Client.Foundation;
using OrvJson;

namespace Client.App;

/// <summary>The game's platform configuration (channel, device id, tags), over the same file as the launcher's.</summary>
public sealed class PlatformSetting
{
    public const string Default_Channel = "0";
    public const string Default_DeviceID = "";
    public const string Default_AppTag = "";
    public const string Default_SdkTag = "";
    public const string Default_Licence = "";

    /// <summary>The platform configuration record.</summary>
    public sealed class PlatformCfg
    {
        public string channel = Default_Channel;
        public string deviceId = Default_DeviceID;
        public string licence = Default_Licence;
        public string sdkTag = Default_SdkTag;
        public string appTag = Default_AppTag;
    }

    private static PlatformSetting? _instance;

    /// <summary>
    /// Replaced by whatever the load returns, including null.
    /// </summary>
    internal PlatformCfg? _mBaseCfg = new();

    private PlatformSetting()
    {
    }

    /// <summary>Loads the configuration once and seeds the server-list file when it is missing.</summary>
    public static void initilize()
    {
        if (_instance != null)
            return;
        _instance = new PlatformSetting();
        string file = FileHelper.CombinePath(AppPath.UserCfgPath, AppSetting.PlatformCfg);
        // One built-in record per app tag: "cfg/platform" with tag "a" is looked up as
        // "cfg/platform_a".
        string resource = string.Format("{0}_{1}", AppSetting.InternalPlatformCfg, AppSetting.AppTag);
        StoredConfigFile.SeedWhenMissing(file, resource);
        _instance._mBaseCfg = StoredConfigFile.Load<PlatformCfg>(file, resource);
        string serverList = FileHelper.CombinePath(AppPath.UserCfgPath, AppSetting.ServerLstCfg);
        // The server list is only put in place here; its content is not read by this class.
        StoredConfigFile.SeedWhenMissing(serverList, AppPaths.ResourceName(AppSetting.AbsCfgPath, AppSetting.AppServerLst));
    }

    public static string AppTag => _instance == null ? Default_AppTag : _instance._mBaseCfg?.appTag ?? "";
    public static string SDKTag => _instance == null ? Default_SdkTag : _instance._mBaseCfg?.sdkTag ?? "";
    /// <summary>
    /// Gives "0" before initilize and also when the loaded record has no channel key, but "" when
    /// the load returned no record.
    /// </summary>
    public static string Channel => _instance == null ? Default_Channel : _instance._mBaseCfg?.channel ?? "";
    public static string DeviceId => _instance == null ? Default_DeviceID : _instance._mBaseCfg?.deviceId ?? "";
    public static string Licence => _instance?._mBaseCfg?.licence ?? "";

    internal static void ResetForTests() => _instance = null;
}
