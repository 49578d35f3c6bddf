namespace Engine.UI;

/// <summary>Receives the object becoming the selected one.</summary>
public interface ISelectHandler : IEventSystemHandler
{
    /// <summary>Called when the object is selected.</summary>
    void OnSelect(BaseEventData eventData);
}
