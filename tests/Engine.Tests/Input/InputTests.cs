/*
 * Checks that the static Input state follows events queued on an injected source. A test queues
 * events on _source, calls the inherited Frame() to run one frame, then reads Input; what is
 * queued has no effect on Input before that call. The tests cover held state against one-frame
 * edges, event order, axes, typed text, touches, touches made from the mouse and a source that
 * throws. Input is shared static state, so the constructor installs a fresh source for each test,
 * and the "Engine" collection keeps xUnit from running these tests in parallel with others in it.
 */
namespace Engine.Tests.Input;

using Input = Engine.Input;

[Collection("Engine")]
public sealed class InputTests : EngineTestBase
{
    readonly InjectedInputSource _source = new();

    /// <summary>
    /// xUnit builds a new instance for each test and theory row, so events left in one test's queue
    /// can't reach the next. The base constructor has already run when the source is installed.
    /// </summary>
    public InputTests() => Input.source = _source;

    sealed class Reader : Behaviour
    {
        /// <summary>
        /// The order of entries within a frame comes from the two checks in Update, not from the
        /// order in which the events were queued.
        /// </summary>
        public readonly List<string> Seen = [];

        void Update()
        {
            if (Input.GetKeyDown(KeyCode.Escape))
                Seen.Add("escape-down");
            if (Input.GetMouseButtonDown(0))
                Seen.Add("mouse-down");
        }
    }

    [Fact]
    public void QueuedEventsApplyOnTheNextStepAndLastOneFrame()
    {
        _source.PressKey(KeyCode.A).MoveMouse(10, 20).PressMouse(0);
        // Queuing alone changes nothing; the press shows only after the next frame has read the
        // source.
        Assert.False(Input.GetKey(KeyCode.A));

        Frame();
        Assert.True(Input.GetKeyDown(KeyCode.A));
        Assert.True(Input.GetKey(KeyCode.A));
        Assert.True(Input.GetMouseButtonDown(0));
        Assert.True(Input.GetMouseButton(0));
        // A mouse button can also be read as a key, so button 0 must agree with KeyCode.Mouse0.
        Assert.True(Input.GetKey(KeyCode.Mouse0));
        Assert.True(Input.anyKeyDown);
        Assert.Equal(new Vector3(10, 20, 0), Input.mousePosition);
        // The first position the pointer reports is not a movement.
        Assert.Equal(Vector2.zero, Input.mouseDelta);

        Frame();
        Assert.False(Input.GetKeyDown(KeyCode.A));
        // The down edge is gone after one frame, but the held state stays until a release event
        // arrives.
        Assert.True(Input.GetKey(KeyCode.A));
        Assert.False(Input.GetMouseButtonDown(0));
        Assert.True(Input.GetMouseButton(0));
        Assert.Equal(Vector2.zero, Input.mouseDelta);
        Assert.True(Input.anyKey);

        _source.ReleaseKey(KeyCode.A).ReleaseMouse(0);
        Frame();
        Assert.True(Input.GetKeyUp(KeyCode.A));
        Assert.False(Input.GetKey(KeyCode.A));
        Assert.True(Input.GetMouseButtonUp(0));
        // anyKey needs both the key and the mouse button to be up, which is why the two are
        // released together above.
        Assert.False(Input.anyKey);

        Frame();
        Assert.False(Input.GetKeyUp(KeyCode.A));
        Assert.False(Input.GetMouseButtonUp(0));
    }

    [Fact]
    public void BehavioursSeeTheFramesInputInUpdate()
    {
        var reader = new SceneObject("r").AddComponent<Reader>();
        _source.PressKey(KeyCode.Escape).PressMouse(0);
        Frame();
        // The key and button are still held in this second frame. If their down edges lasted
        // longer than one frame, Seen would hold four entries instead of two.
        Frame();
        Assert.Equal(["escape-down", "mouse-down"], reader.Seen);
    }

    [Fact]
    public void APressAndReleaseInOneFrameAreBothSeen()
    {
        _source.TapKey(KeyCode.Space).PressMouse(1).ReleaseMouse(1);
        Frame();
        Assert.True(Input.GetKeyDown(KeyCode.Space));
        Assert.True(Input.GetKeyUp(KeyCode.Space));
        // Held state is what the frame's last event leaves, so a press and release end as not
        // held, while the down and up edges both stay readable for the frame.
        Assert.False(Input.GetKey(KeyCode.Space));
        Assert.True(Input.GetMouseButtonDown(1));
        Assert.True(Input.GetMouseButtonUp(1));
        Assert.False(Input.GetMouseButton(1));
    }

