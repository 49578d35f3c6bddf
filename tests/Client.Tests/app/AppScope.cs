using Client.App;
using Client.Tests.Foundation;
using Engine;

namespace Client.Tests.App;

/// <summary>
/// A clean engine and app core for one test: a manual clock, a temporary storage root (data and persistent folders),
/// the repository's built-in configuration copied as the resource folder, and the platform given.
/// </summary>
internal sealed class AppScope : IDisposable
{
    private readonly string _dataPath;
    private readonly string _persistentPath;
    private readonly string _resourceRoot;
    private readonly RuntimePlatform _platform;

    public AppScope(RuntimePlatform platform = RuntimePlatform.LinuxPlayer)
    {
        _dataPath = Application.dataPath;
        _persistentPath = Application.persistentDataPath;
        _resourceRoot = BuiltinResources.rootPath;
        _platform = Application.platform;
        EngineRuntime.ResetForTests();
        AppRuntime.ResetForTests();
        Clock = new ManualClock(10);
        EngineLoop.Clock = Clock;
        Temp = new TempFolder();
        Application.dataPath = Temp["install/Data"];
        Application.persistentDataPath = Temp["persist"];
        Application.platform = platform;
        Content = Temp["content"];
        CopyTree(Path.Combine(RepoRoot(), "content", "Cfg"), Path.Combine(Content, "Cfg"));
        BuiltinResources.rootPath = Content;
    }

    public ManualClock Clock { get; }

    public TempFolder Temp { get; }

    public string Content { get; }

    /// <summary>The storage root the core configuration gives on the desktop (the install folder + "UserData/").</summary>
    public string Root => Temp["install/UserData/"];

    /// <summary>Runs frames, moving the clock by <paramref name="seconds"/> before each.</summary>
    public void Frames(int count, double seconds)
    {
        for (int i = 0; i < count; i++)
        {
            Clock.Advance(seconds);
            EngineLoop.Step();
        }
    }

    public void WriteResource(string relative, string text)
    {
        string path = Path.Combine(Content, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    public void Dispose()
    {
        AppRuntime.ResetForTests();
        EngineRuntime.ResetForTests();
        Application.dataPath = _dataPath;
        Application.persistentDataPath = _persistentPath;
        BuiltinResources.rootPath = _resourceRoot;
        Application.platform = _platform;
        Temp.Dispose();
    }

    internal static string RepoRoot()
    {
        string? dir = AppContext.BaseDirectory;
        while (dir != null && !File.Exists(Path.Combine(dir, "RylTeenPatti.slnx")))
            dir = Path.GetDirectoryName(dir);
        return dir ?? throw new InvalidOperationException("The repository root was not found.");
    }

    private static void CopyTree(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (string file in Directory.GetFiles(from))
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)), true);
    }
}
