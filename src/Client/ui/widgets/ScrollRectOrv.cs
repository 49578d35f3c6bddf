using Engine;
using Engine.UI;

namespace OrvUI;

/// <summary>
/// The scripts' scroll view: binds the object's scroll rect, forwards its settings, and lets a script callback see
/// each step of a drag before the scroll rect handles it.
/// </summary>
public class ScrollRectOrv : UIBehaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>A script callback that takes the pointer event of a drag step.</summary>
    public delegate void DragCallback(PointerEventData eventData);

    private ScrollRect? m_scrollRect;
    private DragCallback? m_onDrag;
    private DragCallback? m_onBeginDrag;
    private DragCallback? m_onEndDrag;

    /// <summary>The object's facade, added when missing, bound to the object's scroll rect.</summary>
    public static ScrollRectOrv Create(SceneObject go)
    {
        ArgumentNullException.ThrowIfNull(go);
        ScrollRectOrv facade = go.GetComponent<ScrollRectOrv>() ?? go.AddComponent<ScrollRectOrv>();
        facade.m_scrollRect = go.GetComponent<ScrollRect>();
        return facade;
    }

    /// <summary>The moving content; null without a scroll rect.</summary>
    public RectTransform? content
    {
        get => EngineObject.IsAlive(m_scrollRect) ? m_scrollRect.content : null;
        set
        {
            if (EngineObject.IsAlive(m_scrollRect))
                m_scrollRect.content = value;
        }
    }

    /// <summary>Whether the view scrolls sideways; false without a scroll rect.</summary>
    public bool horizontal
    {
        get => EngineObject.IsAlive(m_scrollRect) && m_scrollRect.horizontal;
        set
        {
            if (EngineObject.IsAlive(m_scrollRect))
                m_scrollRect.horizontal = value;
        }
    }

    /// <summary>Whether the view scrolls up and down; false without a scroll rect.</summary>
    public bool vertical
    {
        get => EngineObject.IsAlive(m_scrollRect) && m_scrollRect.vertical;
        set
        {
            if (EngineObject.IsAlive(m_scrollRect))
                m_scrollRect.vertical = value;
        }
    }

    /// <summary>The movement type by number (unrestricted 0, elastic 1, clamped 2); 2 without a scroll rect.</summary>
    public int movementType
    {
        get => EngineObject.IsAlive(m_scrollRect) ? (int)m_scrollRect.movementType : (int)ScrollRect.MovementType.Clamped;
        set
        {
            if (EngineObject.IsAlive(m_scrollRect))
                m_scrollRect.movementType = (ScrollRect.MovementType)value;
        }
    }

    /// <summary>How hard an elastic view springs back; 0 without a scroll rect.</summary>
    public float elasticity
    {
        get => EngineObject.IsAlive(m_scrollRect) ? m_scrollRect.elasticity : 0f;
        set
        {
            if (EngineObject.IsAlive(m_scrollRect))
                m_scrollRect.elasticity = value;
        }
    }

    /// <summary>The scroll position on both axes, 0..1; (1, 1) without a scroll rect.</summary>
    public Vector2 normalizedPosition
    {
        get => EngineObject.IsAlive(m_scrollRect) ? m_scrollRect.normalizedPosition : Vector2.one;
        set
        {
            if (EngineObject.IsAlive(m_scrollRect))
                m_scrollRect.normalizedPosition = value;
        }
    }

    /// <summary>The vertical scroll position, 0 at the bottom; 0 without a scroll rect.</summary>
    public float verticalNormalizedPosition
    {
        get => EngineObject.IsAlive(m_scrollRect) ? m_scrollRect.verticalNormalizedPosition : 0f;
        set
        {
            if (EngineObject.IsAlive(m_scrollRect))
                m_scrollRect.verticalNormalizedPosition = value;
        }
    }

    /// <summary>Sets (or with null clears) the begin-drag callback.</summary>
    public void addBeginDrag(DragCallback? callback) => m_onBeginDrag = callback;

    /// <summary>Sets (or with null clears) the drag callback.</summary>
    public void addOnDrag(DragCallback? callback) => m_onDrag = callback;

    /// <summary>Sets (or with null clears) the end-drag callback.</summary>
    public void addEndDrag(DragCallback? callback) => m_onEndDrag = callback;

    /// <summary>A drag begins: the script callback first, then the scroll rect.</summary>
    public void OnBeginDrag(PointerEventData eventData)
    {
        if (!EngineObject.IsAlive(m_scrollRect))
            return;
        m_onBeginDrag?.Invoke(eventData);
        m_scrollRect.OnBeginDrag(eventData);
    }

    /// <summary>A drag moves: the script callback first, then the scroll rect.</summary>
    public void OnDrag(PointerEventData eventData)
    {
        if (!EngineObject.IsAlive(m_scrollRect))
            return;
        m_onDrag?.Invoke(eventData);
        m_scrollRect.OnDrag(eventData);
    }

    /// <summary>A drag ends: the script callback first, then the scroll rect.</summary>
    public void OnEndDrag(PointerEventData eventData)
    {
        if (!EngineObject.IsAlive(m_scrollRect))
            return;
        m_onEndDrag?.Invoke(eventData);
        m_scrollRect.OnEndDrag(eventData);
    }

    /// <summary>Ends a drag on the scroll rect without calling the script's end-drag callback.</summary>
    public void onEndDrag(PointerEventData eventData)
    {
        if (EngineObject.IsAlive(m_scrollRect))
            m_scrollRect.OnEndDrag(eventData);
    }

    /// <summary>
    /// Drops the scroll rect and all three drag callbacks, so a disposed facade holds no script function (keeping
    /// the begin and end callbacks kept the script's closures, and whatever they hold, alive with the object).
    /// </summary>
    public void Dispose()
    {
        m_scrollRect = null;
        m_onDrag = null;
        m_onBeginDrag = null;
        m_onEndDrag = null;
    }

    private void OnDestroy() => Dispose();
}
