using Engine;
using Engine.UI;

namespace OrvUI;

/// <summary>
/// The scripts' slider: binds the object's slider, remembers limits set before it was bound, and calls a change-end
/// callback when a drag on the slider ends.
/// </summary>
public class SliderOverride : UIBehaviour, IEndDragHandler
{
    private Slider? m_slider;

    // -1 means no limit is remembered.
    private float m_max = -1f;
    private float m_min = -1f;
    private Action? m_changeEnd;

    /// <summary>
    /// The object's facade, added when missing, bound to the object's slider; the remembered maximum and then the
    /// remembered minimum are applied to it.
    /// </summary>
    public static SliderOverride Create(SceneObject go)
    {
        ArgumentNullException.ThrowIfNull(go);
        SliderOverride facade = go.GetComponent<SliderOverride>() ?? go.AddComponent<SliderOverride>();
        facade.m_slider = go.GetComponent<Slider>();
        if (EngineObject.IsAlive(facade.m_slider))
        {
            if (facade.m_max != -1f)
                facade.m_slider.maxValue = facade.m_max;
            if (facade.m_min != -1f)
                facade.m_slider.minValue = facade.m_min;
        }
        return facade;
    }

    /// <summary>The slider's maximum, 0 without a slider.</summary>
    public float getMax() => EngineObject.IsAlive(m_slider) ? m_slider.maxValue : 0f;

    /// <summary>The slider's minimum, 0 without a slider.</summary>
    public float getMin() => EngineObject.IsAlive(m_slider) ? m_slider.minValue : 0f;

    /// <summary>Remembers the maximum and applies it when a slider is bound.</summary>
    public void setMax(float max)
    {
        m_max = max;
        if (EngineObject.IsAlive(m_slider))
            m_slider.maxValue = max;
    }

    /// <summary>Remembers the minimum and applies it when a slider is bound.</summary>
    public void setMin(float min)
    {
        m_min = min;
        if (EngineObject.IsAlive(m_slider))
            m_slider.minValue = min;
    }

    /// <summary>The slider's value, 0 without a slider.</summary>
    public float Value
    {
        get => EngineObject.IsAlive(m_slider) ? m_slider.value : 0f;
        set
        {
            if (EngineObject.IsAlive(m_slider))
                m_slider.value = value;
        }
    }

    /// <summary>Adds a callback to the slider's value event.</summary>
    public void addValueChanged(Action<float> callback)
    {
        if (EngineObject.IsAlive(m_slider))
            m_slider.onValueChanged.AddListener(callback);
    }

    /// <summary>Sets (or with null clears) the change-end callback; ignored while no slider is bound.</summary>
    public void addChangeEnd(Action? callback)
    {
        if (EngineObject.IsAlive(m_slider))
            m_changeEnd = callback;
    }

    /// <summary>A drag on the slider ended (or a script says so): calls the change-end callback.</summary>
    public void OnEndDrag(PointerEventData? eventData) => m_changeEnd?.Invoke();

    /// <summary>The image on the child at that name or slash-separated path under the slider; null when none.</summary>
    public Image? findNode(string name)
    {
        if (!EngineObject.IsAlive(m_slider))
            return null;
        Transform? child = m_slider.transform.Find(name);
        return child is null ? null : child.GetComponent<Image>();
    }

    /// <summary>Shows or hides the child at that name or path under the slider.</summary>
    public void activeNode(string name, bool show)
    {
        if (!EngineObject.IsAlive(m_slider))
            return;
        Transform? child = m_slider.transform.Find(name);
        child?.sceneObject.SetActive(show);
    }

    /// <summary>Removes every listener of the slider's value event and drops the slider.</summary>
    public void Dispose()
    {
        if (EngineObject.IsAlive(m_slider))
            m_slider.onValueChanged.RemoveAllListeners();
        m_slider = null;
    }

    void IEndDragHandler.OnEndDrag(PointerEventData eventData) => OnEndDrag(eventData);

    private void OnDestroy() => Dispose();
}
