namespace Engine.UI;

/// <summary>Receives the release of a press that went to this object, wherever the pointer is then.</summary>
public interface IPointerUpHandler : IEventSystemHandler
{
    /// <summary>Called when the pointer that pressed this object is released.</summary>
    void OnPointerUp(PointerEventData eventData);
}
