/*
 * Polls the engine's input once per frame and passes what it finds to registered handlers. Update
 * runs the touch pass or the mouse pass, depending on the platform, and then the key pass. A pass
 * first writes its result into the instance's fields (position, points, scale step, last key) and
 * then calls a Raise method, which reads those fields, so they must be set before the raise. The
 * static listener methods and Instance create the scene object on demand. Handlers keeps the
 * delegates of one event and calls them one by one.
 */
using Engine;
using Engine.UI;

namespace OrvInput;

/// <summary>
/// Turns the engine's pointer and key input into the events scripts and host listen to: touch began, moved, held,
/// ended, click, multi-touch move and hold, all touches ended, pinch or wheel scale, key down, up and held. Phones
/// read the touch list, other platforms the left mouse button and the wheel. Lives on "OrvInputObj".
/// </summary>
/// <remarks>
/// Each handler of an event is called on its own: one that throws is logged, and the other handlers and the other
/// events of the frame still run.
/// </remarks>
public sealed class InputMgr : Behaviour
{
    public const string ObjectName = "OrvInputObj";

    /// <summary>A touch or press that ends sooner than this after it began is a click.</summary>
    public const double ClickMs = 200;

    /// <summary>
    /// The engine can destroy the object while this static still refers to it, so Instance checks
    /// IsAlive as well as null.
    /// </summary>
    private static InputMgr? s_instance;
    private static bool s_initialised;
    /// <summary>
    /// Filled by the first ActiveInput call that finds an event system, then reused until Release;
    /// IsClickUI reads the current one each time instead.
    /// </summary>
    private static EventSystem? s_eventSystem;

    private float _prevX, _prevY;
    /// <summary>
    /// Time of the press in NowMs milliseconds; the release subtracts it to decide on a click.
    /// </summary>
    private double _beginTime;
    /// <summary>
    /// The touches of the latest multi-touch frame, without ended or cancelled ones; null before
    /// the first such frame. Each frame builds a new list, so the previous one stays intact for the
    /// pinch distance.
    /// </summary>
    private List<TouchPoint>? _points;
    /// <summary>
    /// Either the wheel axis value or the change in pinch distance divided by 50, written just
    /// before RaiseScale reads it.
    /// </summary>
    private float _scaleStep;
    private int _lastKey;
    /// <summary>
    /// Codes of the keys now down, in the order they were pressed and without duplicates; the first
    /// entry is the one RaiseKeyHold reports.
    /// </summary>
    private List<int>? _heldKeys;
    private string _debugText = "";

    private readonly Handlers<TouchHandler> _touchBegin = new(), _touchMove = new(), _touchHold = new(), _touchEnd = new(), _click = new();
    private readonly Handlers<TouchDebugHandler> _touchDebug = new();
    private readonly Handlers<MultiTouchHandler> _mulBegin = new(), _mulMove = new(), _mulHold = new();
    private readonly Handlers<MultiTouchEndHandler> _mulEnd = new();
    private readonly Handlers<ScaleHandler> _scale = new();
    private readonly Handlers<KeyHandler> _keyDown = new(), _keyUp = new();
    private readonly Handlers<KeyHoldHandler> _keyHold = new();

    /// <summary>
    /// Position of the last single touch or mouse press, move or release; multi-touch frames leave
    /// it unchanged.
    /// </summary>
    public float MouseX { get; private set; }

    public float MouseY { get; private set; }

    /// <summary>
    /// Live touches of the last touch pass: 1 for a single touch, otherwise those neither ended nor
    /// cancelled. A value above 0 is what lets the end event be raised once when the touch list
    /// becomes empty.
    /// </summary>
    public int MulTouchLen { get; private set; }

    /// <summary>The instance; created on first use.</summary>
    public static InputMgr Instance
    {
        get
        {
            if (s_instance == null || !IsAlive(s_instance))
            {
                // Without clearing the flag, Initilize could return early and leave the dead
                // component in place.
                s_initialised = false;
                Initilize();
            }
            return s_instance!;
        }
    }

    /// <summary>Finds or creates "OrvInputObj" with its component, kept across scene loads; once until Release.</summary>
    public static void Initilize()
    {
        if (s_initialised && s_instance != null)
            return;
        // An object already in the scene under this name is reused, and the component is added
        // only if it lacks one.
        SceneObject obj = SceneObject.Find(ObjectName) ?? new SceneObject(ObjectName);
        s_instance = obj.GetOrAddComponent<InputMgr>();
        DontDestroyOnLoad(obj);
        s_initialised = true;
    }

