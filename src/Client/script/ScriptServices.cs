using Client.App;
using OrvInput;

namespace Client.Script;

/// <summary>The script host's part of start-up and quit: the event bridge, the call manager and the input manager.</summary>
public sealed class ScriptServices : IScriptServices
{
    public void RegisterEventSink() => ScriptEventBridge.Register(new ScriptEventSink());

    public void Notify(params object?[] values) => ScriptEventBridge.NotifyValues(values);

    public void ReleaseEventBridge() => ScriptEventBridge.Release();

    public object? CreateSdkHostAdapter() => new SdkHostAdapter();

    public void ReleaseLuaCallMgr() => LuaCallMgr.Release();

    public void SetupAppWidgets() => AppWidgetBootstrap.initilize();

    public void PauseAppWidgets() => AppWidgetBootstrap.OnAppPause();

    public void ResumeAppWidgets() => AppWidgetBootstrap.OnAppResume();

    public void ReleaseAppWidgets() => AppWidgetBootstrap.Release();

    public void ReleaseInput() => InputMgr.Release();

    public void StartLua() => LuaBoot.initilize();

    public void ReleaseLua() => LuaBoot.Release();

    /// <summary>Forgets the script host's static state, for tests.</summary>
    internal static void ResetForTests()
    {
        ScriptEventBridge.Release();
        LuaCallMgr.Release();
        NetEventDispatcher.ResetForTests();
        InputMgr.Release();
        LuaBoot.Release();
        UserAuthConfig.ResetForTests();
        UserConfigRegistry.ResetForTests();
        AppWidgetBootstrap.Release();
        AudioClipCache.ResetForTests();
        OrvUICSToLua.ResetForTests();
    }
}
