namespace Engine.UI;

/// <summary>Something rebuilt by the canvas update: once per stage of the frame in which it was registered.</summary>
public interface ICanvasElement
{
    /// <summary>Runs the element's work for a stage.</summary>
    void Rebuild(CanvasUpdate executing);

    /// <summary>The element's transform (rebuilds run parents first).</summary>
    Transform transform { get; }

    /// <summary>Called once the layout stages of the frame are done.</summary>
    void LayoutComplete();

    /// <summary>Called once the graphic stages of the frame are done.</summary>
    void GraphicUpdateComplete();

    /// <summary>True when the element's object is gone and it must be skipped.</summary>
    bool IsDestroyed();
}
