/*
 * Feeds made-up mouse, key and touch input to the input manager and runs frames on the manual
 * clock. Listeners registered in the constructors append a short text to _seen, so a test checks
 * which events were raised and also their order. The outer class covers mouse and keys as on a
 * Linux desktop; the nested class builds its own scope for Android, because the platform is chosen
 * when the scope is created. Injected input has its effect only once a frame runs.
 */
using Client.Script;
using Engine;
using OrvInput;

namespace Client.Tests.Script;

/// <summary>The input manager over injected mouse, touch and key input, frame by frame on the manual clock.</summary>
[Collection("Engine")]
public sealed class InputMgrTests : IDisposable
{
    private readonly ScriptScope _s;
    private readonly InjectedInputSource _input = new();
    private readonly List<string> _seen = [];

    /// <summary>
    /// xUnit creates the class through this public constructor; the private one does the work for
    /// the given platform.
    /// </summary>
    public InputMgrTests() : this(RuntimePlatform.LinuxPlayer)
    {
    }

    private InputMgrTests(RuntimePlatform platform)
    {
        _s = new ScriptScope(platform);
        Input.source = _input;
        InputMgr.AddTouchBeginListener((x, y) => _seen.Add($"began {x},{y}"));
        InputMgr.AddTouchEndListener((x, y) => _seen.Add($"ended {x},{y}"));
        InputMgr.AddClickListener((x, y) => _seen.Add($"click {x},{y}"));
        InputMgr.AddTouchMoveListener((x, y) => _seen.Add($"moved {x},{y}"));
        InputMgr.AddKeyDownListener(k => _seen.Add($"down {(KeyCode)k}"));
        InputMgr.AddKeyUpListener(k => _seen.Add($"up {(KeyCode)k}"));
        InputMgr.AddKeyHoldListener(k => _seen.Add($"held {(KeyCode)k}"));
        // An idle frame before any input; the tests compare the whole of _seen, so it must raise
        // nothing.
        _s.Frames(1);
    }

    public void Dispose() => _s.Dispose();

    [Theory]
    [InlineData(0.15, true)]
    [InlineData(0.25, false)]
    public void AShortMouseTapClicksBeforeItEnds(double seconds, bool click)
    {
        _input.MoveMouse(10, 20).PressMouse();
        _s.Frames(1);
        _input.ReleaseMouse();
        // The release frame lasts the given time, which makes it the length of the press: 0.15
        // seconds still counts as a click, 0.25 does not.
        _s.Frames(1, seconds);
        string[] expected = click ? ["began 10,20", "click 10,20", "ended 10,20"] : ["began 10,20", "ended 10,20"];
        Assert.Equal(expected, _seen);
    }

    [Fact]
    public void HeldKeysRaiseDownOnceAndHoldWithTheFirstHeldKey()
    {
        _input.PressKey(KeyCode.A);
        _s.Frames(1);
        // The repeat of A raises no second "down A". Holding goes on reporting A after B is
        // pressed, and moves to B once A is up.
        _input.PressKey(KeyCode.A, repeat: true).PressKey(KeyCode.B);
        _s.Frames(1);
        _input.ReleaseKey(KeyCode.A);
        _s.Frames(1);
        Assert.Equal(["down A", "held A", "held A", "down B", "held A", "up A", "held B"], _seen);
    }

    [Fact]
    public void AThrowingHandlerIsLoggedAndTheOtherHandlersAndEventsStillRun()
    {
        // This listener runs between the recording one from the constructor and the "after" one,
        // so the expected list shows that both the next listener and the later key events survive
        // the exception.
        InputMgr.AddTouchBeginListener((_, _) => throw new InvalidOperationException("listener broke"));
        InputMgr.AddTouchBeginListener((_, _) => _seen.Add("after"));
        _input.MoveMouse(1, 1).PressMouse().PressKey(KeyCode.C);
        _s.Frames(1);
        Assert.Equal(["began 1,1", "after", "down C", "held C"], _seen);
        Assert.Contains(_s.Log.Lines, l => l.Message.Contains("listener broke"));
    }

