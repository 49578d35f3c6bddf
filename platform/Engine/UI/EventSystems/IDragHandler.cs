namespace Engine.UI;

/// <summary>Receives each move of a drag.</summary>
public interface IDragHandler : IEventSystemHandler
{
    /// <summary>Called whenever the dragging pointer moves.</summary>
    void OnDrag(PointerEventData eventData);
}
