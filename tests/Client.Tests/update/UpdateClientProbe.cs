using System.Diagnostics;
using Engine;
using OrvAppLancher;
using OrvAppLancher.Version;

namespace Client.Tests.Update;

/// <summary>
/// A client process for the kill campaign: runs the version check and hot update against the server, frame by frame,
/// keeping its resource version in "res.version" of the storage folder (written through a temporary file, as the
/// launcher saves its settings). Prints "finish CLIENT RES" or "warning TEXT".
/// </summary>
internal static class UpdateClientProbe
{
    public const string VersionFile = "res.version";

    /// <summary>The argument: the storage folder, the install flag file, the version URL and the trusted patch key, one a line.</summary>
    public static int Run(string argument)
    {
        string[] lines = argument.Split('\n');
        string storage = lines[0];
        string versionPath = Path.Combine(storage, VersionFile);
        var setting = new FakeUpdateSetting
        {
            Storage = storage,
            InstallFile = lines[1],
            VersionUrl = lines[2],
            InsideVersionUrl = lines[2],
            ResVersion = File.Exists(versionPath) ? File.ReadAllText(versionPath) : "1.0.0",
        };
        var listener = new RecordingUpdateListener
        {
            OnPatchedHook = (_, res) =>
            {
                // As the launcher's settings do, the current version follows what is stored.
                setting.ResVersion = res;
                File.WriteAllText(versionPath + ".tmp", res);
                File.Move(versionPath + ".tmp", versionPath, true);
            },
        };
        Client.Update.PatchTrust.Configure(lines[3], false);
        var clock = new ManualClock();
        EngineLoop.Clock = clock;
        Application.internetReachability = NetworkReachability.ViaLocalArea;
        OrvVersionAgent.CheckVersion(setting, listener);
        var watch = Stopwatch.StartNew();
        while (listener.Finished == null && listener.Warning == null && watch.Elapsed < TimeSpan.FromSeconds(120))
        {
            clock.Advance(0.02);
            EngineLoop.Step();
            Thread.Sleep(1);
        }
        if (listener.Finished is (string client, string res))
        {
            Console.WriteLine("finish " + client + " " + res);
            return 0;
        }
        Console.WriteLine("warning " + listener.Warning);
        return 3;
    }
}
