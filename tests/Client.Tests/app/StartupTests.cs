/*
 * Runs the client's startup from adding the AppLauncher component, through the hand-over to
 * AppMain, to quitting, and checks which services are called and in what order. RecordingServices
 * replaces the real services and lists each call as text; it must be installed before the launcher
 * is added. Time passes only when a test advances frames or the scope's clock, so startup proceeds
 * step by step under the test's control. Other tests cover failed extraction, late callbacks,
 * focus and pause, a missing core configuration, cache clearing, the back key and the simulated
 * loading progress.
 */
using Client.App;
using Engine;
using OrvAppLancher;
using OrvAppLancher.Loading;
using OrvEvent;
using OrvTimer;

namespace Client.Tests.App;

[Collection("Engine")]
public sealed class StartupTests
{
    /// <summary>
    /// Sets up a launched client in the order the launcher needs: scope, prepare, services, then
    /// the component. The prepare step therefore can still change resources before anything reads
    /// them. With deferred set, completion callbacks are held back for the test to invoke. The
    /// caller owns the returned scope and must dispose it.
    /// </summary>
    private static (AppScope scope, RecordingServices services, SceneObject app) Launch(bool deferred = false, Action<AppScope>? prepare = null)
    {
        var scope = new AppScope();
        prepare?.Invoke(scope);
        var services = new RecordingServices { Deferred = deferred };
        services.Install();
        var app = new SceneObject("root");
        app.AddComponent<AppLauncher>();
        return (scope, services, app);
    }

    [Fact]
    public void TheLauncherHandsOverAndTheMainComponentStartsItsServicesInOrder()
    {
        // With an upload address the error-log uploader runs, and the quit order below shows when it goes.
        (AppScope scope, RecordingServices services, SceneObject app) = Launch(prepare: s =>
        {
            string cfg = File.ReadAllText(Path.Combine(s.Content, "Cfg", "AppCfg_debug.json"));
            // The replacement depends on the exact spacing in the file. If it matched nothing, the
            // address would stay empty, no uploader would run, and the "UASTE" check below would
            // fail.
            s.WriteResource("Cfg/AppCfg_debug.json", cfg.Replace("\"clientlog_url\": \"\"", "\"clientlog_url\": \"http://127.0.0.1:9/log\""));
            // Answers each upload with a failure, so the test needs no server.
            ErrorLogUploader.Poster = (_, _) => Engine.Web.BlockingHttpResponse.Failure(new IOException("no server"));
        });
        using (scope)
        {
            // The launcher has already renamed its object from "root" before the first frame runs.
            Assert.Equal("_App", app.name);
            var loading = new List<TriggerEventArgs>();
            scope.Frames(3, 0.05);
            Assert.NotNull(AppMain.Instance);
            // The whole list is compared, so an added, missing or moved step fails the test. Order
            // carries meaning: the resource check comes before OpenPack, and the configuration
            // tables are loaded only after the pack is open.
            Assert.Equal(
            [
                "LoadingInitilize LoadingScene ryl 0",
                "CheckVersion",
                "ShowProgress half",
                "LoadingRelease",
                "InstallPluginCreator creator",
                "RegisterPlugin share pay",
                "RegisterEventSink",
                "CreateSdkHostAdapter",
                "SdkInitialize adapter",
                "VoiceInit",
                "CreateLoadingView",
                "CheckInternalRes scripts.text scripts.ryl",
                "OpenPack",
                "InitializePools res",
                "ConfigTables",
                "SetupPhysicsLayers",
                "SetupAppWidgets",
                "StartSpawnQueue",
                "StartLua",
            ], services.Calls);
            Assert.NotNull(ServerClock.Instance);
            Assert.Equal(30, Time.targetFrameRate);
            // Seeding alone would store 1.0.0, so 1.2.3 shows that a changed version was saved
            // during startup.
            Assert.Contains("\"clientVersion\":\"1.2.3\"", File.ReadAllText(scope.Root + "Cfg/AppCfg.json"));
            Assert.NotNull(SceneObject.Find(OrvEventTrigger.ObjectName));

            // Emptied so that the second list holds quit steps only.
            services.Calls.Clear();
            // What each release step still finds: the uploader, the app settings, the server clock, the timers and
            // the event trigger, which go in that order between the recorded steps.
            services.Probe = () => string.Concat(
                ErrorLogUploader.Instance != null ? "U" : "-",
                AppSetting.AppTag.Length != 0 ? "A" : "-",
                ServerClock.Instance != null ? "S" : "-",
                TimerMgr.Instance != null ? "T" : "-",
                OrvEventTrigger.Exists ? "E" : "-");
            // Setting a timer creates the timer service on demand, which makes sure there is one
            // for the quit to release.
            TimerMgr.SetEverySecond((_, _) => { }, 1);
            Assert.Equal("UASTE", services.Probe());
            // The tween hook does not go through the recorder, so it is added by hand, with the
            // same probe text behind its name.
            AppTween.KillAllAndClear = () => services.Calls.Add("KillTweens " + services.Probe!());
            Application.Quit();
            // A dash marks something already gone. "-ASTE" means that only the uploader has
            // stopped, and "--STE" that the app settings were cleared too. The server clock goes
            // before ReleaseAppWidgets; the timers and the event trigger both go between
            // VoiceRelease and ReleaseInput, so the voice and SDK releases can still use them.
            Assert.Equal(
            [
                "KillTweens -ASTE",
                "ReleaseEventBridge -ASTE",
                "ReleaseLuaCallMgr -ASTE",
                "ConfigTablesRelease --STE",
                "ReleaseAppWidgets ---TE",
                "ReleasePools ---TE",
                "ReleaseLoadingView ---TE",
                "SdkRelease ---TE",
                "VoiceRelease ---TE",
                "ReleaseInput -----",
                "ReleaseLua -----",
                "ReleaseFileSystem -----",
            ], services.Calls);
            Assert.Null(ServerClock.Instance);
            Assert.Null(TimerMgr.Instance);
        }
    }

