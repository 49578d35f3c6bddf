namespace Engine.UI;

/// <summary>Receives a press that may become a drag of this object.</summary>
public interface IInitializePotentialDragHandler : IEventSystemHandler
{
    /// <summary>Called at the press, before the drag threshold is crossed.</summary>
    void OnInitializePotentialDrag(PointerEventData eventData);
}
