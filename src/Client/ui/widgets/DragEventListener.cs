/*
 * Relays the engine's drag events to delegates that scripts assign, passing the event data
 * through. Get reuses the listener already on the object, so callers share one set of callbacks
 * and tags. An event whose callback is unset does nothing.
 */
using Engine;
using Engine.UI;

namespace OrvUI;

/// <summary>Begin-drag, drag, end-drag and drop callbacks for scripts on a UI object.</summary>
public class DragEventListener : UIBehaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler
{
    public EventListener.EventDelegate? onDrag;
    public EventListener.EventDelegate? onBeginDrag;
    public EventListener.EventDelegate? onEndDrag;
    public EventListener.EventDelegate? onDrop;
    public long intValue;
    public float floatValue;
    public string? stringValue;

    /// <summary>The listener on the object, added when missing, with the three tags stored.</summary>
    public static DragEventListener Get(SceneObject go, long intValue = 0, float floatValue = 0f, string? stringValue = null)
    {
        ArgumentNullException.ThrowIfNull(go);
        DragEventListener listener = go.GetComponent<DragEventListener>() ?? go.AddComponent<DragEventListener>();
        // The tags are overwritten on each call, so a Get without them resets a listener in use to
        // 0, 0 and null; its callbacks stay.
        listener.intValue = intValue;
        listener.floatValue = floatValue;
        listener.stringValue = stringValue;
        return listener;
    }

    /// <inheritdoc/>
    public void OnBeginDrag(PointerEventData eventData) => onBeginDrag?.Invoke(eventData);

    /// <inheritdoc/>
    public void OnDrag(PointerEventData eventData) => onDrag?.Invoke(eventData);

    /// <inheritdoc/>
    public void OnEndDrag(PointerEventData eventData) => onEndDrag?.Invoke(eventData);

    /// <inheritdoc/>
    public void OnDrop(PointerEventData eventData) => onDrop?.Invoke(eventData);

    /// <summary>
    /// Lets go of the scripts' handlers, so a destroyed listener that is still referenced neither
    /// keeps them reachable nor calls them.
    /// </summary>
    private void OnDestroy()
    {
        onDrag = null;
        onBeginDrag = null;
        onEndDrag = null;
        onDrop = null;
    }
}
