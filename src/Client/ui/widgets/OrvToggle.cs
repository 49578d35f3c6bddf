using Engine;
using Engine.UI;

namespace OrvUI;

/// <summary>The scripts' toggle: binds the object's toggle and its label (the first text on the object or beneath it).</summary>
public class OrvToggle : UIBehaviour
{
    private Toggle? m_toggle;
    private Text? m_label;
    private SceneObject? m_graphicGo;

    /// <summary>The object's facade, added when missing, bound to the object's toggle and label.</summary>
    public static OrvToggle Create(SceneObject go)
    {
        ArgumentNullException.ThrowIfNull(go);
        OrvToggle facade = go.GetComponent<OrvToggle>() ?? go.AddComponent<OrvToggle>();
        facade.m_toggle = go.GetComponent<Toggle>();
        facade.m_label = go.GetComponentInChildren<Text>();
        return facade;
    }

    /// <summary>The toggle's state (false without one); setting it switches the toggle, which raises its change event.</summary>
    public bool isOn
    {
        get => EngineObject.IsAlive(m_toggle) && m_toggle.isOn;
        set
        {
            if (EngineObject.IsAlive(m_toggle))
                m_toggle.isOn = value;
        }
    }

    /// <summary>Whether the user can switch the toggle (false without one).</summary>
    public bool interactable
    {
        get => EngineObject.IsAlive(m_toggle) && m_toggle.interactable;
        set
        {
            if (EngineObject.IsAlive(m_toggle))
                m_toggle.interactable = value;
        }
    }

    /// <summary>The label's colour; opaque white when there is no label.</summary>
    public Color color
    {
        get => EngineObject.IsAlive(m_label) ? m_label.color : Color.white;
        set
        {
            if (EngineObject.IsAlive(m_label))
                m_label.color = value;
        }
    }

    /// <summary>The label, looked up again when none is kept (null when there is none).</summary>
    public Text? getTextComponent()
    {
        if (!EngineObject.IsAlive(m_label) && EngineObject.IsAlive(sceneObject))
            m_label = sceneObject.GetComponentInChildren<Text>();
        return EngineObject.IsAlive(m_label) ? m_label : null;
    }

    /// <summary>
    /// The object of the toggle's check-mark graphic, looked up on the first call with a toggle bound and kept. A
    /// toggle without a check mark fails.
    /// </summary>
    public SceneObject? getGraphicGo()
    {
        if (m_graphicGo is null && EngineObject.IsAlive(m_toggle))
        {
            Graphic graphic = m_toggle.graphic
                ?? throw new InvalidOperationException("the toggle '" + m_toggle.name + "' has no check-mark graphic");
            m_graphicGo = graphic.sceneObject;
        }
        return m_graphicGo;
    }

    /// <summary>Adds a callback to the toggle's change event.</summary>
    public void addValueChanged(Action<bool> callback)
    {
        if (EngineObject.IsAlive(m_toggle))
            m_toggle.onValueChanged.AddListener(callback);
    }

    /// <summary>Enables or disables the toggle component.</summary>
    public void setEnabled(bool enabled)
    {
        if (EngineObject.IsAlive(m_toggle))
            m_toggle.enabled = enabled;
    }

    /// <summary>Gives the toggle the selection focus.</summary>
    public void Select()
    {
        if (EngineObject.IsAlive(m_toggle))
            m_toggle.Select();
    }

    /// <summary>Removes every listener of the toggle's change event and drops toggle and label.</summary>
    public void Dispose()
    {
        if (EngineObject.IsAlive(m_toggle))
            m_toggle.onValueChanged.RemoveAllListeners();
        m_toggle = null;
        m_label = null;
    }

    private void OnDestroy() => Dispose();
}
