using Client.App;
using Client.Foundation;

namespace OrvAppLancher.Setting;

/// <summary>The launcher's platform configuration (channel, device id, tags) and the seeding of the server list.</summary>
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

        /// <summary>
        /// The public keys whose patch signatures are trusted (PEM or its Base64 body, comma-separated). Neither this
        /// nor the next key is in the built-in configuration, so a stored file written before them still reads as whole;
        /// a missing key keeps its default.
        /// </summary>
        public string patchKeys = "";

        /// <summary>Development only: lets patches without a signature be installed; every start warns of it.</summary>
        public bool allowUnsignedPatches;
    }

    private static PlatformSetting? _instance;

    internal PlatformCfg? _mBaseCfg = new();

    private PlatformSetting()
    {
    }

    /// <summary>Creates the instance once and loads it.</summary>
    public static void initilize()
    {
        if (_instance != null)
            return;
        _instance = new PlatformSetting();
        _instance.initCfg();
    }

    /// <summary>Loads the configuration again when the instance exists.</summary>
    public static void Reload() => _instance?.reloadSetting();

    public void reloadSetting() => initCfg();

    public static string AppTag => _instance == null ? Default_AppTag : _instance._mBaseCfg?.appTag ?? "";
    public static string SDKTag => _instance == null ? Default_SdkTag : _instance._mBaseCfg?.sdkTag ?? "";
    public static string Channel => _instance == null ? Default_Channel : _instance._mBaseCfg?.channel ?? "";
    public static string DeviceId => _instance == null ? Default_DeviceID : _instance._mBaseCfg?.deviceId ?? "";
    public static string Licence => _instance?._mBaseCfg?.licence ?? "";

    private void initCfg()
    {
        LaunchSetting launch = LaunchSetting.Instance;
        string file = FileHelper.CombinePath(launch.UserCfgPath, launch.PlatformCfg);
        string resource = string.Format("{0}_{1}", launch.InternalPlatformCfg, launch.AppTag);
        StoredConfigFile.SeedWhenMissing(file, resource);
        _mBaseCfg = StoredConfigFile.Load<PlatformCfg>(file, resource);
        Client.Update.PatchTrust.Configure(_mBaseCfg?.patchKeys, _mBaseCfg?.allowUnsignedPatches ?? false);
        string serverList = FileHelper.CombinePath(launch.UserCfgPath, launch.ServerLstCfg);
        StoredConfigFile.SeedWhenMissing(serverList, launch.InternalServerLstCfg);
    }

    internal static void ResetForTests() => _instance = null;
}
