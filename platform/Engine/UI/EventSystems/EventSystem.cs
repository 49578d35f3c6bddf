using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Routes the mouse, touches and keys to the UI: each frame it raycasts every pointer, sends enter and exit, down,
/// up and click, the drag events once a pointer moved past <see cref="pixelDragThreshold"/>, drop and scroll, keeps
/// the selected object (which gets a per-frame update and submit on Return), and answers whether a pointer is over
/// a UI object. The mouse buttons are pointers -1, -2 and -3 (left, right, middle); touches use their finger ids.
/// Only the current event system (the last enabled one) processes input.
/// </summary>
public class EventSystem : UIBehaviour
{
    /// <summary>The pointer id of the left mouse button.</summary>
    public const int kMouseLeftId = -1;

    /// <summary>The pointer id of the right mouse button.</summary>
    public const int kMouseRightId = -2;

    /// <summary>The pointer id of the middle mouse button.</summary>
    public const int kMouseMiddleId = -3;

    sealed class FrameStep : IFrameSystem
    {
        public void Tick() => current?.Process();
    }

    static readonly List<EventSystem> s_systems = [];
    static readonly FrameStep s_step = new();
    static readonly Comparison<RaycastResult> s_comparer = RaycastComparer;
    static readonly Vector3[] s_corners = new Vector3[4];

    [SerializeField] SceneObject? m_FirstSelected;
    [SerializeField] int m_DragThreshold = 10;

    readonly Dictionary<int, PointerEventData> _pointerData = [];
    readonly List<RaycastResult> _raycastCache = new(16);
    readonly List<int> _releasedTouches = new(4);
    SceneObject? _currentSelected;
    BaseEventData? _baseEventData;
    bool _selectionGuard;

    /// <summary>The event system that processes input (the last one enabled), or null.</summary>
    public static EventSystem? current
    {
        get => s_systems.Count > 0 ? s_systems[^1] : null;
        set
        {
            if (value is null)
                return;
            int index = s_systems.IndexOf(value);
            if (index >= 0)
            {
                s_systems.RemoveAt(index);
                s_systems.Add(value);
            }
        }
    }

    /// <summary>How far, in pixels, a pressed pointer must move before a drag begins (10 by default).</summary>
    public int pixelDragThreshold
    {
        get => m_DragThreshold;
        set => m_DragThreshold = value;
    }

    /// <summary>The object selected when the event system starts.</summary>
    public SceneObject? firstSelectedSceneObject
    {
        get => m_FirstSelected;
        set => m_FirstSelected = value;
    }

    /// <summary>The selected object (it receives submit and per-frame updates), or null.</summary>
    public SceneObject? currentSelectedSceneObject => EngineObject.IsAlive(_currentSelected) ? _currentSelected : null;

    /// <summary>True while a selection change is being sent.</summary>
    public bool alreadySelecting => _selectionGuard;

    /// <summary>
    /// Selects <paramref name="selected"/>: the old selection gets deselect, the new one select. Selecting again
    /// during a selection change is refused with a logged error.
    /// </summary>
    public void SetSelectedSceneObject(SceneObject? selected, BaseEventData? pointer = null)
    {
        if (_selectionGuard)
        {
            EngineLog.LogError("Attempting to select " + (selected?.name ?? "null") + " while already selecting an object.");
            return;
        }
        pointer ??= BaseData;
        if (ReferenceEquals(selected, currentSelectedSceneObject))
            return;
        _selectionGuard = true;
        try
        {
            ExecuteEvents.Execute(currentSelectedSceneObject, pointer, ExecuteEvents.deselectHandler);
            _currentSelected = selected;
            ExecuteEvents.Execute(_currentSelected, pointer, ExecuteEvents.selectHandler);
        }
        finally
        {
            _selectionGuard = false;
        }
    }

    BaseEventData BaseData
    {
        get
        {
            _baseEventData ??= new BaseEventData(this);
            _baseEventData.Reset();
            return _baseEventData;
        }
    }