    /// <summary>Destroys the object; the handlers go with it.</summary>
    public static void Release()
    {
        // The statics are cleared before the object goes, so the next use of Instance builds a new
        // one. That one starts without handlers, and listeners have to register again.
        InputMgr? mgr = s_instance;
        s_instance = null;
        s_initialised = false;
        s_eventSystem = null;
        if (mgr != null && IsAlive(mgr))
        {
            // Deactivating first stops the component's frame updates without depending on when the
            // destruction takes effect.
            mgr.gameObject.SetActive(false);
            Destroy(mgr.gameObject);
        }
    }

    /// <summary>
    /// Like the other listener methods this goes through Instance, so even a removal creates the
    /// input object when none is alive.
    /// </summary>
    public static void AddTouchBeginListener(TouchHandler? h) => Instance._touchBegin.Add(h);

    public static void RemoveTouchBeginListener(TouchHandler? h) => Instance._touchBegin.Remove(h);

    public static void AddTouchMoveListener(TouchHandler? h) => Instance._touchMove.Add(h);

    public static void RemoveTouchMoveListener(TouchHandler? h) => Instance._touchMove.Remove(h);

    public static void AddTouchHoldListener(TouchHandler? h) => Instance._touchHold.Add(h);

    public static void RemoveTouchHoldListener(TouchHandler? h) => Instance._touchHold.Remove(h);

    public static void AddTouchEndListener(TouchHandler? h) => Instance._touchEnd.Add(h);

    public static void RemoveTouchEndListener(TouchHandler? h) => Instance._touchEnd.Remove(h);

    public static void AddClickListener(TouchHandler? h) => Instance._click.Add(h);

    public static void RemoveClickListener(TouchHandler? h) => Instance._click.Remove(h);

    public static void AddTouchDebugListener(TouchDebugHandler? h) => Instance._touchDebug.Add(h);

    public static void RemoveTouchDebugListener(TouchDebugHandler? h) => Instance._touchDebug.Remove(h);

    public static void AddMulTouchBeginListener(MultiTouchHandler? h) => Instance._mulBegin.Add(h);

    public static void RemoveMulTouchBeginListener(MultiTouchHandler? h) => Instance._mulBegin.Remove(h);

    public static void AddMulTouchMoveListener(MultiTouchHandler? h) => Instance._mulMove.Add(h);

    public static void RemoveMulTouchMoveListener(MultiTouchHandler? h) => Instance._mulMove.Remove(h);

    public static void AddMulTouchHoldListener(MultiTouchHandler? h) => Instance._mulHold.Add(h);

    public static void RemoveMulTouchHoldListener(MultiTouchHandler? h) => Instance._mulHold.Remove(h);

    public static void AddMulTouchEndListener(MultiTouchEndHandler? h) => Instance._mulEnd.Add(h);

    public static void RemoveMulTouchEndListener(MultiTouchEndHandler? h) => Instance._mulEnd.Remove(h);

    public static void AddScaleListener(ScaleHandler? h) => Instance._scale.Add(h);

    public static void RemoveScaleListener(ScaleHandler? h) => Instance._scale.Remove(h);

    public static void AddKeyDownListener(KeyHandler? h) => Instance._keyDown.Add(h);

    public static void RemoveKeyDownListener(KeyHandler? h) => Instance._keyDown.Remove(h);

    public static void AddKeyUpListener(KeyHandler? h) => Instance._keyUp.Add(h);

    public static void RemoveKeyUpListener(KeyHandler? h) => Instance._keyUp.Remove(h);

    public static void AddKeyHoldListener(KeyHoldHandler? h) => Instance._keyHold.Add(h);

    public static void RemoveKeyHoldListener(KeyHoldHandler? h) => Instance._keyHold.Remove(h);

    // ---------------------------------------------------------------- raise operations

    public void RaiseTouchBegin() => RaiseTouch(_touchBegin);

    public void RaiseTouchMove() => RaiseTouch(_touchMove);

    public void RaiseTouchHold() => RaiseTouch(_touchHold);

    public void RaiseTouchEnd() => RaiseTouch(_touchEnd);

    public void RaiseClick() => RaiseTouch(_click);

    public void RaiseTouchDebug() => _touchDebug.Raise(_debugText, static (h, text) => h(text));

    public void RaiseMulTouchBegin() => RaiseMulti(_mulBegin);

    public void RaiseMulTouchMove() => RaiseMulti(_mulMove);

    public void RaiseMulTouchHold() => RaiseMulti(_mulHold);

    /// <summary>
    /// The 0 only fills the argument that Raise requires; these handlers take none.
    /// </summary>
    public void RaiseMulTouchEnd() => _mulEnd.Raise(0, static (h, _) => h());

    public void RaiseScale()
    {
        // A step of 0 is no scaling, for example when two fingers move in parallel and keep their
        // distance.
        if (_scaleStep != 0)
            _scale.Raise(_scaleStep, static (h, step) => h(step));
    }

