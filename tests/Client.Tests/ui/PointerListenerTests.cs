/*
 * Checks the pointer listeners for click, long press and drag by playing short scripts of pointer
 * steps against one box on a canvas. Attach hooks up callbacks that write words to the screen's
 * log, Run performs the steps on a manual clock, and Take returns the log for comparison, so both
 * the events and their order count. The remaining tests cover sound, the message to the host, the
 * pressed scale, and how a disposed listener comes back into use through Get.
 */
using System.Globalization;
using Client.App;
using Engine;
using Engine.UI;
using OrvUI;

namespace Client.Tests.UI;

/// <summary>
/// Sharing the engine collection keeps these tests from running in parallel with its other classes,
/// which matters because the click sound player is static.
/// </summary>
[Collection("Engine")]
public sealed class PointerListenerTests : IDisposable
{
    private readonly PointerScreen _screen = new();
    private readonly Image _box;

    public PointerListenerTests()
    {
        // The pointer rests over the box's centre (100, 100); "out" is a point on the bare canvas.
        _box = PointerScreen.Box(_screen.Root.transform, "Button", 50, 50, 100, 100);
        // The layout must be current before the pointer moves, so that the box is where the hit
        // test looks for it.
        Canvas.ForceUpdateCanvases();
        _screen.MoveTo(100, 100);
    }

    public void Dispose() => _screen.Dispose();

    /// <summary>
    /// Each kind hooks up just the callbacks its rows expect, so a word missing from or added to
    /// the log points at one listener. An unknown kind attaches nothing.
    /// </summary>
    private void Attach(string kind)
    {
        List<string> log = _screen.Log;
        SceneObject go = _box.sceneObject;
        switch (kind)
        {
            case "click" or "click0" or "ani":
                EventListener e = EventListener.Get(go);
                e.onClick = _ => log.Add("click");
                if (kind == "click0")
                    e.setCooldown(0);
                if (kind == "ani")
                    e.enableClickAni(true);
                break;
            case "press":
                EventListener.Get(go).onDown = _ => log.Add("down");
                break;
            case "long":
                LongPressEventListener l = LongPressEventListener.Get(go);
                l.onDown = _ => log.Add("down");
                l.onUp = _ => log.Add("up");
                l.onClick = _ => log.Add("click");
                // A missing event would log "long null", which no row expects, so the rows also
                // prove that the callback receives one.
                l.onLongPress = ev => log.Add(ev is null ? "long null" : "long");
                l.onLongPressEnd = _ => log.Add("long-end");
                break;
            case "move":
                LongPressEventListener m = LongPressEventListener.Get(go);
                m.setPressMoveDistance(30);
                m.onLongPressMove = ev => log.Add("move " + ev.position.x.ToString(CultureInfo.InvariantCulture));
                break;
            case "drag":
                DragEventListener d = DragEventListener.Get(go);
                d.onBeginDrag = _ => log.Add("begin");
                d.onDrag = _ => log.Add("drag");
                d.onEndDrag = _ => log.Add("end");
                break;
        }
    }

