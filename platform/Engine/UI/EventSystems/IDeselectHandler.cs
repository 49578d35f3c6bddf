namespace Engine.UI;

/// <summary>Receives the object losing the selection.</summary>
public interface IDeselectHandler : IEventSystemHandler
{
    /// <summary>Called when another object (or none) is selected.</summary>
    void OnDeselect(BaseEventData eventData);
}