    /// <summary>
    /// Fills <paramref name="raycastResults"/> with every object under the pointer's position that the enabled
    /// raycasters find, front to back.
    /// </summary>
    public void RaycastAll(PointerEventData eventData, List<RaycastResult> raycastResults)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        ArgumentNullException.ThrowIfNull(raycastResults);
        raycastResults.Clear();
        List<BaseRaycaster> raycasters = RaycasterManager.List;
        for (int i = 0; i < raycasters.Count; i++)
        {
            BaseRaycaster raycaster = raycasters[i];
            if (raycaster.IsDestroyed || !raycaster.IsActive())
                continue;
            try
            {
                raycaster.Raycast(eventData, raycastResults);
            }
            catch (Exception e)
            {
                EngineLog.LogException(e);
            }
        }
        if (raycastResults.Count > 1 && !InOrder(raycastResults))
            raycastResults.Sort(s_comparer);
    }

    // Results already in order are what the sort would give them (a single raycaster's hits come that way): a short
    // list is sorted by insertion, which leaves such a list alone, and a longer one is left alone only when no two
    // compare equal.
    static bool InOrder(List<RaycastResult> results)
    {
        ReadOnlySpan<RaycastResult> span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(results);
        for (int i = 1; i < span.Length; i++)
        {
            int order = Compare(in span[i - 1], in span[i]);
            if (order > 0 || (order == 0 && span.Length > 16))
                return false;
        }
        return true;
    }

    /// <summary>
    /// True when the pointer is over a UI object: with no argument (or -1) the mouse, otherwise the finger of that id.
    /// </summary>
    public bool IsPointerOverSceneObject(int pointerId = kMouseLeftId) =>
        _pointerData.TryGetValue(pointerId, out PointerEventData? data) && EngineObject.IsAlive(data.pointerEnter);

    /// <summary>The last pointer data of a pointer, or null.</summary>
    public PointerEventData? GetPointerEventData(int pointerId) =>
        _pointerData.TryGetValue(pointerId, out PointerEventData? data) ? data : null;

    /// <summary>Registers the event system and hooks its processing into the frame loop.</summary>
    protected virtual void OnEnable()
    {
        s_systems.Remove(this);
        s_systems.Add(this);
        EngineLoop.Register(s_step, FrameStage.BeforeUpdate, int.MinValue);
    }

    /// <summary>Unregisters the event system, ending its pointers' presses and drags.</summary>
    protected virtual void OnDisable()
    {
        foreach (PointerEventData data in _pointerData.Values)
        {
            if (data.pointerDrag is not null && data.dragging)
                ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.endDragHandler);
            HandlePointerExitAndEnter(data, null);
        }
        _pointerData.Clear();
        s_systems.Remove(this);
    }

    void Start()
    {
        if (m_FirstSelected is not null && currentSelectedSceneObject is null)
            SetSelectedSceneObject(m_FirstSelected);
    }

    /// <summary>
    /// Front to back, as the canvases draw: screen overlays before what cameras see (and cameras by depth), then the
    /// sorting layer and order of the canvas that draws the hit, then, among canvases that tie, the one later in the
    /// hierarchy (it draws later, on top), and within one canvas the graphic later in the hierarchy.
    /// </summary>
    static int RaycastComparer(RaycastResult lhs, RaycastResult rhs) => Compare(in lhs, in rhs);

    static int Compare(in RaycastResult lhs, in RaycastResult rhs)
    {
        BaseRaycaster? lm = lhs.module, rm = rhs.module;
        if (!ReferenceEquals(lm, rm) && lm is not null && rm is not null)
        {
            Camera? lc = lm.eventCamera, rc = rm.eventCamera;
            if ((lc is null) != (rc is null))
                return lc is null ? -1 : 1;
            if (lc is not null && rc is not null && lc.depth != rc.depth)
                return rc.depth.CompareTo(lc.depth);
            if (lhs.sortingLayer != rhs.sortingLayer)
                return rhs.sortingLayer.CompareTo(lhs.sortingLayer);
            if (lhs.sortingOrder != rhs.sortingOrder)
                return rhs.sortingOrder.CompareTo(lhs.sortingOrder);
            Canvas? ld = (lm as GraphicRaycaster)?.DrawingCanvas, rd = (rm as GraphicRaycaster)?.DrawingCanvas;
            if (ld is not null && rd is not null)
            {
                if (!ReferenceEquals(ld, rd))
                    return HierarchyOrder.Compare(rd.transform, ld.transform);
                if (lhs.gameObject is not null && rhs.gameObject is not null)
                    return HierarchyOrder.Compare(rhs.gameObject.transform, lhs.gameObject.transform);
            }
            if (lm.sortOrderPriority != rm.sortOrderPriority)
                return rm.sortOrderPriority.CompareTo(lm.sortOrderPriority);
            if (lm.renderOrderPriority != rm.renderOrderPriority)
                return rm.renderOrderPriority.CompareTo(lm.renderOrderPriority);
        }
        if (lhs.sortingLayer != rhs.sortingLayer)
            return rhs.sortingLayer.CompareTo(lhs.sortingLayer);
        if (lhs.sortingOrder != rhs.sortingOrder)
            return rhs.sortingOrder.CompareTo(lhs.sortingOrder);
        if (lhs.depth != rhs.depth && ReferenceEquals(lm, rm))
            return rhs.depth.CompareTo(lhs.depth);
        if (lhs.distance != rhs.distance)
            return lhs.distance.CompareTo(rhs.distance);
        return lhs.index.CompareTo(rhs.index);
    }

    // One frame of input: the selected object's update, then touches (or else the mouse), then submit.
    internal void Process()
    {
        if (!isActiveAndEnabled)
            return;
        SceneObject? selected = currentSelectedSceneObject;
        bool usedBySelection = false;
        if (selected is not null)
        {
            BaseEventData data = BaseData;
            ExecuteEvents.Execute(selected, data, ExecuteEvents.updateSelectedHandler);
            usedBySelection = data.used;
        }

        // Without an input source (a headless run) there is no mouse to hover anything.
        if (Input.touchCount > 0)
            ProcessTouches();
        else if (Input.mousePresent)
            ProcessMouse();

        // Keys the selected object took for itself (a text field's Return) are not also a submit.
        selected = currentSelectedSceneObject;
        if (selected is not null && !usedBySelection && (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter)))
            ExecuteEvents.Execute(selected, BaseData, ExecuteEvents.submitHandler);
    }

    bool GetPointerData(int id, out PointerEventData data)
    {
        if (_pointerData.TryGetValue(id, out PointerEventData? found))
        {
            data = found;
            return false;
        }
        data = new PointerEventData(this) { pointerId = id };
        _pointerData[id] = data;
        return true;
    }

    RaycastResult FirstRaycast(PointerEventData data)
    {
        RaycastAll(data, _raycastCache);
        RaycastResult first = default;
        for (int i = 0; i < _raycastCache.Count; i++)
        {
            if (_raycastCache[i].gameObject is not null)
            {
                first = _raycastCache[i];
                break;
            }
        }
        _raycastCache.Clear();
        return first;
    }

    void ProcessMouse()
    {
        bool created = GetPointerData(kMouseLeftId, out PointerEventData left);
        left.Reset();
        var position = (Vector2)Input.mousePosition;
        if (created)
            left.position = position;
        left.delta = position - left.position;
        left.position = position;
        left.scrollDelta = Input.mouseScrollDelta;
        left.button = PointerEventData.InputButton.Left;
        left.pointerCurrentRaycast = FirstRaycast(left);

        ProcessMousePress(left, StateOf(0));
        ProcessMove(left);
        ProcessDrag(left);

        for (int b = 1; b <= 2; b++)
        {
            GetPointerData(b == 1 ? kMouseRightId : kMouseMiddleId, out PointerEventData other);
            other.Reset();
            other.position = left.position;
            other.delta = left.delta;
            other.scrollDelta = left.scrollDelta;
            other.pointerCurrentRaycast = left.pointerCurrentRaycast;
            other.pointerEnter = left.pointerEnter;
            other.button = (PointerEventData.InputButton)b;
            ProcessMousePress(other, StateOf(b));
            ProcessDrag(other);
        }

        if (left.IsScrolling())
        {
            SceneObject? handler = ExecuteEvents.GetEventHandler<IScrollHandler>(left.pointerCurrentRaycast.gameObject);
            ExecuteEvents.ExecuteHierarchy(handler, left, ExecuteEvents.scrollHandler);
        }
    }

    static PointerEventData.FramePressState StateOf(int button)
    {
        bool down = Input.GetMouseButtonDown(button), up = Input.GetMouseButtonUp(button);
        if (down && up)
            return PointerEventData.FramePressState.PressedAndReleased;
        if (down)
            return PointerEventData.FramePressState.Pressed;
        return up ? PointerEventData.FramePressState.Released : PointerEventData.FramePressState.NotChanged;
    }

    void ProcessMousePress(PointerEventData data, PointerEventData.FramePressState state)
    {
        if (state is PointerEventData.FramePressState.Pressed or PointerEventData.FramePressState.PressedAndReleased)
            Press(data);
        if (state is PointerEventData.FramePressState.Released or PointerEventData.FramePressState.PressedAndReleased)
        {
            Release(data);
            SceneObject? over = data.pointerCurrentRaycast.gameObject;
            // After a drag the pointer may be over something new that did not get its enter yet.
            if (!ReferenceEquals(over, data.pointerEnter))
            {
                HandlePointerExitAndEnter(data, null);
                HandlePointerExitAndEnter(data, over);
            }
        }
    }

    void Press(PointerEventData data)
    {
        SceneObject? over = data.pointerCurrentRaycast.gameObject;
        data.eligibleForClick = true;
        data.delta = Vector2.zero;
        data.dragging = false;
        data.useDragThreshold = true;
        data.pressPosition = data.position;
        data.pointerPressRaycast = data.pointerCurrentRaycast;

        DeselectIfSelectionChanged(over, data);
        RememberClickTarget(data, ExecuteEvents.GetEventHandler<IPointerClickHandler>(over));

        SceneObject? pressed = ExecuteEvents.ExecuteHierarchy(over, data, ExecuteEvents.pointerDownHandler)
            ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
        float time = Time.unscaledTime;
        if (pressed is not null && ReferenceEquals(pressed, data.lastPress) && time - data.clickTime < 0.3f)
            data.clickCount++;
        else
            data.clickCount = 1;
        data.pointerPress = pressed;
        data.rawPointerPress = over;
        data.clickTime = time;

        data.pointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(over);
        if (data.pointerDrag is not null)
            ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.initializePotentialDrag);
    }

    void Release(PointerEventData data)
    {
        SceneObject? over = data.pointerCurrentRaycast.gameObject;
        ExecuteEvents.Execute(data.pointerPress, data, ExecuteEvents.pointerUpHandler);
        SceneObject? clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
        if (data.pointerPress is not null && data.eligibleForClick
            && (ReferenceEquals(data.pointerPress, clickHandler) || ReleasedWithinPressedControl(data, clickHandler)))
            ExecuteEvents.Execute(data.pointerPress, data, ExecuteEvents.pointerClickHandler);
        if (data.pointerDrag is not null && data.dragging)
            ExecuteEvents.ExecuteHierarchy(over, data, ExecuteEvents.dropHandler);

        data.eligibleForClick = false;
        data.pointerPress = null;
        data.rawPointerPress = null;
        data.pressClickTarget = null;
        if (data.pointerDrag is not null && data.dragging)
            ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.endDragHandler);
        data.dragging = false;
        data.pointerDrag = null;
    }

    // The click target's rect on the screen as the press finds it, before a pressed-scale or any other reaction to
    // the press moves it.
    static void RememberClickTarget(PointerEventData data, SceneObject? target)
    {
        data.pressClickTarget = null;
        if (target?.transform is not RectTransform rect)
            return;
        Vector3[] corners = s_corners;
        rect.GetWorldCorners(corners);
        Camera? camera = data.pointerCurrentRaycast.module?.eventCamera;
        for (int i = 0; i < 4; i++)
            data.pressClickQuad[i] = RectTransformUtility.WorldToScreenPoint(camera, corners[i]);
        data.pressClickTarget = target;
    }

    /// <summary>
    /// A release outside the pressed control as it is now, but inside it as it was when pressed, still clicks: a
    /// control that shrinks while held must not lose the presses near its edge. What is drawn behind it there does not
    /// change that (the control covered it when pressed); a control drawn in front of it does.
    /// </summary>
    static bool ReleasedWithinPressedControl(PointerEventData data, SceneObject? clickHandlerNow)
    {
        SceneObject? pressed = data.pressClickTarget;
        if (pressed is null || !ReferenceEquals(pressed, data.pointerPress) || !EngineObject.IsAlive(pressed))
            return false;
        if (clickHandlerNow is not null && HierarchyOrder.Compare(pressed.transform, clickHandlerNow.transform) < 0)
            return false;
        return InsideQuad(data.pressClickQuad, data.position);
    }

    // Inside a convex quad given corner after corner (either winding), edges included.
    static bool InsideQuad(Vector2[] quad, Vector2 p)
    {
        int sign = 0;
        for (int i = 0; i < 4; i++)
        {
            Vector2 a = quad[i], b = quad[(i + 1) % 4];
            float cross = (b.x - a.x) * (p.y - a.y) - (b.y - a.y) * (p.x - a.x);
            int s = cross > 0 ? 1 : cross < 0 ? -1 : 0;
            if (s == 0)
                continue;
            if (sign == 0)
                sign = s;
            else if (s != sign)
                return false;
        }
        return true;
    }

    void DeselectIfSelectionChanged(SceneObject? over, BaseEventData data)
    {
        SceneObject? selectHandler = ExecuteEvents.GetEventHandler<ISelectHandler>(over);
        if (!ReferenceEquals(selectHandler, currentSelectedSceneObject))
            SetSelectedSceneObject(null, data);
    }

    void ProcessMove(PointerEventData data) => HandlePointerExitAndEnter(data, data.pointerCurrentRaycast.gameObject);

    void ProcessDrag(PointerEventData data)
    {
        if (!data.IsPointerMoving() || data.pointerDrag is null)
            return;
        if (!data.dragging && ShouldStartDrag(data.pressPosition, data.position, pixelDragThreshold, data.useDragThreshold))
        {
            ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.beginDragHandler);
            data.dragging = true;
        }
        if (!data.dragging)
            return;
        // Once a drag begins, the press no longer makes a click, and the pressed object hears its release now.
        if (!ReferenceEquals(data.pointerPress, data.pointerDrag))
        {
            ExecuteEvents.Execute(data.pointerPress, data, ExecuteEvents.pointerUpHandler);
            data.eligibleForClick = false;
            data.pointerPress = null;
            data.rawPointerPress = null;
        }
        if (data.pointerDrag is not null)
            ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.dragHandler);
    }

    static bool ShouldStartDrag(Vector2 pressPos, Vector2 currentPos, float threshold, bool useDragThreshold) =>
        !useDragThreshold || (pressPos - currentPos).sqrMagnitude >= threshold * threshold;

    void ProcessTouches()
    {
        for (int i = 0; i < Input.touchCount; i++)
        {
            Touch touch = Input.GetTouch(i);
            bool created = GetPointerData(touch.fingerId, out PointerEventData data);
            data.Reset();
            bool pressed = created || touch.phase == TouchPhase.Began;
            bool released = touch.phase is TouchPhase.Ended or TouchPhase.Canceled;
            if (pressed)
                data.position = touch.position;
            data.delta = pressed ? Vector2.zero : touch.position - data.position;
            data.position = touch.position;
            data.button = PointerEventData.InputButton.Left;
            data.scrollDelta = Vector2.zero;
            data.pointerCurrentRaycast = FirstRaycast(data);

            if (pressed)
            {
                SceneObject? over = data.pointerCurrentRaycast.gameObject;
                if (!ReferenceEquals(data.pointerEnter, over))
                    HandlePointerExitAndEnter(data, over);
                Press(data);
            }
            if (released)
            {
                Release(data);
                HandlePointerExitAndEnter(data, null);
                _releasedTouches.Add(touch.fingerId);
            }
            else
            {
                ProcessMove(data);
                ProcessDrag(data);
            }
        }
        for (int i = 0; i < _releasedTouches.Count; i++)
            _pointerData.Remove(_releasedTouches[i]);
        _releasedTouches.Clear();
    }

    // Exit from what the pointer left and enter into what it reached, up to their common ancestor.
    static void HandlePointerExitAndEnter(PointerEventData data, SceneObject? newEnterTarget)
    {
        if (data.pointerEnter is not null && data.pointerEnter.IsDestroyed)
            data.pointerEnter = null;
        if (newEnterTarget is null || data.pointerEnter is null)
        {
            for (int i = 0; i < data.hovered.Count; i++)
                ExecuteEvents.Execute(data.hovered[i], data, ExecuteEvents.pointerExitHandler);
            data.hovered.Clear();
            if (newEnterTarget is null)
            {
                data.pointerEnter = null;
                return;
            }
        }
        if (ReferenceEquals(data.pointerEnter, newEnterTarget))
            return;

        SceneObject? commonRoot = FindCommonRoot(data.pointerEnter, newEnterTarget);
        if (data.pointerEnter is not null)
        {
            for (Transform? t = data.pointerEnter.transform; t is not null; t = t.parent)
            {
                if (commonRoot is not null && ReferenceEquals(commonRoot.transform, t))
                    break;
                ExecuteEvents.Execute(t.sceneObject, data, ExecuteEvents.pointerExitHandler);
                data.hovered.Remove(t.sceneObject);
            }
        }
        data.pointerEnter = newEnterTarget;
        for (Transform? t = newEnterTarget.transform; t is not null; t = t.parent)
        {
            if (commonRoot is not null && ReferenceEquals(commonRoot.transform, t))
                break;
            ExecuteEvents.Execute(t.sceneObject, data, ExecuteEvents.pointerEnterHandler);
            data.hovered.Add(t.sceneObject);
        }
    }

    static SceneObject? FindCommonRoot(SceneObject? a, SceneObject? b)
    {
        if (a is null || b is null || a.IsDestroyed || b.IsDestroyed)
            return null;
        for (Transform? ta = a.transform; ta is not null; ta = ta.parent)
        {
            for (Transform? tb = b.transform; tb is not null; tb = tb.parent)
            {
                if (ReferenceEquals(ta, tb))
                    return ta.sceneObject;
            }
        }
        return null;
    }

    internal static void ResetForTests() => s_systems.Clear();
}
