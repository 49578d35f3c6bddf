namespace Engine.UI;

/// <summary>
/// Something that gives the layout system sizes: minimum, preferred and flexible width and height, computed in
/// <see cref="CalculateLayoutInputHorizontal"/> and <see cref="CalculateLayoutInputVertical"/> (children first).
/// Negative values mean "not set"; among the elements of one object the highest <see cref="layoutPriority"/> wins.
/// </summary>
public interface ILayoutElement
{
    /// <summary>Computes the horizontal sizes (the children's are already computed).</summary>
    void CalculateLayoutInputHorizontal();

    /// <summary>Computes the vertical sizes (widths are already set).</summary>
    void CalculateLayoutInputVertical();

    /// <summary>The width the element needs at least.</summary>
    float minWidth { get; }

    /// <summary>The width the element would like.</summary>
    float preferredWidth { get; }

    /// <summary>How much of the spare width the element takes, relative to its siblings.</summary>
    float flexibleWidth { get; }

    /// <summary>The height the element needs at least.</summary>
    float minHeight { get; }

    /// <summary>The height the element would like.</summary>
    float preferredHeight { get; }

    /// <summary>How much of the spare height the element takes, relative to its siblings.</summary>
    float flexibleHeight { get; }

    /// <summary>Which element of an object is heard when several set the same value (higher wins).</summary>
    int layoutPriority { get; }
}
