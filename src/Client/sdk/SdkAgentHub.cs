using System.Text;
using Client.Script;
using Engine;

namespace Client.Sdk;

/// <summary>
/// The holder of the SDK agents: the registry by SDK tag, the current agent, one forwarder per agent operation
/// (with a fixed answer while there is no agent), the agent folder and the device id with its file "device.txt".
/// Main thread only.
/// </summary>
public static class SdkAgentHub
{
    /// <summary>The real channel id answered without an agent.</summary>
    public const string NoChannel = "999999";

    public const string AgentFolderName = "sdkagent/";
    public const string DeviceFile = "device.txt";

    private static readonly Dictionary<string, ISdkAgent> agentRegistry = new(StringComparer.Ordinal);
    private static ISdkAgent? currentAgent;
    private static bool deviceIdSaved;
    private static string agentFolder = "";

    /// <summary>The agent the forwarders use; null while there is none.</summary>
    public static ISdkAgent? CurrentAgent => currentAgent;

    /// <summary>Full path of the agent folder, ending with "sdkagent/"; "" before the first agent.</summary>
    public static string AgentFolder => agentFolder;

    /// <summary>Adds an agent under its tag; the first agent registered under a tag stays.</summary>
    public static void Register(string tag, ISdkAgent agent) => agentRegistry.TryAdd(tag, agent);

    public static bool HasAgent(string tag)
    {
        ArgumentNullException.ThrowIfNull(tag);
        return agentRegistry.ContainsKey(tag);
    }

    public static ISdkAgent? FindAgent(string? tag) => tag != null && agentRegistry.TryGetValue(tag, out var a) ? a : null;

    /// <summary>
    /// The current agent, made when there is none: on a phone the agent registered under the tag, else (and when the
    /// tag has none) a desktop agent; the agent is then initialised with the host.
    /// </summary>
    public static ISdkAgent CreateAgent(string? tag, ISdkHost? host)
    {
        if (currentAgent != null)
            return currentAgent;
        PrepareAgentFolder();
        if (Application.isMobilePlatform)
            currentAgent = FindAgent(tag);
        currentAgent ??= new DesktopSdkAgent();
        currentAgent.Initialize(host);
        return currentAgent;
    }

    /// <summary>Drops the current agent without releasing it (as the facade's Initialize always has) and makes a new one.</summary>
    public static ISdkAgent ResetAgent(string? tag, ISdkHost? host)
    {
        currentAgent = null;
        return CreateAgent(tag, host);
    }

    public static void ReleaseAgent()
    {
        ISdkAgent? agent = currentAgent;
        currentAgent = null;
        agent?.Release();
    }

    /// <summary>
    /// Computes the agent folder and creates it when missing. It is in the client's storage folder on every platform,
    /// so a read-only installation does not stop it; a folder that cannot be made is logged and start-up goes on.
    /// </summary>
    public static void PrepareAgentFolder()
    {
        string baseFolder = Application.persistentDataPath + "/";
        agentFolder = Path.Join(baseFolder, AgentFolderName);
        try
        {
            if (!Directory.Exists(agentFolder))
                Directory.CreateDirectory(agentFolder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            EngineLog.LogError("The SDK agent folder " + agentFolder + " could not be made: " + e.Message);
        }
    }

    /// <summary>
    /// The device id: "" without an agent; else the device's unique id, written to "device.txt" by the first query
    /// of the run (a failed write is logged, not retried, and the id still answers).
    /// </summary>
    public static string GetDeviceID()
    {
        if (currentAgent == null)
            return "";
        string id = global::Sdk.Device.deviceUniqueIdentifier;
        if (!deviceIdSaved)
        {
            deviceIdSaved = true;
            try
            {
                WriteTextFile(Path.Join(agentFolder, DeviceFile), id, FileMode.Create);
            }
            catch (Exception e)
            {
                EngineLog.LogError("deviceID=" + id + " save error" + e.StackTrace);
            }
        }
        return id;
    }

    /// <summary>Writes the text and one line end in UTF-8 without a byte-order mark, sharing the file meanwhile.</summary>
    public static void WriteTextFile(string path, string text, FileMode mode)
    {
        using var stream = new FileStream(path, mode, FileAccess.Write, FileShare.ReadWrite);
        using var writer = new StreamWriter(stream, new UTF8Encoding(false));
        writer.Write(text);
        writer.Write(Environment.NewLine);
        writer.Flush();
    }

    // ---- the forwarders: the current agent's answer, or the fallback without one

    public static void Logout() => currentAgent?.Logout();

    public static void ClosePush() => currentAgent?.ClosePush();

    public static string GetRealChannelId() => currentAgent?.GetRealChannelId() ?? NoChannel;

    public static void OnAppPause() => currentAgent?.OnAppPause();

    public static void OnAppResume() => currentAgent?.OnAppResume();

    public static void Login(string? info) => currentAgent?.Login(info);

    public static void Share(string? info) => currentAgent?.Share(info);

    public static void DelTags(string? info) => currentAgent?.DelTags(info);

    public static void EnterPlatform() => currentAgent?.EnterPlatform();

    public static void ShowToolBar(int align) => currentAgent?.ShowToolBar(align);

    public static string GetUserID() => currentAgent?.GetUserID() ?? "";

    public static string GetChannelId() => currentAgent?.GetChannelId() ?? "";

    public static void SetTags(string? info) => currentAgent?.SetTags(info);

    public static bool IsLogined() => currentAgent?.IsLogined() ?? false;

    public static float GetCurBatteryPercent() => currentAgent?.GetCurBatteryPercent() ?? 1f;

    public static bool SDKExit() => currentAgent?.SDKExit() ?? false;

    public static void SetAlias(string? alias) => currentAgent?.SetAlias(alias);

    public static void InstallAPK(string? path) => currentAgent?.InstallAPK(path);

    public static void DelAlias(string? alias) => currentAgent?.DelAlias(alias);

    public static void StartPush() => currentAgent?.StartPush();

    public static string GetCustomParam() => currentAgent?.GetCustomParam() ?? "";

    internal static void ResetForTests()
    {
        agentRegistry.Clear();
        currentAgent = null;
        deviceIdSaved = false;
        agentFolder = "";
    }
}
