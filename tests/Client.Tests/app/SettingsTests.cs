/*
 * Checks how the launcher settings and the game settings are seeded from built-in resources into
 * files under a storage root, and how they behave when those files are changed, damaged, blocked
 * or cleared. Each test opens an AppScope, prepares files or resources under its Root or Content
 * folder, and then calls the static initialisers or reads Instance, so the preparation must come
 * first. Results are compared both in memory and on disk. The settings are reached through static
 * members, and the shared xunit collection keeps these classes from running in parallel. The
 * unaliased PlatformSetting is the game's type; the launcher's type of the same name is reached
 * through the alias.
 */
using Client.App;
using Engine;
using LauncherPlatformSetting = OrvAppLancher.Setting.PlatformSetting;
using LaunchSetting = OrvAppLancher.Setting.LaunchSetting;
using UpdateSetting = OrvAppLancher.Setting.UpdateSetting;

namespace Client.Tests.App;

[Collection("Engine")]
public sealed class SettingsTests
{
    [Fact]
    public void FirstRunSeedsTheStoredFilesFromTheBuiltInDebugConfiguration()
    {
        using var scope = new AppScope();
        LaunchSetting.Initilize();
        UpdateSetting.Initilize();
        LauncherPlatformSetting.initilize();
        Assert.Equal(scope.Root, LaunchSetting.Instance.RootPath);
        // This is a resource name, without extension; the stored copy checked below carries .json.
        Assert.Equal("Cfg/AppCfg", LaunchSetting.Instance.InternalAppCfg);
        // Paths are built by plain concatenation, so Root has to end in a slash.
        Assert.True(File.Exists(scope.Root + "Cfg/AppCfg.json"));
        Assert.True(File.Exists(scope.Root + "Cfg/ServerLst.json"));
        Assert.False(UpdateSetting.Instance.NeedUpdate);
        Assert.Equal("1.0.0.0", UpdateSetting.Instance.Version);
        Assert.Equal("ryl", LauncherPlatformSetting.AppTag);
        Assert.Equal(scope.Root + "log/clienttrace.txt", LaunchSetting.Instance.ClientTrace);
        foreach (string folder in new[] { "scripts", "res", "dll", "Cfg" })
            Assert.True(Directory.Exists(scope.Root + folder));
    }

    [Theory]
    [InlineData(RuntimePlatform.Android, "Cfg/AppCfg")]
    [InlineData(RuntimePlatform.IPhonePlayer, "Cfg/AppCfg")]
    [InlineData(RuntimePlatform.LinuxPlayer, "Cfg/AppCfg_debug")]
    [InlineData(RuntimePlatform.WindowsEditor, "Cfg/AppCfg_debug")]
    public void TheBuiltInUpdateConfigurationHasADebugVariantOffThePhones(RuntimePlatform platform, string resource)
    {
        using var scope = new AppScope(platform);
        Assert.Equal(resource, UpdateSetting.InsideResourceName());
        // Only the Android case pins the storage root, which there lies in a UserData folder below
        // the persistent data path.
        if (platform == RuntimePlatform.Android)
            Assert.Equal(Application.persistentDataPath + "/UserData/", LaunchSetting.Instance.RootPath);
    }

    [Fact]
    public void BackslashesInTheConfigurationFolderStillGiveSlashResourceNames()
    {
        using var scope = new AppScope();
        // After C# and JSON unescaping the folder reads Cfg\sub\ with a trailing backslash. The
        // expected name has slashes throughout and has lost the .json of entryCfg.
        scope.WriteResource("Cfg/CoreCfg.json", "{\"absCfgPath\":\"Cfg\\\\sub\\\\\",\"entryCfg\":\"AppCfg.json\"}");
        Assert.Equal("Cfg/sub/AppCfg", LaunchSetting.Instance.InternalAppCfg);
    }

    [Fact]
    public void ChangedVersionsAreStoredAndSurviveAReload()
    {
        using var scope = new AppScope();
        // No Initilize call comes first: reading Instance is enough to get a usable setting.
        UpdateSetting.Instance.ChangeUpdateSetting("2.1.0", "7");
        string text = File.ReadAllText(scope.Root + "Cfg/AppCfg.json");
        Assert.Contains("\"clientVersion\":\"2.1.0\"", text);
        // No *.part file may remain beside the stored configuration once the save has returned.
        Assert.Empty(Directory.GetFiles(scope.Root + "Cfg", "*.part"));
        // Reload goes back to the disk, so the next assertion proves the file's content and not
        // just the values in memory. The Inside version still reports the built-in 1.0.0, because
        // a change touches only the stored record.
        UpdateSetting.Reload();
        Assert.Equal("2.1.0.7", UpdateSetting.Instance.Version);
        Assert.Equal("1.0.0", UpdateSetting.Instance.InsideClientVer);
    }