    [Fact]
    public void ScriptsListenThroughTheGeneralFacadeAndRemoveWhatTheyAdded()
    {
        _s.Run("""
            taps = 0
            function onTap(x, y) taps = taps + x end
            OrvOtherCSToLua.AddClickListener(onTap)
            """);
        Tap(3, 4);
        _s.Run("OrvOtherCSToLua.RemoveClickListener(onTap)");
        // The first tap added its x of 3; this one comes after the removal and must leave the
        // total at 3.
        Tap(3, 4);
        Assert.Equal(3.0, _s.Eval("taps"));
    }

    [Fact]
    public void ActiveInputSetsTheDragThresholdOfTheFirstEventSystemOnceOneExists()
    {
        // No event system exists yet, so this call has nothing to set and must simply not throw.
        InputMgr.ActiveInput(false);
        var system = new SceneObject("EventSystem").AddComponent<Engine.UI.EventSystem>();
        // Kept to show that a new event system starts with a threshold other than 0, so the 0 read
        // later comes from ActiveInput(false).
        int before = system.pixelDragThreshold;
        InputMgr.ActiveInput(true);
        Assert.Equal(5, system.pixelDragThreshold);
        InputMgr.ActiveInput(false);
        Assert.Equal(0, system.pixelDragThreshold);
        Assert.NotEqual(0, before);
        Assert.False(InputMgr.IsClickUI());
    }

    /// <summary>
    /// Press and release go into separate frames, so that the manager sees the button down before
    /// it sees it up.
    /// </summary>
    private void Tap(float x, float y)
    {
        _input.MoveMouse(x, y).PressMouse();
        _s.Frames(1);
        _input.ReleaseMouse();
        _s.Frames(1);
    }

    /// <summary>The touch pass, on a phone platform.</summary>
    [Collection("Engine")]
    public sealed class Touches : IDisposable
    {
        private readonly ScriptScope _s = new(RuntimePlatform.Android);
        private readonly InjectedInputSource _input = new();
        private readonly List<string> _seen = [];

        public Touches()
        {
            Input.source = _input;
            InputMgr.AddTouchBeginListener((x, y) => _seen.Add("began"));
            InputMgr.AddTouchEndListener((x, y) => _seen.Add("ended"));
            InputMgr.AddClickListener((x, y) => _seen.Add("click"));
            InputMgr.AddMulTouchEndListener(() => _seen.Add("all ended"));
            InputMgr.AddScaleListener(step => _seen.Add($"scale {step}"));
            InputMgr.AddMulTouchMoveListener((n, points) => _seen.Add($"multi {n}"));
            _s.Frames(1);
        }

        public void Dispose() => _s.Dispose();

        [Fact]
        public void ATapOnAPhoneEndsBeforeItClicksAndTheLastTouchGoingEndsAll()
        {
            _input.Touch(0, TouchPhase.Began, 5, 5);
            _s.Frames(1);
            _input.Touch(0, TouchPhase.Ended, 5, 5);
            _s.Frames(1, 0.15);
            _s.Frames(1);
            // The order is the reverse of the mouse tap, where the click comes before the end.
            Assert.Equal(["began", "ended", "click", "all ended"], _seen);
        }

        [Fact]
        public void FingersMovingApartByAHundredPixelsGiveAScaleStepOfTwo()
        {
            // 100 pixels apart, then 200 in one frame: 100 more pixels are a step of 2 (one per 50 pixels)
            _input.Touch(0, TouchPhase.Began, 100, 100).Touch(1, TouchPhase.Began, 200, 100);
            // This frame only sets the starting distance of 100; it raises neither a move nor a
            // scale event.
            _s.Frames(1);
            _input.Touch(0, TouchPhase.Moved, 50, 100).Touch(1, TouchPhase.Moved, 250, 100);
            _s.Frames(1);
            // and back together by 100 pixels: -2
            _input.Touch(0, TouchPhase.Moved, 100, 100).Touch(1, TouchPhase.Moved, 200, 100);
            _s.Frames(1);
            // Began and ended events are filtered out. In each moving frame the multi-touch move
            // comes before the scale step.
            Assert.Equal(["multi 2", "scale 2", "multi 2", "scale -2"], _seen.Where(e => e.StartsWith("multi") || e.StartsWith("scale")));
        }
    }
}
