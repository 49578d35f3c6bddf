using Engine;

namespace Client.Foundation;

/// <summary>
/// The services of later subsystems that the foundation code calls, each behind the narrow interface it needs. The
/// subsystem that builds a service installs it here at start-up; until then a neutral stand-in answers (empty
/// paths and values, no file system, no frame host, no reports).
/// </summary>
public static class FoundationServices
{
    /// <summary>The storage paths (the app settings' path table).</summary>
    public static IAppPath Paths { get; set; } = new NoPaths();

    /// <summary>The login values of the user authentication store.</summary>
    public static IUserAuthConfig UserAuth { get; set; } = new NoUserAuth();

    /// <summary>The virtual file system over local, shipped and packed files.</summary>
    public static IVirtualFileSystem? FileSystem { get; set; }

    /// <summary>The host that runs a routine once per frame (the asset thread).</summary>
    public static IAssetThread? AssetThread { get; set; }

    /// <summary>The developer log overlay.</summary>
    public static IDebugTool? DebugTool { get; set; }

    /// <summary>The start-up progress sink (the loading view).</summary>
    public static IReportSink? Reports { get; set; }

    /// <summary>
    /// True on the phone platforms (Android and iOS), where relative file names are lower-cased; read from the
    /// engine's platform identity unless a test puts its own answer here.
    /// </summary>
    public static Func<bool> LowerCaseFileNames { get; set; } = OnPhonePlatform;

    /// <summary>Puts the neutral stand-ins back.</summary>
    public static void ResetForTests()
    {
        Paths = new NoPaths();
        UserAuth = new NoUserAuth();
        FileSystem = null;
        AssetThread = null;
        DebugTool = null;
        Reports = null;
        LowerCaseFileNames = OnPhonePlatform;
    }

    private static bool OnPhonePlatform() => Application.isMobilePlatform;

    private sealed class NoPaths : IAppPath
    {
        public string RootPath => "";

        public string UserCfgPath => "";

        public string ConfigPath => "";

        public string AbsConfigPath => "";
    }

    private sealed class NoUserAuth : IUserAuthConfig
    {
        public string GetValue(string key) => "";
    }
}
