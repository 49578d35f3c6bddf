namespace Engine.Tests.App;

/// <summary>
/// Resets the application services, gives the test its own temporary folder (persistent data, cache, resources)
/// and records the engine log; undoes all of it on dispose.
/// </summary>
sealed class AppScope : IDisposable
{
    readonly Dictionary<string, string?> _savedVariables = new();
    readonly Action<string, string, LogType> _onMessage;

    public AppScope()
    {
        ResetAll();
        // Keep the expected errors out of the test output; the scope records them instead.
        EngineLog.Sink = (_, _) => { };
        Folder = Path.Combine(Path.GetTempPath(), "ryl-app-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        Application.persistentDataPath = Path.Combine(Folder, "persistent");
        Application.temporaryCachePath = Path.Combine(Folder, "cache");
        BuiltinResources.rootPath = Path.Combine(Folder, "content");
        _onMessage = (message, _, type) =>
        {
            lock (Messages)
                Messages.Add((type, message));
        };
        EngineLog.MessageReceived += _onMessage;
    }

    public string Folder { get; }

    public List<(LogType Type, string Message)> Messages { get; } = new();

    public IEnumerable<string> Errors
    {
        get
        {
            lock (Messages)
                return Messages.Where(m => m.Type is LogType.Error or LogType.Exception).Select(m => m.Message).ToList();
        }
    }

    /// <summary>Sets an environment variable for the test; the old value comes back on dispose.</summary>
    public void SetVariable(string name, string? value)
    {
        if (!_savedVariables.ContainsKey(name))
            _savedVariables[name] = Environment.GetEnvironmentVariable(name);
        Environment.SetEnvironmentVariable(name, value);
    }

    /// <summary>Writes a file under the scope's folder, making its folders.</summary>
    public string WriteFile(string relative, byte[] data)
    {
        var path = Path.Combine(Folder, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, data);
        return path;
    }

    public void Dispose()
    {
        foreach (var (name, value) in _savedVariables)
            Environment.SetEnvironmentVariable(name, value);
        ResetAll();
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    static void ResetAll() => EngineRuntime.ResetForTests();
}