    [Fact]
    public void TheFirstProgressDispatchReachesAListenerOnTheNextDrain()
    {
        (AppScope scope, RecordingServices services, SceneObject app) = Launch();
        using (scope)
        {
            var seen = new List<object?[]?>();
            // Registered before any frame runs, since the first dispatch is only delivered at a
            // later drain.
            GlobalEventDispatcher.Instance.AddListener(AppEventNames.LoadingOnProgress, a => seen.Add(a.Data));
            scope.Frames(3, 0.05);
            // The payload is a progress number followed by a message; startup begins with 0 and an
            // empty text. Later events may also be in the list, hence a search instead of an exact
            // comparison.
            Assert.Contains(seen, d => d != null && d.Length == 2 && Equals(d[0], 0) && Equals(d[1], ""));
        }
    }

    [Fact]
    public void AFailedExtractionStopsTheChainButQuitStillReleasesEverything()
    {
        (AppScope scope, RecordingServices services, SceneObject app) = Launch();
        using (scope)
        {
            // Set after Launch but before the first frame, which is early enough because
            // extraction only runs as frames pass.
            services.ExtractOk = false;
            string? failure = null;
            // Each event overwrites the variable, so the assertion below sees the last message
            // sent.
            GlobalEventDispatcher.Instance.AddListener(AppEventNames.LoadingOnProgress, a => failure = a.GetData(1) as string);
            scope.Frames(3, 0.05);
            Assert.DoesNotContain("OpenPack", services.Calls);
            Assert.DoesNotContain("ConfigTables", services.Calls);
            Assert.Equal(AppMain.FileSystemFailed, failure);
            services.Calls.Clear();
            AppMain.Instance!.Release();
            // The full quit list above has twelve entries; the tween entry is missing here because
            // only that test hooks it in, which leaves eleven.
            Assert.Equal(11, services.Calls.Count);
        }
    }

    [Fact]
    public void CompletionCallbacksAfterQuitDoNothing()
    {
        (AppScope scope, RecordingServices services, SceneObject app) = Launch(deferred: true);
        using (scope)
        {
            scope.Frames(2, 0.05);
            // Fetched before Release, so the test holds the callback whatever the release does
            // with it.
            Action<bool> extract = services.PendingExtract!;
            AppMain.Instance!.Release();
            services.Calls.Clear();
            // Reports success, which would normally carry startup on to OpenPack; after the
            // release it must have no effect.
            extract(true);
            Assert.Empty(services.Calls);
        }
    }