    [Fact]
    public void KeyEventsKeepTheirOrderAndRepeatsAreNotNewPresses()
    {
        _source.PressKey(KeyCode.A);
        Frame();
        // A is still held from the frame before, so its repeats must not raise a new down edge. B
        // is put between them to show that the event list isn't grouped by key.
        _source.PressKey(KeyCode.A, repeat: true).PressKey(KeyCode.B).PressKey(KeyCode.A, repeat: true).ReleaseKey(KeyCode.A);
        Frame();

        Assert.False(Input.GetKeyDown(KeyCode.A));
        Assert.True(Input.GetKeyUp(KeyCode.A));
        Assert.True(Input.GetKeyDown(KeyCode.B));
        // Holds only this frame's four events, in queue order as (key, down, repeat). The first
        // press of A belonged to the previous frame and is gone.
        Assert.Equal(
            [(KeyCode.A, true, true), (KeyCode.B, true, false), (KeyCode.A, true, true), (KeyCode.A, false, false)],
            Input.keyEvents.Select(e => (e.keyCode, e.isDown, e.isRepeat)));
    }

    [Fact]
    public void AnUpWithoutADownAndUnknownButtonsAreIgnored()
    {
        // Neither C nor button 0 was pressed before, so their releases have nothing to end, and
        // button 9 is not one that Input tracks.
        _source.ReleaseKey(KeyCode.C).ReleaseMouse(0).PressMouse(9);
        Frame();
        Assert.False(Input.GetKeyUp(KeyCode.C));
        Assert.False(Input.GetMouseButtonUp(0));
        Assert.False(Input.GetMouseButtonDown(9));
        // The ignored release is left out of the event list too, not just out of the GetKeyUp
        // state.
        Assert.Empty(Input.keyEvents);
    }

    [Fact]
    public void TypedTextAndTheWheelLastOneFrame()
    {
        _source.Type("hé").Scroll(0, 1).Scroll(0.5f, 2);
        Frame();
        Assert.Equal("hé", Input.inputString);
        // Scroll events in one frame add up: (0, 1) + (0.5, 2) = (0.5, 3).
        Assert.Equal(new Vector2(0.5f, 3), Input.mouseScrollDelta);
        // The axis is the vertical wheel sum times 0.1, so 3 gives 0.3. The last argument is the
        // number of decimals compared.
        Assert.Equal(0.3f, Input.GetAxis("Mouse ScrollWheel"), 5);

        Frame();
        Assert.Equal("", Input.inputString);
        Assert.Equal(Vector2.zero, Input.mouseScrollDelta);
    }

    [Fact]
    public void MouseAxesFollowThePointersMovement()
    {
        // The pointer's first position is where it is, not a movement from the origin.
        _source.MoveMouse(100, 100);
        Frame();
        Assert.Equal((0f, 0f), (Input.GetAxis("Mouse X"), Input.GetAxis("Mouse Y")));
        _source.MoveMouse(110, 95);
        Frame();
        // Movement is scaled by 0.1: x goes from 100 to 110, so 10 gives 1, and y goes from 100 to
        // 95, so -5 gives -0.5.
        Assert.Equal(1f, Input.GetAxis("Mouse X"), 5);
        Assert.Equal(-0.5f, Input.GetAxisRaw("Mouse Y"), 5);
        // An axis name that isn't supported throws instead of reading as 0.
        Assert.Throws<ArgumentException>(() => Input.GetAxis("Jump"));
    }