    /// <summary>
    /// Covers broken JSON and an empty file; both must take the same path as a damaged record, not
    /// count as a missing one.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("")]
    public void AStoredFileThatDoesNotParseIsSetAsideAndSeededAgain(string stored)
    {
        using var scope = new AppScope();
        Directory.CreateDirectory(scope.Root + "Cfg");
        File.WriteAllText(scope.Root + "Cfg/AppCfg.json", stored);
        var errors = new List<string>();
        // Subscribed before Initilize, since the error is logged during that call.
        EngineLog.MessageReceived += (m, _, t) => { if (t == LogType.Error) errors.Add(m); };
        UpdateSetting.Initilize();
        Assert.Equal("1.0.0.0", UpdateSetting.Instance.Version);
        // The unreadable text is kept word for word under .bad, so seeding again loses nothing.
        Assert.Equal(stored, File.ReadAllText(scope.Root + "Cfg/AppCfg.json.bad"));
        Assert.Contains(errors, e => e.Contains("set aside"));
    }

    [Fact]
    public void AStoredFileThatCannotBeWrittenIsLoggedAndTheLauncherGoesOn()
    {
        using var scope = new AppScope();
        // A folder where the stored configuration belongs: seeding cannot put the file there.
        Directory.CreateDirectory(scope.Root + "Cfg/AppCfg.json");
        var errors = new List<string>();
        EngineLog.MessageReceived += (m, _, t) => { if (t == LogType.Error) errors.Add(m); };
        UpdateSetting.Initilize();
        // The Inside values come from the built-in configuration and stay available, while
        // CurClientVer is null because no stored record could be loaded.
        Assert.Equal("1.0.0.0", UpdateSetting.Instance.InsideClientVer + "." + UpdateSetting.Instance.InsideResVer);
        Assert.Null(UpdateSetting.Instance.CurClientVer);
        // The obstructing folder stays where it is; it is neither deleted nor replaced.
        Assert.True(Directory.Exists(scope.Root + "Cfg/AppCfg.json"));
        Assert.Contains(errors, e => e.Contains("AppCfg.json"));
    }

