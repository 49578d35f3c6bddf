namespace Engine.UI;

/// <summary>Receives the submit action (Return or Enter) while the object is selected.</summary>
public interface ISubmitHandler : IEventSystemHandler
{
    /// <summary>Called on submit.</summary>
    void OnSubmit(BaseEventData eventData);
}
