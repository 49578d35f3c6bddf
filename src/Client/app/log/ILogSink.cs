namespace Client.App;

/// <summary>Where the app's logging goes: the one sink installed in <see cref="LogFacade"/>.</summary>
public interface ILogSink
{
    void LogError(params object?[]? args);

    void AddLogCallback(LogCallback? callback);

    void Release();

    void RemoveLogCallback(LogCallback? callback);

    void WirteFile(string fileName, string content);

    void Log(params object?[]? args);

    void OnSceneLoaded();

    void LogWarnning(params object?[]? args);
}
