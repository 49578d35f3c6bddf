using Engine;
using Engine.UI;

namespace Ext.UI.LoopGrid;

/// <summary>Describes a loop scroll view's cells on its content: all alike or of varying size, and their rectangle.</summary>
public class ScrollElementValue : UIBehaviour
{
    /// <summary>Whether the cells are all alike.</summary>
    public enum ElementType
    {
        /// <summary>Every cell has the same rectangle.</summary>
        Fixed = 0,

        /// <summary>Cells differ.</summary>
        Random = 1,
    }

    /// <summary>The kind of cells.</summary>
    public ElementType Type = ElementType.Fixed;

    /// <summary>The cells' rectangle.</summary>
    public Rect ElementRect;
}
