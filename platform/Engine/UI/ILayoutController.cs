namespace Engine.UI;

/// <summary>Something that sets rectangles during a layout rebuild: widths first, then heights.</summary>
public interface ILayoutController
{
    /// <summary>Sets the horizontal sizes and positions it drives.</summary>
    void SetLayoutHorizontal();

    /// <summary>Sets the vertical sizes and positions it drives.</summary>
    void SetLayoutVertical();
}
