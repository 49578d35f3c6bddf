/*
 * Returns the app core to its starting state by calling the reset or release of one static owner
 * after another; it keeps no state of its own. The calls run in a fixed order with no catch, so an
 * exception in one leaves the later ones undone.
 */
using Client.Foundation;
using Ext.Monitor.UI;
using OrvAppLancher;
using OrvEvent;
using OrvTimer;

namespace Client.App;

/// <summary>Puts the app core's static state back to its start, for tests.</summary>
public static class AppRuntime
{
    /// <summary>Forgets every singleton, path, sink and stand-in of the app core (after the engine's own reset).</summary>
    public static void ResetForTests()
    {
        Client.Resources.ResourcesRuntime.ResetForTests();
        OrvUI.UiRuntime.ResetForTests();
        ErrorLogUploader.ResetForTests();
        ClientLogger.ResetForTests();
        RunLog.Stop();
        LogFacade.ResetForTests();
        ReportSink.ResetForTests();
        ClockUtil.ResetForTests();
        ServerClock.Release();
        TimerMgr.ResetForTests();
        OrvEventTrigger.ResetForTests();
        GlobalEventDispatcher.Release();
        SharedEventTable.ResetForTests();
        AppSetting.ResetForTests();
        AppConfig.ResetForTests();
        PlatformSetting.ResetForTests();
        AppPath.ResetForTests();
        ScreenConfig.ResetForTests();
        OrvAppLancher.Setting.LaunchSetting.ResetForTests();
        OrvAppLancher.Setting.UpdateSetting.ResetForTests();
        OrvAppLancher.Setting.PlatformSetting.ResetForTests();
        // Drops just the static reference; this assignment does not destroy the object it pointed
        // to.
        AppLauncher._instance = null;
        AppMain.ResetForTests();
        DebugTool.ResetForTests();
        TraceFrame.ResetForTests();
        UIMonitor.ResetForTests();
        // Puts the do-nothing delegates back, so tween hooks installed by one test are not called
        // in the next.
        AppTween.ResetForTests();
        Client.Update.GameLoadingView.ResetForTests();
        OrvAppLancher.Loading.LoadingAgent.ResetForTests();
        Client.Update.InternalResMgr.ResetForTests();
        Client.Update.SceneLoader.ResetForTests();
        Client.Update.SceneSwitcher.ResetForTests();
        Client.Update.LoadingStageProgress.ResetForTests();
        Client.Update.LoadingViewWidgets.ResetForTests();
        Client.Update.UpdateRuntime.ResetForTests();
        // Resets the script services' static state, then fills each service property with a new
        // object, which drops whatever a test had installed.
        AppServices.ResetForTests();
        FoundationServices.ResetForTests();
        Client.World.EffectRegistry.ResetForTests();
    }
}