    /// <summary>
    /// Steps are separated by semicolons, with an argument after a space: "wait" takes milliseconds
    /// and "to" an x position at height 100. A misspelt step throws instead of being passed over.
    /// </summary>
    private void Run(string steps)
    {
        foreach (string step in steps.Split(';', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            string[] part = step.Split(' ');
            switch (part[0])
            {
                case "tap": _screen.Tap(part.Length > 1 && part[1] == "right" ? 1 : 0); break;
                case "press": _screen.Press(); break;
                case "release": _screen.Release(); break;
                case "wait": _screen.Wait(int.Parse(part[1], CultureInfo.InvariantCulture)); break;
                case "out": _screen.MoveTo(700, 500); break;
                case "in": _screen.MoveTo(100, 100); break;
                case "to": _screen.MoveTo(float.Parse(part[1], CultureInfo.InvariantCulture), 100); break;
                case "scale": _screen.Log.Add("s" + _box.transform.localScale.x.ToString("0.##", CultureInfo.InvariantCulture)); break;
                default: throw new ArgumentException(step);
            }
        }
    }

    // Timings on the manual clock, the pointer driven through the event system. 918 is the host event of a press.
    [Theory]
    [InlineData("click", "tap; wait 399; tap", "click, 918")]
    [InlineData("click", "tap; wait 400; tap", "click, 918, click, 918")]
    [InlineData("click0", "tap; tap; tap", "click, 918, click, 918, click, 918")]
    [InlineData("click", "tap right", "")]
    [InlineData("press", "tap", "down, 918")]
    [InlineData("long", "press; wait 350; release", "down, long, long-end, up")]
    [InlineData("long", "press; wait 250; release", "down, up, click")]
    [InlineData("long", "press; wait 350; release; wait 500; tap", "down, long, long-end, up, down, up, click")]
    [InlineData("long", "press; out; wait 350; in; release", "down, up, click")]
    [InlineData("move", "press; to 140; to 150; to 180; to 185; release", "move 140, move 180")]
    [InlineData("drag", "press; to 130; to 160; release", "begin, drag, drag, end")]
    [InlineData("ani", "press; wait 300; scale; release; scale; wait 300; scale", "s0.8, click, 918, s0.8, s1")]
    [InlineData("ani", "press; wait 100; release; scale; wait 250; scale", "click, 918, s0.8, s1")]
    public void ListenersFollowTheClockAndThePointer(string listener, string steps, string expected)
    {
        // The default cooldown drops a tap after 399 ms and accepts one after 400. A long press
        // fires within 350 ms but not within 250, and then swallows the click; leaving the box
        // cancels it, yet a release back inside still clicks.
        Attach(listener);
        // In the move row the limit is 30: going from 100 to 140 is reported, 150 is only 10
        // further on and is not, 180 is, and 185 is not. The drag row ends at 160, outside the
        // box, and still gets its end event.
        Run(steps);
        Assert.Equal(expected, _screen.Take());
    }

    [Fact]
    public void PressPlaysTheSoundAndNotifiesWithTheListenersTransform()
    {
        EventListener listener = EventListener.Get(_box.sceneObject);
        // The host is told of a press when there is a callback, so an empty one is enough here;
        // the next test shows the silence without any.
        listener.onDown = _ => { };
        listener.setAudioName("tap", 0.5f);
        var played = new List<(string, float)>();
        EventListener.ClickSoundPlayer = (name, volume) => played.Add((name, volume));
        // The player is static, so it is cleared even when the tap throws; otherwise later tests
        // would call into this list.
        try
        {
            _screen.Tap();
        }
        finally
        {
            EventListener.ClickSoundPlayer = null;
        }
        Assert.Equal([("tap", 0.5f)], played);
        object?[] sent = Assert.Single(_screen.Notified);
        Assert.Equal([CodeConstants.Code918, _box.transform], sent);
    }

    [Fact]
    public void ClickWithoutCallbackKeepsTheEventAndTellsNobody()
    {
        EventListener listener = EventListener.Get(_box.sceneObject);
        _screen.Tap();
        Assert.NotNull(listener.eventData);
        Assert.Empty(_screen.Notified);
    }

    [Theory]
    [InlineData(1f, 1f, 0f, 0.8f, 0.8f, 0.2f)]
    [InlineData(-1f, 1f, 0f, -0.8f, 0.8f, 0.2f)]
    public void PressedScaleMovesEachAxisTowardsZero(float x, float y, float z, float px, float py, float pz)
    {
        // The pressed scale shifts each axis by 0.2: 1 becomes 0.8, -1 becomes -0.8, and 0 becomes
        // 0.2. The tolerance allows for float rounding.
        _box.transform.localScale = new Vector3(x, y, z);
        EventListener listener = EventListener.Get(_box.sceneObject);
        listener.enableClickAni(true);
        Assert.Equal(new Vector3(px, py, pz), listener.clickScale, (a, b) => (a - b).magnitude < 1e-5f);
    }

    [Fact]
    public void DisposeClearsTheListenerAndTheNextGetEnablesIt()
    {
        EventListener listener = EventListener.Get(_box.sceneObject, 7, 1.5f, "tag");
        // Moves the cooldown away from its default, so that reading 400 after Dispose proves a
        // reset.
        listener.setCooldown(0);
        listener.enableClickAni(true);
        listener.onClick = _ => _screen.Log.Add("click");
        // Dispose comes while the button is held down, so it must also restore the scale, and the
        // release that follows must not count as a click.
        _screen.Press();
        listener.Dispose();

        Assert.Equal(Vector3.one, _box.transform.localScale);
        Assert.Equal((400f, 0L, 0f, null), (listener.CLICK_GAP_TIME, listener.intValue, listener.floatValue, listener.stringValue));
        _screen.Release();
        _screen.Tap();
        Assert.Equal("", _screen.Take());

        // A Get that adds a listener elsewhere does not stop this one from being enabled again.
        listener.enabled = false;
        var other = new SceneObject("Other", _screen.Root.transform);
        EventListener.Get(other);
        // The first Get on this object after Dispose returns the same listener, switches it on and
        // stores the new value.
        Assert.Same(listener, EventListener.Get(_box.sceneObject, 3));
        Assert.True(listener.enabled);
        Assert.Equal(3, listener.intValue);

        // Taken back into use, a listener a script disabled again stays disabled.
        listener.enabled = false;
        EventListener.Get(_box.sceneObject);
        Assert.False(listener.enabled);
    }
}
