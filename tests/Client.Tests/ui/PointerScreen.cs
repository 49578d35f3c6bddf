/*
 * Drives the engine's UI from tests with injected mouse input, one frame at a time. The
 * constructor resets the static engine, tween and service state, installs its own clock, input
 * source and script sink, builds the canvas with its raycaster and event system, and runs a first
 * frame. Each mouse helper queues a change on the source and then steps the loop, so the change
 * has been handled when the call returns. Because this state is static, a second live instance
 * would take over the clock and input of the first, and Dispose must run before the next test uses
 * the engine.
 */
using Client.App;
using Engine;
using Engine.UI;
using Tween;

namespace Client.Tests.UI;

/// <summary>
/// A clean engine with an 800x600 overlay canvas, a graphic raycaster, an event system and injected mouse input on a
/// manual clock; host events to the scripts are recorded in <see cref="Log"/>, together with whatever the test adds.
/// </summary>
internal sealed class PointerScreen : IDisposable
{
    public readonly ManualClock Clock = new();
    public readonly InjectedInputSource Source = new();
    public readonly List<string> Log = [];
    public readonly Canvas Root;
    /// <summary>
    /// Keeps the whole argument array of each Notify call, where Log gets only the first value as
    /// text.
    /// </summary>
    public readonly List<object?[]> Notified = [];

    public PointerScreen()
    {
        EngineRuntime.ResetForTests();
        Tweens.ResetForTests();
        AppServices.ResetForTests();
        EngineLoop.Clock = Clock;
        Screen.ReportSize(800, 600);
        Engine.Input.source = Source;
        // The sink gets this object before the constructor ends; that works because the field
        // initializers for Log and Notified have already run.
        AppServices.Scripts = new NotifySink(this);
        Root = new SceneObject("Canvas").AddComponent<Canvas>();
        Root.sceneObject.AddComponent<GraphicRaycaster>();
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        Canvas.ForceUpdateCanvases();
        Frame(0);
    }

    /// <summary>An image at a screen rectangle (relative to the parent's bottom-left corner).</summary>
    public static Image Box(Transform parent, string name, float x, float y, float w, float h)
    {
        var obj = new SceneObject(name, parent);
        var rt = obj.AddComponent<RectTransform>();
        // With anchors and pivot at zero, anchoredPosition is the offset between the two
        // lower-left corners and sizeDelta is the full size: 50, 50, 100, 100 covers 50 to 150 on
        // both axes.
        rt.anchorMin = Vector2.zero;
        rt.anchorMax = Vector2.zero;
        rt.pivot = Vector2.zero;
        rt.anchoredPosition = new Vector2(x, y);
        rt.sizeDelta = new Vector2(w, h);
        return obj.AddComponent<Image>();
    }

    /// <summary>
    /// The clock moves before the step, so the step sees the new time; 0 handles queued input
    /// without any time passing.
    /// </summary>
    public void Frame(double seconds)
    {
        Clock.Advance(seconds);
        EngineLoop.Step();
    }

    /// <summary>Lets <paramref name="milliseconds"/> pass in frames of at most 5 ms.</summary>
    public void Wait(int milliseconds)
    {
        // The last frame takes the remainder: 12 ms runs as 5, 5 and 2. Zero or less runs no
        // frame.
        for (int left = milliseconds; left > 0; left -= 5)
            Frame(Math.Min(5, left) / 1000.0);
    }

    public void MoveTo(float x, float y)
    {
        Source.MoveMouse(x, y);
        Frame(0);
    }

    public void Press(int button = 0)
    {
        Source.PressMouse(button);
        Frame(0);
    }

    public void Release(int button = 0)
    {
        Source.ReleaseMouse(button);
        Frame(0);
    }

    /// <summary>Presses and releases in one frame.</summary>
    public void Tap(int button = 0)
    {
        Source.PressMouse(button).ReleaseMouse(button);
        Frame(0);
    }

    public string Take()
    {
        // Emptying the log here makes each assertion see only what came after the previous call;
        // with nothing logged the result is "".
        string s = string.Join(", ", Log);
        Log.Clear();
        return s;
    }

    public void Dispose()
    {
        Tweens.ResetForTests();
        AppServices.ResetForTests();
        // Replaces the constructor's 800x600 so that later tests do not inherit it.
        Screen.ReportSize(1280, 720);
        EngineRuntime.ResetForTests();
    }

    private sealed class NotifySink(PointerScreen screen) : IScriptServices
    {
        public void Notify(params object?[] values)
        {
            screen.Notified.Add(values);
            // A call without values is logged as "empty" and a null first value as "null", so the
            // two stay distinct.
            screen.Log.Add(values.Length > 0 ? values[0]?.ToString() ?? "null" : "empty");
        }

        public void RegisterEventSink()
        {
        }

        public void ReleaseEventBridge()
        {
        }

        public object? CreateSdkHostAdapter() => null;

        public void ReleaseLuaCallMgr()
        {
        }

        public void SetupAppWidgets()
        {
        }

        public void PauseAppWidgets()
        {
        }

        public void ResumeAppWidgets()
        {
        }

        public void ReleaseAppWidgets()
        {
        }

        public void ReleaseInput()
        {
        }

        public void StartLua()
        {
        }

        public void ReleaseLua()
        {
        }
    }
}
