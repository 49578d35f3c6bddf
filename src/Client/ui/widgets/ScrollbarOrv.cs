using Engine;
using Engine.UI;

namespace OrvUI;

/// <summary>The scripts' scrollbar: binds the object's scrollbar and forwards its value, handle size and steps.</summary>
public class ScrollbarOrv : UIBehaviour
{
    private Scrollbar? m_scrollbar;

    /// <summary>The object's facade, added when missing, bound to the object's scrollbar.</summary>
    public static ScrollbarOrv Create(SceneObject go)
    {
        ArgumentNullException.ThrowIfNull(go);
        ScrollbarOrv facade = go.GetComponent<ScrollbarOrv>() ?? go.AddComponent<ScrollbarOrv>();
        facade.m_scrollbar = go.GetComponent<Scrollbar>();
        return facade;
    }

    /// <summary>The position 0..1; 0 without a scrollbar.</summary>
    public float Value
    {
        get => EngineObject.IsAlive(m_scrollbar) ? m_scrollbar.value : 0f;
        set
        {
            if (EngineObject.IsAlive(m_scrollbar))
                m_scrollbar.value = value;
        }
    }

    /// <summary>The handle size 0..1; 0 without a scrollbar.</summary>
    public float Size
    {
        get => EngineObject.IsAlive(m_scrollbar) ? m_scrollbar.size : 0f;
        set
        {
            if (EngineObject.IsAlive(m_scrollbar))
                m_scrollbar.size = value;
        }
    }

    /// <summary>The number of steps (0 for continuous); 0 without a scrollbar.</summary>
    public int NumberOfSteps
    {
        get => EngineObject.IsAlive(m_scrollbar) ? m_scrollbar.numberOfSteps : 0;
        set
        {
            if (EngineObject.IsAlive(m_scrollbar))
                m_scrollbar.numberOfSteps = value;
        }
    }

    /// <summary>Sets whether the user can move the scrollbar.</summary>
    public void setInteractable(bool interactable)
    {
        if (EngineObject.IsAlive(m_scrollbar))
            m_scrollbar.interactable = interactable;
    }

    /// <summary>Adds a callback to the scrollbar's value event.</summary>
    public void addValueChanged(Action<float> callback)
    {
        if (EngineObject.IsAlive(m_scrollbar))
            m_scrollbar.onValueChanged.AddListener(callback);
    }

    /// <summary>Removes every listener of the value event and drops the scrollbar.</summary>
    public void Dispose()
    {
        if (EngineObject.IsAlive(m_scrollbar))
            m_scrollbar.onValueChanged.RemoveAllListeners();
        m_scrollbar = null;
    }

    private void OnDestroy() => Dispose();
}
