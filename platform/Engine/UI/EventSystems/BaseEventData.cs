namespace Engine.UI;

/// <summary>What every event-system event carries: the event system and whether a handler used the event.</summary>
public class BaseEventData
{
    /// <summary>Makes event data for an event system.</summary>
    public BaseEventData(EventSystem? eventSystem) => this.eventSystem = eventSystem;

    /// <summary>The event system that sends the event.</summary>
    public EventSystem? eventSystem { get; }

    /// <summary>True once a handler called <see cref="Use"/>.</summary>
    public bool used { get; private set; }

    /// <summary>The object currently selected in the event system.</summary>
    public SceneObject? selectedObject
    {
        get => eventSystem?.currentSelectedSceneObject;
        set => eventSystem?.SetSelectedSceneObject(value, this);
    }

    /// <summary>Marks the event as used.</summary>
    public void Use() => used = true;

    /// <summary>Clears <see cref="used"/> for the next event.</summary>
    public virtual void Reset() => used = false;
}