    public void RaiseKeyDown() => _keyDown.Raise(_lastKey, static (h, key) => h(key));

    public void RaiseKeyUp() => _keyUp.Raise(_lastKey, static (h, key) => h(key));

    public void RaiseKeyHold()
    {
        // With A pressed before B this reports A; once A is released it reports B, and with no key
        // left it raises nothing.
        if (_heldKeys is { Count: > 0 } held)
        {
            _keyHold.Raise(held[0], static (h, key) => h(key));
        }
    }

    /// <summary>Whether the pointer (mouse, or on phones any touch) is over a UI object of the current event system.</summary>
    public static bool IsClickUI()
    {
        EventSystem? system = EventSystem.current;
        if (system == null)
            return false;
        if (!Application.isMobilePlatform)
            return system.IsPointerOverSceneObject();
        // On phones each touch is asked about by its finger id, and one hit is enough.
        for (int i = 0; i < Input.touchCount; i++)
        {
            if (system.IsPointerOverSceneObject(Input.GetTouch(i).fingerId))
                return true;
        }
        return false;
    }

    /// <summary>Sets the UI drag threshold to 5 pixels (true) or 0 (false); nothing while there is no event system.</summary>
    public static void ActiveInput(bool flag)
    {
        s_eventSystem ??= EventSystem.current;
        if (s_eventSystem != null)
            s_eventSystem.pixelDragThreshold = flag ? 5 : 0;
    }

    // ---------------------------------------------------------------- frame passes

    private void Update()
    {
        if (Application.isMobilePlatform)
            TouchPass();
        else
            MousePass();
        KeyPass();
    }

    /// <summary>
    /// Real time keeps running when the game's time scale is changed, so the click limit holds
    /// during a pause or slow motion.
    /// </summary>
    private static double NowMs() => Time.realtimeSinceStartupAsDouble * 1000.0;

    /// <summary>
    /// The length of the touch list picks the branch: one touch gives the single-touch events, two
    /// or more the multi-touch events, and none ends a gesture that was running.
    /// </summary>
    private void TouchPass()
    {
        int count = Input.touchCount;
        if (count == 1)
        {
            MulTouchLen = 1;
            Touch t = Input.GetTouch(0);
            MouseX = t.position.x;
            MouseY = t.position.y;
            switch (t.phase)
            {
                case TouchPhase.Began:
                    _beginTime = NowMs();
                    RaiseTouchBegin();
                    break;
                case TouchPhase.Ended:
                    RaiseTouchEnd();
                    // Only time counts, not the distance moved: a touch from 1000 ms to 1150 ms is
                    // a click, one that lasts exactly 200 ms is not. Here the end event precedes
                    // the click, while the mouse pass raises the click first.
                    if (NowMs() - _beginTime < ClickMs)
                        RaiseClick();
                    break;
                case TouchPhase.Moved:
                    RaiseTouchMove();
                    break;
                case TouchPhase.Stationary:
                    RaiseTouchHold();
                    break;
            }
        }
        else if (count >= 2)
        {
            List<TouchPoint>? previous = _points;
            var points = new List<TouchPoint>(count);
            bool moved = false;
            MulTouchLen = 0;
            for (int i = 0; i < count; i++)
            {
                Touch t = Input.GetTouch(i);
                // A lifted finger is still listed in its last frame. Skipping it means that two
                // touches, one of them ending, count as 1, and neither move nor hold is raised.
                if (t.phase is TouchPhase.Ended or TouchPhase.Canceled)
                    continue;
                // The index is the place in this frame's touch list, so a skipped touch leaves a
                // gap, such as 0 and 2.
                points.Add(new TouchPoint(i, t.position.x, t.position.y));
                MulTouchLen++;
                moved |= t.phase == TouchPhase.Moved;
            }
            _points = points;
            if (MulTouchLen > 1)
            {
                if (moved)
                {
                    RaiseMulTouchMove();
                    // Distance needs two points in both lists, so the very first multi-touch frame
                    // has nothing to compare with. The work is also spared when nobody listens for
                    // scaling.
                    if (!_scale.IsEmpty && previous is { Count: >= 2 })
                    {
                        // Fingers going from 200 to 250 pixels apart give a step of 1; going back
                        // gives -1.
                        _scaleStep = (Distance(points) - Distance(previous)) / 50f;
                        RaiseScale();
                    }
                }
                else
                {
                    RaiseMulTouchHold();
                }
            }
        }
        else if (MulTouchLen > 0)
        {
            // Reset before the raise so that the following empty frames raise nothing. A single
            // touch also sets the count to 1, so its end leads here too.
            MulTouchLen = 0;
            RaiseMulTouchEnd();
        }
    }

