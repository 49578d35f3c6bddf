namespace Client.App;

/// <summary>Every storage path of the game; "" until the app settings set them, and kept after their release.</summary>
public static class AppPath
{
    public static string RootPath = "";
    public static string ScriptPath = "";
    public static string LogPath = "";
    public static string UserCfgPath = "";
    public static string ClientTrace = "";
    public static string ResPath = "";
    public static string ConfigPath = "";
    public static string MapNavConfigPath = "";
    public static string MapAreaConfigPath = "";

    internal static void ResetForTests()
    {
        RootPath = ScriptPath = LogPath = UserCfgPath = ClientTrace = ResPath = "";
        ConfigPath = MapNavConfigPath = MapAreaConfigPath = "";
    }
}
