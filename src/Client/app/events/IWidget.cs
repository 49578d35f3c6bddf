namespace OrvEvent;

/// <summary>A scene component of the app with an id that can destroy itself or its whole object.</summary>
public interface IWidget
{
    int WidgetID { get; }

    void DestroyWidget();

    void DestroyWidgetObject();
}
