namespace Engine.UI;

/// <summary>Receives the end of a drag.</summary>
public interface IEndDragHandler : IEventSystemHandler
{
    /// <summary>Called when the dragging pointer is released.</summary>
    void OnEndDrag(PointerEventData eventData);
}
