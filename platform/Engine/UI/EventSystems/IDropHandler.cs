namespace Engine.UI;

/// <summary>Receives a drag released over the object.</summary>
public interface IDropHandler : IEventSystemHandler
{
    /// <summary>Called when a drag ends over this object.</summary>
    void OnDrop(PointerEventData eventData);
}
