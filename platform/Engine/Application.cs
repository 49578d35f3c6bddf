using System.ComponentModel;
using System.Diagnostics;
using System.Net.NetworkInformation;
using System.Reflection;

namespace Engine;

/// <summary>
/// The running application: its folders, the platform it runs as, its name and version, and the system's URL handler.
/// </summary>
/// <remarks>
/// Folders, platform and identity are settable so that tests can take every platform branch and keep their files in a
/// temporary folder. The defaults put read-only data beside the executable and everything the client writes under the
/// user's own folders (the XDG data and cache homes; on Windows the local application data and temporary folders), so
/// an installed build writes nowhere read-only.
/// </remarks>
public static partial class Application
{
    /// <summary>Name of the per-user folders under the XDG data and cache homes.</summary>
    const string UserFolderName = "RylTeenPatti";

    static readonly object s_gate = new();

    static string? s_dataPath;
    static string? s_streamingAssetsPath;
    static string? s_persistentDataPath;
    static string? s_temporaryCachePath;
    static bool s_persistentDataPathCreated;
    static bool s_temporaryCachePathCreated;

    static RuntimePlatform? s_platform;
    static NetworkReachability? s_internetReachability;
    static string? s_version;
    static string s_productName = UserFolderName;
    static string s_identifier = "com.rylteenpatti.client";

    /// <summary>
    /// When set, <see cref="OpenURL"/> hands accepted addresses here instead of starting the system handler, so tests
    /// see what would be opened without starting a process.
    /// </summary>
    internal static Action<string>? UrlOpenerForTests { get; set; }

    /// <summary>The read-only folder of the application's data: "Data" beside the executable by default.</summary>
    public static string dataPath
    {
        get { lock (s_gate) return s_dataPath ??= Combine(BaseFolder(), "Data"); }
        set { lock (s_gate) s_dataPath = RequirePath(value); }
    }

    /// <summary>The read-only folder of files shipped as they are: "StreamingAssets" beside the executable by default.</summary>
    public static string streamingAssetsPath
    {
        get { lock (s_gate) return s_streamingAssetsPath ??= Combine(BaseFolder(), "StreamingAssets"); }
        set { lock (s_gate) s_streamingAssetsPath = RequirePath(value); }
    }

    /// <summary>
    /// The folder for data that outlives a run, by default the user's own data folder: "$XDG_DATA_HOME/RylTeenPatti"
    /// (or "~/.local/share/RylTeenPatti"), on Windows "RylTeenPatti" in the local application data folder. Created on
    /// first use.
    /// </summary>
    public static string persistentDataPath
    {
        get => UserFolder(ref s_persistentDataPath, ref s_persistentDataPathCreated, DefaultPersistentDataPath);
        set => SetUserFolder(ref s_persistentDataPath, ref s_persistentDataPathCreated, value);
    }

    /// <summary>
    /// The folder for files that may be dropped at any time: "$XDG_CACHE_HOME/RylTeenPatti" (or
    /// "~/.cache/RylTeenPatti"), on Windows "RylTeenPatti" in the temporary folder, by default. Created on first use.
    /// </summary>
    public static string temporaryCachePath
    {
        get => UserFolder(ref s_temporaryCachePath, ref s_temporaryCachePathCreated, DefaultTemporaryCachePath);
        set => SetUserFolder(ref s_temporaryCachePath, ref s_temporaryCachePathCreated, value);
    }

    /// <summary>The default of <see cref="persistentDataPath"/>; computing it creates nothing.</summary>
    internal static string DefaultPersistentDataPath() =>
        OperatingSystem.IsWindows() && WindowsFolder(Environment.SpecialFolder.LocalApplicationData) is { } local
            ? Combine(local, UserFolderName)
            : Combine(XdgHome("XDG_DATA_HOME", ".local/share"), UserFolderName);

    static string DefaultTemporaryCachePath() =>
        OperatingSystem.IsWindows()
            ? Combine(Path.TrimEndingDirectorySeparator(Path.GetTempPath()), UserFolderName)
            : Combine(XdgHome("XDG_CACHE_HOME", ".cache"), UserFolderName);

