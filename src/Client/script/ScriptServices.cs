/*
 * Gives start-up and quit code one object through which to set up and tear down the script side.
 * It keeps no state: each method forwards to a static class or singleton that holds its own.
 */
using Client.App;
using OrvInput;

namespace Client.Script;

/// <summary>The script host's part of start-up and quit: the event bridge, the call manager and the input manager.</summary>
public sealed class ScriptServices : IScriptServices
{
    /// <summary>
    /// Register keeps the first sink, so a repeated call changes nothing until ReleaseEventBridge
    /// has run.
    /// </summary>
    public void RegisterEventSink() => ScriptEventBridge.Register(new ScriptEventSink());

    /// <summary>
    /// The array's length picks the overload; with no values, or more than nine, nothing is sent.
    /// </summary>
    public void Notify(params object?[] values) => ScriptEventBridge.NotifyValues(values);

    public void ReleaseEventBridge() => ScriptEventBridge.Release();

    public object? CreateSdkHostAdapter() => new SdkHostAdapter();

    public void ReleaseLuaCallMgr() => LuaCallMgr.Release();

    public void SetupAppWidgets()
    {
        AppAudioWidget.initilize();
        OrvUICSToLua.initilize();
    }

    public void PauseAppWidgets()
    {
    }

    public void ResumeAppWidgets()
    {
    }

    public void ReleaseAppWidgets()
    {
        // Releasing the player stops its sounds and runs pending completions while the listener's
        // static instance is still set.
        AppAudioWidget.Release();
        AppAudioListenerWidget.Release();
        Client.World.PlayerCameraWidget.Release();
    }

    public void ReleaseInput() => InputMgr.Release();

    public void StartLua() => LuaBoot.initilize();

    public void ReleaseLua() => LuaBoot.Release();

    /// <summary>Forgets the script host's static state, for tests.</summary>
    internal static void ResetForTests()
    {
        ScriptEventBridge.Release();
        LuaCallMgr.Release();
        NetEventDispatcher.ResetForTests();
        OrvNetCSToLua.ResetForTests();
        InputMgr.Release();
        LuaBoot.Release();
        UserAuthConfig.ResetForTests();
        UserConfigRegistry.ResetForTests();
        AppAudioWidget.Release();
        AppAudioListenerWidget.Release();
        // Comes after AppAudioWidget.Release, which still hands its clips back to this cache.
        AudioClipCache.ResetForTests();
        OrvUICSToLua.ResetForTests();
    }
}
