using Engine;
using Engine.UI;

namespace OrvUI;

/// <summary>
/// The scripts' button: binds the object's button and image, and turns both (and the object's pointer listener) on
/// and off together with a white or black look.
/// </summary>
public class OrvButton : UIBehaviour
{
    private Button? m_button;
    private Image? m_image;
    private EventListener? m_listener;

    /// <summary>The object's facade, added when missing, bound to the object's button and image.</summary>
    public static OrvButton Create(SceneObject go)
    {
        ArgumentNullException.ThrowIfNull(go);
        OrvButton facade = go.GetComponent<OrvButton>() ?? go.AddComponent<OrvButton>();
        facade.m_button = go.GetComponent<Button>();
        facade.m_image = go.GetComponent<Image>();
        return facade;
    }

    /// <summary>Sets the image's colour.</summary>
    public void setColor(Color color)
    {
        if (EngineObject.IsAlive(m_image))
            m_image.color = color;
    }

    /// <summary>Sets the image's drawing type by number: simple 0, sliced 1, tiled 2, filled 3.</summary>
    public void drawType(int type)
    {
        if (EngineObject.IsAlive(m_image))
            m_image.type = (Image.Type)type;
    }

    /// <summary>
    /// Enables or disables the button and the object's pointer listener; the image turns opaque white when on and
    /// opaque black when off.
    /// </summary>
    public void tryBtnEnable(bool on)
    {
        if (EngineObject.IsAlive(m_image))
            m_image.color = on ? Color.white : Color.black;
        if (EngineObject.IsAlive(m_button))
            m_button.enabled = on;
        if (m_listener is null && EngineObject.IsAlive(sceneObject))
            m_listener = sceneObject.GetComponent<EventListener>();
        if (EngineObject.IsAlive(m_listener))
            m_listener.enabled = on;
    }

    /// <summary>Drops the button, image and listener.</summary>
    public void Dispose()
    {
        m_button = null;
        m_image = null;
        m_listener = null;
    }

    private void OnDestroy() => Dispose();
}
