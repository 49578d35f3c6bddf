namespace Engine;

/// <summary>The running application: its play state, quitting, focus and pause (the other part: paths and platform).</summary>
public static partial class Application
{
    // Set by any thread that asks to quit, read by the loop's thread.
    private static volatile bool s_quitRequested;
    private static volatile bool s_hasQuit;

    /// <summary>True while the application runs (the client is always in play mode); false once it has quit.</summary>
    public static bool isPlaying { get; private set; } = true;

    /// <summary>Whether the window has the input focus, as the window last reported through <see cref="SetFocus"/>.</summary>
    public static bool isFocused { get; private set; } = true;

    /// <summary>Whether the application is paused, as last reported through <see cref="SetPaused"/>.</summary>
    public static bool isPaused { get; private set; }

    /// <summary>Raised once when the application quits, after OnApplicationQuit ran on the components.</summary>
    public static event Action? quitting;

    internal static bool IsQuitRequested => s_quitRequested;

    internal static bool HasQuit => s_hasQuit;

    /// <summary>
    /// Quits: OnApplicationQuit runs on every behaviour of an active object, <see cref="quitting"/> is raised, the
    /// stored settings are saved and the loop ends. Called during a frame, this happens when the frame is over; called
    /// from a thread other than the loop's, it only asks, and the loop finishes the quit on its own thread at the end
    /// of its next frame (or when it stops).
    /// </summary>
    public static void Quit()
    {
        if (s_hasQuit)
            return;
        s_quitRequested = true;
        if (!EngineLoop.IsInFrame && EngineLoop.IsLoopThread)
            FinishQuitIfRequested();
    }

    internal static void FinishQuitIfRequested()
    {
        if (!s_quitRequested || s_hasQuit)
            return;
        s_hasQuit = true;
        foreach (Behaviour behaviour in SceneManager.CollectActiveBehaviours())
            LifecycleMethods.Run(behaviour._methods.OnApplicationQuit, behaviour);
        Action? handlers = quitting;
        if (handlers is not null)
        {
            foreach (Delegate handler in handlers.GetInvocationList())
            {
                try
                {
                    ((Action)handler)();
                }
                catch (Exception e)
                {
                    EngineLog.LogException(e);
                }
            }
        }
        // Values set during the run reach the disk even when no one saved them.
        StoredSettings.Save();
        isPlaying = false;
    }

    /// <summary>The window gained or lost the focus: OnApplicationFocus(focused) runs on every behaviour of an active object.</summary>
    public static void SetFocus(bool focused)
    {
        isFocused = focused;
        foreach (Behaviour behaviour in SceneManager.CollectActiveBehaviours())
            LifecycleMethods.Run(behaviour._methods.OnApplicationFocus, behaviour, focused);
    }

    /// <summary>The application was paused or resumed: OnApplicationPause(paused) runs on every behaviour of an active object.</summary>
    public static void SetPaused(bool paused)
    {
        isPaused = paused;
        foreach (Behaviour behaviour in SceneManager.CollectActiveBehaviours())
            LifecycleMethods.Run(behaviour._methods.OnApplicationPause, behaviour, paused);
    }

    internal static void ResetLifecycleForTests()
    {
        s_quitRequested = false;
        s_hasQuit = false;
        isPlaying = true;
        isFocused = true;
        isPaused = false;
        quitting = null;
    }
}
