/*
 * Plays six services in one object, so that foundation code can run without the real ones. The
 * constructor puts the object into the static FoundationServices and Dispose resets that, so two
 * instances must not be in use at once. Tests fill Auth and Shipped beforehand, advance the kept
 * routines with Frame, and read DebugLines and Reports afterwards.
 */
using System.Collections;
using Client.Foundation;

namespace Client.Tests.Foundation;

/// <summary>Small stand-ins for the services later subsystems install, and a scope that installs and resets them.</summary>
public sealed class FakeServices : IDisposable, IAppPath, IUserAuthConfig, IVirtualFileSystem, IAssetThread, IDebugTool, IReportSink
{
    public FakeServices(string root)
    {
        RootPath = root;
        FoundationServices.Paths = this;
        FoundationServices.UserAuth = this;
        FoundationServices.FileSystem = this;
        FoundationServices.AssetThread = this;
        FoundationServices.DebugTool = this;
        FoundationServices.Reports = this;
    }

    public string RootPath { get; }

    public string UserCfgPath => RootPath + "/cfg";

    public string ConfigPath => RootPath + "/local";

    public string AbsConfigPath => "config";

    public Dictionary<string, string> Auth { get; } = [];

    public Dictionary<string, byte[]> Shipped { get; } = [];

    public List<IEnumerator> Routines { get; } = [];

    public List<string> DebugLines { get; } = [];

    public List<(int Stage, float Value, string Text)> Reports { get; } = [];

    /// <summary>
    /// An unknown key gives an empty string, not null.
    /// </summary>
    public string GetValue(string key) => Auth.TryGetValue(key, out var v) ? v : "";

    public bool FileExists(string localPath, string name) => File.Exists(localPath) || Shipped.ContainsKey(name);

    /// <summary>
    /// A file on disk wins over a Shipped entry; null means that neither exists.
    /// </summary>
    public byte[]? LoadBytes(string localPath, string name) =>
        File.Exists(localPath) ? File.ReadAllBytes(localPath) : Shipped.GetValueOrDefault(name);

    public string? LoadFile(string localPath, string name)
    {
        // LoadBytes' null becomes an empty string below, so a missing file and an empty one look
        // alike to the caller.
        var bytes = LoadBytes(localPath, name);
        return bytes == null ? "" : System.Text.Encoding.UTF8.GetString(bytes);
    }

    /// <summary>Starts the routine as the engine does: it runs at once up to its first wait.</summary>
    public void LoadFileFromAnsyc(IEnumerator routine)
    {
        // A routine that ends in its first step is not kept for Frame.
        if (routine.MoveNext())
        {
            Routines.Add(routine);
        }
    }

    public void Log(params object?[] values) => DebugLines.Add(string.Join(", ", values));

    public void Report(int stage, float value, string text) => Reports.Add((stage, value, text));

    /// <summary>Runs one frame of every routine; false when all have ended.</summary>
    public bool Frame()
    {
        var any = false;
        foreach (var routine in Routines)
        {
            // The |= operator does not short-circuit, so each routine advances even after one has
            // answered true. Ended routines stay in the list and answer false.
            any |= routine.MoveNext();
        }

        return any;
    }

    public void Dispose() => FoundationServices.ResetForTests();
}
