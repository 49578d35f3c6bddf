using System.Diagnostics;
using System.Runtime;
using Engine;
using Engine.Rendering;

namespace Desktop;

/// <summary>The desktop executable: opens the window, loads the "launcher" scene and runs the frame loop until the window closes.</summary>
public static class Program
{
    /// <summary>The scene the client starts in.</summary>
    public const string LauncherScene = "launcher";

    /// <summary>The file in the storage folder that notes what a start compiled at run time, for the next start.</summary>
    public const string StartupProfile = "startup.jitprofile";

    /// <summary>Frames a second the desktop aims at.</summary>
    public const int FrameRate = 60;

    static readonly Color TableGreen = new(0.05f, 0.22f, 0.14f, 1f);

    /// <summary>How to run the client where no display is found; printed after the reason.</summary>
    public const string NoDisplayHint =
        "run it under a virtual display (xvfb-run -a dotnet run --project src/Desktop) or without a window (--headless)";

    /// <summary>
    /// Copies the start-up profile shipped in <paramref name="programFolder"/> (recorded by the build) into the storage
    /// folder when it has none of its own yet, so a first start has one too; false when nothing was copied. A copy
    /// that fails only leaves the start without a profile.
    /// </summary>
    public static bool SeedStartupProfile(string programFolder, string storageFolder)
    {
        string shipped = Path.Combine(programFolder, StartupProfile);
        string own = Path.Combine(storageFolder, StartupProfile);
        try
        {
            if (File.Exists(own) || !File.Exists(shipped))
                return false;
            File.Copy(shipped, own);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>
    /// Runs the client; 0 on a normal end, 1 when the storage folder cannot be written, no window can be opened or
    /// the screenshot fails, 2 on bad options.
    /// </summary>
    public static int Main(string[] args)
    {
        long started = Stopwatch.GetTimestamp();
        if (!DesktopOptions.TryParse(args, out var options, out string error))
        {
            Console.Error.WriteLine($"RylTeenPatti: {error}");
            Console.Error.WriteLine(DesktopOptions.Usage);
            return 2;
        }
        if (options.ShowHelp)
        {
            Console.Out.WriteLine(DesktopOptions.Help);
            return 0;
        }

        // The storage folder is made and checked while the window opens (the window library's start-up is most of
        // the time before the first frame); a storage failure still ends the start, with its own line, before
        // anything runs.
        Task<(bool Ready, string Error)> storage = Task.Run(() =>
        {
            bool ready = DesktopStorage.Prepare(options.DataPath, out string reason);
            if (ready)
                SeedStartupProfile(AppContext.BaseDirectory, Application.persistentDataPath);
            return (ready, reason);
        });
        // Each log line hands its handlers the caller's stack with file and line; the first such stack loads the
        // symbol readers, which is done here while the window opens rather than in the launcher's first frame.
        _ = Task.Run(static () => new StackTrace(0, true).GetFrame(0)?.GetFileLineNumber());
        IRenderBackend? backend = null;
        string windowError = "";
        try
        {
            backend = options.Headless ? new HeadlessBackend() : new RaylibWindowBackend();
        }
        catch (InvalidOperationException e)
        {
            windowError = e.Message;
        }
        (bool ready, error) = storage.Result;
        if (!ready)
        {
            backend?.Dispose();
            Console.Error.WriteLine($"RylTeenPatti: {error}");
            return 1;
        }
        if (backend == null)
        {
            Console.Error.WriteLine($"RylTeenPatti: {windowError}; {NoDisplayHint}");
            return 1;
        }
        // The runtime's start-up profile: what this start compiled at run time (generic code over the client's own
        // types that the ahead-of-time images cannot hold) is noted in the storage folder, and the next start compiles
        // it on a worker thread ahead of its use. A first start uses the profile the build recorded.
        ProfileOptimization.SetProfileRoot(Application.persistentDataPath);
        ProfileOptimization.StartProfile(StartupProfile);

        using (backend)
        {
            backend.ClearColor = TableGreen;
            EngineLoop.Host = backend;
            Time.targetFrameRate = FrameRate;
            if (options.Frames is int frames)
                EngineLoop.Register(new FrameLimit(frames), FrameStage.EndOfFrame);
            FrameTimes? times = options.FrameTimesPath is string timesPath ? new FrameTimes(timesPath) : null;
            if (times != null)
                EngineLoop.Register(times, FrameStage.EndOfFrame, int.MaxValue);
            new StartupMarks(started).Register();

            // The launcher host starts the client on "_App" once the first frame, the title card, is on the screen; the
            // title card stays as the picture until the launcher loading screen draws one of its own.
            SceneManager.RegisterScene(LauncherScene, _ =>
            {
                var app = new SceneObject("_App");
                app.AddComponent<TitleCard>();
                EngineLoop.Register(new LauncherAfterFirstFrame(app), FrameStage.EndOfFrame, int.MaxValue);
            });
            SceneManager.LoadScene(LauncherScene);
            EngineLoop.Run();
            times?.Save();

            if (options.ScreenshotPath is string path && !backend.SaveScreenshot(path))
                return 1;
        }
        return 0;
    }
}
