/*
 * Runs AppLauncher against real files and a local update server, and checks what ends up on disk.
 * The patch test writes the stored settings first, because adding the component to an active
 * object starts the run, and then pumps until AppMain exists. The install test keeps its object
 * inactive and calls installApk directly, with recorders in place of the update services and the
 * folder opener. The server is shared between tests, so it is reset and emptied both before and
 * after each one.
 */
using System.Text.Json.Nodes;
using Client.App;
using Engine;
using OrvAppLancher;

namespace Client.Tests.Update;

/// <summary>
/// Hot update on one machine, as a user runs it: the patch maker makes a patch from two content folders, the local
/// server serves it, the stored update settings point at the server, and the launcher patches and hands over.
/// </summary>
[Collection("Engine")]
public sealed class LauncherHotUpdateTests : IDisposable
{
    private readonly UpdateScope _scope = new();
    private readonly UpdateServerProcess _server = UpdateServerProcess.Shared;

    public LauncherHotUpdateTests()
    {
        _server.Reset();
        _server.ClearUpdateContent();
    }

    public void Dispose()
    {
        _server.Reset();
        _server.ClearUpdateContent();
        _scope.Dispose();
    }

    [Fact]
    public void TheLauncherAppliesThePatchFromTheLocalServerSavesTheNewVersionAndHandsOver()
    {
        string oldDir = _scope.Temp("content-old");
        string newDir = _scope.Temp("content-new");
        Directory.CreateDirectory(oldDir + "/lua");
        File.WriteAllText(oldDir + "/lua/main.lua", "return 1");
        Directory.CreateDirectory(newDir + "/lua");
        // One file changes and one is new, so the patch has to carry both kinds of difference.
        File.WriteAllText(newDir + "/lua/main.lua", "return 2");
        File.WriteAllText(newDir + "/lua/new.lua", "return 'new'");
        _server.MakePatch(oldDir, newDir, "1.0.0", "1.0.1");

        string root = _scope.App.Root;
        // Starting from the repository's settings keeps the other keys valid; only the three below
        // are replaced.
        var stored = JsonNode.Parse(File.ReadAllText(Path.Combine(_scope.App.Content, "Cfg", "AppCfg_debug.json")))!.AsObject();
        stored["update_url"] = _server.Url + "version";
        stored["needUpdate"] = true;
        // Must equal the version the patch starts from, as given to MakePatch above.
        stored["resVersion"] = "1.0.0";
        Directory.CreateDirectory(root + "Cfg");
        File.WriteAllText(root + "Cfg/AppCfg.json", stored.ToJsonString());
        // The client trusts the key the patch was signed with, as the README shows: its public key in the platform settings.
        var platform = JsonNode.Parse(File.ReadAllText(Path.Combine(_scope.App.Content, "Cfg", "PlatformCfg_ryl.json")))!.AsObject();
        platform["patchKeys"] = TestPatchKeys.PublicKeyText;
        File.WriteAllText(root + "Cfg/PlatformCfg.json", platform.ToJsonString());
        Application.internetReachability = NetworkReachability.ViaLocalArea;

        new SceneObject("root").AddComponent<AppLauncher>();
        // AppMain appears only at the hand-over, so the patched files and the saved version can be
        // read after this wait.
        _scope.PumpUntil(() => AppMain.Instance != null);

        Assert.Equal("return 2", File.ReadAllText(root + "lua/main.lua"));
        Assert.Equal("return 'new'", File.ReadAllText(root + "lua/new.lua"));
        // Matches the compact JSON text, so saving the settings with indentation would fail here.
        Assert.Contains("\"resVersion\":\"1.0.1\"", File.ReadAllText(root + "Cfg/AppCfg.json"));
        Assert.Contains(_server.Requests(), r => r.StartsWith("POST /version", StringComparison.Ordinal));
    }

    [Fact]
    public void OnTheDesktopAnInstallTellsWhereThePackageIsAndOpensItsFolderNotThePackage()
    {
        Application.platform = RuntimePlatform.LinuxPlayer;
        var services = new Client.Tests.App.RecordingServices();
        AppServices.Update = services;
        var opened = new List<string>();
        AppLauncher.FolderOpener = opened.Add;
        try
        {
            string folder = _scope.Temp("packages");
            Directory.CreateDirectory(folder);
            File.WriteAllText(folder + "/RylTeenPatti-1.1.0.zip", "package");
            var host = new SceneObject("host");
            // The object is inactive so that adding the component does not start an update run.
            host.SetActive(false);

            host.AddComponent<AppLauncher>().installApk(folder + "/RylTeenPatti-1.1.0.zip");

            // Comparing the whole list proves a single opening, of the folder and not of the zip.
            Assert.Equal([Path.GetFullPath(folder)], opened);
            Assert.Contains("ShowTips " + string.Format(System.Globalization.CultureInfo.InvariantCulture, AppLauncher.TipsPackageDownloaded,
                Path.GetFullPath(folder)), services.Calls);
        }
        finally
        {
            // The opener is static, so it is put back even when an assertion fails.
            AppLauncher.FolderOpener = Application.OpenFolder;
        }
    }
}
