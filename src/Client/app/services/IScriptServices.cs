namespace Client.App;

/// <summary>What start-up needs of the script host and script facades subsystem.</summary>
public interface IScriptServices
{
    /// <summary>Creates the script event sink and registers it with the script event bridge.</summary>
    void RegisterEventSink();

    /// <summary>Sends a numbered host event with its values to the scripts.</summary>
    void Notify(params object?[] values);

    void ReleaseEventBridge();

    /// <summary>The SDK host adapter handed to the SDK facade.</summary>
    object? CreateSdkHostAdapter();

    void ReleaseLuaCallMgr();

    /// <summary>The app widget set-up with the UI facade and the audio player.</summary>
    void SetupAppWidgets();

    void PauseAppWidgets();

    void ResumeAppWidgets();

    void ReleaseAppWidgets();

    void ReleaseInput();

    /// <summary>The Lua start-up: the state, the wrappers, the entry script.</summary>
    void StartLua();

    void ReleaseLua();
}