    // Each row: the events of one frame for finger 3 ("b x y", "m x y", "e x y", "c x y", "-" for none), then the
    // touch seen after that frame ("phase x y dx dy", or "none").
    [Theory]
    [InlineData("b 10 10", "Began 10 10 0 0", "-", "Stationary 10 10 0 0", "m 15 12", "Moved 15 12 5 2", "e 15 12", "Ended 15 12 0 0", "-", "none")]
    [InlineData("b 10 10;m 20 10", "Began 20 10 0 0", "-", "Stationary 20 10 0 0", "m 20 10", "Stationary 20 10 0 0", "c 20 10", "Canceled 20 10 0 0", "-", "none")]
    [InlineData("b 10 10;e 12 10", "Began 12 10 0 0", "-", "Ended 12 10 0 0", "-", "none", "m 1 1", "none", "-", "none")]
    [InlineData("b 10 10", "Began 10 10 0 0", "m 11 10;m 13 14", "Moved 13 14 3 4", "b 50 50", "Ended 13 14 0 0", "-", "Began 50 50 0 0", "-", "Stationary 50 50 0 0")]
    public void TouchPhasesFollowTheFingerFrameByFrame(string f1, string t1, string f2, string t2, string f3, string t3, string f4, string t4, string f5, string t5)
    {
        // State carries over between the five frames of a row. In the last row a second "b"
        // arrives while the finger is down: that frame shows the old touch as Ended at 13 14, and
        // the new Began at 50 50 appears one frame later, though nothing more was queued.
        foreach (var (events, expected) in new[] { (f1, t1), (f2, t2), (f3, t3), (f4, t4), (f5, t5) })
        {
            foreach (string e in events.Split(';'))
            {
                // Nothing is queued for "-", but the frame below still runs; that is what turns a
                // resting touch Stationary and removes an ended one.
                if (e == "-")
                    continue;
                string[] p = e.Split(' ');
                // Any letter other than b, m or e becomes Canceled, so a new event code needs its
                // own arm here.
                TouchPhase phase = p[0] switch { "b" => TouchPhase.Began, "m" => TouchPhase.Moved, "e" => TouchPhase.Ended, _ => TouchPhase.Canceled };
                _source.Touch(3, phase, float.Parse(p[1]), float.Parse(p[2]));
            }
            Frame();
            // The count is checked first because GetTouch throws for an index past the last touch.
            string seen = Input.touchCount == 0 ? "none" : Describe(Input.GetTouch(0));
            Assert.Equal(expected, seen);
            // Only finger 3 is used, so an ended touch and its successor must not show up side by
            // side.
            Assert.True(Input.touchCount <= 1);
        }
    }

    /// <summary>
    /// The text must match the expected strings in the theory rows exactly, including the single
    /// spaces.
    /// </summary>
    static string Describe(Touch t) =>
        $"{t.phase} {t.position.x} {t.position.y} {t.deltaPosition.x} {t.deltaPosition.y}";

    [Fact]
    public void SeveralFingersAreTrackedByTheirIds()
    {
        _source.Touch(0, TouchPhase.Began, 1, 1).Touch(5, TouchPhase.Began, 9, 9);
        Frame();
        _source.Touch(5, TouchPhase.Moved, 8, 9).Touch(0, TouchPhase.Ended, 1, 1);
        Frame();
        Assert.Equal(2, Input.touchCount);
        // Finger 5's event was queued first in this frame, yet finger 0 is still listed first, so
        // the list doesn't follow the order of the frame's events.
        Assert.Equal(["0 Ended", "5 Moved"], Input.touches.Select(t => $"{t.fingerId} {t.phase}"));
        Frame();
        // Finger 0 was shown as Ended for one frame and is now removed, which moves finger 5 to
        // index 0. An index is therefore no lasting name for a finger; fingerId is.
        Assert.Equal(["5 Stationary"], Input.touches.Select(t => $"{t.fingerId} {t.phase}"));
        Assert.Throws<ArgumentOutOfRangeException>(() => Input.GetTouch(1));
    }

    [Fact]
    public void TheMouseMakesNoTouchesUnlessSimulationIsOn()
    {
        _source.MoveMouse(5, 5).PressMouse(0);
        Frame();
        Assert.Equal(0, Input.touchCount);
        // The button is released before simulation is turned on, so that the next press is a new
        // one and gives a Began.
        _source.ReleaseMouse(0);
        Frame();

        Input.simulateTouchWithMouse = true;
        _source.PressMouse(0);
        Frame();
        // No move is queued with this press; the touch starts at 5 5, where the earlier frames
        // left the pointer.
        Assert.Equal("Began 5 5 0 0", Describe(Input.GetTouch(0)));
        _source.MoveMouse(7, 5);
        Frame();
        Assert.Equal("Moved 7 5 2 0", Describe(Input.GetTouch(0)));
        Frame();
        Assert.Equal("Stationary 7 5 0 0", Describe(Input.GetTouch(0)));
        _source.ReleaseMouse(0);
        Frame();
        Assert.Equal("Ended 7 5 0 0", Describe(Input.GetTouch(0)));
        Frame();
        Assert.Equal(0, Input.touchCount);
    }

    [Fact]
    public void ASourceThatThrowsIsLoggedAndTheFrameGoesOn()
    {
        Input.source = new Throwing();
        Frame();
        Assert.Contains(Logged, l => l.Type == LogType.Exception && l.Message.Contains("broken source"));
        // The frame was still counted, so the exception from the source did not cut it short.
        Assert.Equal(1, Time.frameCount);
    }

    sealed class Throwing : IInputSource
    {
        public void ReadEvents(List<InputEvent> events) => throw new InvalidOperationException("broken source");
    }
}