    /// <summary>A special folder of Windows without a trailing separator; null when the system has none.</summary>
    static string? WindowsFolder(Environment.SpecialFolder folder)
    {
        var path = Environment.GetFolderPath(folder);
        return string.IsNullOrEmpty(path) ? null : Path.TrimEndingDirectorySeparator(path);
    }

    /// <summary>A folder the client writes: the one set, else the default; created on first use.</summary>
    static string UserFolder(ref string? path, ref bool created, Func<string> defaultPath)
    {
        lock (s_gate)
        {
            path ??= defaultPath();
            EnsureFolder(path, ref created);
            return path;
        }
    }

    static void SetUserFolder(ref string? path, ref bool created, string value)
    {
        lock (s_gate)
        {
            path = RequirePath(value);
            created = false;
        }
    }

    /// <summary>The platform the application runs as; by default the player of the current desktop system.</summary>
    public static RuntimePlatform platform
    {
        get { lock (s_gate) return s_platform ??= DefaultPlatform(); }
        set { lock (s_gate) s_platform = value; }
    }

    /// <summary>True when the platform is one of the editors.</summary>
    public static bool isEditor =>
        platform is RuntimePlatform.WindowsEditor or RuntimePlatform.OSXEditor or RuntimePlatform.LinuxEditor;

    /// <summary>True when the platform is a phone (Android or iPhone).</summary>
    public static bool isMobilePlatform => platform is RuntimePlatform.Android or RuntimePlatform.IPhonePlayer;

    /// <summary>The application's version: the executable's informational version by default.</summary>
    public static string version
    {
        get { lock (s_gate) return s_version ??= DefaultVersion(); }
        set { lock (s_gate) s_version = value ?? throw new ArgumentNullException(nameof(value)); }
    }

    /// <summary>The product's name, "RylTeenPatti".</summary>
    public static string productName
    {
        get { lock (s_gate) return s_productName; }
        set { lock (s_gate) s_productName = value ?? throw new ArgumentNullException(nameof(value)); }
    }

    /// <summary>The application's identifier (its package or bundle name).</summary>
    public static string identifier
    {
        get { lock (s_gate) return s_identifier; }
        set { lock (s_gate) s_identifier = value ?? throw new ArgumentNullException(nameof(value)); }
    }

    /// <summary>
    /// How the internet is reached. By default a desktop with any network up reports a local network, else none.
    /// </summary>
    public static NetworkReachability internetReachability
    {
        get
        {
            lock (s_gate)
            {
                if (s_internetReachability is { } set)
                    return set;
            }
            return DefaultReachability();
        }
        set { lock (s_gate) s_internetReachability = value; }
    }

