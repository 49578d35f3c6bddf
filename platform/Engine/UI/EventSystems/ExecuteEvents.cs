namespace Engine.UI;

/// <summary>
/// Sends an event to the handlers on an object (<see cref="Execute{T}"/>) or on the nearest ancestor that has one
/// (<see cref="ExecuteHierarchy{T}"/>). Only enabled components of active objects receive events; a handler that
/// throws is logged and the others still run.
/// </summary>
public static class ExecuteEvents
{
    /// <summary>Calls one handler with the event data.</summary>
    public delegate void EventFunction<T1>(T1 handler, BaseEventData eventData);

    static readonly Stack<List<IEventSystemHandler>> s_pool = new();

    /// <summary>The event data as the type a handler expects; throws when it is not.</summary>
    public static T ValidateEventData<T>(BaseEventData data) where T : class =>
        data as T ?? throw new ArgumentException($"Invalid type: {data?.GetType()} passed to event expecting {typeof(T)}");

    /// <summary>Sends pointer enter.</summary>
    public static EventFunction<IPointerEnterHandler> pointerEnterHandler { get; } = (h, d) => h.OnPointerEnter(ValidateEventData<PointerEventData>(d));

    /// <summary>Sends pointer exit.</summary>
    public static EventFunction<IPointerExitHandler> pointerExitHandler { get; } = (h, d) => h.OnPointerExit(ValidateEventData<PointerEventData>(d));

    /// <summary>Sends pointer down.</summary>
    public static EventFunction<IPointerDownHandler> pointerDownHandler { get; } = (h, d) => h.OnPointerDown(ValidateEventData<PointerEventData>(d));

    /// <summary>Sends pointer up.</summary>
    public static EventFunction<IPointerUpHandler> pointerUpHandler { get; } = (h, d) => h.OnPointerUp(ValidateEventData<PointerEventData>(d));

    /// <summary>Sends pointer click.</summary>
    public static EventFunction<IPointerClickHandler> pointerClickHandler { get; } = (h, d) => h.OnPointerClick(ValidateEventData<PointerEventData>(d));

    /// <summary>Sends initialise potential drag.</summary>
    public static EventFunction<IInitializePotentialDragHandler> initializePotentialDrag { get; } = (h, d) => h.OnInitializePotentialDrag(ValidateEventData<PointerEventData>(d));

    /// <summary>Sends begin drag.</summary>
    public static EventFunction<IBeginDragHandler> beginDragHandler { get; } = (h, d) => h.OnBeginDrag(ValidateEventData<PointerEventData>(d));

    /// <summary>Sends drag.</summary>
    public static EventFunction<IDragHandler> dragHandler { get; } = (h, d) => h.OnDrag(ValidateEventData<PointerEventData>(d));

    /// <summary>Sends end drag.</summary>
    public static EventFunction<IEndDragHandler> endDragHandler { get; } = (h, d) => h.OnEndDrag(ValidateEventData<PointerEventData>(d));

    /// <summary>Sends drop.</summary>
    public static EventFunction<IDropHandler> dropHandler { get; } = (h, d) => h.OnDrop(ValidateEventData<PointerEventData>(d));

    /// <summary>Sends scroll.</summary>
    public static EventFunction<IScrollHandler> scrollHandler { get; } = (h, d) => h.OnScroll(ValidateEventData<PointerEventData>(d));

    /// <summary>Sends the per-frame update of the selected object.</summary>
    public static EventFunction<IUpdateSelectedHandler> updateSelectedHandler { get; } = (h, d) => h.OnUpdateSelected(d);

    /// <summary>Sends select.</summary>
    public static EventFunction<ISelectHandler> selectHandler { get; } = (h, d) => h.OnSelect(d);

    /// <summary>Sends deselect.</summary>
    public static EventFunction<IDeselectHandler> deselectHandler { get; } = (h, d) => h.OnDeselect(d);

    /// <summary>Sends submit.</summary>
    public static EventFunction<ISubmitHandler> submitHandler { get; } = (h, d) => h.OnSubmit(d);

    /// <summary>
    /// Sends the event to every handler of type <typeparamref name="T"/> on <paramref name="target"/> itself (not its
    /// parents or children). True when at least one handler received it.
    /// </summary>
    public static bool Execute<T>(SceneObject? target, BaseEventData eventData, EventFunction<T> functor) where T : IEventSystemHandler
    {
        if (!EngineObject.IsAlive(target))
            return false;
        List<IEventSystemHandler> handlers = s_pool.Count > 0 ? s_pool.Pop() : new List<IEventSystemHandler>(4);
        try
        {
            GetEventList<T>(target, handlers);
            for (int i = 0; i < handlers.Count; i++)
            {
                // A handler earlier in the list may have destroyed or disabled a later one.
                if (handlers[i] is Component c && !ShouldSendToComponent(c))
                    continue;
                try
                {
                    functor((T)handlers[i], eventData);
                }
                catch (Exception e)
                {
                    EngineLog.LogException(e);
                }
            }
            return handlers.Count > 0;
        }
        finally
        {
            handlers.Clear();
            s_pool.Push(handlers);
        }
    }

    /// <summary>
    /// Sends the event to the first object, from <paramref name="root"/> up through its ancestors, that has a handler
    /// of type <typeparamref name="T"/>; returns that object, or null when none has one.
    /// </summary>
    public static SceneObject? ExecuteHierarchy<T>(SceneObject? root, BaseEventData eventData, EventFunction<T> callbackFunction) where T : IEventSystemHandler
    {
        for (Transform? t = EngineObject.IsAlive(root) ? root.transform : null; t is not null; t = t.parent)
        {
            if (Execute(t.sceneObject, eventData, callbackFunction))
                return t.sceneObject;
        }
        return null;
    }

    /// <summary>True when the object has an enabled handler of type <typeparamref name="T"/>.</summary>
    public static bool CanHandleEvent<T>(SceneObject? go) where T : IEventSystemHandler
    {
        if (!EngineObject.IsAlive(go))
            return false;
        List<Component> components = go._components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is T && ShouldSendToComponent(components[i]))
                return true;
        }
        return false;
    }

    /// <summary>The first object, from <paramref name="root"/> up through its ancestors, that can handle <typeparamref name="T"/>.</summary>
    public static SceneObject? GetEventHandler<T>(SceneObject? root) where T : IEventSystemHandler
    {
        for (Transform? t = EngineObject.IsAlive(root) ? root.transform : null; t is not null; t = t.parent)
        {
            if (CanHandleEvent<T>(t.sceneObject))
                return t.sceneObject;
        }
        return null;
    }

    static bool ShouldSendToComponent(Component component) =>
        !component.IsDestroyed && (component is not Behaviour b || b.isActiveAndEnabled);

    static void GetEventList<T>(SceneObject go, List<IEventSystemHandler> results) where T : IEventSystemHandler
    {
        if (!go.activeInHierarchy)
            return;
        List<Component> components = go._components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is T && ShouldSendToComponent(components[i]))
                results.Add((IEventSystemHandler)components[i]);
        }
    }
}
