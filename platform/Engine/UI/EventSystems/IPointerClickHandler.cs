namespace Engine.UI;

/// <summary>Receives a click: a press and release on the same object.</summary>
public interface IPointerClickHandler : IEventSystemHandler
{
    /// <summary>Called when a press and its release happened on this object.</summary>
    void OnPointerClick(PointerEventData eventData);
}