    /// <summary>
    /// A file that cannot be opened is treated differently from one that does not parse: its
    /// content may be sound, so it must be neither moved to .bad nor seeded over.
    /// </summary>
    [Fact]
    public void AStoredFileThatCannotBeReadIsLoggedAndKeptAsItIs()
    {
        using var scope = new AppScope();
        string stored = scope.Root + "Cfg/AppCfg.json";
        Directory.CreateDirectory(scope.Root + "Cfg");
        // Versions unlike the built-in 1.0.0, so a seeded file would show up in the final text
        // comparison.
        const string text = "{\"clientVersion\":\"9.9\",\"resVersion\":\"3\"}";
        File.WriteAllText(stored, text);
        var errors = new List<string>();
        EngineLog.MessageReceived += (m, _, t) => { if (t == LogType.Error) errors.Add(m); };
        // Another program holds the file open without sharing it: reading it fails while it is there.
        using (new FileStream(stored, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
            UpdateSetting.Initilize();
        Assert.Null(UpdateSetting.Instance.CurClientVer);
        Assert.Equal("1.0.0", UpdateSetting.Instance.InsideClientVer);
        Assert.Contains(errors, e => e.Contains("AppCfg.json") && e.Contains("could not be read"));
        // The stream was disposed when the using statement ended, so the file can be opened again
        // here.
        Assert.Equal(text, File.ReadAllText(stored));
        Assert.False(File.Exists(stored + ".bad"));
    }

    [Fact]
    public void AStoredPlatformConfigurationIsKeptUntilTheCacheIsCleared()
    {
        using var scope = new AppScope();
        Directory.CreateDirectory(scope.Root + "Cfg");
        // Channel 77 differs from the built-in 0, which tells a kept file from a seeded one.
        File.WriteAllText(scope.Root + "Cfg/PlatformCfg.json",
            "{\"channel\":\"77\",\"deviceId\":\"\",\"licence\":\"\",\"sdkTag\":\"desktop\",\"appTag\":\"ryl\"}");
        // Not valid JSON on purpose: initialising must leave an existing server list alone
        // whatever it holds.
        File.WriteAllText(scope.Root + "Cfg/ServerLst.json", "mine");
        LauncherPlatformSetting.initilize();
        Assert.Equal("77", LauncherPlatformSetting.Channel);
        Assert.Equal("mine", File.ReadAllText(scope.Root + "Cfg/ServerLst.json"));
        // After the clear, Reload yields the built-in channel 0 again, so the stored platform
        // record no longer counts. The server list survives the same clear.
        LaunchSetting.Instance.ClearCacheData();
        LauncherPlatformSetting.Reload();
        Assert.Equal("0", LauncherPlatformSetting.Channel);
        Assert.Equal("mine", File.ReadAllText(scope.Root + "Cfg/ServerLst.json"));
    }

    [Fact]
    public void AMissingCoreConfigurationIsLogged()
    {
        using var scope = new AppScope();
        File.Delete(Path.Combine(scope.Content, "Cfg/CoreCfg.json"));
        var errors = new List<string>();
        EngineLog.MessageReceived += (m, _, t) => { if (t == LogType.Error) errors.Add(m); };
        // Must return normally although its resource is gone; the error log and an empty RootPath
        // are the only signs of the failure.
        AppSetting.initilize();
        Assert.Contains("CoreCfg is not find", errors);
        Assert.Equal("", AppPath.RootPath);
    }

    [Fact]
    public void GameSettingsPublishThePathsAndReadTheStoredConfiguration()
    {
        using var scope = new AppScope();
        AppSetting.initilize();
        PlatformSetting.initilize();
        AppConfig.initilize();
        Assert.Equal(scope.Root, AppPath.RootPath);
        Assert.Equal(scope.Root + "scripts/config/", AppPath.ConfigPath);
        Assert.Equal(scope.Root + "log/", AppPath.LogPath);
        // AbsLogPath is relative in spite of its name, whereas AppPath.LogPath above includes the
        // storage root.
        Assert.Equal("UserData/log/", AppSetting.AbsLogPath);
        // The resource name ends in the app tag, here "ryl".
        Assert.Equal("Cfg/SdkCfg_ryl", AppSetting.InternalSDKCfg);
        Assert.Equal("1.0.0", AppConfig.Instance.clientVersion);
        Assert.Equal("desktop", PlatformSetting.SDKTag);
    }

    /// <summary>
    /// Level 1 takes 1920x1080 to 1280x720 (two thirds) and 1280x720 to 960x540 (three quarters),
    /// while the wider 2400x1080 stays as it is.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 1, 1280, 720)]
    [InlineData(1280, 720, 1, 960, 540)]
    [InlineData(2400, 1080, 1, 2400, 1080)]
    public void AndroidQualityLevelOneReducesTheRenderingResolution(int w, int h, int level, int rw, int rh)
    {
        using var scope = new AppScope(RuntimePlatform.Android);
        // Both pairs start out equal, so that level 0 has a full size to return to after level 1
        // has overwritten the REAL pair.
        ScreenConfig.SCREEN_WIDTH = ScreenConfig.REAL_SCREEN_WIDTH = w;
        ScreenConfig.SCREEN_HEIGHT = ScreenConfig.REAL_SCREEN_HEIGHT = h;
        ScreenConfig.modifyScreen(level);
        Assert.Equal((rw, rh), (ScreenConfig.REAL_SCREEN_WIDTH, ScreenConfig.REAL_SCREEN_HEIGHT));
        ScreenConfig.modifyScreen(0);
        Assert.Equal((w, h), (ScreenConfig.REAL_SCREEN_WIDTH, ScreenConfig.REAL_SCREEN_HEIGHT));
    }

    // The fields are written by the record conversion through reflection only.
    private sealed class Record : BaseData
    {
#pragma warning disable CS0649
        public int count;
        public long big;
#pragma warning restore CS0649
    }

    [Fact]
    public void DataRecordsConvertOnlyWhatTheirFieldsTake()
    {
        var r = new Record();
        // Text is parsed for an int field, so "42" becomes 42.
        r.UpdateAtt("count", "42");
        // An int is not widened for a long field: the value is dropped without an exception and
        // big stays 0.
        r.UpdateAtt("big", 5);
        r.Update("missing", 1);
        Assert.Equal(42, r.count);
        Assert.Equal(0, r.big);
        // Get does not return the field's value: it gives 0 although count holds 42.
        Assert.Equal(0, r.Get("count"));
        // The id is read twice to show that it is not zero and does not change between reads.
        int id = r.UniqueID;
        Assert.NotEqual(0, id);
        Assert.Equal(id, r.UniqueID);
    }
}
