using Engine;
using Engine.UI;

namespace OrvUI;

/// <summary>
/// Base of the simple grids on a short list's content object: collects the active direct children, places them
/// touching one another from the content's origin, sizes the content to fit, and lets the parent's scroll view move
/// only when the content overflows it.
/// </summary>
public abstract class OrvBaseGrid : UIBehaviour
{
    /// <summary>The children collected by the last refresh, in child order.</summary>
    protected readonly List<RectTransform> items = [];

    private RectTransform? m_trans;
    private ScrollRect? m_scrollRect;
    private bool m_scrollRectKnown;
    private RectTransform? m_parent;
    private bool m_parentKnown;

    /// <summary>The parent scroll view's movement type when the grid was created (clamped without one).</summary>
    protected ScrollRect.MovementType m_movementType = ScrollRect.MovementType.Clamped;

    private readonly List<RectTransform> _found = [];

    /// <summary>The grid's own rect transform, looked up on first use and kept.</summary>
    public RectTransform Trans => m_trans ??= rectTransform;

    /// <summary>The scroll view on the grid's parent (or null), looked up on first use and kept.</summary>
    public ScrollRect? scrollRect
    {
        get
        {
            if (!m_scrollRectKnown)
            {
                m_scrollRect = transform.parent?.GetComponent<ScrollRect>();
                m_scrollRectKnown = true;
            }
            return m_scrollRect;
        }
    }

    /// <summary>The parent's rect transform (or null), looked up on first use and kept.</summary>
    public RectTransform? Parent
    {
        get
        {
            if (!m_parentKnown)
            {
                m_parent = transform.parent as RectTransform;
                m_parentKnown = true;
            }
            return m_parent;
        }
    }

    /// <summary>Collects the children, lays them out and fits the scroll view.</summary>
    public virtual void refresh()
    {
        collectItems();
        layoutItems();
        fitScroll();
    }

    /// <summary>Sets the scroll view's movement: clamped while the content fits in the parent.</summary>
    protected abstract void fitScroll();

    /// <summary>Keeps the active direct children, in child order.</summary>
    protected virtual void collectItems()
    {
        items.Clear();
        _found.Clear();
        sceneObject.GetComponentsInChildren(false, _found);
        foreach (RectTransform rt in _found)
        {
            if (ReferenceEquals(rt.parent, Trans))
                items.Add(rt);
        }
        _found.Clear();
    }

    /// <summary>Places the items and sizes the content.</summary>
    protected abstract void layoutItems();

    private void Awake()
    {
        if (scrollRect is not null)
            m_movementType = scrollRect.movementType;
        refresh();
    }
}