    /// <summary>
    /// Measures between the first two points only; further fingers do not count. The caller must
    /// make sure that the list has at least two entries.
    /// </summary>
    private static float Distance(List<TouchPoint> p)
    {
        float dx = p[0].x - p[1].x, dy = p[0].y - p[1].y;
        return MathF.Sqrt(dx * dx + dy * dy);
    }

    private void MousePass()
    {
        Vector3 mouse = Input.mousePosition;
        if (Input.GetMouseButtonDown(0))
        {
            MouseX = _prevX = mouse.x;
            MouseY = _prevY = mouse.y;
            _beginTime = NowMs();
            RaiseTouchBegin();
        }
        else if (Input.GetMouseButtonUp(0))
        {
            // The position is updated first, so click and end both report the point of release.
            MouseX = mouse.x;
            MouseY = mouse.y;
            if (NowMs() - _beginTime < ClickMs)
                RaiseClick();
            _prevX = MouseX;
            _prevY = MouseY;
            RaiseTouchEnd();
        }
        else if (Input.GetMouseButton(0))
        {
            // The old position is saved before the new one is read; any difference at all is a
            // move, and equality is a hold.
            _prevX = MouseX;
            _prevY = MouseY;
            MouseX = mouse.x;
            MouseY = mouse.y;
            if (_prevX != MouseX || _prevY != MouseY)
                RaiseTouchMove();
            else
                RaiseTouchHold();
        }
        // Read apart from the button state, so the wheel also scales during a drag; its sign gives
        // the direction.
        float wheel = Input.GetAxis("Mouse ScrollWheel");
        if (wheel != 0)
        {
            _scaleStep = wheel;
            RaiseScale();
        }
    }

    /// <summary>
    /// Works through the frame's key events in order. Hold is raised once per event, after its down
    /// or up, so a frame without key events raises no hold even if a key is down.
    /// </summary>
    private void KeyPass()
    {
        IReadOnlyList<KeyEvent> events = Input.keyEvents;
        if (events.Count == 0)
            return;
        _heldKeys ??= [];
        foreach (KeyEvent ev in events)
        {
            int code = (int)ev.keyCode;
            if (code == 0)
                continue;
            _lastKey = code;
            if (ev.isDown)
            {
                // A repeated down event for a key already held raises no second key down, but
                // still reaches the hold below.
                if (!_heldKeys.Contains(code))
                {
                    _heldKeys.Add(code);
                    RaiseKeyDown();
                }
            }
            else
            {
                // The up handlers run while the key is still listed; it is removed before the
                // hold, which therefore reports the next held key.
                RaiseKeyUp();
                _heldKeys.Remove(code);
            }
            RaiseKeyHold();
        }
    }

    private void RaiseTouch(Handlers<TouchHandler> handlers) => handlers.Raise((MouseX, MouseY), static (h, p) => h(p.Item1, p.Item2));

    /// <summary>
    /// Every handler receives the same list object, not a copy, so one that changes it affects
    /// those after it.
    /// </summary>
    private void RaiseMulti(Handlers<MultiTouchHandler> handlers)
    {
        if (_points is not { } points)
            return;
        handlers.Raise((MulTouchLen, points), static (h, a) => h(a.Item1, a.Item2));
    }

    /// <summary>
    /// The handlers of one event: the chain as added and removed, and its single handlers taken apart once per
    /// change, so that raising the event every frame allocates nothing. Each handler is called on its own; one that
    /// throws is logged and the rest still run; a handler added or removed while the event runs counts from the
    /// next raise.
    /// </summary>
    private sealed class Handlers<T> where T : Delegate
    {
        private T? _chain;
        /// <summary>
        /// Replaced as a whole by Set and never edited, so a Raise already looping keeps the array
        /// it started with.
        /// </summary>
        private Delegate[] _calls = [];

        public bool IsEmpty => _chain == null;

        /// <summary>
        /// A null handler leaves the chain as it is; a handler added twice is called twice and
        /// needs two removals.
        /// </summary>
        public void Add(T? handler) => Set((T?)Delegate.Combine(_chain, handler));

        public void Remove(T? handler) => Set((T?)Delegate.Remove(_chain, handler));

        private void Set(T? chain)
        {
            _chain = chain;
            // GetInvocationList builds a new array, which is why it is called here and not in
            // Raise.
            _calls = chain?.GetInvocationList() ?? [];
        }

        /// <summary>
        /// The argument is passed beside the delegate, so callers can use static lambdas that
        /// capture nothing, and the generic type avoids boxing tuples.
        /// </summary>
        public void Raise<TArg>(TArg arg, Action<T, TArg> call)
        {
            foreach (Delegate d in _calls)
            {
                try
                {
                    call((T)d, arg);
                }
                catch (Exception e)
                {
                    EngineLog.LogException(e);
                }
            }
        }
    }
}
