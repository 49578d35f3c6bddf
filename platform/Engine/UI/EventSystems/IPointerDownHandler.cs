namespace Engine.UI;

/// <summary>Receives a press on the object (or a child without a press handler of its own).</summary>
public interface IPointerDownHandler : IEventSystemHandler
{
    /// <summary>Called when a pointer is pressed over the object.</summary>
    void OnPointerDown(PointerEventData eventData);
}