    /// <summary>
    /// Opens a web address with the system's handler (the default browser). Only absolute http and https addresses
    /// are opened; anything else is refused with a logged error. The handler is started without a shell, and a
    /// failure to start it is logged, not thrown.
    /// </summary>
    public static void OpenURL(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)
            || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
            || string.IsNullOrEmpty(uri.Host))
        {
            EngineLog.LogError($"OpenURL refused \"{url}\": only http and https addresses are opened");
            return;
        }

        // The query may carry tokens: a failure is logged with the address without it.
        if (HandOver(UrlOpenerForTests, uri.AbsoluteUri) is Exception ex)
            EngineLog.LogError($"OpenURL could not open {uri.GetLeftPart(UriPartial.Path)}: {ex.Message}");
    }

    /// <summary>Starts the system's handler on the target (or the test opener); what failed to start it, or null.</summary>
    static Exception? HandOver(Action<string>? testOpener, string target)
    {
        try
        {
            if (testOpener != null)
                testOpener(target);
            else
                StartSystemHandler(target);
            return null;
        }
        catch (Exception ex) when (ex is Win32Exception or InvalidOperationException or IOException
                                       or PlatformNotSupportedException or UnauthorizedAccessException)
        {
            return ex;
        }
    }

    /// <summary>
    /// When set, <see cref="OpenFolder"/> hands accepted folders here instead of starting the file manager, so tests
    /// see what would be opened without starting a process.
    /// </summary>
    internal static Action<string>? FolderOpenerForTests { get; set; }

    /// <summary>
    /// Shows a local folder in the system's file manager. Only an existing folder is opened, and always by its full
    /// path: the manager is started without a shell with that path as its one argument, so no part of the path can
    /// become a command or an option. Anything else is refused with a logged error; a failure to start is logged.
    /// </summary>
    public static void OpenFolder(string folder)
    {
        string full;
        try
        {
            full = Path.GetFullPath(folder);
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            EngineLog.LogError($"OpenFolder refused \"{folder}\": {ex.Message}");
            return;
        }
        if (!Directory.Exists(full))
        {
            EngineLog.LogError($"OpenFolder refused \"{folder}\": it is not an existing folder");
            return;
        }
        if (HandOver(FolderOpenerForTests, full) is Exception failed)
            EngineLog.LogError($"OpenFolder could not open \"{full}\": {failed.Message}");
    }

    /// <summary>Puts folders, platform and identity back to their defaults and drops the test URL opener.</summary>
    internal static void ResetForTests()
    {
        lock (s_gate)
        {
            s_dataPath = null;
            s_streamingAssetsPath = null;
            s_persistentDataPath = null;
            s_temporaryCachePath = null;
            s_persistentDataPathCreated = false;
            s_temporaryCachePathCreated = false;
            s_platform = null;
            s_internetReachability = null;
            s_version = null;
            s_productName = UserFolderName;
            s_identifier = "com.rylteenpatti.client";
        }
        UrlOpenerForTests = null;
        FolderOpenerForTests = null;
    }

    static void StartSystemHandler(string address)
    {
        var program = OperatingSystem.IsWindows() ? "explorer"
            : OperatingSystem.IsMacOS() ? "open"
            : "xdg-open";
        var start = new ProcessStartInfo(program) { UseShellExecute = false, CreateNoWindow = true };
        start.ArgumentList.Add(address);
        using var process = Process.Start(start);
    }

    static RuntimePlatform DefaultPlatform() =>
        OperatingSystem.IsWindows() ? RuntimePlatform.WindowsPlayer
        : OperatingSystem.IsMacOS() ? RuntimePlatform.OSXPlayer
        : RuntimePlatform.LinuxPlayer;

    static NetworkReachability DefaultReachability()
    {
        try
        {
            return NetworkInterface.GetIsNetworkAvailable()
                ? NetworkReachability.ViaLocalArea
                : NetworkReachability.NotReachable;
        }
        catch (NetworkInformationException)
        {
            return NetworkReachability.NotReachable;
        }
    }

    static string DefaultVersion()
    {
        var assembly = Assembly.GetEntryAssembly();
        var text = assembly?.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (string.IsNullOrEmpty(text))
            text = assembly?.GetName().Version?.ToString(3);
        if (string.IsNullOrEmpty(text))
            return "1.0.0";
        // Drop the build metadata ("+<commit>") the SDK appends.
        var plus = text.IndexOf('+');
        return plus > 0 ? text[..plus] : text;
    }

    /// <summary>The folder of the executable, without a trailing separator.</summary>
    static string BaseFolder() => Path.TrimEndingDirectorySeparator(AppContext.BaseDirectory);

    /// <summary>An XDG base folder: the variable when it holds an absolute path, else the fallback under home.</summary>
    static string XdgHome(string variable, string fallbackUnderHome)
    {
        var value = Environment.GetEnvironmentVariable(variable);
        if (!string.IsNullOrEmpty(value) && Path.IsPathFullyQualified(value))
            return Path.TrimEndingDirectorySeparator(value);
        var home = Environment.GetEnvironmentVariable("HOME");
        if (string.IsNullOrEmpty(home))
            home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Combine(Path.TrimEndingDirectorySeparator(home), fallbackUnderHome);
    }

    /// <summary>Joins with "/" so that engine paths read the same on every system.</summary>
    static string Combine(string folder, string name) => (folder + "/" + name).Replace('\\', '/');

    static string RequirePath(string value)
    {
        if (string.IsNullOrWhiteSpace(value))
            throw new ArgumentException("A folder path must not be empty.", nameof(value));
        return value;
    }

    static void EnsureFolder(string path, ref bool created)
    {
        if (created)
            return;
        // Tried once per path: a folder that cannot be made is logged once, and the writes into it fail on their own.
        created = true;
        try
        {
            Directory.CreateDirectory(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            EngineLog.LogError($"Could not create the folder \"{path}\": {ex.Message}");
        }
    }
}