    [Fact]
    public void FocusMessagesSendEvent931WithTheTimeAway()
    {
        (AppScope scope, RecordingServices services, SceneObject app) = Launch();
        using (scope)
        {
            scope.Frames(2, 0.05);
            AppMain main = AppMain.Instance!;
            // The two calls differ only in letter case, yet their events differ: the first sends
            // false with -1, the second sends true with the 12.5 seconds that passed in between.
            main.OnAndroidFocus("True");
            scope.Clock.Advance(12.5);
            main.OnAndroidFocus("true");
            Assert.Equal(new object?[] { 931, false, -1 }, services.Notified[0]);
            Assert.Equal(931, services.Notified[1][0]);
            Assert.Equal(true, services.Notified[1][1]);
            Assert.Equal(12.5f, (float)services.Notified[1][2]!, 3);
            services.Calls.Clear();
            Application.SetPaused(true);
            Application.SetPaused(false);
            // Pausing and resuming together record each of these calls once.
            Assert.Equal(["OnAppPause", "PauseAppWidgets"], services.Calls);
        }
    }

    /// <summary>
    /// A null configuration stands for a missing file, the other case for JSON that breaks off in
    /// the middle; each has its own error text.
    /// </summary>
    [Theory]
    [InlineData(null, "CoreCfg is not find")]
    [InlineData("{\"absRootPath\": ", "The core configuration \"Cfg/CoreCfg\" could not be read")]
    public void WithoutAReadableCoreConfigurationTheLauncherStopsCleanly(string? coreCfg, string error)
    {
        using var scope = new AppScope();
        File.Delete(Path.Combine(scope.Content, "Cfg", "CoreCfg.json"));
        if (coreCfg != null)
            scope.WriteResource("Cfg/CoreCfg.json", coreCfg);
        var services = new RecordingServices();
        services.Install();
        var logged = new List<(string Message, LogType Type)>();
        // Has to be attached before the launcher is added, because messages logged earlier would
        // be missed.
        EngineLog.MessageReceived += (m, _, t) => logged.Add((m, t));

        var app = new SceneObject("root");
        app.AddComponent<AppLauncher>();
        scope.Frames(3, 0.05);

        Assert.Contains(logged, l => l.Type == LogType.Error && l.Message.StartsWith(error, StringComparison.Ordinal));
        Assert.DoesNotContain(logged, l => l.Type == LogType.Exception);
        Assert.Empty(services.Calls);
        Assert.Null(AppMain.Instance);
        // Even the storage root must not exist, so the launcher has to give up before it creates
        // folders.
        Assert.False(Directory.Exists(scope.Root));
    }

    [Fact]
    public void ClearingTheCacheLogsEachFolderItCouldNotDelete()
    {
        (AppScope scope, RecordingServices services, SceneObject app) = Launch();
        using (scope)
        {
            var errors = new List<string>();
            EngineLog.MessageReceived += (m, _, t) => { if (t == LogType.Error) errors.Add(m); };
            // A "Boot" folder is never deleted, so the script folder that holds one cannot go.
            foreach (string file in new[] { "scripts/Boot/keep.lua", "scripts/main.lua", "res/a.bundle", "dll/pubrok.bytes" })
            {
                Directory.CreateDirectory(Path.GetDirectoryName(scope.Root + file)!);
                File.WriteAllText(scope.Root + file, "x");
            }

            AppLauncher.Instance!.onClearAppCache();

            // Exactly one error is expected: the failure in scripts must not keep res and dll from
            // being cleared.
            Assert.Equal(["ClearCacheData could not delete the folder \"" + scope.Root + "scripts/\"; its files stay"], errors);
            // GetFileSystemEntries throws for a missing folder, so this also shows that res itself
            // is still there, only empty.
            Assert.Empty(Directory.GetFileSystemEntries(scope.Root + "res"));
            Assert.Empty(Directory.GetFileSystemEntries(scope.Root + "dll"));
        }
    }

