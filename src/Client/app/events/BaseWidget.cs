using Engine;

namespace OrvEvent;

/// <summary>The base of the app's scene components: its own listener table and the widget operations.</summary>
public class BaseWidget : Behaviour, IWidget, IEventDispatcher
{
    public EventListenerTable Trigger { get; } = new();

    /// <summary>The engine's instance id of the component.</summary>
    public int WidgetID => GetInstanceID();

    public void DestroyWidget() => Destroy(this);

    public void DestroyWidgetObject() => Destroy(gameObject);

    public void AddListener(string name, AppEventHandler handler) => Trigger.AddListener(name, handler);

    public void RemoveListener(string name, AppEventHandler handler) => Trigger.RemoveListener(name, handler);

    public void Remove(string name) => Trigger.Remove(name);

    /// <summary>Dispatches on the widget's own table with two values: the widget id, then the caller's array.</summary>
    public void Dispatch(string name, params object?[]? args) => Trigger.Dispatch(name, [WidgetID, args]);
}
