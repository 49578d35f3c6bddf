using Engine;
using Engine.UI;

namespace OrvUI;

/// <summary>The scripts' layout element: binds the object's layout element and forwards its sizes.</summary>
public class OrvLayoutElement : UIBehaviour
{
    private LayoutElement? m_element;

    /// <summary>The object's facade, added when missing, bound to the object's layout element.</summary>
    public static OrvLayoutElement Create(SceneObject go)
    {
        ArgumentNullException.ThrowIfNull(go);
        OrvLayoutElement facade = go.GetComponent<OrvLayoutElement>() ?? go.AddComponent<OrvLayoutElement>();
        facade.m_element = go.GetComponent<LayoutElement>();
        return facade;
    }

    /// <summary>The minimum width; 0 without a layout element.</summary>
    public float minWidth
    {
        get => EngineObject.IsAlive(m_element) ? m_element.minWidth : 0f;
        set
        {
            if (EngineObject.IsAlive(m_element))
                m_element.minWidth = value;
        }
    }

    /// <summary>The minimum height; 0 without a layout element.</summary>
    public float minHeight
    {
        get => EngineObject.IsAlive(m_element) ? m_element.minHeight : 0f;
        set
        {
            if (EngineObject.IsAlive(m_element))
                m_element.minHeight = value;
        }
    }

    /// <summary>The preferred width; 0 without a layout element.</summary>
    public float preferredWidth
    {
        get => EngineObject.IsAlive(m_element) ? m_element.preferredWidth : 0f;
        set
        {
            if (EngineObject.IsAlive(m_element))
                m_element.preferredWidth = value;
        }
    }

    /// <summary>The preferred height; 0 without a layout element.</summary>
    public float preferredHeight
    {
        get => EngineObject.IsAlive(m_element) ? m_element.preferredHeight : 0f;
        set
        {
            if (EngineObject.IsAlive(m_element))
                m_element.preferredHeight = value;
        }
    }

    /// <summary>Whether the layout groups pass the object by; false without a layout element.</summary>
    public bool ignoreLayout
    {
        get => EngineObject.IsAlive(m_element) && m_element.ignoreLayout;
        set
        {
            if (EngineObject.IsAlive(m_element))
                m_element.ignoreLayout = value;
        }
    }

    /// <summary>Drops the layout element.</summary>
    public void Dispose() => m_element = null;

    private void OnDestroy() => m_element = null;
}