    [Fact]
    public void TheBackKeyAsksTheSdkToExitOncePerPress()
    {
        (AppScope scope, RecordingServices services, SceneObject app) = Launch();
        using (scope)
        {
            var keys = new InjectedInputSource();
            Input.source = keys;
            scope.Frames(3, 0.05);
            services.Calls.Clear();

            // The key stays down for all three frames and still gives one exit, so the launcher
            // reacts to the press and not to the held state.
            keys.PressKey(KeyCode.Escape);
            scope.Frames(3, 0.05);
            Assert.Equal(["SDKExit"], services.Calls);

            // Another key does nothing; Escape pressed again after its release exits again.
            keys.ReleaseKey(KeyCode.Escape).TapKey(KeyCode.Space);
            scope.Frames(1, 0.05);
            keys.TapKey(KeyCode.Escape);
            scope.Frames(1, 0.05);
            // The list was not cleared in between: one entry comes from the held key and one from
            // the later tap, with none from Space.
            Assert.Equal(["SDKExit", "SDKExit"], services.Calls);
        }
    }

    /// <summary>
    /// No recorder is installed here, so startup must complete and quit without exceptions on the
    /// default services and the shipped content.
    /// </summary>
    [Fact]
    public void WithoutStandInsReplacedTheClientStartsAndQuitsQuietly()
    {
        using var scope = new AppScope();
        Client.Tests.Resources.ShippedContent.Install();
        var app = new SceneObject("root");
        app.AddComponent<AppLauncher>();
        scope.Frames(3, 0.05);
        Assert.NotNull(AppMain.Instance);
        Assert.True(AppMain.Instance!.IsInitComplete);
        Application.Quit();
    }

    [Fact]
    public void RestartQuitsOnlyAfterTheHandOver()
    {
        using var scope = new AppScope();
        OrvGameLaucher.Restart();
        // No launcher ran in this scope, so there was no hand-over and the application must keep
        // playing.
        Assert.True(Application.isPlaying);
    }

    /// <summary>
    /// An empty component, needed because the simulation is started on a Behaviour.
    /// </summary>
    private sealed class Host : Behaviour
    {
    }

    [Fact]
    public void TheSimulatedProgressReachesOneOnItsLastStepAndStaysFiniteAfterAnInstantFrame()
    {
        using var scope = new AppScope();
        var host = new SceneObject("h").AddComponent<Host>();
        // The simulation plans its steps from the latest frame time, so one 0.25 s frame has to
        // run first. A duration of 1 s then gives five steps of 0.2.
        scope.Frames(1, 0.25);
        var values = new List<float>();
        int completed = 0;
        var sim = new LoadingSimulation();
        sim.Start(host, 1.0f, () => completed++, values.Add);
        Assert.Equal(5, sim._count);
        // Three frames more than the five steps need, to show that no further value and no second
        // completion follow.
        scope.Frames(8, 0.25);
        Assert.Equal([0.2f, 0.4f, 0.6f, 0.8f, 1f], values, new FloatTolerance());
        Assert.Equal(1, completed);

        // A frame of zero length gives no usable step time; the step count must still land between
        // 1 and MaxSteps. Null callbacks are accepted as well.
        scope.Frames(1, 0);
        var again = new LoadingSimulation();
        again.Start(host, 1.0f, null, null);
        Assert.InRange(again._count, 1, LoadingSimulation.MaxSteps);
        again.Dispose();
    }

    [Fact]
    public void AnUntrustedCodeModuleIsRefused()
    {
        using var scope = new AppScope();
        var errors = new List<string>();
        EngineLog.MessageReceived += (m, _, t) => { if (t == LogType.Error) errors.Add(m); };
        // Refusal is reported by a false result and a logged error, not by an exception.
        Assert.False(AppLauncher.RunModule([1, 2, 3], null, null, null, null));
        Assert.Contains(errors, e => e.Contains("Refused to load the code module"));
    }

    private sealed class FloatTolerance : IEqualityComparer<float>
    {
        /// <summary>
        /// Steps of 0.2 are not exact in float, so values closer than 0.00001 count as equal.
        /// </summary>
        public bool Equals(float a, float b) => Math.Abs(a - b) < 1e-5f;

        /// <summary>
        /// Values that are equal must share a hash code; with a tolerance only a constant can
        /// ensure that.
        /// </summary>
        public int GetHashCode(float v) => 0;
    }
}
