using Engine;
using Engine.UI;

namespace OrvUI;

/// <summary>
/// Passes the pointer events an overlay receives (down, up, click, begin drag, drag, end drag) on to the objects under
/// the pointer whose names are those of <see cref="InfiltrationTargets"/>, so a touch on the overlay also reaches
/// the named controls beneath it.
/// </summary>
public class RaycastInfiltration : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler,
    IDragHandler, IEndDragHandler
{
    /// <summary>The objects (by name) that receive the events passed on; set on the authored screen.</summary>
    public Transform?[] InfiltrationTargets = [];

    private readonly List<RaycastResult> _hits = [];

    /// <inheritdoc/>
    public void OnPointerDown(PointerEventData eventData) => Pass(eventData, ExecuteEvents.pointerDownHandler);

    /// <inheritdoc/>
    public void OnPointerUp(PointerEventData eventData) => Pass(eventData, ExecuteEvents.pointerUpHandler);

    /// <summary>
    /// A click reaches each named object beneath once: as a click, or, for an object that handles no click, as a
    /// submit. Sending both made a button beneath (which takes either as its press) fire twice.
    /// </summary>
    public void OnPointerClick(PointerEventData eventData)
    {
        EventSystem? system = eventData.eventSystem ?? EventSystem.current;
        if (system is null || InfiltrationTargets.Length == 0)
            return;
        system.RaycastAll(eventData, _hits);
        SceneObject? current = eventData.pointerCurrentRaycast.gameObject;
        for (int i = 0; i < _hits.Count; i++)
        {
            SceneObject? hit = _hits[i].gameObject;
            if (hit is null || ReferenceEquals(hit, current) || !IsTarget(hit))
                continue;
            if (ExecuteEvents.CanHandleEvent<IPointerClickHandler>(hit))
                ExecuteEvents.Execute(hit, eventData, ExecuteEvents.pointerClickHandler);
            else
                ExecuteEvents.Execute(hit, eventData, ExecuteEvents.submitHandler);
        }
        _hits.Clear();
    }

    /// <inheritdoc/>
    public void OnBeginDrag(PointerEventData eventData) => Pass(eventData, ExecuteEvents.beginDragHandler);

    /// <inheritdoc/>
    public void OnDrag(PointerEventData eventData) => Pass(eventData, ExecuteEvents.dragHandler);

    /// <inheritdoc/>
    public void OnEndDrag(PointerEventData eventData) => Pass(eventData, ExecuteEvents.endDragHandler);

    // Raycasts everything under the pointer, front to back, and sends the event to each named hit other than the one
    // the event system already sent it to.
    private void Pass<T>(PointerEventData eventData, ExecuteEvents.EventFunction<T> functor) where T : IEventSystemHandler
    {
        EventSystem? system = eventData.eventSystem ?? EventSystem.current;
        if (system is null || InfiltrationTargets.Length == 0)
            return;
        system.RaycastAll(eventData, _hits);
        SceneObject? current = eventData.pointerCurrentRaycast.gameObject;
        for (int i = 0; i < _hits.Count; i++)
        {
            SceneObject? hit = _hits[i].gameObject;
            if (hit is not null && !ReferenceEquals(hit, current) && IsTarget(hit))
                ExecuteEvents.Execute(hit, eventData, functor);
        }
        _hits.Clear();
    }

    private bool IsTarget(SceneObject hit)
    {
        string name = hit.name;
        foreach (Transform? target in InfiltrationTargets)
        {
            if (EngineObject.IsAlive(target) && string.Equals(target.name, name, StringComparison.Ordinal))
                return true;
        }
        return false;
    }
}
