namespace Engine.UI;

/// <summary>Receives a call in every frame while the object is selected.</summary>
public interface IUpdateSelectedHandler : IEventSystemHandler
{
    /// <summary>Called once per frame on the selected object.</summary>
    void OnUpdateSelected(BaseEventData eventData);
}
