/*
 * Polls the engine once per frame from Update: a touch or mouse pass first, then a key pass. Each
 * pass stores what it read in the instance's fields, and the Raise methods pass those values to
 * the registered handlers, so fields must be set before the matching Raise call. Static Add and
 * Remove methods reach the one instance through Instance, which creates it on demand. Handlers run
 * synchronously inside the frame pass, through Each.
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

    private static InputMgr? s_instance;
    /// <summary>
    /// Guards Initilize against repeated work; Instance clears it when the component has died, and
    /// Release clears it too.
    /// </summary>
    private static bool s_initialised;
    private static EventSystem? s_eventSystem;

    /// <summary>
    /// The mouse position of the frame before, compared with the current one to tell a move from a
    /// hold; the touch pass relies on the engine's phases instead.
    /// </summary>
    private float _prevX, _prevY;
    /// <summary>
    /// When the current press began, in the milliseconds of NowMs; read at release to decide on a
    /// click.
    /// </summary>
    private double _beginTime;
    /// <summary>
    /// The touches of the latest frame with two or more fingers. A new list is built for each such
    /// frame, so the older one stays intact for measuring the pinch.
    /// </summary>
    private List<TouchPoint>? _points;
    /// <summary>
    /// The signed scale amount of the latest pinch or wheel turn; RaiseScale ignores zero.
    /// </summary>
    private float _scaleStep;
    private int _lastKey;
    /// <summary>
    /// Codes of the keys now down, without duplicates and in the order pressed, so the first entry
    /// is the key held longest.
    /// </summary>
    private List<int>? _heldKeys;
    private string _debugText = "";

    private TouchHandler? _touchBegin, _touchMove, _touchHold, _touchEnd, _click;
    private TouchDebugHandler? _touchDebug;
    private MultiTouchHandler? _mulBegin, _mulMove, _mulHold;
    private MultiTouchEndHandler? _mulEnd;
    private ScaleHandler? _scale;
    private KeyHandler? _keyDown, _keyUp;
    private KeyHoldHandler? _keyHold;

    public float MouseX { get; private set; }

    public float MouseY { get; private set; }

    /// <summary>
    /// Fingers counted by the touch pass. It stays above zero until a frame without touches, which
    /// is how that pass knows to raise the all-ended event once.
    /// </summary>
    public int MulTouchLen { get; private set; }

    /// <summary>The instance; created on first use.</summary>
    public static InputMgr Instance
    {
        get
        {
            // A destroyed component can still be referenced here, so liveness is tested as well as
            // null; the flag is cleared because Initilize would otherwise return early on the dead
            // reference.
            if (s_instance == null || !IsAlive(s_instance))
            {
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
        // An object that already has this name is reused, and so is a component already on it, so
        // no second InputMgr starts raising the same events.
        SceneObject obj = SceneObject.Find(ObjectName) ?? new SceneObject(ObjectName);
        s_instance = obj.GetOrAddComponent<InputMgr>();
        DontDestroyOnLoad(obj);
        s_initialised = true;
    }

    /// <summary>Destroys the object; the handlers go with it.</summary>
    public static void Release()
    {
        // The statics are cleared before the object is touched, so a later use of Instance builds
        // a new one rather than returning the one being destroyed.
        InputMgr? mgr = s_instance;
        s_instance = null;
        s_initialised = false;
        s_eventSystem = null;
        if (mgr != null && IsAlive(mgr))
        {
            // Deactivated first, so the object is already inactive even if its destruction is
            // carried out later.
            mgr.gameObject.SetActive(false);
            Destroy(mgr.gameObject);
        }
    }

    /// <summary>
    /// Goes through Instance, as all the Add and Remove methods do, so even a removal creates the
    /// object when none exists. A handler added twice is called twice and needs two removals; null
    /// changes nothing.
    /// </summary>
    public static void AddTouchBeginListener(TouchHandler? h) => Instance._touchBegin += h;

    public static void RemoveTouchBeginListener(TouchHandler? h) => Instance._touchBegin -= h;

    public static void AddTouchMoveListener(TouchHandler? h) => Instance._touchMove += h;

    public static void RemoveTouchMoveListener(TouchHandler? h) => Instance._touchMove -= h;

    public static void AddTouchHoldListener(TouchHandler? h) => Instance._touchHold += h;

    public static void RemoveTouchHoldListener(TouchHandler? h) => Instance._touchHold -= h;

    public static void AddTouchEndListener(TouchHandler? h) => Instance._touchEnd += h;

    public static void RemoveTouchEndListener(TouchHandler? h) => Instance._touchEnd -= h;

    public static void AddClickListener(TouchHandler? h) => Instance._click += h;

    public static void RemoveClickListener(TouchHandler? h) => Instance._click -= h;

    public static void AddTouchDebugListener(TouchDebugHandler? h) => Instance._touchDebug += h;

    public static void RemoveTouchDebugListener(TouchDebugHandler? h) => Instance._touchDebug -= h;

    public static void AddMulTouchBeginListener(MultiTouchHandler? h) => Instance._mulBegin += h;

    public static void RemoveMulTouchBeginListener(MultiTouchHandler? h) => Instance._mulBegin -= h;

    public static void AddMulTouchMoveListener(MultiTouchHandler? h) => Instance._mulMove += h;

    public static void RemoveMulTouchMoveListener(MultiTouchHandler? h) => Instance._mulMove -= h;

    public static void AddMulTouchHoldListener(MultiTouchHandler? h) => Instance._mulHold += h;

    public static void RemoveMulTouchHoldListener(MultiTouchHandler? h) => Instance._mulHold -= h;

    public static void AddMulTouchEndListener(MultiTouchEndHandler? h) => Instance._mulEnd += h;

    public static void RemoveMulTouchEndListener(MultiTouchEndHandler? h) => Instance._mulEnd -= h;

    public static void AddScaleListener(ScaleHandler? h) => Instance._scale += h;

    public static void RemoveScaleListener(ScaleHandler? h) => Instance._scale -= h;

    public static void AddKeyDownListener(KeyHandler? h) => Instance._keyDown += h;

    public static void RemoveKeyDownListener(KeyHandler? h) => Instance._keyDown -= h;

    public static void AddKeyUpListener(KeyHandler? h) => Instance._keyUp += h;

    public static void RemoveKeyUpListener(KeyHandler? h) => Instance._keyUp -= h;

    public static void AddKeyHoldListener(KeyHoldHandler? h) => Instance._keyHold += h;

    public static void RemoveKeyHoldListener(KeyHoldHandler? h) => Instance._keyHold -= h;

    // ---------------------------------------------------------------- raise operations

    public void RaiseTouchBegin() => RaiseTouch(_touchBegin);

    public void RaiseTouchMove() => RaiseTouch(_touchMove);

    public void RaiseTouchHold() => RaiseTouch(_touchHold);

    public void RaiseTouchEnd() => RaiseTouch(_touchEnd);

    public void RaiseClick() => RaiseTouch(_click);

    public void RaiseTouchDebug() => Each(_touchDebug, h => h(_debugText));

    public void RaiseMulTouchBegin() => RaiseMulti(_mulBegin);

    public void RaiseMulTouchMove() => RaiseMulti(_mulMove);

    public void RaiseMulTouchHold() => RaiseMulti(_mulHold);

    public void RaiseMulTouchEnd() => Each(_mulEnd, h => h());

    public void RaiseScale()
    {
        if (_scaleStep != 0)
            Each(_scale, h => h(_scaleStep));
    }

    public void RaiseKeyDown() => Each(_keyDown, h => h(_lastKey));

    public void RaiseKeyUp() => Each(_keyUp, h => h(_lastKey));

    public void RaiseKeyHold()
    {
        // Reports one key only, the one held longest; with nothing held there is no event.
        if (_heldKeys is { Count: > 0 } held)
        {
            int first = held[0];
            Each(_keyHold, h => h(first));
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
        for (int i = 0; i < Input.touchCount; i++)
        {
            // The query takes the finger's id, which is not the same thing as its index in the
            // touch list.
            if (system.IsPointerOverSceneObject(Input.GetTouch(i).fingerId))
                return true;
        }
        return false;
    }

    /// <summary>Sets the UI drag threshold to 5 pixels (true) or 0 (false); nothing while there is no event system.</summary>
    public static void ActiveInput(bool flag)
    {
        // The event system found first is kept until Release, so later calls don't look it up
        // again.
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

    private static double NowMs() => Time.realtimeSinceStartupAsDouble * 1000.0;

    private void TouchPass()
    {
        int count = Input.touchCount;
        if (count == 1)
        {
            // A single finger counts too, so the all-ended event also follows an ordinary
            // one-finger touch.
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
                    // On phones the end comes before the click; the mouse pass raises them the
                    // other way round, so handlers can't rely on one order.
                    RaiseTouchEnd();
                    // The limit is exclusive: a press of 150 ms is a click, one of exactly 200 ms
                    // isn't.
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
                // A finger lifted in this frame is still listed, so it is left out of both the
                // points and the count. With three touches of which the second has ended, the
                // points keep indexes 0 and 2 and MulTouchLen is 2.
                if (t.phase is TouchPhase.Ended or TouchPhase.Canceled)
                    continue;
                points.Add(new TouchPoint(i, t.position.x, t.position.y));
                MulTouchLen++;
                moved |= t.phase == TouchPhase.Moved;
            }
            _points = points;
            // When one of two fingers lifts, the count is 1 and this frame raises nothing.
            if (MulTouchLen > 1)
            {
                // One moving finger is enough for a move; hold needs every remaining finger to be
                // still.
                if (moved)
                {
                    RaiseMulTouchMove();
                    if (_scale != null && previous is { Count: >= 2 })
                    {
                        // Spreading the fingers gives a positive step and pinching a negative one:
                        // a distance growing from 100 to 150 pixels gives 1.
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
            // Zeroed before raising, so idle frames that follow don't repeat the event.
            MulTouchLen = 0;
            RaiseMulTouchEnd();
        }
    }

    /// <summary>
    /// Measures between the first two points only, so the list must hold at least two; the caller
    /// checks this for both lists.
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
            // MouseX and MouseY still hold the last frame's position here. After a press at (10,
            // 10), a frame at (12, 10) is a move, and another at (12, 10) is a hold.
            _prevX = MouseX;
            _prevY = MouseY;
            MouseX = mouse.x;
            MouseY = mouse.y;
            if (_prevX != MouseX || _prevY != MouseY)
                RaiseTouchMove();
            else
                RaiseTouchHold();
        }
        // Read whatever the button state. The axis value is used as it is, without the pinch's
        // division by 50.
        float wheel = Input.GetAxis("Mouse ScrollWheel");
        if (wheel != 0)
        {
            _scaleStep = wheel;
            RaiseScale();
        }
    }

    private void KeyPass()
    {
        IReadOnlyList<KeyEvent> events = Input.keyEvents;
        // Hold events are therefore raised per key event and not per frame: a frame without key
        // events raises none, even with keys down.
        if (events.Count == 0)
            return;
        _heldKeys ??= [];
        foreach (KeyEvent ev in events)
        {
            int code = (int)ev.keyCode;
            // Code 0 is skipped before it can overwrite _lastKey or enter the held list.
            if (code == 0)
                continue;
            _lastKey = code;
            if (ev.isDown)
            {
                // A repeated down event for a key already held raises no second key-down, only the
                // hold below.
                if (!_heldKeys.Contains(code))
                {
                    _heldKeys.Add(code);
                    RaiseKeyDown();
                }
            }
            else
            {
                RaiseKeyUp();
                _heldKeys.Remove(code);
            }
            // Runs after the list is updated. Pressing A, then B, then releasing A gives holds for
            // A, A and B; releasing B as well leaves the list empty and gives none.
            RaiseKeyHold();
        }
    }

    private void RaiseTouch(TouchHandler? handlers)
    {
        float x = MouseX, y = MouseY;
        Each(handlers, h => h(x, y));
    }

    private void RaiseMulti(MultiTouchHandler? handlers)
    {
        // Null until the first frame with two or more touches, and then there is nothing to
        // report.
        if (_points is not { } points)
            return;
        int count = MulTouchLen;
        // Handlers receive the stored list itself, so one that changes it affects the handlers
        // after it and the next frame's pinch distance.
        Each(handlers, h => h(count, points));
    }

    /// <summary>Calls every handler of the chain on its own; one that throws is logged and the rest still run.</summary>
    private static void Each<T>(T? chain, Action<T> call) where T : Delegate
    {
        if (chain == null)
            return;
        // The invocation list is fixed at this point, so handlers added or removed during the
        // calls take effect from the next raise. Invoking the chain directly would stop at the
        // first exception.
        foreach (Delegate d in chain.GetInvocationList())
        {
            try
            {
                call((T)d);
            }
            catch (Exception e)
            {
                EngineLog.LogException(e);
            }
        }
    }
}
